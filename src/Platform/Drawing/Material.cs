namespace Tovrin.Platform;

/// <summary>How a renderer paints: a texture and a tint. Loaded by path from JSON ("Materials/Shower":
/// {"texture": "Sprites/drop", "color": {"R": 1, "G": 1, "B": 1, "A": 1}}); renderers that share one share its
/// changes (a trail's colour).</summary>
public sealed class Material : DataAsset
{
    /// <summary>The picture drawn; the renderer's own one when unset.</summary>
    public Sprite? texture;
    public Color color = Color.White;

    public Sprite? Texture { get => texture; set => texture = value; }
    public Color Color { get => color; set => color = value; }
}
