using System.Numerics;

namespace Tovrin.Platform;

public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
public enum OriginHorizontal { Left = 0, Right = 1 }
public enum OriginVertical { Bottom = 0, Top = 1 }
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>The geometry of filled images, as pure functions. Linear fills crop the rectangle from the origin edge;
/// radial fills are a fan about the rectangle's centre, starting towards the origin edge and sweeping
/// amount × 360° clockwise (as seen on screen) or anticlockwise. Angles are measured in the rectangle's own units.</summary>
public static class ImageFill
{
    /// <summary>Whether the point (u, v) of the rectangle (0..1 each, v up) shows at this fill.
    /// <paramref name="width"/> and <paramref name="height"/> give the rectangle's proportions for radial fills.</summary>
    public static bool IsVisible(FillMethod method, int origin, bool clockwise, float amount, float u, float v, float width = 1, float height = 1)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0) return false;
        if (amount >= 1) return true;
        switch (method)
        {
            case FillMethod.Horizontal:
                return origin == (int)OriginHorizontal.Right ? u >= 1 - amount : u <= amount;
            case FillMethod.Vertical:
                return origin == (int)OriginVertical.Top ? v >= 1 - amount : v <= amount;
            default:
                var d = new Vector2((u - 0.5f) * width, (v - 0.5f) * height);
                if (d.LengthSquared() < 1e-12f) return true;
                return Sweep(StartDirection(origin), d, clockwise) <= amount * MathF.Tau + 1e-5f;
        }
    }

    /// <summary>The direction from the centre towards the origin edge.</summary>
    public static Vector2 StartDirection(int origin) => (origin & 3) switch
    {
        (int)Origin360.Bottom => new Vector2(0, -1),
        (int)Origin360.Right => new Vector2(1, 0),
        (int)Origin360.Top => new Vector2(0, 1),
        _ => new Vector2(-1, 0),
    };

    /// <summary>Angle in radians [0, 2π) from <paramref name="start"/> to <paramref name="d"/> in the fill direction.</summary>
    public static float Sweep(Vector2 start, Vector2 d, bool clockwise)
    {
        float ccw = MathF.Atan2(start.X * d.Y - start.Y * d.X, Vector2.Dot(start, d));
        float a = clockwise ? -ccw : ccw;
        if (a < 0) a += MathF.Tau;
        if (a >= MathF.Tau) a -= MathF.Tau;
        return a;
    }

    /// <summary>Crops a rectangle and its texture coordinates (top-left origin, v down) to a linear fill.</summary>
    public static void LinearCrop(FillMethod method, int origin, float amount, ref Rect rect, ref Rect uv)
    {
        amount = Mathf.Clamp01(amount);
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount, uw = uv.Width * amount;
            if (origin == (int)OriginHorizontal.Right) { rect.X = rect.XMax - w; uv.X = uv.X + uv.Width - uw; }
            rect.Width = w; uv.Width = uw;
        }
        else
        {
            float h = rect.Height * amount, vh = uv.Height * amount;
            // The rect's bottom is the texture's bottom row (v = uv.Y + uv.Height).
            if (origin == (int)OriginVertical.Top) { rect.Y = rect.YMax - h; }
            else uv.Y = uv.Y + uv.Height - vh;
            rect.Height = h; uv.Height = vh;
        }
    }

    /// <summary>Boundary points of the radial fan in sweep order (first towards the origin edge, corners between,
    /// last at the sweep's end). The fan is these points joined to the rectangle's centre. Needs room for 7 points;
    /// returns how many were written (0 for an empty fill).</summary>
    public static int RadialBoundary(Rect rect, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0 || rect.Width <= 0 || rect.Height <= 0) return 0;
        var c = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        var start = StartDirection(origin);
        float end = amount * MathF.Tau;
        int n = 0;
        points[n++] = OnBoundary(c, hw, hh, start);
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i == 0 || i == 3 ? -hw : hw, i < 2 ? -hh : hh);
            float a = Sweep(start, corner, clockwise);
            if (a > 1e-6f && a < end - 1e-6f) { cornerAngles[k] = a; corners[k] = c + corner; k++; }
        }
        // Sort the few corners by sweep angle.
        for (int i = 1; i < k; i++)
            for (int j = i; j > 0 && cornerAngles[j] < cornerAngles[j - 1]; j--)
            {
                (cornerAngles[j], cornerAngles[j - 1]) = (cornerAngles[j - 1], cornerAngles[j]);
                (corners[j], corners[j - 1]) = (corners[j - 1], corners[j]);
            }
        for (int i = 0; i < k; i++) points[n++] = corners[i];
        float s = clockwise ? -end : end;
        var dir = new Vector2(start.X * MathF.Cos(s) - start.Y * MathF.Sin(s), start.X * MathF.Sin(s) + start.Y * MathF.Cos(s));
        points[n++] = OnBoundary(c, hw, hh, dir);
        return n;
    }

    private static Vector2 OnBoundary(Vector2 c, float hw, float hh, Vector2 d)
    {
        float tx = MathF.Abs(d.X) < 1e-9f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-9f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }
}
