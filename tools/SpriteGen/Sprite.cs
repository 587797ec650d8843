namespace Tovrin.Tools.SpriteGen;

/// <summary>One generated sprite: its content path under data/Resources (no extension), the size of its shape in
/// reference pixels and how to draw it. The PNG is (shape + 2 × margin) × scale pixels.</summary>
public sealed record SpriteDef(string Path, float Width, float Height, Action<Gfx> Draw, float? Margin = null);
