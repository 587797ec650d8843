/*
 * Each picture method paints one scene back to front on a Gfx, so the order of its calls decides
 * what covers what. The usual sequence is a shadow, a filled and outlined shape, then details on
 * top. Colours are looked up by name in the Look, and outline widths come from the Gfx. Cloud,
 * Wheel, Icing and Face are parts shared between or repeated within scenes, and musical notes are
 * borrowed from Glyphs. Canvas rotations and clips are wrapped in Save and Restore, because a
 * leaked one would affect everything drawn later.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>Small illustrations authored in a 100 × 100 box centred on (0, 0), drawn through <see cref="Gfx.Local"/>.</summary>
public static class Pictures
{
    private static SKColor C(Gfx g, string name) => g.Look[name];

    // ---- letters and numbers ---------------------------------------------------------------------------------------

    /// <summary>Three bouncing glyphs, each a sticker of its own colour.</summary>
    public static void Glyphs3(Gfx g, string a, string b, string c, string font, float size = 60)
    {
        var fills = new[] { C(g, "white"), C(g, "gold"), g.Look.Light(C(g, "secondary")) };
        // Text, x, y and tilt in degrees. Positive y is down, so the middle glyph sits higher than
        // its neighbours, which lean away from it.
        var items = new[] { (a, -29f, 6f, -10f), (b, 0f, -8f, 0f), (c, 29f, 8f, 10f) };
        for (int i = 0; i < 3; i++)
        {
            var (t, x, y, rot) = items[i];
            // Saved and restored for each glyph, otherwise the offsets and tilts would add up from
            // one to the next.
            g.Canvas.Save();
            g.Canvas.Translate(x, y);
            g.Canvas.RotateDegrees(rot);
            using var p = g.TextPath(t, font, size, 0, 0);
            // Half of this stroke is hidden by the fill that follows, which leaves a rim of 1.2
            // times Medium.
            g.Stroke(p, g.Medium * 2.4f);
            g.Fill(p, fills[i]);
            g.Canvas.Restore();
        }
    }

    public static void Letters(Gfx g) => Glyphs3(g, "a", "b", "c", "lettersBold");
    public static void Numbers(Gfx g) => Glyphs3(g, "1", "2", "3", "lettersBold");

    // ---- puzzle ----------------------------------------------------------------------------------------------------

    public static SKPath JigsawPath(float s)
    {
        // The square runs from -s to s. Knobs on the top and right reach out to 1.39 s and the
        // notch on the left cuts in to -0.68 s; for s = 30 that is 41.7 and -20.4. The caller
        // disposes the returned path.
        using var body = Gfx.RoundRect(new SKRect(-s, -s, s, s), s * 0.18f);
        using var top = Gfx.Circle(0, -s * 1.05f, s * 0.34f);
        using var right = Gfx.Circle(s * 1.05f, 0, s * 0.34f);
        using var left = Gfx.Circle(-s * 0.98f, 0, s * 0.3f);
        using var withKnobs = Gfx.Union(body, top, right);
        return Gfx.Cut(withKnobs, left);
    }

    public static void Jigsaw(Gfx g)
    {
        g.Canvas.Save();
        g.Canvas.RotateDegrees(-8);
        using var p = JigsawPath(30);
        // The two knobs make the piece stick out to the upper right, from -30 to 41.7 across.
        // Moving it by (-4, 4) brings it near the centre, at -34 to 37.7.
        p.Transform(SKMatrix.CreateTranslation(-4, 4));
        g.Shadow(p);
        g.FillV(p, g.Look.Mix(C(g, "gold"), SKColors.White, 0.35f), C(g, "gold"));
        g.Stroke(p, g.Thick);
        using var shine = Gfx.RoundRect(new SKRect(-26, -20, -12, 6), 7);
        g.Fill(shine, SKColors.White.WithAlpha(140));
        g.Canvas.Restore();
        // Drawn after Restore, so its position isn't turned with the piece.
        g.Sparkle(34, -34, 9, C(g, "white"));
    }

    // ---- creativity ------------------------------------------------------------------------------------------------

    public static void Wand(Gfx g)
    {
        using var stick = Gfx.Capsule(-32, 34, 8, -6, 12);
        g.Sticker(stick, g.Ink, g.Medium);
        // Repeats the lower end of the stick at the same width, recolouring it on top of the
        // finished stick.
        using var tip = Gfx.Capsule(-32, 34, -22, 24, 12);
        g.Fill(tip, C(g, "white"));
        using var star = Gfx.Star(14, -14, 30, 13);
        g.Shadow(star);
        // The same layering as Glyphs.Soft, spelled out here because the last pass is a gradient:
        // a wide outline, a gold stroke of 10 that rounds the points, then the fill.
        g.Stroke(star, 10 + g.Medium * 2);
        g.Stroke(star, 10, C(g, "gold"));
        g.FillV(star, g.Look.Mix(C(g, "gold"), SKColors.White, 0.4f), C(g, "gold"));
        g.Dot(7, -14, 3.2f, g.Ink);
        g.Dot(21, -14, 3.2f, g.Ink);
        // Angles run clockwise from the right, so 20 to 160 degrees passes through the bottom and
        // makes a smile.
        g.Arc(14, -10, 5, 20, 140, 2.6f);
        g.Sparkle(-22, -30, 9, C(g, "white"));
        g.Sparkle(38, 26, 7, C(g, "white"));
        g.Sparkle(-38, -4, 5, C(g, "white"));
    }

    public static void Palette(Gfx g)
    {
        using var board = Gfx.Oval(-2, 4, 44, 34);
        using var thumb = Gfx.Oval(14, 20, 8, 7);
        using var notch = Gfx.Oval(38, 22, 12, 10);
        // Both cuts are real openings in the shape, so the background shows through the thumb hole
        // and the outline follows its edge. Each Cut gives a new path, and both are held for
        // disposal.
        using var cut1 = Gfx.Cut(board, thumb);
        using var shape = Gfx.Cut(cut1, notch);
        g.Shadow(shape);
        g.Sticker(shape, g.Look.Mix(C(g, "creamShade"), C(g, "accent"), 0.25f), g.Thick);
        var blobs = new (float X, float Y, string Colour)[] { (-26, 4, "danger"), (-14, -16, "gold"), (6, -20, "primary"), (26, -6, "secondary"), (-16, 20, "special") };
        foreach (var (x, y, c) in blobs)
        {
            using var b = Gfx.Oval(x, y, 8.5f, 7.5f);
            g.Sticker(b, C(g, c), g.Thin);
            // The highlight sits up and to the left of the blob's centre.
            g.Dot(x - 2.5f, y - 2.5f, 2.2f, SKColors.White.WithAlpha(170));
        }
        // brush
        using var handle = Gfx.Capsule(10, 46, 40, -6, 9);
        g.Sticker(handle, C(g, "secondary"), g.Medium);
        // Overlaps the top of the handle and is drawn after it, which hides the joint.
        using var ferrule = Gfx.Capsule(38, -2, 43, -11, 10);
        g.Sticker(ferrule, g.Look["disabled"], g.Thin);
        using var bristle = Gfx.Poly((40, -14), (47, -10), (50, -30), (46, -34));
        g.Stroke(bristle, 6);
        g.Stroke(bristle, 3, C(g, "danger"));
        g.Fill(bristle, C(g, "danger"));
    }

    public static void Rainbow(Gfx g)
    {
        var colours = new[] { "danger", "accent", "gold", "primary", "secondary" };
        for (int i = 0; i < colours.Length; i++)
            g.Arc(0, 16, 38 - i * 7, 180, 180, 7.5f, C(g, colours[i]));
        using var outer = new SKPathBuilder();
        outer.AddArc(new SKRect(-42, -26, 42, 58), 180, 180);
        g.Stroke(outer, g.Medium);
        using var inner = new SKPathBuilder();
        inner.AddArc(new SKRect(-14.5f, 1.5f, 14.5f, 30.5f), 180, 180);
        g.Stroke(inner, g.Medium);
        // The clouds come last to cover the feet of the outer three bands, which end at y = 16.
        Cloud(g, -34, 20, 14);
        Cloud(g, 34, 20, 14);
    }

    public static void Cloud(Gfx g, float cx, float cy, float s)
    {
        using var a = Gfx.Circle(cx - s * 0.6f, cy + s * 0.1f, s * 0.55f);
        using var b = Gfx.Circle(cx, cy - s * 0.25f, s * 0.7f);
        using var c = Gfx.Circle(cx + s * 0.65f, cy + s * 0.1f, s * 0.5f);
        using var d = Gfx.RoundRect(new SKRect(cx - s * 1.1f, cy, cx + s * 1.1f, cy + s * 0.65f), s * 0.32f);
        // One merged shape gets one outline, without lines where the puffs overlap. It spans 1.1 s
        // to either side, from 0.95 s above cy to 0.65 s below.
        using var cloud = Gfx.Union(a, b, c, d);
        g.Sticker(cloud, C(g, "white"), g.Medium);
    }

    // ---- vehicles --------------------------------------------------------------------------------------------------

    public static void Wheel(Gfx g, float cx, float cy, float r, bool chunky = false)
    {
        if (chunky)
        {
            // The toothed tyre is proportioned from r like the plain one, so a caller can switch
            // chunky without changing the hub, which stays at 0.48 r.
            using var tyre = Gfx.Cog(cx, cy, r, 10, r * 0.16f, r * 0.8f, r * 1.12f, r * 0.06f);
            g.Fill(tyre, g.Ink);
            g.Stroke(tyre, g.Thin);
        }
        else
        {
            using var tyre = Gfx.Circle(cx, cy, r);
            g.Fill(tyre, g.Ink);
        }
        using var hub = Gfx.Circle(cx, cy, r * 0.48f);
        g.Sticker(hub, g.Look["disabled"], g.Thin);
        g.Dot(cx, cy, r * 0.16f, g.Ink);
    }

    public static void Car(Gfx g)
    {
        var body = C(g, "secondary");
        using var shell = Gfx.RoundRect(new SKRect(-44, -4, 44, 24), 12);
        using var cabin = Gfx.RoundRect(new SKRect(-26, -30, 22, 2), 14, 16, 0, 0);
        // The cabin reaches down to y = 2 and the shell starts at -4; this overlap lets the union
        // join them without a line at the waist.
        using var car = Gfx.Union(shell, cabin);
        g.Shadow(car);
        g.FillV(car, g.Look.Mix(body, SKColors.White, 0.25f), body);
        g.Stroke(car, g.Thick);
        using var w1 = Gfx.RoundRect(new SKRect(-20, -24, -4, -6), 6, 4, 2, 2);
        using var w2 = Gfx.RoundRect(new SKRect(2, -24, 16, -6), 4, 8, 2, 2);
        g.Sticker(w1, g.Look.Light(C(g, "sky")), g.Thin);
        g.Sticker(w2, g.Look.Light(C(g, "sky")), g.Thin);
        using var light = Gfx.Oval(40, 6, 5, 4);
        g.Sticker(light, C(g, "gold"), g.Thin);
        using var stripe = Gfx.RoundRect(new SKRect(-40, 6, 30, 11), 2.5f);
        g.Fill(stripe, SKColors.White.WithAlpha(200));
        // Centred on the shell's lower edge at y = 24 and drawn last, so the wheels cover the
        // outline there and hang down to 37.
        Wheel(g, -24, 24, 13);
        Wheel(g, 24, 24, 13);
    }

    public static void MonsterTruck(Gfx g)
    {
        var body = C(g, "danger");
        // Unlike in Car, the wheels come first, so that the chassis and body cover their tops.
        Wheel(g, -25, 22, 22, chunky: true);
        Wheel(g, 25, 22, 22, chunky: true);
        using var chassis = Gfx.RoundRect(new SKRect(-34, -4, 34, 4), 3);
        g.Sticker(chassis, g.Look["disabled"], g.Thin);
        using var shell = Gfx.RoundRect(new SKRect(-46, -22, 46, -2), 9);
        using var cabin = Gfx.RoundRect(new SKRect(-22, -46, 18, -18), 12, 14, 0, 0);
        using var truck = Gfx.Union(shell, cabin);
        g.Shadow(truck);
        g.FillV(truck, g.Look.Mix(body, SKColors.White, 0.25f), body);
        g.Stroke(truck, g.Thick);
        // a windscreen with friendly eyes
        using var win = Gfx.RoundRect(new SKRect(-16, -41, 13, -24), 7, 9, 3, 3);
        g.Sticker(win, C(g, "white"), g.Thin);
        g.Dot(-7, -32, 3.4f, g.Ink);
        g.Dot(5, -32, 3.4f, g.Ink);
        // The glints are shifted by the same amount on both eyes, as if lit from one side.
        g.Dot(-6, -33.2f, 1.1f, C(g, "white"));
        g.Dot(6, -33.2f, 1.1f, C(g, "white"));
        using var flame = Gfx.Poly((-40, -12), (-26, -18), (-30, -12), (-16, -16), (-22, -8), (-40, -8));
        g.Fill(flame, C(g, "gold"));
    }

    // ---- sound and music -------------------------------------------------------------------------------------------

    public static void Phone(Gfx g)
    {
        g.Canvas.Save();
        g.Canvas.RotateDegrees(-10);
        using var body = Gfx.RoundRect(new SKRect(-26, -42, 18, 42), 12);
        g.Shadow(body);
        g.FillV(body, g.Look.Mix(C(g, "gold"), SKColors.White, 0.3f), C(g, "gold"));
        g.Stroke(body, g.Thick);
        using var screen = Gfx.RoundRect(new SKRect(-19, -33, 11, 6), 6);
        g.Sticker(screen, g.Look.Light(C(g, "special")), g.Thin);
        Glyphs.Note(g, -4, -14, 12, C(g, "white"), g.Ink);
        for (int i = 0; i < 3; i++)
        {
            // Buttons at x = -14, -4 and 6 are centred on the body, whose middle is at x = -4; the
            // middle one gets the other colour.
            using var b = Gfx.Circle(-14 + i * 10, 20, 4);
            g.Sticker(b, C(g, i == 1 ? "danger" : "secondary"), g.Thin);
        }
        using var home = Gfx.RoundRect(new SKRect(-10, 30, 2, 35), 2.5f);
        g.Fill(home, g.Ink);
        g.Canvas.Restore();
        // Outside the tilted block, so these angles are plain canvas angles: from -50 to 20
        // degrees, opening right and slightly upwards.
        g.Arc(16, -12, 18, -50, 70, 5.5f, C(g, "white"));
        g.Arc(16, -12, 30, -50, 70, 5.5f, C(g, "white"));
    }

    public static void Piano(Gfx g)
    {
        g.Canvas.Save();
        g.Canvas.RotateDegrees(-6);
        using var frame = Gfx.RoundRect(new SKRect(-44, -10, 44, 38), 9);
        g.Shadow(frame);
        g.Fill(frame, C(g, "white"));
        // The width of 88 is split into five white keys of 17.6, which takes four dividing lines.
        for (int i = 1; i < 5; i++) g.Line(-44 + i * 17.6f, -6, -44 + i * 17.6f, 38, g.Thin);
        foreach (var k in new[] { 1, 2, 4 })
        {
            var x = -44 + k * 17.6f;
            using var black = Gfx.RoundRect(new SKRect(x - 5.5f, -10, x + 5.5f, 16), 0, 0, 3, 3);
            g.Fill(black, g.Ink);
        }
        // Reaches down to y = -6, over the tops of the black keys, which start at -10, so it has
        // to follow them.
        using var lid = Gfx.RoundRect(new SKRect(-44, -18, 44, -6), 9, 9, 0, 0);
        g.Fill(lid, C(g, "danger"));
        g.Stroke(lid, g.Medium);
        g.Stroke(frame, g.Thick);
        g.Canvas.Restore();
        Glyphs.Note(g, 10, -36, 14, C(g, "white"), g.Ink);
        g.Sparkle(-30, -36, 7, C(g, "white"));
    }

    public static void Book(Gfx g)
    {
        using var left = new SKPathBuilder();
        // The right page is this one with the sign of x flipped. Both share the spine from (0,
        // -10) to (0, 34), so a change to one page needs the same change in the other.
        left.MoveTo(0, -10); left.CubicTo(-14, -20, -32, -20, -46, -14); left.LineTo(-46, 30); left.CubicTo(-32, 24, -14, 24, 0, 34); left.Close();
        using var right = new SKPathBuilder();
        right.MoveTo(0, -10); right.CubicTo(14, -20, 32, -20, 46, -14); right.LineTo(46, 30); right.CubicTo(32, 24, 14, 24, 0, 34); right.Close();
        using var cover = Gfx.RoundRect(new SKRect(-50, -8, 50, 40), 8);
        g.Shadow(cover);
        g.Sticker(cover, C(g, "special"), g.Medium);
        g.Sticker(left, C(g, "white"), g.Medium);
        g.Sticker(right, g.Look["cream"], g.Medium);
        for (int i = 0; i < 3; i++)
        {
            // The text lines drop by 3 towards the spine on both pages, following the slant of the
            // paper.
            g.Line(-38, -4 + i * 9, -10, -1 + i * 9, 2.6f, g.Look.Mix(g.Ink, SKColors.White, 0.55f));
            g.Line(10, -1 + i * 9, 38, -4 + i * 9, 2.6f, g.Look.Mix(g.Ink, SKColors.White, 0.55f));
        }
        Glyphs.Note(g, -16, -34, 11, C(g, "white"), g.Ink);
        Glyphs.Note(g, 18, -40, 9, C(g, "white"), g.Ink);
        g.Sparkle(38, -28, 6, C(g, "white"));
    }

    public static void NoteBig(Gfx g) => Glyphs.Note(g, -2, 0, 38, C(g, "white"), g.Ink);

    // ---- food ------------------------------------------------------------------------------------------------------

    public static void Pizza(Gfx g)
    {
        g.Canvas.Save();
        g.Canvas.RotateDegrees(8);
        using var sliceB = new SKPathBuilder();
        sliceB.MoveTo(-36, -26); sliceB.QuadTo(0, -42, 36, -26); sliceB.LineTo(2, 44); sliceB.Close();
        // Shadow and Sticker both use the finished path, so it is detached once and kept.
        using var slice = sliceB.Detach();
        g.Shadow(slice);
        g.Sticker(slice, g.Look.Mix(C(g, "gold"), SKColors.White, 0.55f), g.Thick);
        using var crust = new SKPathBuilder();
        // Slightly wider than the slice, 38 against 36 on each side, and drawn over it, so the
        // thick crust hides the slice's upper edge.
        crust.MoveTo(-38, -28); crust.QuadTo(0, -46, 38, -28);
        g.Stroke(crust, 13 + g.Medium * 2);
        g.Stroke(crust, 13, g.Look.Mix(C(g, "accent"), g.Ink, 0.15f));
        foreach (var (x, y, r) in new[] { (-14f, -16f, 7.5f), (12f, -14f, 6.5f), (0f, 6f, 7f), (4f, 26f, 4.5f) })
        {
            using var pep = Gfx.Circle(x, y, r);
            g.Sticker(pep, C(g, "danger"), g.Thin);
            // Offset and size are fractions of r, so the highlight keeps its place on slices of
            // different radius.
            g.Dot(x - r * 0.3f, y - r * 0.3f, r * 0.25f, SKColors.White.WithAlpha(150));
        }
        using var leaf = Gfx.Oval(-6, -4, 4, 2.4f);
        g.Sticker(leaf, C(g, "primary"), g.Thin);
        g.Canvas.Restore();
    }

    public static void Cake(Gfx g)
    {
        using var plate = Gfx.RoundRect(new SKRect(-46, 36, 46, 44), 4);
        g.Sticker(plate, C(g, "white"), g.Medium);
        using var bottom = Gfx.RoundRect(new SKRect(-38, 8, 38, 38), 8);
        g.Shadow(bottom);
        g.Sticker(bottom, g.Look.Mix(C(g, "accent"), g.Ink, 0.18f), g.Medium);
        using var top = Gfx.RoundRect(new SKRect(-26, -16, 26, 10), 8);
        g.Sticker(top, g.Look.Mix(C(g, "accent"), g.Ink, 0.18f), g.Medium);
        // Each icing starts at the top edge of its tier, 2 above the y passed in: 8 for the lower
        // tier and -16 for the upper. Both are drawn after the two tiers, so the lower one also
        // covers the foot of the upper tier.
        Icing(g, -38, 38, 10, C(g, "white"));
        Icing(g, -26, 26, -14, C(g, "white"));
        using var stripe = Gfx.RoundRect(new SKRect(-36, 26, 36, 31), 2.5f);
        g.Fill(stripe, C(g, "danger"));
        using var candle = Gfx.RoundRect(new SKRect(-4, -38, 4, -16), 2);
        g.Sticker(candle, g.Look.Light(C(g, "secondary")), g.Thin);
        using var flame = new SKPathBuilder();
        flame.MoveTo(0, -52); flame.QuadTo(7, -44, 0, -39); flame.QuadTo(-7, -44, 0, -52); flame.Close();
        g.Sticker(flame, C(g, "gold"), g.Thin);
        using var cherry = Gfx.Circle(16, -20, 6);
        g.Sticker(cherry, C(g, "danger"), g.Thin);
        g.Dot(14, -22, 1.6f, SKColors.White);
    }

    private static void Icing(Gfx g, float left, float right, float y, SKColor c)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(left + 4, y - 2);
        p.LineTo(right - 4, y - 2);
        var w = right - left;
        // Rounds the number of drips down and then stretches them to fill the width: 76 gives 5
        // drips of 15.2, and 52 gives 4 of 13. A width below 13 gives none and leaves a flat
        // strip.
        int n = (int)(w / 13);
        var step = w / n;
        p.LineTo(right - 2, y + 4);
        // Goes from right to left because the outline has just come down the right side; the other
        // direction would make the path cross itself.
        for (int i = n; i > 0; i--)
        {
            var x1 = left + i * step;
            var x0 = x1 - step;
            // Even drips are longer. A curve gets about three quarters of the way to its control
            // points, so the drips hang to roughly y + 10.5 and y + 7.5.
            var depth = i % 2 == 0 ? 9 : 5;
            p.CubicTo(x1 - step * 0.1f, y + depth + 4, x0 + step * 0.1f, y + depth + 4, x0, y + 3);
        }
        p.LineTo(left + 2, y + 4);
        p.Close();
        g.Sticker(p, c, g.Thin);
    }

    // ---- animals ---------------------------------------------------------------------------------------------------

    public static void Puppy(Gfx g)
    {
        var brown = g.Look.Mix(C(g, "accent"), g.Ink, 0.35f);
        using var earL = Gfx.Oval(-32, 0, 12, 24);
        // Turns the ear about its own centre by 0.35 radians, about 20 degrees; the other ear uses
        // the opposite sign to mirror it.
        earL.Transform(SKMatrix.CreateRotation(0.35f, -32, 0));
        using var earR = Gfx.Oval(32, 0, 12, 24);
        earR.Transform(SKMatrix.CreateRotation(-0.35f, 32, 0));
        using var head = Gfx.Oval(0, 0, 32, 30);
        g.Shadow(head);
        // The ears go down before the head, which covers their inner edges. Only the head casts a
        // shadow, laid before the ears so that it doesn't darken them.
        g.Sticker(earL, brown, g.Medium);
        g.Sticker(earR, brown, g.Medium);
        g.Sticker(head, C(g, "white"), g.Thick);
        using var patch = Gfx.Oval(14, -10, 11, 10);
        g.Canvas.Save();
        // The patch already fits inside the head at its present place; the clip matters once it is
        // moved or enlarged.
        g.Canvas.ClipPath(head, antialias: true);
        g.Fill(patch, g.Look.Mix(C(g, "accent"), C(g, "white"), 0.35f));
        g.Canvas.Restore();
        Face(g, 0, 2, 12, brown: true);
        using var muzzle = Gfx.Oval(0, 14, 13, 9);
        g.Fill(muzzle, g.Look["cream"]);
        using var nose = Gfx.Oval(0, 9, 6, 4.5f);
        g.Fill(nose, g.Ink);
        // Two small arcs side by side meet under the nose and form the mouth.
        g.Arc(-4, 14, 4, 20, 140, 2.6f);
        g.Arc(4, 14, 4, 20, 140, 2.6f);
        using var tongue = Gfx.RoundRect(new SKRect(-3.5f, 17, 3.5f, 25), 0, 0, 3.5f, 3.5f);
        g.Sticker(tongue, C(g, "blush"), g.Thin);
    }

    /// <summary>Two shiny eyes and rosy cheeks, centred on (cx, cy), eyes at ±spread.</summary>
    public static void Face(Gfx g, float cx, float cy, float spread, bool brown = false, float eye = 4.5f)
    {
        // Eyes lie 6 above cy, cheeks 5 below it and 6 further out. Puppy passes (0, 2) and spread
        // 12, which puts the eyes at (±12, -4) and the cheeks at (±18, 7). The glints scale with
        // eye, but the cheeks keep their size.
        g.Dot(cx - spread, cy - 6, eye, g.Ink);
        g.Dot(cx + spread, cy - 6, eye, g.Ink);
        g.Dot(cx - spread + eye * 0.35f, cy - 6 - eye * 0.35f, eye * 0.38f, SKColors.White);
        g.Dot(cx + spread + eye * 0.35f, cy - 6 - eye * 0.35f, eye * 0.38f, SKColors.White);
        using var c1 = Gfx.Oval(cx - spread - 6, cy + 5, 5.5f, 3.5f);
        using var c2 = Gfx.Oval(cx + spread + 6, cy + 5, 5.5f, 3.5f);
        // The brown flag changes nothing but the cheeks, which become more transparent.
        var blush = g.Look["blush"].WithAlpha(brown ? (byte)150 : (byte)190);
        g.Fill(c1, blush);
        g.Fill(c2, blush);
    }

    public static void Paw(Gfx g)
    {
        using var pad = Gfx.Heart(0, 14, 22);
        g.Shadow(pad);
        g.Sticker(pad, C(g, "white"), g.Thick);
        // The list is symmetrical in x, so a toe has to be moved together with its partner on the
        // other side.
        foreach (var (x, y, r) in new[] { (-30f, -6f, 9f), (-13f, -24f, 9.5f), (13f, -24f, 9.5f), (30f, -6f, 9f) })
        {
            using var toe = Gfx.Oval(x, y, r, r * 1.15f);
            g.Sticker(toe, C(g, "white"), g.Medium);
        }
        using var heart = Gfx.Heart(0, 13, 10);
        g.Fill(heart, C(g, "blush"));
    }

    // ---- language and adventure ------------------------------------------------------------------------------------

    public static void SpeechBubble(Gfx g)
    {
        using var bubble = Gfx.RoundRect(new SKRect(-44, -36, 44, 24), 22);
        // The tail's base points, at y = 16 and 20, lie inside the bubble, whose lower edge is at
        // 24. Without that overlap the union would leave an outline between them.
        using var tail = Gfx.Poly((-22, 16), (-30, 42), (-4, 20));
        using var shape = Gfx.Union(bubble, tail);
        g.Shadow(shape);
        g.Sticker(shape, C(g, "white"), g.Thick);
        // Placed at y = -6, the middle of the bubble without its tail.
        g.Text("Aa", "lettersBold", 44, 0, -6, g.Look["danger"], 0);
    }

    public static void Balloon(Gfx g)
    {
        using var envB = new SKPathBuilder();
        envB.MoveTo(0, 22);
        envB.CubicTo(-20, 8, -34, -6, -34, -20);
        envB.CubicTo(-34, -40, -18, -48, 0, -48);
        envB.CubicTo(18, -48, 34, -40, 34, -20);
        envB.CubicTo(34, -6, 20, 8, 0, 22);
        envB.Close();
        using var env = envB.Detach();
        g.Shadow(env);
        g.Fill(env, C(g, "danger"));
        g.Canvas.Save();
        // The gold and side panels are ovals larger than the envelope, reaching x = ±38 where it
        // ends at ±34, so the clip shapes their outer edges.
        g.Canvas.ClipPath(env, antialias: true);
        using var mid = Gfx.Oval(0, -14, 12, 40);
        g.Fill(mid, C(g, "gold"));
        using var side1 = Gfx.Oval(-30, -14, 8, 40);
        using var side2 = Gfx.Oval(30, -14, 8, 40);
        g.Fill(side1, C(g, "secondary"));
        g.Fill(side2, C(g, "secondary"));
        g.Canvas.Restore();
        // Outlined only after the clip is lifted, which keeps the full line width and covers the
        // panels' cut edges.
        g.Stroke(env, g.Thick);
        g.Line(-9, 21, -9, 30, g.Thin);
        g.Line(9, 21, 9, 30, g.Thin);
        // Starts at y = 28, above the ends of the ropes at 30, and hides them.
        using var basket = Gfx.RoundRect(new SKRect(-12, 28, 12, 44), 3, 3, 6, 6);
        g.Sticker(basket, g.Look.Mix(C(g, "accent"), g.Ink, 0.3f), g.Medium);
        using var shine = Gfx.Oval(-16, -30, 5, 9);
        g.Fill(shine, SKColors.White.WithAlpha(150));
        Cloud(g, 30, 26, 10);
    }

    // ---- the bird in the nest --------------------------------------------------------------------------------------

    public static void NestBird(Gfx g)
    {
        var twig = g.Look.Mix(C(g, "accent"), g.Ink, 0.38f);
        var twigLight = g.Look.Mix(C(g, "accent"), g.Ink, 0.12f);
        // the bird
        using var body = Gfx.Circle(0, -4, 30);
        g.Shadow(body);
        g.FillV(body, g.Look.Mix(C(g, "gold"), SKColors.White, 0.35f), C(g, "gold"));
        g.Stroke(body, g.Thick);
        using var tuft = Gfx.Oval(3, -36, 5, 10);
        // Pivots near the root of the tuft rather than at its centre, so the tip swings sideways
        // while the root stays almost in place.
        tuft.Transform(SKMatrix.CreateRotation(0.45f, 3, -30));
        g.Sticker(tuft, C(g, "gold"), g.Medium);
        // Painting the body again covers the root of the tuft, which then seems to grow from
        // behind the head.
        g.FillV(body, g.Look.Mix(C(g, "gold"), SKColors.White, 0.35f), C(g, "gold"));
        g.Stroke(body, g.Thick);
        Face(g, 0, -6, 11, eye: 5);
        using var beak = Gfx.Poly((-6, -1), (6, -1), (0, 7));
        var beakColour = g.Look.Mix(C(g, "accent"), C(g, "danger"), 0.35f);
        // Layered like Glyphs.Soft: outline, a 5 wide stroke that rounds the corners, then the
        // fill.
        g.Stroke(beak, 5 + g.Thin * 2);
        g.Stroke(beak, 5, beakColour);
        g.Fill(beak, beakColour);
        using var wing = Gfx.Oval(24, 4, 9, 13);
        wing.Transform(SKMatrix.CreateRotation(-0.5f, 24, 4));
        g.Sticker(wing, g.Look.Mix(C(g, "gold"), C(g, "accent"), 0.45f), g.Medium);
        // the nest, a bowl of twigs
        using var bowlB = new SKPathBuilder();
        bowlB.MoveTo(-46, 8);
        bowlB.CubicTo(-44, 40, 44, 40, 46, 8);
        bowlB.CubicTo(30, 16, -30, 16, -46, 8);
        bowlB.Close();
        using var bowl = bowlB.Detach();
        // Drawn after the bird, whose body reaches down to y = 26, so that it appears to sit
        // inside the bowl.
        g.Sticker(bowl, twigLight, g.Thick);
        g.Canvas.Save();
        g.Canvas.ClipPath(bowl, antialias: true);
        for (int i = 0; i < 5; i++)
        {
            var y = 16 + i * 5;
            // Start and sweep change together to keep each arc centred on 90 degrees, straight
            // down: 60 to 120 for the first, 72 to 108 for the last. Each lies 5 lower than the
            // one before.
            g.Arc(0, y - 40, 46, 60 + i * 3, 60 - i * 6, 2.8f, twig);
        }
        g.Line(-40, 18, -10, 30, 2.8f, twig);
        g.Line(36, 16, 6, 32, 2.8f, twig);
        g.Canvas.Restore();
        // Outlined a second time, because the twigs were painted over the inner half of the first
        // outline.
        g.Stroke(bowl, g.Thick);
        // The loose twigs poke out past the rim at x = ±46, so they are drawn outside the clip and
        // over the outline.
        using var stick = Gfx.Capsule(-50, 12, -36, 15, 4);
        g.Sticker(stick, twigLight, g.Thin);
        using var stick2 = Gfx.Capsule(38, 18, 52, 12, 4);
        g.Sticker(stick2, twigLight, g.Thin);
    }
}
