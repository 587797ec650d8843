using System.Numerics;

namespace Tovrin.Platform;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>UI text: a font, an em size in canvas units, alignment in the rect, wrapping, line spacing and the
/// rich-text subset of <see cref="RichText"/>. With <see cref="supportRichText"/> off (plain mode, for names a user
/// typed) every character shows as written.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    public string text = "";
    /// <summary>The font; <see cref="Font.Default"/> when unset.</summary>
    public Font? font;
    public float fontSize = 14f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    /// <summary>Align the drawn outlines of the glyphs in the rect (a single letter sits in the middle of its box).</summary>
    public bool alignByGeometry;

    private readonly TextLayout layout = new();
    private readonly TextLayout unwrapped = new();
    private readonly TextLayout measured = new();

    public string Content { get => text; set => text = value ?? ""; }
    public Font? Font { get => font; set => font = value; }
    public float FontSize { get => fontSize; set => fontSize = value; }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    /// <summary>False is plain mode: tags show as written.</summary>
    public bool SupportRichText { get => supportRichText; set => supportRichText = value; }

    /// <summary>The font actually used.</summary>
    public Font? ResolvedFont => font.IsAlive() ? font : Font.Default;

    /// <summary>The layout for the current text and rect.</summary>
    public TextLayout Layout
    {
        get
        {
            var s = Settings(RectTransform.Rect, horizontalOverflow == HorizontalWrapMode.Wrap);
            layout.Update(text, s);
            return layout;
        }
    }

    private TextSettings Settings(Rect rect, bool wrap) => new()
    {
        Font = ResolvedFont, Size = fontSize, Rich = supportRichText, Alignment = alignment, Wrap = wrap,
        Truncate = verticalOverflow == VerticalWrapMode.Truncate, LineSpacing = lineSpacing, Rect = rect,
        AlignByGeometry = alignByGeometry,
    };

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var s = Settings(new Rect(0, 0, float.NaN, float.NaN), false);
            s.Truncate = false;
            unwrapped.Update(text, s);
            return unwrapped.Width;
        }
    }

    /// <summary>Height of the text wrapped at the rect's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var r = RectTransform.Rect;
            var s = Settings(new Rect(r.X, r.Y, r.Width, float.NaN), horizontalOverflow == HorizontalWrapMode.Wrap);
            s.Truncate = false;
            measured.Update(text, s);
            return measured.Height;
        }
    }

    /// <summary>Index of the link under a screen point, or -1. <paramref name="camera"/> is null on overlay canvases.</summary>
    public int FindLinkAt(Vector2 screenPoint, Camera? camera = null)
    {
        if (!UiSpace.ScreenToLocal(RectTransform, screenPoint, camera, out var local)) return -1;
        return Layout.LinkAt(local);
    }

    /// <summary>The id of a link by index, or null.</summary>
    public string? LinkId(int index)
    {
        var ids = Layout.LinkIds;
        return index >= 0 && index < ids.Count ? ids[index] : null;
    }

    internal override void Paint(DrawList list, in Matrix3x2 toScreen, float alpha, bool shadowPass, Color shadowColor)
    {
        var f = ResolvedFont;
        if (f is null) return;
        var laid = Layout.GlyphList;
        var own = PassColor(alpha, shadowPass, shadowColor);
        int first = list.BeginGlyphs();
        for (int i = 0; i < laid.Count; i++)
        {
            var g = laid[i];
            if (g.IsWhitespace) continue;
            var c = own;
            if (g.HasColor && !shadowPass) { c = g.Color * stateTint; c.A *= color.A * alpha; }
            if (c.A <= 0) continue;
            list.Glyph(new DrawGlyph { Codepoint = g.Codepoint, Position = g.Position, Size = g.Size, Color = c, Bold = g.Bold });
        }
        list.EndGlyphs(first, f, toScreen, this);
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    float ILayoutElement.FlexibleHeight => -1;
}

/// <summary>Conversions between screen pixels and the local space of UI rects.</summary>
public static class UiSpace
{
    /// <summary>Local → screen for an object under a canvas seen through <paramref name="camera"/> (null: overlay).</summary>
    public static Matrix3x2 LocalToScreen(Transform t, Camera? camera) =>
        Affine.From(t.LocalToWorld) * (camera is null ? Canvas.OverlayWorldToScreen : camera.WorldToScreenMatrix);

    /// <summary>A screen point in the rect's local space; false when the rect is squashed to nothing.</summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        var m = LocalToScreen(rect, camera);
        if (Affine.IsDegenerate(m) || !Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenToLocal(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);
}
