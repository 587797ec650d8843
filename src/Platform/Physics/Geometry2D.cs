/*
 * Holds collider outlines in world space and answers the overlap, sweep and ray questions that
 * contact tracking and physics queries ask about them. A shape is filled first, by centre and
 * radius or by corner points, and then finished, which derives the bounds and degenerate flag from
 * those values. The tests are stateless and build on one another: polygon and swept tests reduce
 * to segment crossings, point-to-segment distances and point-in-polygon checks. Bounds go stale if
 * a shape changes without being finished again, and Overlap would then reject real hits.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A collider's shape in world space: a circle or a closed polygon (any simple polygon; boxes are convex).</summary>
internal sealed class WorldShape
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    /// <summary>
    /// May be longer than Count, so read corners through Polygon; entries past Count are leftovers
    /// from an earlier use.
    /// </summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    public int Count;
    public Rect Bounds;
    /// <summary>Zero area (a scale of 0, a polygon of fewer than three points): ignored by queries and contacts.</summary>
    public bool Degenerate;
    public float Z;

    public ReadOnlySpan<Vector2> Polygon => Points.AsSpan(0, Count);

    /// <summary>
    /// Grows the array only when it is too short and doesn't clear it. The caller must write the
    /// first n points and then call FinishPolygon.
    /// </summary>
    public void SetPolygonCount(int n)
    {
        if (Points.Length < n) Points = new Vector2[n];
        Count = n;
    }

    public void FinishPolygon()
    {
        IsCircle = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in Polygon) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Bounds = Count == 0 ? default : Rect.MinMax(min, max);
        // The absolute value accepts either winding order. A polygon whose points lie on one line
        // has no area and is degenerate too.
        Degenerate = Count < 3 || MathF.Abs(Geometry2D.SignedArea(Polygon)) < 1e-12f;
    }

    public void FinishCircle()
    {
        IsCircle = true;
        Bounds = new Rect(Center.X - Radius, Center.Y - Radius, Radius * 2, Radius * 2);
        // NaN needs its own check because NaN <= 0 is false.
        Degenerate = Radius <= 0 || float.IsNaN(Radius);
    }
}

/// <summary>Exact 2D tests on circles and polygons. Touching counts as overlapping.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// A length when compared with distances, hence squared beside squared distances; in Raycast it
    /// is a fraction of an edge instead.
    /// </summary>
    private const float Eps = 1e-6f;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise corners. For (0,0), (1,0), (1,1), (0,1) the
    /// cross products are 0, 0, 1 and 1, giving area 1.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++) a += Cross(poly[j], poly[i]);
        return a / 2;
    }

    public static bool Contains(WorldShape s, Vector2 p) =>
        s.IsCircle ? Vector2.DistanceSquared(s.Center, p) <= s.Radius * s.Radius : PointInPolygon(s.Polygon, p);

    /// <summary>Even-odd rule, points on an edge inside.</summary>
    public static bool PointInPolygon(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            if (SegmentPointDistanceSq(a, b, p) <= Eps * Eps) return true;
            // Comparing both ends with the same strict test counts a shared corner consistently
            // and skips horizontal edges, so the division never has a zero divisor.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside;
    }

    public static float SegmentPointDistanceSq(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // A zero-length segment is treated as the point a; otherwise clamping keeps the nearest
        // point between the ends.
        float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(a + ab * t, p);
    }

    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Each pair of signs tells whether one segment's ends lie on opposite sides of the other's
        // line. A proper crossing needs both pairs to differ.
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // Collinear or touching ends.
        return SegmentPointDistanceSq(a, b, c) <= Eps * Eps || SegmentPointDistanceSq(a, b, d) <= Eps * Eps
            || SegmentPointDistanceSq(c, d, a) <= Eps * Eps || SegmentPointDistanceSq(c, d, b) <= Eps * Eps;
    }

    public static float SegmentSegmentDistanceSq(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsIntersect(a, b, c, d)) return 0;
        return MathF.Min(MathF.Min(SegmentPointDistanceSq(a, b, c), SegmentPointDistanceSq(a, b, d)),
                         MathF.Min(SegmentPointDistanceSq(c, d, a), SegmentPointDistanceSq(c, d, b)));
    }

    public static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
            for (int k = 0, l = b.Length - 1; k < b.Length; l = k++)
                if (SegmentsIntersect(a[j], a[i], b[l], b[k])) return true;
        // With no edges meeting, the polygons are either apart or one lies wholly inside the
        // other, so one corner of each settles it. Both must have at least one point.
        return PointInPolygon(b, a[0]) || PointInPolygon(a, b[0]);
    }

    /// <summary>Distance from a segment (a point when <paramref name="a"/> equals <paramref name="b"/>) to a polygon's
    /// area is within <paramref name="r"/>.</summary>
    public static bool SegmentNearPolygon(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> poly, float r)
    {
        if (PointInPolygon(poly, a) || PointInPolygon(poly, b)) return true;
        float r2 = r * r;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if (SegmentSegmentDistanceSq(a, b, poly[j], poly[i]) <= r2) return true;
        return false;
    }

    public static bool Overlap(WorldShape a, WorldShape b)
    {
        if (!a.Bounds.Touches(b.Bounds)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        // A circle against a polygon is a zero-length segment at its centre with the radius as
        // reach.
        if (a.IsCircle) return SegmentNearPolygon(a.Center, a.Center, b.Polygon, a.Radius);
        if (b.IsCircle) return SegmentNearPolygon(b.Center, b.Center, a.Polygon, b.Radius);
        return PolygonsOverlap(a.Polygon, b.Polygon);
    }

    /// <summary>Whether <paramref name="a"/>, arriving at its pose by a straight move of <paramref name="move"/>
    /// relative to <paramref name="b"/>, touched <paramref name="b"/> at any point of the move.</summary>
    public static bool SweptOverlap(WorldShape a, Vector2 move, WorldShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return SegmentPointDistanceSq(a.Center - move, a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return SegmentNearPolygon(a.Center - move, a.Center, b.Polygon, a.Radius);
        // Seen from a's final pose, b moves by -move, so it starts at its centre plus move. If a
        // moved +10 to x = 10 and b is at 5, the segment runs from 15 to 5 and crosses a.
        if (b.IsCircle) return SegmentNearPolygon(b.Center + move, b.Center, a.Polygon, b.Radius);

        // The area a polygon sweeps under a translation is its start, its end and the parallelogram each edge sweeps.
        var pa = a.Polygon;
        var pb = b.Polygon;
        // Tests the end pose. The start needs no test of its own: the parallelograms include its
        // edges, and a shape inside the start is either still overlapped at the end or crossed by
        // an edge on the way.
        if (PolygonsOverlap(pa, pb)) return true;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0, j = pa.Length - 1; i < pa.Length; j = i++)
        {
            quad[0] = pa[j]; quad[1] = pa[i]; quad[2] = pa[i] - move; quad[3] = pa[j] - move;
            if (PolygonsOverlap(quad, pb)) return true;
        }
        return false;
    }

    /// <summary>First point of a shape along a ray (unit direction) within <paramref name="maxDistance"/>; a ray that
    /// starts inside hits at distance 0.</summary>
    public static bool Raycast(WorldShape s, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        // These values serve the inside case, where the normal faces back along the ray. Use the
        // outputs only when the result is true.
        distance = 0;
        normal = -dir;
        if (Contains(s, origin)) return true;
        if (s.IsCircle)
        {
            var m = origin - s.Center;
            float b = Vector2.Dot(m, dir);
            float c = m.LengthSquared() - s.Radius * s.Radius;
            float disc = b * b - c;
            // The origin is outside by now, so a positive b means the circle lies behind the ray,
            // and a negative disc means the line misses it.
            if (b > 0 || disc < 0) return false;
            // The smaller root is the entry point. From (0,0) along +x to a circle of radius 1 at
            // (5,0), b = -5, c = 24 and disc = 1, so t = 4.
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = MathF.Max(0, t);
            normal = Vector2.Normalize(origin + dir * distance - s.Center);
            return true;
        }
        var poly = s.Polygon;
        float best = float.PositiveInfinity;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var e = poly[i] - a;
            float denom = Cross(dir, e);
            if (MathF.Abs(denom) < 1e-12f) continue;
            var ao = a - origin;
            // t is the distance along the ray and u the fraction along the edge. From (0,0) along
            // +x, the edge (4,-1) to (4,1) gives denom 2, t = 4 and u = 0.5.
            float t = Cross(ao, e) / denom;
            float u = Cross(ao, dir) / denom;
            if (t < 0 || u < -Eps || u > 1 + Eps || t >= best) continue;
            best = t;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            // Flipped when needed to face against the ray, so the result doesn't depend on winding
            // order.
            normal = Vector2.Dot(n, dir) > 0 ? -n : n;
        }
        if (best > maxDistance) return false;
        distance = best;
        return true;
    }

    /// <summary>A point inside the shape (for aiming a scripted tap at it).</summary>
    public static Vector2 InteriorPoint(WorldShape s)
    {
        if (s.IsCircle) return s.Center;
        var poly = s.Polygon;
        var centroid = Vector2.Zero;
        foreach (var p in poly) centroid += p;
        centroid /= MathF.Max(1, poly.Length);
        // The average of the corners can fall outside a concave polygon, so centres of triangles
        // made from three consecutive corners are tried next. The last resort is a corner, which
        // counts as inside.
        if (PointInPolygon(poly, centroid)) return centroid;
        for (int i = 0; i < poly.Length; i++)
        {
            var c = (poly[i] + poly[(i + 1) % poly.Length] + poly[(i + 2) % poly.Length]) / 3;
            if (PointInPolygon(poly, c)) return c;
        }
        return poly.Length > 0 ? poly[0] : Vector2.Zero;
    }

    public static bool Touches(this Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;
}
