/*
 * Lists the sprites for the interface's controls and holds the code that paints them. All chains
 * the group lists lazily, and each entry pairs a name and a size with a delegate that draws only
 * when it is called with a Gfx. Sizes from look.Touch are therefore read while listing, colours
 * and radii while drawing. The drawing methods work inside g.Box and paint back to front, so the
 * order of their calls decides what covers what.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>Panels, buttons, switches, tabs, the loading panel, the ask-an-adult gate and the tile badges.</summary>
public static class Controls
{
    /// <summary>
    /// Buttons crosses this table with its own lists, so a row added here yields one more sprite
    /// per colour and glyph. The gate keys name their states themselves and don't follow it.
    /// </summary>
    private static readonly (ButtonState State, string Suffix)[] States =
        { (ButtonState.Normal, "normal"), (ButtonState.Pressed, "pressed"), (ButtonState.Disabled, "disabled") };

    public static IEnumerable<SpriteDef> All(Look look)
    {
        foreach (var s in Panels(look)) yield return s;
        foreach (var s in Buttons(look)) yield return s;
        foreach (var s in Switches(look)) yield return s;
        foreach (var s in Loading(look)) yield return s;
        foreach (var s in Gate(look)) yield return s;
        foreach (var s in Badges(look)) yield return s;
    }

    // ---- panels --------------------------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Panels(Look look)
    {
        yield return new("UI/Panels/panel-large", 1600, 920, g => Panel(g, g.Box));
        yield return new("UI/Panels/panel-medium", 1100, 720, g => Panel(g, g.Box));
        yield return new("UI/Panels/panel-small", 860, 520, g => Panel(g, g.Box));
        yield return new("UI/Panels/dialog-header", 860, 140, g => Ribbon(g, g.Box, g.Look["accent"]));
    }

    /// <summary>A cream card with a warm rim and a stitched inner border.</summary>
    public static void Panel(Gfx g, SKRect r, SKColor? rim = null)
    {
        // Each inner shape gives up as much radius as it is inset, which keeps the corners
        // concentric: the face uses radius - 18, and the stitch, 32 in from the rim, uses radius -
        // 32. A panel radius of 32 would leave the stitch with square corners.
        var radius = g.Look.Radii["panel"];
        using var outer = Gfx.RoundRect(r, radius);
        g.Shadow(outer, g.Look.ShadowDy * 1.5f);
        g.Fill(outer, rim ?? g.Look["creamShade"]);
        var inset = 18f;
        var inner = SKRect.Inflate(r, -inset, -inset);
        using var innerPath = Gfx.RoundRect(inner, radius - inset);
        g.FillV(innerPath, g.Look["white"], g.Look["cream"]);
        using var stitch = Gfx.RoundRect(SKRect.Inflate(inner, -14, -14), radius - inset - 14);
        using var dash = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = g.Thin, StrokeCap = SKStrokeCap.Round,
            Color = g.Look["creamShade"], PathEffect = SKPathEffect.CreateDash(new[] { 0.1f, 16f }, 0),
        };
        // Fixes the stitch width at 6 whatever Thin is. With round caps a dash only 0.1 long
        // becomes a dot about 6 across, one every 16.1 pixels.
        dash.StrokeWidth = 6;
        g.Canvas.DrawPath(stitch, dash);
        g.Stroke(innerPath, g.Thin, g.Look.Mix(g.Look["creamShade"], g.Ink, 0.15f));
        g.Stroke(outer, g.Thick);
    }

    /// <summary>A banner strip for a panel's title.</summary>
    public static void Ribbon(Gfx g, SKRect r, SKColor c)
    {
        // Half the height as radius gives fully round ends. Candy returns the raised face, which
        // ends above the lip, so the sparkles centre on the face and not on r.
        var face = g.Candy(r, r.Height / 2, c);
        g.Sparkle(face.Left + 60, face.MidY, 16, g.Look["white"]);
        g.Sparkle(face.Right - 60, face.MidY, 16, g.Look["white"]);
    }

    // ---- buttons ---------------------------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Buttons(Look look)
    {
        var wideH = look.Touch["wideButtonHeight"];
        var kinds = new[] { ("primary", "primary"), ("secondary", "secondary"), ("danger", "danger") };
        foreach (var (name, colour) in kinds)
            foreach (var (state, suffix) in States)
                yield return new($"UI/Buttons/button-{name}-{suffix}", 440, wideH,
                    g => g.Candy(g.Box, g.Look.Radii["button"], g.Look[colour], state));

        var icon = look.Touch["iconButton"];
        var round = new (string Name, string Colour, Action<Gfx, float, float, float, SKColor, SKColor> Glyph)[]
        {
            ("home", "accent", Glyphs.House),
            ("back", "secondary", Glyphs.ArrowLeft),
            ("next", "primary", Glyphs.ArrowRight),
            ("replay", "special", Glyphs.Replay),
            ("close", "danger", Glyphs.Cross),
            ("settings", "secondary", Glyphs.Gear),
            ("search", "accent", Glyphs.Magnifier),
        };
        foreach (var (name, colour, glyph) in round)
            foreach (var (state, suffix) in States)
            {
                var size = name == "close" ? look.Touch["minimum"] : icon;
                yield return new($"UI/Buttons/{name}-{suffix}", size, size, g => RoundButton(g, g.Look[colour], state, glyph));
            }
    }

    public static void RoundButton(Gfx g, SKColor colour, ButtonState state, Action<Gfx, float, float, float, SKColor, SKColor> glyph)
    {
        // Centre and radius come from the face, so the glyph travels with it. With a lip of 10 in
        // a box 100 high, the normal face spans 0 to 90 and the pressed one 7 to 97: same size,
        // centre moved from 45 to 52. When disabled, Candy swaps in the look's disabled colour and
        // the colour argument has no effect.
        var (cx, cy, r) = g.CandyCircle(g.Box, colour, state);
        var fill = g.Look["white"];
        var ink = state == ButtonState.Disabled ? g.Look["disabledInk"] : g.Ink;
        glyph(g, cx, cy, r * 0.62f, fill, ink);
    }

    // ---- switches and tabs -----------------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Switches(Look look)
    {
        yield return new("UI/Toggle Button/button-on", 220, 120, g => Toggle(g, true));
        yield return new("UI/Toggle Button/button-off", 220, 120, g => Toggle(g, false));
        yield return new("UI/Tab Button/Tab-Selected", 340, 130, g => Tab(g, true));
        yield return new("UI/Tab Button/Tab-UnSelected", 340, 130, g => Tab(g, false));
    }

    private static void Toggle(Gfx g, bool on)
    {
        var r = g.Box;
        var track = new SKRect(r.Left, r.Top + 10, r.Right, r.Bottom - 10);
        using var trackPath = Gfx.RoundRect(track, track.Height / 2);
        g.Shadow(trackPath);
        var colour = on ? g.Look["primary"] : g.Look["disabled"];
        g.Fill(trackPath, g.Look.Dark(colour));
        // Starts 8 below the track's top but shares its bottom edge, which leaves a dark strip
        // along the top and makes the track look sunken.
        var inner = new SKRect(track.Left, track.Top + 8, track.Right, track.Bottom);
        using var innerPath = Gfx.RoundRect(inner, inner.Height / 2);
        g.FillV(innerPath, g.Look.Dark(colour), colour);
        g.Stroke(trackPath, g.Thick);
        // a tick on the lit side, a dot on the unlit side
        if (on)
        {
            using var tick = Glyphs.TickPath(track.Left + track.Height * 0.7f, track.MidY + 3, track.Height * 0.26f);
            g.Stroke(tick, 11, g.Look["white"]);
        }
        else
        {
            // A full circle stroked 8 wide, so it shows as a ring: at a track height of 100 the
            // radius is 16 and the ink runs from 12 to 20.
            g.Arc(track.Right - track.Height * 0.7f, track.MidY + 3, track.Height * 0.16f, 0, 360, 8, g.Look["disabledInk"]);
        }
        // At a track height of 100 the knob radius is 46 and its centre lies 52 from the track's
        // end, a gap of 6. The box is 94 high but 92 wide, because Candy takes the lip out of the
        // height.
        var knobR = track.Height / 2 - 4;
        var kx = on ? track.Right - knobR - 6 : track.Left + knobR + 6;
        var knob = new SKRect(kx - knobR, track.MidY - knobR - 3, kx + knobR, track.MidY + knobR - 1);
        g.Candy(knob, knobR, g.Look["white"], ButtonState.Normal, gloss: false);
    }

    private static void Tab(Gfx g, bool selected)
    {
        var r = g.Box;
        var radius = g.Look.Radii["tab"];
        var colour = selected ? g.Look["accent"] : g.Look["creamShade"];
        // An unselected tab starts 14 lower with the same bottom edge, so the selected one stands
        // taller in a sprite of equal size. It also gets a lip of 6, no shadow, no gloss and a
        // softer outline, all of which make it recede.
        var shape = selected ? r : new SKRect(r.Left, r.Top + 14, r.Right, r.Bottom);
        using var outer = Gfx.RoundRect(shape, radius, radius, 10, 10);
        if (selected) g.Shadow(outer);
        g.Fill(outer, selected ? g.Look.Dark(colour) : g.Look.Mix(colour, g.Ink, 0.12f));
        var face = new SKRect(shape.Left, shape.Top, shape.Right, shape.Bottom - (selected ? g.Look.Lip : 6));
        using var facePath = Gfx.RoundRect(face, radius, radius, 10, 10);
        g.FillV(facePath, g.Look.Mix(colour, SKColors.White, 0.2f), colour);
        if (selected) g.Gloss(face, radius);
        g.Stroke(outer, g.Thick, selected ? g.Ink : g.Look.Mix(g.Ink, g.Look["creamShade"], 0.35f));
    }

    // ---- loading panel ---------------------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Loading(Look look)
    {
        yield return new("UI/Loading/loading-panel", look.ReferenceWidth, look.ReferenceHeight, Scenery.LoadingBackdrop, 0);
        yield return new("UI/Loading/bar-frame", 900, 90, BarFrame);
        yield return new("UI/Loading/bar-fill", 900, 90, BarFill);
    }

    /// <summary>The bar's inside, shared by frame and fill so the fill sits exactly in the frame.</summary>
    private static SKRect BarInside(SKRect r) => SKRect.Inflate(r, -12, -12);

    private static void BarFrame(Gfx g)
    {
        var r = g.Box;
        using var outer = Gfx.RoundRect(r, r.Height / 2);
        g.Shadow(outer);
        g.Fill(outer, g.Look["white"]);
        var inside = BarInside(r);
        using var well = Gfx.RoundRect(inside, inside.Height / 2);
        g.FillV(well, g.Look.Mix(g.Look["creamShade"], g.Ink, 0.12f), g.Look["creamShade"]);
        g.Stroke(outer, g.Thick);
    }

    private static void BarFill(Gfx g)
    {
        // Paints only the inside and leaves the 12 pixel border transparent. Frame and fill must
        // keep equal sprite sizes, or BarInside would give them different rectangles.
        var inside = BarInside(g.Box);
        using var shape = Gfx.RoundRect(inside, inside.Height / 2);
        var c = g.Look["primary"];
        g.FillV(shape, g.Look.Mix(c, SKColors.White, 0.2f), c);
        g.Canvas.Save();
        g.Canvas.ClipPath(shape, antialias: true);
        // candy stripes
        var stripe = g.Look.Mix(c, SKColors.White, 0.32f);
        // Bands are 24 wide with gaps of 32 and lean right by 0.6 of the height. At a height of 50
        // the first starts 50 left of the bar and its top edge 20 left, so the slant leaves no
        // bare wedge at the left end. The clip trims what sticks out.
        for (float x = inside.Left - inside.Height; x < inside.Right + inside.Height; x += 56)
        {
            using var band = Gfx.Poly((x, inside.Bottom), (x + 24, inside.Bottom), (x + 24 + inside.Height * 0.6f, inside.Top), (x + inside.Height * 0.6f, inside.Top));
            g.Fill(band, stripe);
        }
        using var shine = Gfx.RoundRect(new SKRect(inside.Left + 18, inside.Top + 8, inside.Right - 18, inside.Top + 22), 7);
        g.Fill(shine, SKColors.White.WithAlpha(110));
        // Lifts the clip before the outline is drawn; otherwise the outer half of the stroke would
        // be cut away.
        g.Canvas.Restore();
        g.Stroke(shape, g.Thin, g.Look.Dark(c));
    }

    // ---- ask-an-adult gate -----------------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Gate(Look look)
    {
        yield return new("UI/Gate/gate-panel", 1100, 780, GatePanel);
        yield return new("UI/Gate/answer-box", 300, 150, AnswerBox);
        var key = look.Touch["key"];
        for (int d = 0; d <= 9; d++)
        {
            // The delegates run later, and a for loop has one variable for all its passes.
            // Capturing d directly would make every key drawn after the listing show 10; the copy
            // gives each pass its own digit.
            var digit = d;
            yield return new($"UI/Gate/key-{digit}", key, key, g => Key(g, digit, ButtonState.Normal));
            yield return new($"UI/Gate/key-{digit}-pressed", key, key, g => Key(g, digit, ButtonState.Pressed));
        }
    }

    private static void GatePanel(Gfx g)
    {
        var r = g.Box;
        // The body starts 70 down while the badge is 160 high, so the badge rises 70 above the
        // panel and overlaps it by 90. It has to be drawn after Panel to lie on top.
        var body = new SKRect(r.Left, r.Top + 70, r.Right, r.Bottom);
        Panel(g, body, g.Look.Light(g.Look["special"]));
        // padlock badge over the top edge
        var cx = r.MidX;
        var lockBox = new SKRect(cx - 80, r.Top, cx + 80, r.Top + 160);
        var (x, y, rad) = g.CandyCircle(lockBox, g.Look["special"]);
        Glyphs.Padlock(g, x, y, rad * 0.62f, g.Look["gold"], g.Ink);
    }

    private static void AnswerBox(Gfx g)
    {
        var r = g.Box;
        using var outer = Gfx.RoundRect(r, g.Look.Radii["field"]);
        g.Fill(outer, g.Look["white"]);
        using var top = Gfx.RoundRect(new SKRect(r.Left, r.Top, r.Right, r.Top + 26), g.Look.Radii["field"], g.Look.Radii["field"], 0, 0);
        g.Canvas.Save();
        // The strip is only 26 high, and Skia scales down corner radii that don't fit. Clipping to
        // the box keeps the strip's corners from poking out past the rounder ones of the box.
        g.Canvas.ClipPath(outer, antialias: true);
        g.Fill(top, g.Look["creamShade"]);
        g.Canvas.Restore();
        g.Stroke(outer, g.Thick);
    }

    private static void Key(Gfx g, int digit, ButtonState state)
    {
        var face = g.Candy(g.Box, g.Look.Radii["key"], g.Look["secondary"], state);
        g.Text(digit.ToString(System.Globalization.CultureInfo.InvariantCulture), "headings", 96, face.MidX, face.MidY + 2, g.Look["white"], g.Medium);
    }

    // ---- badges ----------------------------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Badges(Look look)
    {
        var size = look.Touch["minimum"];
        yield return new("UI/Badges/download", size, size, g => Badge(g, g.Look["secondary"], Glyphs.Download));
        yield return new("UI/Badges/loading", size, size, g => Badge(g, g.Look["accent"], Glyphs.Spinner));
        yield return new("UI/Badges/done", size, size, g => Badge(g, g.Look["primary"], Glyphs.Tick));
        yield return new("UI/Widget/outline", 540, 420, Outline, 24);
    }

    private static void Badge(Gfx g, SKColor colour, Action<Gfx, float, float, float, SKColor, SKColor> glyph)
    {
        var r = g.Box;
        // RimmedDisc hands over a path that the caller must dispose, hence the using although
        // nothing is clipped to it here. The disc has no lip, so the glyph can sit at the centre
        // of the box.
        using var inner = g.RimmedDisc(12, g.Look.Mix(colour, SKColors.White, 0.2f), colour);
        glyph(g, r.MidX, r.MidY, r.Width * 0.3f, g.Look["white"], g.Ink);
    }

    /// <summary>The completion outline of a tile: a golden ring with sparkles at the corners.</summary>
    private static void Outline(Gfx g)
    {
        var r = g.Box;
        var radius = g.Look.Radii["tile"] + 14;
        using var outer = Gfx.RoundRect(r, radius);
        using var inner = Gfx.RoundRect(SKRect.Inflate(r, -22, -22), radius - 22);
        // Cutting the inner shape out leaves the middle transparent, so the tile can show through,
        // and the shadow follows the ring alone. With a tile radius of 40 the outer corner is 54
        // and the inner one, 22 further in, is 32.
        using var ring = Gfx.Cut(outer, inner);
        g.Shadow(ring, alphaScale: 0.6f);
        g.FillV(ring, g.Look.Mix(g.Look["gold"], SKColors.White, 0.35f), g.Look["gold"]);
        g.Stroke(outer, g.Medium);
        g.Stroke(inner, g.Medium);
        g.Sparkle(r.Left + 18, r.Top + 18, 30, g.Look["white"]);
        g.Sparkle(r.Right - 18, r.Top + 18, 24, g.Look["white"]);
        g.Sparkle(r.Right - 18, r.Bottom - 18, 30, g.Look["white"]);
        g.Sparkle(r.Left + 18, r.Bottom - 18, 24, g.Look["white"]);
    }
}
