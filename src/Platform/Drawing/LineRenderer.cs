/*
 * Turns a list of points into a coloured, optionally textured ribbon of triangles. Callers edit
 * the point list and style fields directly or through the position methods, and nothing is cached
 * from them, so each draw reads the current values. Emit flattens the points to 2D, measures the
 * path's length, then walks it once, joining each point's left and right edge to the previous
 * pair. Bounds goes through the same point conversion, so both agree on the space in use.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A strip through points (world space, or the object's space), its width and colour blended from start to
/// end along its length. Corners are mitred (limited to twice the width).</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> positions = new();
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.White, endColor = Color.White;
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    /// <summary>When set, its colour tints the line and its texture is stretched along it.</summary>
    public Material? material;

    /// <summary>
    /// Scratch buffers reused between draws; only the first `count` entries are current, and both
    /// must keep the same length because one check grows them together.
    /// </summary>
    private Vector2[] points = new Vector2[16];
    private float[] distances = new float[16];

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            // Negative counts become 0. Shrinking drops points from the end; growing keeps the
            // existing ones and appends zeros.
            value = Math.Max(0, value);
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];
    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    private Vector2 WorldPoint(int i)
    {
        var p = positions[i];
        return useWorldSpace ? new Vector2(p.X, p.Y) : Transform.TransformPoint(p).Xy();
    }

    public override Rect Bounds
    {
        get
        {
            if (positions.Count < 2) return default;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < positions.Count; i++)
            {
                var p = WorldPoint(i);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
            // A corner reaches at most half the width times the mitre cap of 2, so the larger full
            // width covers it: width 0.1 gives 0.05 * 2 = 0.1.
            float pad = MathF.Max(startWidth, endWidth);
            return Rect.MinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        int n = positions.Count;
        if (n < 2) return;
        // A loop repeats its first point at the end through `i % n`: three points are walked as 0,
        // 1, 2, 0.
        int count = loop ? n + 1 : n;
        if (points.Length < count) { points = new Vector2[count * 2]; distances = new float[count * 2]; }
        var pts = points.AsSpan(0, count);
        for (int i = 0; i < count; i++) pts[i] = WorldPoint(i % n);
        float total = 0;
        distances[0] = 0;
        for (int i = 1; i < count; i++) { total += Vector2.Distance(pts[i - 1], pts[i]); distances[i] = total; }
        // Coincident points would make the division by `total` below meaningless; leaving here
        // also comes before the triangle run is opened.
        if (total <= 0) return;

        var pic = material is null ? null : material.texture;
        var tex = pic is not null && pic.Texture.IsAlive() ? pic.Texture : null;
        var uv = tex is null ? new Rect(0, 0, 1, 1) : pic!.Uv;
        int first = list.BeginTriangles();
        Vector2 prevL = default, prevR = default;
        Color prevC = default;
        float prevU = 0;
        for (int i = 0; i < count; i++)
        {
            // Blending follows distance, not index: points at 0, 1 and 4 along the path get t = 0,
            // 0.25 and 1.
            float t = distances[i] / total;
            float half = Mathf.LerpUnclamped(startWidth, endWidth, t) / 2;
            var c = Color.LerpUnclamped(startColor, endColor, t);
            if (material is not null) c *= material.color;
            // In a loop the last entry copies the first, so the segment arriving at the start
            // begins at `count - 2`.
            var dirIn = i > 0 ? Dir(pts[i - 1], pts[i]) : (loop ? Dir(pts[count - 2], pts[0]) : Dir(pts[0], pts[1]));
            var dirOut = i < count - 1 ? Dir(pts[i], pts[i + 1]) : (loop ? Dir(pts[0], pts[1]) : dirIn);
            var nIn = new Vector2(-dirIn.Y, dirIn.X);
            var avg = nIn + new Vector2(-dirOut.Y, dirOut.X);
            // A full reversal makes the two normals cancel, so the incoming one is used instead of
            // normalising a zero vector.
            var normal = avg.LengthSquared() < 1e-12f ? nIn : Vector2.Normalize(avg);
            // The dot product is the cosine of half the turn: a 90° corner gives 1 / 0.707 = 1.41,
            // and turns beyond 120° stay at 2.
            float miter = MathF.Min(1f / MathF.Max(Vector2.Dot(normal, nIn), 0.5f), 2f);
            var l = Vector2.Transform(pts[i] + normal * half * miter, worldToScreen);
            var r = Vector2.Transform(pts[i] - normal * half * miter, worldToScreen);
            // Texture u runs along the line, v across it (top edge on the left side).
            float u = uv.X + uv.Width * t;
            if (i > 0)
            {
                // Two triangles share the diagonal from `prevL` to `r`.
                list.Vertex(prevL, new Vector2(prevU, uv.Y), prevC); list.Vertex(prevR, new Vector2(prevU, uv.YMax), prevC); list.Vertex(r, new Vector2(u, uv.YMax), c);
                list.Vertex(prevL, new Vector2(prevU, uv.Y), prevC); list.Vertex(r, new Vector2(u, uv.YMax), c); list.Vertex(l, new Vector2(u, uv.Y), c);
            }
            prevL = l; prevR = r; prevC = c; prevU = u;
        }
        list.EndTriangles(first, tex, this);
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        // Normalising a zero-length segment would give NaN, which would spread into the vertices.
        return d.LengthSquared() < 1e-12f ? Vector2.UnitX : Vector2.Normalize(d);
    }
}
