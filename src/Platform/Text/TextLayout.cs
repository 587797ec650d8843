using System.Numerics;

namespace Tovrin.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What a text is laid out with.</summary>
public struct TextSettings
{
    public Font? Font;
    /// <summary>Em size in layout units.</summary>
    public float Size;
    public bool Rich;
    public TextAnchor Alignment;
    /// <summary>Break lines at the rect's width (at spaces; inside a word only when the word alone is too wide).</summary>
    public bool Wrap;
    /// <summary>Drop the lines that do not fit the rect's height.</summary>
    public bool Truncate;
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing;
    /// <summary>The box the text is aligned in (local units, y up). A NaN width aligns in the widest line instead.</summary>
    public Rect Rect;
    /// <summary>Align the glyphs' drawn outlines instead of their advances and the font's line box.</summary>
    public bool AlignByGeometry;

    public readonly bool SameAs(in TextSettings o) =>
        ReferenceEquals(Font, o.Font) && Size == o.Size && Rich == o.Rich && Alignment == o.Alignment && Wrap == o.Wrap
        && Truncate == o.Truncate && LineSpacing == o.LineSpacing && AlignByGeometry == o.AlignByGeometry
        && Same(Rect.X, o.Rect.X) && Same(Rect.Y, o.Rect.Y) && Same(Rect.Width, o.Rect.Width) && Same(Rect.Height, o.Rect.Height);

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
}

/// <summary>A glyph placed by the layout: its pen position on the baseline, local units, y up.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public int Glyph;
    public Vector2 Position;
    public float Size;
    public float Advance;
    public bool HasColor;
    public Color Color;
    public bool Bold;
    public int Link;
    public int Line;
    public bool IsWhitespace;
}

public struct TextLine
{
    public int First, Count;
    /// <summary>Width without trailing whitespace.</summary>
    public float Width;
    public float Baseline;
    public float Ascent, Descent;
}

/// <summary>Lays text out from the font's own metrics: rich-text parsing, line breaking, alignment and glyph positions.
/// Deterministic: the same text, font and settings give the same positions on every machine, window or not.</summary>
public sealed class TextLayout
{
    /// <summary>Extra advance and stroke offset of emboldened glyphs, as a share of the em.</summary>
    public const float BoldOffset = 1f / 24f;

    private readonly List<StyledChar> chars = new();
    private readonly List<LaidGlyph> glyphs = new();
    private readonly List<TextLine> lines = new();
    private readonly List<string> links = new();
    private string? lastText;
    private TextSettings last;
    private bool valid;

    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;
    /// <summary>Link ids by link index.</summary>
    public IReadOnlyList<string> LinkIds => links;
    /// <summary>The widest line.</summary>
    public float Width { get; private set; }
    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float Height { get; private set; }

    internal List<LaidGlyph> GlyphList => glyphs;

    /// <summary>Lays out unless the text and settings are what the last run used.</summary>
    public void Update(string? text, in TextSettings s)
    {
        text ??= "";
        if (valid && ReferenceEquals(text, lastText) && s.SameAs(last)) return;
        if (valid && string.Equals(text, lastText, StringComparison.Ordinal) && s.SameAs(last)) { lastText = text; return; }
        Run(text, s);
        lastText = text;
        last = s;
        valid = true;
    }

    public void Invalidate() => valid = false;

