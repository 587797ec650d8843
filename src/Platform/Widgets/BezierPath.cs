using System.Numerics;

namespace Tovrin.Platform;

/// <summary>What a distance beyond the ends of a path means.</summary>
public enum EndOfPathRule
{
    /// <summary>Wraps round to the start.</summary>
    Loop = 0,
    /// <summary>Runs back and forth (ping-pong).</summary>
    Reverse = 1,
    /// <summary>Clamps to the end points.</summary>
    Stop = 2,
}

/// <summary>One anchor of a Bezier path with the control points of the segments before and after it, in the path
/// object's local space.</summary>
public struct BezierAnchor
{
    public Vector3 position;
    /// <summary>Control point of the segment that ends at this anchor.</summary>
    public Vector3 controlIn;
    /// <summary>Control point of the segment that starts at this anchor.</summary>
    public Vector3 controlOut;

    public BezierAnchor(Vector3 position, Vector3 controlIn, Vector3 controlOut)
    {
        this.position = position;
        this.controlIn = controlIn;
        this.controlOut = controlOut;
    }

    /// <summary>An anchor whose control points sit on it: the segments meet it in straight lines.</summary>
    public static BezierAnchor Corner(Vector3 position) => new(position, position, position);
}

/// <summary>Path data in plain fields, for JSON: the anchors in order and whether the last joins the first.</summary>
public sealed class BezierPathData
{
    public List<BezierAnchor> anchors = new();
    public bool closed;
}

/// <summary>A path of cubic Bezier segments through anchor points, open or closed, in its object's local space.
/// Queries work on the path flattened into a vertex polyline in world space (so they follow the object's transform);
/// distances are world units along that polyline, 0 at the first anchor. The flattening keeps every vertex chord
/// within <see cref="Tolerance"/> world units of the curve. <see cref="PathChanged"/> is raised by edits of the path
/// data only, not when the object moves.</summary>
public sealed class BezierPath : Component
{
    private const int MaxPiecesPerSegment = 1024;

    [Field] private BezierAnchor[] anchors = Array.Empty<BezierAnchor>();
    [Field] private bool closed;
    [Field] private float tolerance = 0.001f;

    // World-space polyline, rebuilt when the data or the transform changed.
    private readonly List<Vector3> vertices = new();
    private readonly List<float> cumulative = new();
    // Unit tangents of the curve at the start and the end of each polyline piece.
    private readonly List<Vector3> pieceStartTangent = new();
    private readonly List<Vector3> pieceEndTangent = new();
    private int dataVersion;
    private int builtDataVersion = -1;
    private int builtTransformVersion = -1;
    private Transform? builtTransform;

    /// <summary>Raised after every edit of the path data.</summary>
    public event Action? PathChanged;

    public IReadOnlyList<BezierAnchor> Anchors => anchors;

    public bool IsClosed
    {
        get => closed;
        set { closed = value; Edited(); }
    }

    /// <summary>Largest distance in world units between the flattened polyline and the curve (at least 1e-6).</summary>
    public float Tolerance
    {
        get => tolerance;
        set { tolerance = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : 0.001f; Edited(); }
    }

    /// <summary>Replaces the path: the anchors in order; a closed path adds a segment from the last to the first.</summary>
    public void SetAnchors(IEnumerable<BezierAnchor> newAnchors, bool isClosed)
    {
        anchors = newAnchors.ToArray();
        closed = isClosed;
        Edited();
    }

    /// <summary>The path as plain data (a copy); setting it replaces the path.</summary>
    public BezierPathData Data
    {
        get => new() { anchors = anchors.ToList(), closed = closed };
        set => SetAnchors(value?.anchors ?? new List<BezierAnchor>(), value?.closed ?? false);
    }

    /// <summary>Number of segments: one between each pair of neighbouring anchors, plus the closing one.</summary>
    public int SegmentCount => anchors.Length == 0 ? 0 : closed ? anchors.Length : anchors.Length - 1;

    /// <summary>Length of the flattened path in world units.</summary>
    public float Length { get { Build(); return cumulative.Count == 0 ? 0 : cumulative[^1]; } }

    /// <summary>Vertices of the flattened path; the last is the path's end (on a closed path, the start again).</summary>
    public int VertexCount { get { Build(); return vertices.Count; } }

    public Vector3 GetVertex(int index)
    {
        Build();
        if (index < 0 || index >= vertices.Count) throw new ArgumentOutOfRangeException(nameof(index), "No vertex at that index");
        return vertices[index];
    }

    /// <summary>The world point at <paramref name="distance"/> along the path. A path without vertices gives its
    /// object's position.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop)
    {
        Build();
        if (vertices.Count == 0) return Transform.Position;
        if (vertices.Count == 1) return vertices[0];
        float d = MapDistance(distance, rule);
        if (d >= cumulative[^1]) return vertices[^1];
        int i = PieceAt(d, out float f);
        return Vector3.Lerp(vertices[i], vertices[i + 1], f);
    }

    /// <summary>The rotation about z that turns +x along the path's tangent at <paramref name="distance"/>.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathRule rule = EndOfPathRule.Loop)
    {
        Build();
        if (vertices.Count < 2) return Quaternion.Identity;
        int i = PieceAt(MapDistance(distance, rule), out float f);
        var t = Vector3.Lerp(pieceStartTangent[i], pieceEndTangent[i], f);
        if (t.X * t.X + t.Y * t.Y < 1e-12f) t = vertices[i + 1] - vertices[i];
        if (t.X * t.X + t.Y * t.Y < 1e-12f) return Quaternion.Identity;
        return Mathf.RotationZ(MathF.Atan2(t.Y, t.X) * Mathf.Rad2Deg);
    }

