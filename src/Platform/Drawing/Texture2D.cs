namespace Tovrin.Platform;

/// <summary>RGBA8 pixels, row 0 at the top. Backends upload it on first draw and again when <see cref="Version"/> moves.</summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size");
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/> after the pixels changed.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's handle (set by the backend).</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)MathF.Round(Mathf.Clamp01(c.R) * 255);
        Pixels[i + 1] = (byte)MathF.Round(Mathf.Clamp01(c.G) * 255);
        Pixels[i + 2] = (byte)MathF.Round(Mathf.Clamp01(c.B) * 255);
        Pixels[i + 3] = (byte)MathF.Round(Mathf.Clamp01(c.A) * 255);
    }
}

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect? pixelRect = null, System.Numerics.Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        PixelRect = pixelRect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }
    /// <summary>The region in texture pixels, y down from the top.</summary>
    public Rect PixelRect { get; }
    /// <summary>Pivot in the sprite's normalised space (0, 0 bottom-left).</summary>
    public System.Numerics.Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public float PixelWidth => PixelRect.Width;
    public float PixelHeight => PixelRect.Height;

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>The region in texture coordinates: X, Y at the top-left, v growing downwards.</summary>
    public Rect Uv => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height, PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);

    /// <summary>The sprite's rectangle in its own world units, pivot at the origin.</summary>
    public Rect LocalBounds
    {
        get
        {
            var s = WorldSize;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }
}

/// <summary>Anything with a tint colour (renderers, images, texts), for tweens and animation.</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>Anything that shows a sprite (renderers, images), for sprite-swap animation.</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