    private void Run(string text, in TextSettings s)
    {
        chars.Clear(); glyphs.Clear(); lines.Clear(); links.Clear();
        Width = Height = 0;
        var font = s.Font;
        if (font is null || s.Size <= 0) return;
        RichText.Parse(text, s.Rich, chars, links);
        float upem = font.UnitsPerEm;
        float maxWidth = s.Wrap && !float.IsNaN(s.Rect.Width) ? s.Rect.Width : float.PositiveInfinity;

        // Break into lines. x is the pen position within the current line.
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        int prevGlyph = -1;
        float prevSize = 0;
        bool prevBold = false;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(lineStart, glyphs.Count);
                lineStart = glyphs.Count; lastBreak = -1; x = 0; prevGlyph = -1;
                continue;
            }
            int cp = c.Codepoint == '\t' ? ' ' : c.Codepoint;
            if (cp == '\r') continue;
            float size = float.IsNaN(c.Size) ? s.Size : c.Size;
            int g = font.GlyphIndex(cp);
            float adv = font.Advance(g) * size / upem + (c.Bold ? size * BoldOffset : 0);
            float kern = prevGlyph >= 0 && prevSize == size && prevBold == c.Bold ? font.Kerning(prevGlyph, g) * size / upem : 0;
            bool space = cp == ' ' || cp == 0x3000;
            if (!space && x + kern + adv > maxWidth + 1e-3f && glyphs.Count > lineStart)
            {
                int cut = lastBreak > lineStart ? lastBreak : glyphs.Count;
                EndLine(lineStart, cut);
                lineStart = cut; lastBreak = -1;
                // Re-place the carried-over word at the start of the new line.
                x = 0;
                for (int j = cut; j < glyphs.Count; j++)
                {
                    var lg = glyphs[j];
                    if (j > cut) x += KernBetween(font, glyphs[j - 1], lg);
                    lg.Position.X = x;
                    x += lg.Advance;
                    glyphs[j] = lg;
                }
                kern = glyphs.Count > cut ? kern : 0;
            }
            x += kern;
            glyphs.Add(new LaidGlyph
            {
                Codepoint = cp, Glyph = g, Position = new Vector2(x, 0), Size = size, Advance = adv,
                HasColor = c.HasColor, Color = c.Color, Bold = c.Bold, Link = c.Link, IsWhitespace = space,
            });
            x += adv;
            if (space) lastBreak = glyphs.Count;
            prevGlyph = g; prevSize = size; prevBold = c.Bold;
        }
        EndLine(lineStart, glyphs.Count);
        Place(font, s);
    }

    private static float KernBetween(Font font, in LaidGlyph a, in LaidGlyph b) =>
        a.Size == b.Size && a.Bold == b.Bold ? font.Kerning(a.Glyph, b.Glyph) * b.Size / font.UnitsPerEm : 0;

    private void EndLine(int first, int end)
    {
        float w = 0;
        for (int j = end - 1; j >= first; j--)
        {
            if (glyphs[j].IsWhitespace) continue;
            w = glyphs[j].Position.X + glyphs[j].Advance;
            break;
        }
        lines.Add(new TextLine { First = first, Count = end - first, Width = w });
    }

    private void Place(Font font, in TextSettings s)
    {
        float upem = font.UnitsPerEm;
        float spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        // Vertical metrics per line, from its largest glyph (the text's size for empty lines).
        float top = 0, bottom = 0;
        int kept = lines.Count;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float size = 0;
            for (int j = line.First; j < line.First + line.Count; j++)
            {
                var g = glyphs[j];
                size = MathF.Max(size, g.Size);
                g.Line = li;
                glyphs[j] = g;
            }
            if (size <= 0) size = s.Size;
            line.Ascent = font.Ascender * size / upem;
            line.Descent = -font.Descender * size / upem;
            line.Baseline = top - line.Ascent;
            float lineBottom = line.Baseline - line.Descent;
            if (s.Truncate && !float.IsNaN(s.Rect.Height) && -lineBottom > s.Rect.Height + 1e-3f) { kept = li; break; }
            lines[li] = line;
            bottom = lineBottom;
            top -= (line.Ascent + line.Descent + font.LineGap * size / upem) * spacing;
        }
        if (kept < lines.Count)
        {
            int end = kept == 0 ? 0 : lines[kept - 1].First + lines[kept - 1].Count;
            glyphs.RemoveRange(end, glyphs.Count - end);
            lines.RemoveRange(kept, lines.Count - kept);
        }
        float blockWidth = 0;
        foreach (var l in lines) blockWidth = MathF.Max(blockWidth, l.Width);
        Width = blockWidth;
        Height = lines.Count == 0 ? 0 : -bottom;

        int h = (int)s.Alignment % 3, v = (int)s.Alignment / 3;
        var rect = s.Rect;
        if (float.IsNaN(rect.Width)) rect.Width = blockWidth;
        if (float.IsNaN(rect.Height)) rect.Height = Height;

        // Block extents used for vertical alignment: line boxes, or drawn outlines.
        float blockTop = 0, blockBottom = bottom;
        if (s.AlignByGeometry && InkExtents(font, 0, glyphs.Count, out _, out _, out var inkBottom, out var inkTop))
        {
            blockTop = inkTop; blockBottom = inkBottom;
        }
        float blockH = blockTop - blockBottom;
        float dy = v switch
        {
            0 => rect.YMax - blockTop,
            1 => rect.Y + rect.Height / 2 + blockH / 2 - blockTop,
            _ => rect.Y + blockH - blockTop,
        };

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float left = 0, width = line.Width;
            if (s.AlignByGeometry && InkExtents(font, line.First, line.First + line.Count, out var inkL, out var inkR, out _, out _))
            {
                left = inkL; width = inkR - inkL;
            }
            float dx = h switch
            {
                0 => rect.X - left,
                1 => rect.X + (rect.Width - width) / 2 - left,
                _ => rect.XMax - width - left,
            };
            line.Baseline += dy;
            lines[li] = line;
            for (int j = line.First; j < line.First + line.Count; j++)
            {
                var g = glyphs[j];
                g.Position = new Vector2(g.Position.X + dx, line.Baseline);
                glyphs[j] = g;
            }
        }
    }

    /// <summary>Outline extents of glyphs [first, end) at their current positions (baseline from their line).</summary>
    private bool InkExtents(Font font, int first, int end, out float left, out float right, out float bottom, out float top)
    {
        left = bottom = float.MaxValue; right = top = float.MinValue;
        bool any = false;
        float upem = font.UnitsPerEm;
        for (int j = first; j < end; j++)
        {
            var g = glyphs[j];
            if (g.IsWhitespace || !font.TryGetBounds(g.Glyph, out var x0, out var y0, out var x1, out var y1)) continue;
            float k = g.Size / upem;
            float baseline = lines[g.Line].Baseline;
            float extra = g.Bold ? g.Size * BoldOffset : 0;
            left = MathF.Min(left, g.Position.X + x0 * k);
            right = MathF.Max(right, g.Position.X + x1 * k + extra);
            bottom = MathF.Min(bottom, baseline + y0 * k);
            top = MathF.Max(top, baseline + y1 * k);
            any = true;
        }
        return any;
    }

    /// <summary>Index of the link whose glyph box (advance by line height) holds the local point, or -1.</summary>
    public int LinkAt(Vector2 local)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Link < 0) continue;
            var line = lines[g.Line];
            if (local.X >= g.Position.X && local.X <= g.Position.X + g.Advance
                && local.Y >= line.Baseline - line.Descent && local.Y <= line.Baseline + line.Ascent) return g.Link;
        }
        return -1;
    }
}
