/*
 * Tests text from markup to screen: glyph placement and line breaking, rich text parsing, then the
 * Text and TextMesh components. Expected positions are worked out from the font's own units, and
 * sizes such as 20.48, 204.8 and 2048 make one unit exactly 0.01, 0.1 or 1. The layout and parser
 * tests call their types directly and need no engine, while the component tests run a HeadlessHost
 * in the shared "engine" collection. Layout rects have y up, so lines go down from the rect's top,
 * y + height.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Text metrics and layout against DejaVu Sans (2048 units per em; A and V advance 1401, i 569, space 651;
/// kerning A→V −131, V→i −45, A→A +57; ascender 1901, descender −483, no line gap; "o" outline x 113..1141,
/// y −29..1147).</summary>
public class TextLayoutTests
{
    /// <summary>
    /// Runs one layout in a new TextLayout, so nothing carries over between calls. The defaults,
    /// upper left with wrapping and tags on, let a test name only the setting it is about.
    /// </summary>
    private static TextLayout Lay(string text, float size, Rect rect, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true,
        float spacing = 1, bool rich = true, bool geometry = false, bool truncate = false, Font? font = null)
    {
        var l = new TextLayout();
        l.Update(text, new TextSettings
        {
            Font = font ?? Fx.Font, Size = size, Rect = rect, Alignment = align, Wrap = wrap, LineSpacing = spacing, Rich = rich,
            AlignByGeometry = geometry, Truncate = truncate,
        });
        return l;
    }

    [Theory]
    [InlineData('A', 1401)]
    [InlineData('i', 569)]
    [InlineData(' ', 651)]
    [InlineData('W', 2025)]
    [InlineData('•', 1208)]
    public void Advances_come_from_the_font_tables(char c, int units)
    {
        var f = Fx.Font;
        Assert.Equal(2048, f.UnitsPerEm);
        Assert.Equal(units, f.Advance(f.GlyphIndex(c)));
        Assert.True(f.HasGlyph(c));
    }

    /// <summary>
    /// At size 2048 positions are in font units. V starts at 1401 − 131 = 1270 and i at 1270 + 1401
    /// − 45 = 2626, so kerning moves the following glyph. The rect's top is at 0, which puts the
    /// first baseline one ascender below it, at -1901.
    /// </summary>
    [Fact]
    public void Glyphs_sit_on_the_first_baseline_with_kerning()
    {
        Assert.Equal(1401 * 2 - 131, Fx.Font.MeasureWidth("AV", 2048), 3);
        var l = Lay("AVi", 2048, new Rect(0, -5000, 10000, 5000));
        Assert.Equal(new[] { 0f, 1270f, 2626f }, l.Glyphs.Select(g => g.Position.X));
        Assert.All(l.Glyphs, g => Assert.Equal(-1901f, g.Position.Y));
        Assert.Equal(2626f + 569f, l.Width, 3);
        Assert.Equal(1901f + 483f, l.Height, 3);
    }

    /// <summary>
    /// "AAA" is 3 × 14.01 + 2 × 0.57 = 43.17 wide, so widths 92 and 93 lie on either side of two
    /// words. At 30 a pair (28.59) fits and a third A does not, so each word splits into "AA" and
    /// "A", and the next word still starts a new line.
    /// </summary>
    [Theory]
    [InlineData(92f, new[] { "AAA", "AAA", "AAA" })]
    [InlineData(93f, new[] { "AAA AAA", "AAA" })]
    [InlineData(200f, new[] { "AAA AAA AAA" })]
    [InlineData(30f, new[] { "AA", "A", "AA", "A", "AA", "A" })]  // words wider than the line break inside
    public void Wrapping_breaks_at_spaces_and_inside_words_only_when_they_do_not_fit(float width, string[] lines)
    {
        // At 20.48 an A is 14.01 wide, kerned +0.57 after an A, and a space 6.51: "AAA AAA" is 92.85.
        var l = Lay("AAA AAA AAA", 20.48f, new Rect(0, -100, width, 100));
        // A line refers to its glyphs by first index and count, and the spaces between words are
        // among them. Trim removes a space left at a break, so only the visible words are
        // compared.
        var texts = l.Lines.Select(line => new string(Enumerable.Range(line.First, line.Count)
            .Select(i => (char)l.Glyphs[i].Codepoint).ToArray()).Trim()).ToArray();
        Assert.Equal(lines, texts);
        Assert.All(l.Lines, line => Assert.True(line.Width <= width + 1e-3f, $"line {line.Width} wider than {width}"));
        // Wrapped lines must start at the left edge: the space at a break may not indent the line
        // after it.
        Assert.All(l.Lines, line => Assert.Equal(0f, l.Glyphs[line.First].Position.X, 3));
    }

    [Fact]
    public void Newlines_line_spacing_and_alignment_place_each_line()
    {
        var rect = new Rect(-50, -50, 100, 100);
        var l = Lay("AV\nA", 20.48f, rect, TextAnchor.MiddleCenter, spacing: 1.5f);
        float lineHeight = 23.84f;   // (1901 + 483) / 100
        Assert.Equal(2, l.Lines.Count);
        // The factor stretches the distance between baselines to 35.76 but not the last line's own
        // height, so the block is 35.76 + 23.84 = 59.6 high.
        Assert.Equal(lineHeight * 1.5f, l.Lines[0].Baseline - l.Lines[1].Baseline, 3);
        Assert.Equal(lineHeight * 1.5f + lineHeight, l.Height, 3);
        // Each line centred on its own width; the block centred vertically.
        Assert.Equal(-26.71f / 2, l.Glyphs[0].Position.X, 3);
        // Glyph 2 is the A of the second line, because the newline produces no glyph.
        Assert.Equal(-14.01f / 2, l.Glyphs[2].Position.X, 3);
        // The block's top is at 29.8, and the baseline lies one ascender below it: 29.8 − 19.01 =
        // 10.79.
        Assert.Equal(l.Height / 2 - 19.01f, l.Lines[0].Baseline, 3);

        var right = Lay("AV", 20.48f, rect, TextAnchor.LowerRight);
        Assert.Equal(50 - 26.71f, right.Glyphs[0].Position.X, 3);
        // A lower-aligned block rests its descender on the rect's bottom, so the baseline is 4.83
        // above -50.
        Assert.Equal(-50 + 4.83f, right.Lines[0].Baseline, 3);
    }

    /// <summary>
    /// The centre of the outline, not of the advance and line box, must land on the rect's centre.
    /// At 0.1 per unit that centre is (62.7, 55.9) from the glyph's origin, so the origin has to
    /// sit at (-62.7, -55.9).
    /// </summary>
    [Fact]
    public void Align_by_geometry_centres_the_drawn_outline()
    {
        var l = Lay("o", 204.8f, new Rect(-100, -100, 200, 200), TextAnchor.MiddleCenter, geometry: true);
        var g = l.Glyphs[0];
        Assert.Equal(0f, g.Position.X + (113 + 1141) / 2f / 10, 3);
        Assert.Equal(0f, g.Position.Y + (-29 + 1147) / 2f / 10, 3);
    }

    /// <summary>
    /// Two lines need 47.68 of the 50 available and three would need 71.52. Without truncation the
    /// third line is kept and runs past the rect.
    /// </summary>
    [Fact]
    public void Truncate_drops_the_lines_that_do_not_fit()
    {
        var l = Lay("A\nA\nA", 20.48f, new Rect(0, 0, 100, 50), truncate: true);
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal(2, l.Glyphs.Count);
        Assert.Equal(3, Lay("A\nA\nA", 20.48f, new Rect(0, 0, 100, 50)).Lines.Count);
    }

    /// <summary>
    /// The positions are compared exactly, without a tolerance, so the layout may depend only on
    /// the font's data and not on which Font object holds it. The text mixes tags, accented letters
    /// and a bullet and must wrap to more than two lines, so a good part of the layout code takes
    /// part.
    /// </summary>
    [Fact]
    public void Layout_is_the_same_from_a_fresh_parse_of_the_font()
    {
        const string text = "Tovrin's <b>quick</b> brown fox • jumps over the <size=30>lazy</size> dog. ÇĞİÖŞÜ çğıöşü";
        var other = Font.FromBytes(File.ReadAllBytes(Fx.FixturePath("Fonts/DejaVuSans.ttf")), "copy");
        var a = Lay(text, 24, new Rect(0, -300, 180, 300));
        var b = Lay(text, 24, new Rect(0, -300, 180, 300), font: other);
        Assert.True(a.Lines.Count > 2);
        Assert.Equal(a.Glyphs.Select(g => (g.Codepoint, g.Position, g.Size, g.Bold)), b.Glyphs.Select(g => (g.Codepoint, g.Position, g.Size, g.Bold)));
    }

    [Fact]
    public void Sizes_and_bold_from_rich_text_shape_the_lines()
    {
        var l = Lay("A<size=40.96>A</size>\n<b>A</b>A", 20.48f, new Rect(0, -200, 500, 200));
        Assert.Equal(19.01f * 2, l.Lines[0].Ascent, 3);            // the line takes its largest glyph
        Assert.Equal(40.96f, l.Glyphs[1].Size);
        Assert.True(l.Glyphs[2].Bold);
        // A bold glyph advances by an extra BoldOffset times its size. The usual A to A kerning of
        // 0.57 is absent from the sum, so no kerning applies where the style changes.
        Assert.Equal(14.01f + 20.48f * TextLayout.BoldOffset, l.Glyphs[3].Position.X, 3);
    }

    /// <summary>
    /// With only the first 400 bytes the font's tables are cut off. Assert.Throws accepts exactly
    /// FormatException, so an index or range error escaping from the parser would fail the test.
    /// </summary>
    [Fact]
    public void A_damaged_font_is_refused()
    {
        var bytes = File.ReadAllBytes(Fx.FixturePath("Fonts/DejaVuSans.ttf"))[..400];
        Assert.Throws<FormatException>(() => Font.FromBytes(bytes, "cut"));
    }
}

public class RichTextTests
{
    /// <summary>
    /// Parse fills the two lists it is given. The plain text is rebuilt from code points, so its
    /// indices match those of chars only while no character needs a surrogate pair, which holds for
    /// the texts used here.
    /// </summary>
    private static (string plain, List<StyledChar> chars, List<string> links) Parse(string text, bool rich = true)
    {
        var chars = new List<StyledChar>();
        var links = new List<string>();
        RichText.Parse(text, rich, chars, links);
        return (string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))), chars, links);
    }

    [Fact]
    public void Nested_colour_size_and_bold_apply_until_closed()
    {
        var (plain, chars, _) = Parse("<color=black><size=36><b>12\nmins</b></size></color>\ntotal time");
        Assert.Equal("12\nmins\ntotal time", plain);
        var one = chars[0];
        Assert.True(one.HasColor);
        Assert.Equal(Color.Black, one.Color);
        Assert.Equal(36f, one.Size);
        Assert.True(one.Bold);
        // The first 't' belongs to "total", after the closing tags. A character without a size tag
        // carries NaN as its size, so it has to be tested with IsNaN, as NaN equals nothing.
        var t = chars[plain.IndexOf('t')];
        Assert.False(t.HasColor);
        Assert.True(float.IsNaN(t.Size));
        Assert.False(t.Bold);

        // Closing the inner colour must bring back the outer one, not the default, and the alpha
        // byte 80 in hex is 128 of 255.
        var (_, inner, _) = Parse("<color=#FF000080>a<color=yellow>b</color>c</color>");
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), inner[0].Color);
        Assert.Equal(Color.Hex("#FFFF00"), inner[1].Color);
        Assert.Equal(inner[0].Color, inner[2].Color);
    }

    /// <summary>
    /// A tag that is not understood stays in the text whole. That covers a known tag with an
    /// unusable value, such as a size that is no number or is negative, and a closing tag that has
    /// nothing to close.
    /// </summary>
    [Theory]
    [InlineData("<i>x</i>")]
    [InlineData("a < b > c")]
    [InlineData("</b>stray")]
    [InlineData("<color=notacolour>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=-3>x")]
    [InlineData("<b")]
    [InlineData("<>")]
    public void Unknown_or_malformed_tags_show_as_written(string text) => Assert.Equal(text, Parse(text).plain);

    [Fact]
    public void Plain_mode_shows_tags_as_written()
    {
        var (plain, chars, links) = Parse("<b>Sam</b><link=x>y</link>", rich: false);
        Assert.Equal("<b>Sam</b><link=x>y</link>", plain);
        Assert.All(chars, c => Assert.False(c.Bold));
        Assert.Empty(links);
    }

    /// <summary>
    /// A character's Link is an index into the links list, or -1 outside a link. Quotes around an
    /// id are dropped, and an equals sign inside an unquoted id belongs to it.
    /// </summary>
    [Fact]
    public void Links_carry_their_ids_bare_or_quoted()
    {
        var (plain, chars, links) = Parse("Read <link=https://a.example/p?x=1>policy</link> or <link=\"mailto:x@y.example\">mail</link>.");
        Assert.Equal("Read policy or mail.", plain);
        Assert.Equal(new[] { "https://a.example/p?x=1", "mailto:x@y.example" }, links);
        Assert.Equal(-1, chars[0].Link);
        Assert.Equal(0, chars[5].Link);
        Assert.Equal(1, chars[plain.IndexOf('m')].Link);
        Assert.Equal(-1, chars[^1].Link);
    }
}

[Collection("engine")]
public class TextComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rect's left edge is 640 − 300 = 340. The first link covers 43.17 from there, a space
    /// takes 6.51, and the second link starts at 389.68, so the points tried lie at 360, 399.68 and
    /// 385.
    /// </summary>
    [Fact]
    public void Link_under_a_screen_point_on_an_overlay_canvas()
    {
        var canvas = Fx.Overlay();
        var text = Fx.Ui<Text>("Notice", canvas.Transform, new Vector2(600, 100));
        text.font = Fx.Font;
        text.fontSize = 20.48f;
        text.text = "<link=first>AAA</link> <link=second>AAA</link> AAA";
        // Upper-left in a 600 × 100 rect centred on (640, 360): the first line's box spans y 310..333.84 on screen.
        float y = 320;
        Assert.Equal(0, text.FindLinkAt(new Vector2(340 + 20, y)));
        Assert.Equal(1, text.FindLinkAt(new Vector2(340 + 43.17f + 6.51f + 10, y)));
        Assert.Equal(-1, text.FindLinkAt(new Vector2(340 + 45, y)));       // the space between
        Assert.Equal(-1, text.FindLinkAt(new Vector2(340 + 20, y + 40)));  // below the line
        Assert.Equal("second", text.LinkId(1));
        // There are two links, 0 and 1; an index past the last gives null and does not throw.
        Assert.Null(text.LinkId(2));
    }

    [Fact]
    public void Text_draws_a_glyph_run_with_tag_colours_and_fades_with_its_alpha()
    {
        var canvas = Fx.Overlay();
        var text = Fx.Ui<Text>("Label", canvas.Transform, new Vector2(300, 100));
        text.font = Fx.Font;
        text.text = "a <color=red>b</color> c";
        text.color = new Color(0, 0, 1, 0.5f);
        var list = Fx.Frame(host);
        var run = list[1];
        Assert.Equal(DrawKind.Glyphs, run.Kind);
        var glyphs = list.GlyphsOf(run).ToArray();
        // Spaces are kept in the layout but are not drawn, so the run holds only the three
        // letters.
        Assert.Equal(new[] { 'a', 'b', 'c' }, glyphs.Select(g => (char)g.Codepoint));
        Assert.Equal(new Color(0, 0, 1, 0.5f), glyphs[0].Color);
        // The tag replaces the colour, but the component's alpha of 0.5 still applies, so tagged
        // text fades along with the rest.
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[1].Color);
        Assert.Equal(1f, run.PixelScale, 3);

        text.supportRichText = false;
        // Operands are evaluated from left to right: Frame draws the new frame first, and only
        // then is List[1] read from it. Swapping them would look up a run of the previous frame.
        Assert.Equal("a <color=red>b</color> c".Replace(" ", ""), new string(Fx.Frame(host).GlyphsOf(DrawSystem.Current!.List[1]).ToArray().Select(g => (char)g.Codepoint).ToArray()));
    }

    [Fact]
    public void Text_mesh_anchors_its_block_on_the_object()
    {
        Fx.Camera(size: 3.6f);
        var go = new GameObject("Word");
        var mesh = go.AddComponent<TextMesh>();
        mesh.font = Fx.Font;
        // One world unit holds 100 text units, so "AV", 267.1 text units wide and 238.4 high,
        // measures 2.671 by 2.384. Centring puts the lower-left corner at minus half of each.
        mesh.fontSize = 204.8f;          // 2.048 world units per em at character size 1
        mesh.text = "AV";
        mesh.anchor = TextAnchor.MiddleCenter;
        var b = mesh.Bounds;
        Fx.Near(-2.671f / 2, b.X);
        Fx.Near(2.671f, b.Width);
        Fx.Near(2.384f, b.Height);
        Fx.Near(-1.192f, b.Y);
        var list = Fx.Frame(host);
        Assert.Equal(DrawKind.Glyphs, list[1].Kind);
        Fx.Near(1f, list[1].PixelScale);  // 100 px per unit / 100 text units per unit
    }

    /// <summary>
    /// The text is given no font, so it has to fall back to Font.Default, found in a source with a
    /// single font under Fonts. The data is a copy of DejaVu Sans, so the name "Zeta" can only come
    /// from the file name.
    /// </summary>
    [Fact]
    public void Default_font_comes_from_the_fonts_folder()
    {
        var content = new MemoryContentSource().Add("Fonts/Zeta.ttf", File.ReadAllBytes(Fx.FixturePath("Fonts/DejaVuSans.ttf")));
        Resources.BuiltIn = content;
        var canvas = Fx.Overlay();
        var text = Fx.Ui<Text>("Label", canvas.Transform, new Vector2(300, 100));
        text.text = "x";
        Assert.Equal("Zeta", text.ResolvedFont!.Name);
        Assert.Equal(Font.Default, text.ResolvedFont);
    }
}
