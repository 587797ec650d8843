using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy. World y points up.</summary>
public class Transform : Component
{
    [Field] internal Vector3 localPosition;
    [Field] internal Quaternion localRotation = Quaternion.Identity;
    [Field] internal Vector3 localScale = Vector3.One;
    [NonCloned] internal Transform? parent;
    [NonCloned] internal readonly List<Transform> children = new();

    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice movement.</summary>
    internal int version;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The Nth ancestor (1 = parent), or null.</summary>
    public Transform? Ancestor(int n)
    {
        var t = this;
        for (int i = 0; i < n && t is not null; i++) t = t.parent;
        return t;
    }

    // ---- local pose
    public Vector3 LocalPosition { get => localPosition; set => SetLocalPosition(value); }

    protected virtual void SetLocalPosition(Vector3 value) { localPosition = value; Changed(); }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(localRotation);
        set { localRotation = Mathf.Euler(value); Changed(); }
    }

    /// <summary>Local z rotation in degrees.</summary>
    public float LocalAngleZ
    {
        get => Mathf.Repeat360(Mathf.AngleZ(localRotation));
        set => LocalRotation = Mathf.RotationZ(value);
    }

    // ---- world pose
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = LocalMatrix();
                world = parent is null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }
            return world;
        }
    }

    internal Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation: the local rotation, then the parent's (as <see cref="LocalToWorld"/> applies them).</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World Euler angles, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>World z angle in [0, 360).</summary>
    public float AngleZ
    {
        get => Mathf.Repeat360(Mathf.AngleZ(Rotation));
        set => Rotation = Mathf.RotationZ(value);
    }

    /// <summary>World scale as the product of local scales (ignores skew).</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    /// <summary>World point into local space; a zero scale maps that axis to 0 instead of failing.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var p = parent is null ? worldPoint : parent.InverseTransformPoint(worldPoint);
        p -= localPosition;
        p = Vector3.Transform(p, Quaternion.Inverse(localRotation));
        return new Vector3(SafeDiv(p.X, localScale.X), SafeDiv(p.Y, localScale.Y), SafeDiv(p.Z, localScale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var p = parent is null ? v : parent.InverseTransformVector(v);
        p = Vector3.Transform(p, Quaternion.Inverse(localRotation));
        return new Vector3(SafeDiv(p.X, localScale.X), SafeDiv(p.Y, localScale.Y), SafeDiv(p.Z, localScale.Z));
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
    private static float ScaleUnder(float world, float parent) => MathF.Abs(parent) < 1e-12f ? world : world / parent;

    /// <summary>The local scale that gives <paramref name="world"/> under a parent of world scale <paramref name="parent"/>;
    /// an axis where the parent's scale is 0 keeps the world value.</summary>
    internal static Vector3 ScaleUnder(Vector3 world, Vector3 parent) =>
        new(ScaleUnder(world.X, parent.X), ScaleUnder(world.Y, parent.Y), ScaleUnder(world.Z, parent.Z));

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Turns by the Euler angles about the object's own axes, or about the world axes.</summary>
    public void Rotate(Vector3 eulerDelta, bool worldSpace = false)
    {
        var q = Mathf.Euler(eulerDelta);
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = Quaternion.Normalize(localRotation * q);
    }

    /// <summary>Turns the forward (z) axis toward the point with the given up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var fwd = target - Position;
        if (fwd.LengthSquared() < 1e-12f) return;
        fwd = Vector3.Normalize(fwd);
        var u = up ?? Vector3.UnitY;
        var right = Vector3.Cross(u, fwd);
        if (right.LengthSquared() < 1e-12f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(fwd, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, realUp.X, realUp.Y, realUp.Z, 0, fwd.X, fwd.Y, fwd.Z, 0, 0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    // ---- hierarchy
    /// <summary>Moves under <paramref name="newParent"/> (null: to the root of the object's scene), keeping the world
    /// pose or the local one. A destroyed new parent is ignored with a warning, as is any call on a destroyed transform.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed || ReferenceEquals(newParent, this) || ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.destroyed)
        {
            Log.Warning($"'{GameObject.Name}' not moved: its new parent is destroyed");
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot be parented under its own descendant");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var oldScene = GameObject.Scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.roots.Remove(GameObject);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            GameObject.rootScene = null;
        }
        else
        {
            var scene = oldScene ?? SceneManager.SceneForNewObjects;
            GameObject.rootScene = scene;
            scene?.roots.Add(GameObject);
        }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            // Under a parent axis of scale 0 no local scale keeps the world one; the object keeps its own size there,
            // so it shows at that size when the parent grows (a pop-in from 0).
            localScale = ScaleUnder(scale, newParent?.LossyScale ?? Vector3.One);
        }
        Changed();
        OnParentChanged();
        Lifecycle.RefreshActive(GameObject);
    }


    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return GameObject.Scene?.roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            var roots = GameObject.Scene?.roots;
            if (roots is null) return;
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
        }
        else
        {
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        }
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by path of names joined by "/" (direct children only at each step).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (!c.destroyed && c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Direct children with the tag (grandchildren not included).</summary>
    public List<Transform> ChildrenWithTag(string tag)
    {
        var list = new List<Transform>();
        foreach (var c in children) if (c.GameObject.CompareTag(tag)) list.Add(c);
        return list;
    }

    public int ActiveChildCount
    {
        get { int n = 0; foreach (var c in children) if (c.GameObject.activeSelf) n++; return n; }
    }

    /// <summary>Index among the parent's active children (a root: among its scene's active roots), or -1 when inactive.</summary>
    public int ActiveSiblingIndex
    {
        get
        {
            if (!GameObject.activeSelf) return -1;
            int n = 0;
            if (parent is null)
            {
                var roots = GameObject.Scene?.roots;
                if (roots is null) return 0;
                foreach (var r in roots)
                {
                    if (ReferenceEquals(r, GameObject)) return n;
                    if (r.activeSelf && !r.destroyed) n++;
                }
                return -1;
            }
            foreach (var c in parent.children)
            {
                if (ReferenceEquals(c, this)) return n;
                if (c.GameObject.activeSelf) n++;
            }
            return -1;
        }
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>Path of names from the scene root, joined by "/".</summary>
    public string PathFromRoot()
    {
        var parts = new List<string>();
        for (var t = this; t is not null; t = t.parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    internal void Changed()
    {
        MarkDirty();
    }

    private void MarkDirty()
    {
        worldDirty = true;
        version++;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>Called after the parent changed (rect transforms re-anchor).</summary>
    protected virtual void OnParentChanged() { }
    protected virtual void OnSiblingOrderChanged() { }

    internal virtual void MoveStateTo(Transform other)
    {
        other.localPosition = localPosition;
        other.localRotation = localRotation;
        other.localScale = localScale;
        other.parent = parent;
        if (parent is not null) parent.children[parent.children.IndexOf(this)] = other;
        foreach (var c in children) { c.parent = other; other.children.Add(c); }
        children.Clear();
        other.MarkDirty();
    }
}