    /// <summary>The distance along the path of the point of the flattened polyline nearest to
    /// <paramref name="worldPoint"/> (the first such point where several are equally near).</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        Build();
        if (vertices.Count < 2) return 0;
        float best = float.PositiveInfinity, bestDistance = 0;
        for (int i = 0; i + 1 < vertices.Count; i++)
        {
            var a = vertices[i];
            var ab = vertices[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 <= 0 ? 0 : Math.Clamp(Vector3.Dot(worldPoint - a, ab) / len2, 0, 1);
            float dist2 = Vector3.DistanceSquared(worldPoint, a + ab * t);
            if (dist2 < best)
            {
                best = dist2;
                bestDistance = cumulative[i] + (cumulative[i + 1] - cumulative[i]) * t;
            }
        }
        return bestDistance;
    }

    private void Edited()
    {
        dataVersion++;
        PathChanged?.Invoke();
    }

    private float MapDistance(float distance, EndOfPathRule rule)
    {
        float length = cumulative[^1];
        if (float.IsNaN(distance) || length <= 0) return 0;
        switch (rule)
        {
            case EndOfPathRule.Loop:
                return PositiveModulo(distance, length);
            case EndOfPathRule.Reverse:
                float m = PositiveModulo(distance, 2 * length);
                return m > length ? 2 * length - m : m;
            default:
                return Math.Clamp(distance, 0, length);
        }
    }

    private static float PositiveModulo(float value, float period)
    {
        if (float.IsInfinity(value)) return 0;
        float r = value % period;
        return r < 0 ? r + period : r;
    }

    /// <summary>The polyline piece holding distance <paramref name="d"/> (0..length) and the fraction along it.</summary>
    private int PieceAt(float d, out float fraction)
    {
        // First vertex at or beyond d; the piece ends there.
        int lo = 1, hi = cumulative.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (cumulative[mid] >= d) hi = mid;
            else lo = mid + 1;
        }
        int i = lo - 1;
        float span = cumulative[i + 1] - cumulative[i];
        fraction = span <= 0 ? 0 : Math.Clamp((d - cumulative[i]) / span, 0, 1);
        return i;
    }

    private void Build()
    {
        var t = Transform;
        if (builtDataVersion == dataVersion && ReferenceEquals(builtTransform, t) && builtTransformVersion == t.version) return;
        builtDataVersion = dataVersion;
        builtTransform = t;
        builtTransformVersion = t.version;
        vertices.Clear();
        cumulative.Clear();
        pieceStartTangent.Clear();
        pieceEndTangent.Clear();
        if (anchors.Length == 0) return;

        var m = t.LocalToWorld;
        Vector3 W(Vector3 p) => Vector3.Transform(p, m);
        vertices.Add(W(anchors[0].position));
        cumulative.Add(0);
        for (int s = 0; s < SegmentCount; s++)
        {
            var a = anchors[s];
            var b = anchors[(s + 1) % anchors.Length];
            Flatten(W(a.position), W(a.controlOut), W(b.controlIn), W(b.position));
        }
    }

    /// <summary>Appends the pieces of one cubic segment (its first point is already the last vertex). The piece count
    /// bounds the chord error by 3/4 · max|second difference| · h² (h the parameter step); a segment whose control
    /// points lie within the tolerance of its chord is one piece.</summary>
    private void Flatten(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        int n;
        if (DistanceToSegment(p1, p0, p3) <= tolerance && DistanceToSegment(p2, p0, p3) <= tolerance) n = 1;
        else
        {
            float second = MathF.Max((p0 - 2 * p1 + p2).Length(), (p1 - 2 * p2 + p3).Length());
            n = (int)Math.Clamp(MathF.Ceiling(MathF.Sqrt(0.75f * second / tolerance)), 1, MaxPiecesPerSegment);
        }
        var previousTangent = Tangent(p0, p1, p2, p3, 0);
        for (int k = 1; k <= n; k++)
        {
            float u = (float)k / n;
            var p = k == n ? p3 : Point(p0, p1, p2, p3, u);
            var tangent = Tangent(p0, p1, p2, p3, u);
            var start = vertices[^1];
            vertices.Add(p);
            cumulative.Add(cumulative[^1] + Vector3.Distance(start, p));
            var chord = Unit(p - start);
            pieceStartTangent.Add(previousTangent == Vector3.Zero ? chord : previousTangent);
            pieceEndTangent.Add(tangent == Vector3.Zero ? chord : tangent);
            previousTangent = tangent;
        }
    }

    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1 - u;
        return v * v * v * p0 + 3 * v * v * u * p1 + 3 * v * u * u * p2 + u * u * u * p3;
    }

    /// <summary>Unit derivative at <paramref name="u"/>, or zero where the derivative vanishes.</summary>
    private static Vector3 Tangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1 - u;
        return Unit(3 * v * v * (p1 - p0) + 6 * v * u * (p2 - p1) + 3 * u * u * (p3 - p2));
    }

    private static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len < 1e-9f ? Vector3.Zero : v / len;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0 ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }
}
