/*
 * Paints small symbols on a Gfx from geometry scaled by s, with y growing downwards. Closed shapes
 * are mostly merged into one outline with Gfx.Union or Gfx.Cut and handed to Soft, while open
 * lines such as the tick are stroked twice, ink first and fill colour on top. Line weights and
 * named colours come from the Gfx, so no state is kept between calls. Arrow, TickPath and NotePath
 * return a path that their caller has to dispose.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>Chunky white glyphs with ink rims for buttons and badges. Each draws centred on (cx, cy) inside a
/// square of half-size s.</summary>
public static class Glyphs
{
    /// <summary>A glyph with rounded corners: a wide ink stroke, a narrower stroke in the fill colour, then the fill.</summary>
    public static void Soft(Gfx g, SKPath p, SKColor fill, SKColor ink, float round, float? outline = null)
    {
        // Strokes straddle the path, so the shape grows by round / 2 and ink shows for o beyond
        // that: with round 10 and o 4 the strokes are 18 and 10 wide, reach 9 and 5 past the edge,
        // and leave a rim of 4.
        var o = outline ?? g.Medium;
        // The widest pass goes first, since each later one covers the inner part of the one
        // before.
        g.Stroke(p, round + o * 2, ink);
        g.Stroke(p, round, fill);
        g.Fill(p, fill);
    }

    public static void House(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        using var roof = Gfx.Poly((cx - s, cy - s * 0.02f), (cx, cy - s * 0.92f), (cx + s, cy - s * 0.02f));
        using var body = Gfx.RoundRect(new SKRect(cx - s * 0.68f, cy - s * 0.2f, cx + s * 0.68f, cy + s * 0.86f), s * 0.08f);
        using var chimney = Gfx.RoundRect(new SKRect(cx + s * 0.38f, cy - s * 0.82f, cx + s * 0.64f, cy - s * 0.3f), s * 0.05f);
        // Merged before drawing, so that no ink line runs where roof, walls and chimney overlap.
        using var house = Gfx.Union(roof, body, chimney);
        Soft(g, house, fill, ink, s * 0.18f);
        // Painted after Soft, whose fill would otherwise cover the door.
        using var door = Gfx.RoundRect(new SKRect(cx - s * 0.2f, cy + s * 0.22f, cx + s * 0.2f, cy + s * 0.86f), s * 0.18f, s * 0.18f, 0, 0);
        g.Fill(door, ink);
    }

    private static SKPath Arrow(float cx, float cy, float s, bool right)
    {
        // Mirrors x only: with cx 0 and s 10 the tip is at 9 and the tail at -8.5 for right, and
        // at -9 and 8.5 for left.
        var d = right ? 1 : -1;
        return Gfx.Poly(
            (cx - d * s * 0.85f, cy - s * 0.3f), (cx + d * s * 0.05f, cy - s * 0.3f), (cx + d * s * 0.05f, cy - s * 0.8f),
            (cx + d * s * 0.9f, cy), (cx + d * s * 0.05f, cy + s * 0.8f), (cx + d * s * 0.05f, cy + s * 0.3f),
            (cx - d * s * 0.85f, cy + s * 0.3f));
    }

    public static void ArrowLeft(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        using var p = Arrow(cx, cy, s, false);
        Soft(g, p, fill, ink, s * 0.22f);
    }

    public static void ArrowRight(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        using var p = Arrow(cx, cy, s, true);
        Soft(g, p, fill, ink, s * 0.22f);
    }

    /// <summary>A circular arrow turning clockwise from the lower right round to the upper right, where its head is.</summary>
    public static void Replay(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        var r = s * 0.6f;
        var w = s * 0.3f;
        var o = g.Medium;
        const float start = 30, sweep = 265;
        using var arcB = new SKPathBuilder();
        arcB.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        using var arc = arcB.Detach();
        // The arc ends at 30 + 265 = 295 degrees, counted clockwise from the right; with s = 100
        // the head is placed about 25 right of the centre and 54 above it.
        var t = (start + sweep) * MathF.PI / 180f;
        var ex = cx + r * MathF.Cos(t); var ey = cy + r * MathF.Sin(t);
        var dx = -MathF.Sin(t); var dy = MathF.Cos(t);      // direction of travel
        var nx = MathF.Cos(t); var ny = MathF.Sin(t);       // outwards
        var tip = s * 0.42f; var half = s * 0.4f; var back = s * 0.06f;
        using var head = Gfx.Poly((ex + dx * tip, ey + dy * tip), (ex - dx * back + nx * half, ey - dy * back + ny * half), (ex - dx * back - nx * half, ey - dy * back - ny * half));
        using var wide = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w + o * 2, StrokeCap = SKStrokeCap.Round, Color = ink };
        // Ring and head both get their ink before either gets its fill, so no ink line separates
        // them where they join.
        g.Canvas.DrawPath(arc, wide);
        g.Stroke(head, s * 0.12f + o * 2, ink);
        using var narrow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, Color = fill };
        g.Canvas.DrawPath(arc, narrow);
        g.Stroke(head, s * 0.12f, fill);
        g.Fill(head, fill);
    }

    public static void Cross(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        var k = s * 0.62f;
        using var a = Gfx.Capsule(cx - k, cy - k, cx + k, cy + k, s * 0.42f);
        using var b = Gfx.Capsule(cx - k, cy + k, cx + k, cy - k, s * 0.42f);
        // The union keeps the rim of one bar from crossing the other in the middle.
        using var x = Gfx.Union(a, b);
        Soft(g, x, fill, ink, 0);
    }

    public static void Gear(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        using var gear = Gfx.Cog(cx, cy, s * 0.7f, 8, s * 0.21f, s * 0.5f, s * 0.95f, s * 0.07f);
        using var hole = Gfx.Circle(cx, cy, s * 0.27f);
        // The hole becomes part of the outline, so Soft rims it too and its strokes eat into it:
        // the radius of 0.27 s shrinks by 0.03 s plus the ink width.
        using var cut = Gfx.Cut(gear, hole);
        Soft(g, cut, fill, ink, s * 0.06f);
    }

    public static void Magnifier(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        var lx = cx - s * 0.16f; var ly = cy - s * 0.16f; var lr = s * 0.52f;
        using var handle = Gfx.Capsule(lx + lr * 0.8f, ly + lr * 0.8f, cx + s * 0.86f, cy + s * 0.86f, s * 0.34f);
        using var rim = Gfx.Circle(lx, ly, lr + s * 0.14f);
        using var glass = Gfx.Circle(lx, ly, lr - s * 0.08f);
        using var all = Gfx.Union(rim, handle);
        // The glass is cut after the handle has joined the rim, which also trims any handle end
        // that reaches into the lens.
        using var body = Gfx.Cut(all, glass);
        Soft(g, body, fill, ink, 0);
        g.Fill(glass, SKColors.White.WithAlpha(90));
        g.Arc(lx, ly, lr * 0.55f, 200, 70, s * 0.1f, SKColors.White);
    }

    public static void Padlock(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        using var shackle = new SKPathBuilder();
        // The half circle runs from the left over the top to the right, where the first leg
        // continues it; the left leg needs its own MoveTo.
        shackle.AddArc(new SKRect(cx - s * 0.5f, cy - s * 0.95f, cx + s * 0.5f, cy + s * 0.05f), 180, 180);
        shackle.LineTo(cx + s * 0.5f, cy);
        shackle.MoveTo(cx - s * 0.5f, cy - s * 0.45f);
        shackle.LineTo(cx - s * 0.5f, cy);
        g.Stroke(shackle, s * 0.34f, ink);
        g.Stroke(shackle, s * 0.18f, g.Look["white"]);
        // Drawn after the shackle to hide the ends of its legs, which stop at cy, below the body's
        // top edge.
        using var body = Gfx.RoundRect(new SKRect(cx - s * 0.8f, cy - s * 0.15f, cx + s * 0.8f, cy + s * 0.9f), s * 0.22f);
        g.FillV(body, g.Look.Mix(fill, SKColors.White, 0.3f), fill);
        g.Stroke(body, g.Medium, ink);
        using var hole = Gfx.Circle(cx, cy + s * 0.3f, s * 0.15f);
        g.Fill(hole, ink);
        g.Line(cx, cy + s * 0.35f, cx, cy + s * 0.6f, s * 0.14f, ink);
    }

    public static void Download(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        using var arrow = Gfx.Poly(
            (cx - s * 0.28f, cy - s * 0.95f), (cx + s * 0.28f, cy - s * 0.95f), (cx + s * 0.28f, cy - s * 0.2f),
            (cx + s * 0.68f, cy - s * 0.2f), (cx, cy + s * 0.5f), (cx - s * 0.68f, cy - s * 0.2f), (cx - s * 0.28f, cy - s * 0.2f));
        using var tray = new SKPathBuilder();
        tray.MoveTo(cx - s * 0.85f, cy + s * 0.35f);
        tray.LineTo(cx - s * 0.85f, cy + s * 0.85f);
        tray.LineTo(cx + s * 0.85f, cy + s * 0.85f);
        tray.LineTo(cx + s * 0.85f, cy + s * 0.35f);
        g.Stroke(tray, s * 0.26f + g.Medium * 2, ink);
        g.Stroke(tray, s * 0.26f, fill);
        Soft(g, arrow, fill, ink, s * 0.16f);
    }

    /// <summary>A ring of dots growing in size, read as "busy"; the app may spin it.</summary>
    public static void Spinner(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        for (int i = 0; i < 8; i++)
        {
            // Starts at the top and goes clockwise in 45 degree steps while the radius grows from
            // 0.1 s to 0.24 s. Neighbouring centres are about 0.54 s apart and the two largest
            // radii add up to 0.46 s, so larger dots would soon touch.
            var a = (-90 + i * 45) * MathF.PI / 180f;
            var r = s * (0.1f + 0.02f * i);
            var x = cx + s * 0.7f * MathF.Cos(a); var y = cy + s * 0.7f * MathF.Sin(a);
            using var dot = Gfx.Circle(x, y, r);
            g.Stroke(dot, g.Thin * 2, ink);
            g.Fill(dot, fill);
        }
    }

    public static SKPath TickPath(float cx, float cy, float s)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(cx - s * 0.75f, cy);
        p.LineTo(cx - s * 0.2f, cy + s * 0.55f);
        p.LineTo(cx + s * 0.8f, cy - s * 0.6f);
        return p.Detach();
    }

    public static void Tick(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        // Stroked rather than passed to Soft, because filling this open path would close it into a
        // triangle.
        using var p = TickPath(cx, cy + s * 0.08f, s);
        g.Stroke(p, s * 0.42f + g.Medium * 2, ink);
        g.Stroke(p, s * 0.42f, fill);
    }

    public static void Note(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        using var p = NotePath(cx, cy, s);
        Soft(g, p, fill, ink, s * 0.06f);
    }

    /// <summary>Two beamed quavers.</summary>
    public static SKPath NotePath(float cx, float cy, float s)
    {
        using var h1 = Gfx.Oval(cx - s * 0.5f, cy + s * 0.55f, s * 0.3f, s * 0.23f);
        using var h2 = Gfx.Oval(cx + s * 0.48f, cy + s * 0.4f, s * 0.3f, s * 0.23f);
        using var st1 = Gfx.RoundRect(new SKRect(cx - s * 0.3f, cy - s * 0.6f, cx - s * 0.16f, cy + s * 0.55f), s * 0.05f);
        using var st2 = Gfx.RoundRect(new SKRect(cx + s * 0.68f, cy - s * 0.75f, cx + s * 0.82f, cy + s * 0.4f), s * 0.05f);
        // The beam spans from the outer edge of one stem to that of the other, and is thick enough
        // to swallow both stem tops along its slope.
        using var beam = Gfx.Poly((cx - s * 0.3f, cy - s * 0.62f), (cx + s * 0.82f, cy - s * 0.92f), (cx + s * 0.82f, cy - s * 0.62f), (cx - s * 0.3f, cy - s * 0.32f));
        return Gfx.Union(h1, h2, st1, st2, beam);
    }

    public static void MusicOn(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink) => Note(g, cx - s * 0.06f, cy, s * 0.95f, fill, ink);

    public static void MusicOff(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        // Same shift and scale as MusicOn, so the note stays put when one glyph replaces the
        // other.
        Note(g, cx - s * 0.06f, cy, s * 0.95f, fill, ink);
        using var slash = Gfx.Capsule(cx - s * 0.85f, cy - s * 0.85f, cx + s * 0.85f, cy + s * 0.85f, s * 0.2f);
        Soft(g, slash, g.Look["danger"], ink, 0);
    }
}
