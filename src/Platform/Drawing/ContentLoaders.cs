using StbImageSharp;

namespace Tovrin.Platform;

/// <summary>Decoding of the image and font files that content ships, and their loaders for <see cref="Resources"/>.</summary>
public static class ContentLoaders
{
    /// <summary>Pixels per world unit of sprites loaded from files.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>Registers the ".png" loaders of <see cref="Sprite"/> and <see cref="Texture2D"/> and the ".ttf"/".otf"
    /// loader of <see cref="Font"/>. Safe to call again.</summary>
    public static void Register()
    {
        Resources.RegisterLoader<Texture2D>(new[] { ".png" }, (s, p) => DecodeTexture(s, ContentPath.FileName(p)));
        Resources.RegisterLoader<Sprite>(new[] { ".png" }, (s, p) => SpriteFromPng(s, ContentPath.FileName(p)));
        Resources.RegisterLoader<Font>(new[] { ".ttf", ".otf" }, (s, p) => Font.FromBytes(Resources.ReadAll(s), ContentPath.FileName(p)));
    }

    /// <summary>Decodes a PNG (or another format the decoder knows) into RGBA8 pixels, row 0 at the top.</summary>
    public static Texture2D DecodeTexture(Stream stream, string name)
    {
        using (stream)
        {
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(image.Width, image.Height, image.Data, name);
        }
    }

    /// <summary>A whole-texture sprite with its pivot in the centre.</summary>
    public static Sprite SpriteFromPng(Stream stream, string name, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(DecodeTexture(stream, name), pixelsPerUnit: pixelsPerUnit, name: name);
}
