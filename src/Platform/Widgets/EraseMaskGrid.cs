using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A per-pixel erase mask over a picture, in pixel coordinates (x right, y down from the top-left corner;
/// the pixel (i, j) covers [i, i+1) × [j, j+1)). Each pixel is present or erased; the erased share counts only the
/// picture's opaque pixels and is kept up to date as pixels change. Changes since the last
/// <see cref="TakeDirty"/> are collected in a dirty rectangle. A clone of an object copies its grids.</summary>
public sealed class EraseMaskGrid : ICloneableField
{
    private readonly bool[] erased;
    private readonly bool[] opaque;
    private int dirtyX0, dirtyY0, dirtyX1, dirtyY1; // exclusive max; empty when x0 >= x1

    /// <param name="opaquePixels">Row-major flags of the picture's opaque pixels; null when every pixel is.</param>
    public EraseMaskGrid(int width, int height, bool[]? opaquePixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Mask size must be positive");
        if (opaquePixels is not null && opaquePixels.Length != width * height)
            throw new ArgumentException("Opaque flags do not match the size", nameof(opaquePixels));
        Width = width;
        Height = height;
        erased = new bool[width * height];
        opaque = opaquePixels is null ? Enumerable.Repeat(true, width * height).ToArray() : (bool[])opaquePixels.Clone();
        foreach (var o in opaque) if (o) OpaqueCount++;
        ClearDirty();
    }

    private EraseMaskGrid(EraseMaskGrid other)
    {
        Width = other.Width;
        Height = other.Height;
        erased = (bool[])other.erased.Clone();
        opaque = (bool[])other.opaque.Clone();
        OpaqueCount = other.OpaqueCount;
        ErasedOpaqueCount = other.ErasedOpaqueCount;
        MarkAllDirty();
    }

    object ICloneableField.CloneForInstance(Func<object?, object?> remap) => new EraseMaskGrid(this);

    /// <summary>The opaque flags of a texture region (alpha above 0), row-major from the region's top-left.</summary>
    public static bool[] OpaqueFromAlpha(Texture2D texture, int x0, int y0, int width, int height)
    {
        var flags = new bool[width * height];
        var px = texture.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                flags[y * width + x] = px[((y0 + y) * texture.Width + x0 + x) * 4 + 3] > 0;
        return flags;
    }

    public int Width { get; }
    public int Height { get; }
    public int OpaqueCount { get; }
    /// <summary>Opaque pixels erased now.</summary>
    public int ErasedOpaqueCount { get; private set; }

    /// <summary>Erased share of the opaque pixels, 0..1 (0 for a picture with none).</summary>
    public float Progress => OpaqueCount == 0 ? 0f : (float)ErasedOpaqueCount / OpaqueCount;

    public bool IsErased(int x, int y) => erased[Index(x, y)];
    public bool IsOpaque(int x, int y) => opaque[Index(x, y)];

    /// <summary>Counts the erased opaque pixels from scratch (for checks; <see cref="ErasedOpaqueCount"/> is kept
    /// incrementally).</summary>
    public int CountErasedOpaque()
    {
        int n = 0;
        for (int i = 0; i < erased.Length; i++) if (erased[i] && opaque[i]) n++;
        return n;
    }

    /// <summary>Erases (or restores) every pixel whose centre lies in the capsule swept by an ellipse of radii
    /// (<paramref name="radiusX"/>, <paramref name="radiusY"/>) from <paramref name="from"/> to <paramref name="to"/>.
    /// Returns how many pixels changed.</summary>
    public int StampCapsule(Vector2 from, Vector2 to, float radiusX, float radiusY, bool erase)
    {
        if (!(radiusX > 0) || !(radiusY > 0) || !IsFinite(from) || !IsFinite(to)) return 0;
        int x0 = (int)Math.Clamp(MathF.Floor(MathF.Min(from.X, to.X) - radiusX), 0, Width);
        int x1 = (int)Math.Clamp(MathF.Ceiling(MathF.Max(from.X, to.X) + radiusX), 0, Width);
        int y0 = (int)Math.Clamp(MathF.Floor(MathF.Min(from.Y, to.Y) - radiusY), 0, Height);
        int y1 = (int)Math.Clamp(MathF.Ceiling(MathF.Max(from.Y, to.Y) + radiusY), 0, Height);
        if (x0 >= x1 || y0 >= y1) return 0;

        // In units of the radii the brush is a unit circle and the stroke a unit-radius capsule.
        var seg = new Vector2((to.X - from.X) / radiusX, (to.Y - from.Y) / radiusY);
        float segLen2 = seg.LengthSquared();
        int changed = 0;
        for (int y = y0; y < y1; y++)
        {
            float qy = (y + 0.5f - from.Y) / radiusY;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                int i = row + x;
                if (erased[i] == erase) continue;
                var q = new Vector2((x + 0.5f - from.X) / radiusX, qy);
                float t = segLen2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(q, seg) / segLen2, 0, 1);
                if ((q - seg * t).LengthSquared() > 1f) continue;
                Set(i, erase);
                MarkDirty(x, y);
                changed++;
            }
        }
        return changed;
    }

    /// <summary>Erases (or restores) every pixel; returns how many changed.</summary>
    public int SetAll(bool erase)
    {
        int changed = 0;
        for (int i = 0; i < erased.Length; i++)
            if (erased[i] != erase) { Set(i, erase); changed++; }
        if (changed > 0) MarkAllDirty();
        return changed;
    }

    /// <summary>Counts every pixel as changed for the next <see cref="TakeDirty"/>.</summary>
    public void MarkAllDirty() { dirtyX0 = 0; dirtyY0 = 0; dirtyX1 = Width; dirtyY1 = Height; }

    /// <summary>The rectangle of pixels changed since the last call (x, y, width, height); false when none.</summary>
    public bool TakeDirty(out int x, out int y, out int width, out int height)
    {
        bool any = dirtyX0 < dirtyX1 && dirtyY0 < dirtyY1;
        x = any ? dirtyX0 : 0; y = any ? dirtyY0 : 0;
        width = any ? dirtyX1 - dirtyX0 : 0; height = any ? dirtyY1 - dirtyY0 : 0;
        ClearDirty();
        return any;
    }

    private void Set(int i, bool erase)
    {
        erased[i] = erase;
        if (opaque[i]) ErasedOpaqueCount += erase ? 1 : -1;
    }

    private void MarkDirty(int x, int y)
    {
        if (x < dirtyX0) dirtyX0 = x;
        if (y < dirtyY0) dirtyY0 = y;
        if (x + 1 > dirtyX1) dirtyX1 = x + 1;
        if (y + 1 > dirtyY1) dirtyY1 = y + 1;
    }

    private void ClearDirty()
    {
        dirtyX0 = int.MaxValue; dirtyY0 = int.MaxValue; dirtyX1 = int.MinValue; dirtyY1 = int.MinValue;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), "Pixel outside the mask");
        return y * Width + x;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
