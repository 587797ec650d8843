/*
 * Draws a block of text in the world by laying it out in text units and mapping those units to the
 * screen. Bounds and Emit both go through TextToLocal, which reads Layout and so brings the one
 * shared layout up to date with the public fields before anything is measured or drawn. Changed
 * fields therefore need no notification; they are picked up at the next read.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>
/// The order matters: Layout casts these values straight to TextAnchor, where 0 to 2 are the left,
/// centre and right columns of the first row.
/// </summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>Text in the world. <see cref="fontSize"/> is in pixels at 100 pixels per world unit (as sprites), scaled by
/// <see cref="characterSize"/>; <see cref="anchor"/> places the text block on the object's origin and
/// <see cref="alignment"/> aligns its lines with each other.</summary>
public sealed class TextMesh : Renderer, IColored
{
    public string text = "";
    public Font? font;
    public float fontSize = 32f;
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public float lineSpacing = 1f;
    public bool richText = true;
    public Color color = Color.White;

    private readonly TextLayout layout = new();

    public string Content { get => text; set => text = value ?? ""; }
    public Color Color { get => color; set => color = value; }

    /// <summary>
    /// A missing or destroyed font falls back to the default, which may itself be null; Emit then
    /// draws nothing.
    /// </summary>
    public Font? ResolvedFont => font.IsAlive() ? font : Font.Default;

    public TextLayout Layout
    {
        get
        {
            layout.Update(text, new TextSettings
            {
                Font = ResolvedFont, Size = fontSize, Rich = richText, Alignment = (TextAnchor)(int)alignment,
                LineSpacing = lineSpacing, Rect = new Rect(0, 0, float.NaN, float.NaN),
            });
            return layout;
        }
    }

    /// <summary>Text units → object local units, with the anchor offset.</summary>
    private Matrix3x2 TextToLocal(out Rect block)
    {
        var l = Layout;
        // The anchor value splits into column h and row v: 4 gives h = 1, v = 1, which shifts the
        // block by half its width and half its height. Row 0 shifts by the full height, so the
        // block's top edge meets the origin.
        int h = (int)anchor % 3, v = (int)anchor / 3;
        float k = characterSize / 100f;
        float ox = -l.Width * h * 0.5f, oy = -l.Height * (2 - v) * 0.5f;
        block = new Rect(0, 0, l.Width, l.Height);
        // The offset is in text units, so it has to come before the scale.
        return Matrix3x2.CreateTranslation(ox, oy) * Matrix3x2.CreateScale(k);
    }

    public override Rect Bounds
    {
        get
        {
            var m = TextToLocal(out var block);
            if (block.Width <= 0 || block.Height <= 0) return default;
            return Affine.Bounds(block, m * Affine.From(Transform.LocalToWorld));
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        var f = ResolvedFont;
        if (f is null || color.A <= 0) return;
        var m = TextToLocal(out _) * Affine.From(Transform.LocalToWorld) * worldToScreen;
        if (Affine.IsDegenerate(m)) return;
        // Current only because TextToLocal has just updated the layout.
        var laid = layout.GlyphList;
        int first = list.BeginGlyphs();
        for (int i = 0; i < laid.Count; i++)
        {
            var g = laid[i];
            if (g.IsWhitespace) continue;
            var c = color;
            // A glyph's own colour replaces the tint, but alphas multiply: 0.5 under 0.5 draws at
            // 0.25.
            if (g.HasColor) { c = g.Color; c.A *= color.A; }
            list.Glyph(new DrawGlyph { Codepoint = g.Codepoint, Position = g.Position, Size = g.Size, Color = c, Bold = g.Bold });
        }
        list.EndGlyphs(first, f, m, this);
    }
}
