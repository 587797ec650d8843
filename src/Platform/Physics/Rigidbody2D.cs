using System.Numerics;

namespace Tovrin.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A 2D body that moves its object in the fixed step. Dynamic bodies take gravity and forces; kinematic ones
/// move only by their velocity, by <see cref="MovePosition"/> or by whoever sets their transform (tweens); static
/// ones never move by themselves. Bodies are not pushed apart: contacts are reported, never resolved.
/// Moves made by the body (velocity, <see cref="MovePosition"/>) are swept for contacts; any other change of the
/// transform is a teleport and is not.</summary>
public sealed class Rigidbody2D : Component
{
    [Field] private RigidbodyType2D bodyType;
    [Field] private float mass = 1f;
    [Field] private float gravityScale = 1f;
    [Field] private float linearDamping;
    [Field] private float angularDamping;
    [Field] private Vector2 velocity;
    [Field] private float angularVelocity;

    private Vector2 force;
    internal bool registered;
    // Motion bookkeeping of the physics step.
    internal bool hasPose;
    internal Vector2 lastPosition;
    internal int seenVersion = -1;
    internal int moveVersion = -2;
    internal Vector2 stepMove;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            if (value == RigidbodyType2D.Static) { velocity = Vector2.Zero; angularVelocity = 0; force = Vector2.Zero; }
        }
    }

    /// <summary>Positive; a non-positive or non-finite value is refused.</summary>
    public float Mass
    {
        get => mass;
        set { if (value > 0 && float.IsFinite(value)) mass = value; }
    }

    public float GravityScale { get => gravityScale; set => gravityScale = value; }

    /// <summary>Velocity lost per second as a share (v ← v / (1 + damping·dt) each step).</summary>
    public float LinearDamping { get => linearDamping; set => linearDamping = MathF.Max(0, value); }
    public float AngularDamping { get => angularDamping; set => angularDamping = MathF.Max(0, value); }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set { if (bodyType != RigidbodyType2D.Static) velocity = value; }
    }

    /// <summary>Degrees per second about z, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => angularVelocity;
        set { if (bodyType != RigidbodyType2D.Static) angularVelocity = value; }
    }

    /// <summary>The object's world position in the plane. Setting it is a teleport (not swept).</summary>
    public Vector2 Position
    {
        get => Transform.Position.Xy();
        set { var p = Transform.Position; Transform.Position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The object's world z angle in degrees. Setting it turns the object at once.</summary>
    public float Rotation
    {
        get => Transform.AngleZ;
        set => Transform.AngleZ = value;
    }

    /// <summary>Moves the object to a world point now, as a motion: contacts along the way since the last step are
    /// found at the next step (nothing between is skipped). A later teleport before that step cancels the sweep.</summary>
    public void MovePosition(Vector2 position)
    {
        Position = position;
        moveVersion = Transform.version;
    }

    /// <summary>Turns the object to a world z angle now without breaking a sweep of <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float degrees)
    {
        bool sweeping = moveVersion == Transform.version;
        Rotation = degrees;
        if (sweeping) moveVersion = Transform.version;
    }

    /// <summary>A force in world axes for the next fixed step (dynamic bodies only).</summary>
    public void AddForce(Vector2 worldForce)
    {
        if (bodyType == RigidbodyType2D.Dynamic) force += worldForce;
    }

    /// <summary>A force in the body's own axes (its z rotation) for the next fixed step.</summary>
    public void AddRelativeForce(Vector2 localForce)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        var w = Transform.TransformDirection(new Vector3(localForce, 0));
        force += new Vector2(w.X, w.Y);
    }

    /// <summary>One fixed step of motion; returns the swept translation of the step (zero after a teleport).</summary>
    internal void Integrate(float dt, Vector2 gravity)
    {
        var t = Transform;
        var p = t.Position.Xy();
        Vector2 start;
        if (!hasPose) { start = p; hasPose = true; }
        else if (t.version == seenVersion || t.version == moveVersion) start = lastPosition;
        else start = p;

        if (bodyType == RigidbodyType2D.Dynamic)
        {
            velocity += (gravity * gravityScale + force / mass) * dt;
            if (linearDamping > 0) velocity /= 1 + linearDamping * dt;
            if (angularDamping > 0) angularVelocity /= 1 + angularDamping * dt;
        }
        force = Vector2.Zero;
        if (bodyType != RigidbodyType2D.Static)
        {
            if (velocity != Vector2.Zero && float.IsFinite(velocity.X) && float.IsFinite(velocity.Y))
            {
                p += velocity * dt;
                Position = p;
            }
            if (angularVelocity != 0 && float.IsFinite(angularVelocity)) Rotation = Rotation + angularVelocity * dt;
        }
        stepMove = bodyType == RigidbodyType2D.Static ? Vector2.Zero : p - start;
        lastPosition = p;
        seenVersion = t.version;
    }

    internal override void EngineActivate() => PhysicsSystem.current?.Register(this);
    internal override void EngineDeactivate() => PhysicsSystem.current?.Unregister(this);
    internal override void EngineDestroy() => PhysicsSystem.current?.Unregister(this);
}
