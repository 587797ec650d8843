/*
 * Draws the round animal avatars, the ring that marks a chosen avatar, and a pointing hand, all as
 * vector shapes on a Gfx. All yields the definitions, and nothing is drawn until a definition's
 * Draw callback runs. An avatar goes through Avatar, which paints the disc and then calls one
 * animal method inside a clip. The animal methods work in local coordinates centred on (0, 0) with
 * y growing downwards, and share the small helpers for ears, eyes, nose and mouth. Shapes are
 * painted back to front, so the order of calls decides what covers what.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>The profile avatars (friendly animal faces), the selection ring, and the hint hand.</summary>
public static class Characters
{
    /// <summary>
    /// The position in this table becomes the number in the sprite path, so fox is avatar-0 and
    /// lion is avatar-7. Reordering or inserting rows changes which face an existing path shows;
    /// add new animals at the end. The name is not read when the sprites are made.
    /// </summary>
    private static readonly (string Name, string Backdrop, Action<Gfx> Face)[] Animals =
    {
        ("fox", "secondary", Fox),
        ("bear", "primary", Bear),
        ("cat", "gold", Cat),
        ("bunny", "special", Bunny),
        ("owl", "accent", Owl),
        ("frog", "danger", Frog),
        ("panda", "grass", Panda),
        ("lion", "secondary", Lion),
    };

    public static IEnumerable<SpriteDef> All(Look look)
    {
        for (int i = 0; i < Animals.Length; i++)
        {
            // Declared inside the loop, so each lambda captures its own backdrop and face and
            // still has them when it is drawn later.
            var (_, backdrop, face) = Animals[i];
            yield return new($"UI/Avatars/avatar-{i}", 200, 200, g => Avatar(g, g.Look[backdrop], face));
        }
        yield return new("UI/Avatars/avatar-selected", 200, 200, Selected);
        yield return new("UI/Hint/hand", 200, 240, Hand);
    }

    private static void Avatar(Gfx g, SKColor backdrop, Action<Gfx> face)
    {
        var r = g.Box;
        using var inner = g.RimmedDisc(10, g.Look.Light(backdrop), g.Look.Mix(backdrop, SKColors.White, 0.2f));
        g.Canvas.Save();
        // Ears, manes and whiskers that reach past the disc are cut off at its inner edge.
        g.Canvas.ClipPath(inner, antialias: true);
        // The face's origin sits 14 below the disc's centre, which leaves room for ears above the
        // head.
        g.Local(r.MidX, r.MidY + 14, r.Width * 0.86f, () => face(g));
        g.Canvas.Restore();
        // Stroked after the clip is lifted, so the line keeps its full width and covers the cut
        // edge of the face.
        g.Stroke(inner, g.Medium);
    }

    /// <summary>A golden ring with a tick badge, laid over the chosen avatar (same size as an avatar).</summary>
    private static void Selected(Gfx g)
    {
        var r = g.Box;
        // For a 200 box the radii are 104 and 90, a band 14 wide. The outer edge passes the box by
        // 4 and so runs into the sprite's margin.
        using var outer = Gfx.Circle(r.MidX, r.MidY, r.Width / 2 + 4);
        using var inner = Gfx.Circle(r.MidX, r.MidY, r.Width / 2 - 10);
        using var ring = Gfx.Cut(outer, inner);
        g.FillV(ring, g.Look.Mix(g.Look["gold"], SKColors.White, 0.35f), g.Look["gold"]);
        g.Stroke(outer, g.Medium);
        g.Stroke(inner, g.Medium);
        // The badge centre lies 34 in from the right and bottom edges; with radius 30 the disc
        // itself ends 4 inside the box.
        var bx = r.Right - 34; var by = r.Bottom - 34;
        using var badge = Gfx.Circle(bx, by, 30);
        g.Shadow(badge);
        g.Sticker(badge, g.Look["primary"], g.Thick);
        Glyphs.Tick(g, bx, by, 17, g.Look["white"], g.Ink);
    }

    private static SKColor Mix(Gfx g, string a, string b, float t) => g.Look.Mix(g.Look[a], g.Look[b], t);

    private static void Muzzle(Gfx g, float y, SKColor colour, float w = 15, float h = 11)
    {
        using var m = Gfx.Oval(0, y, w, h);
        g.Fill(m, colour);
    }

    private static void Smile(Gfx g, float y, float w = 5)
    {
        // Two arcs side by side form the mouth. Their centres are w - 1 from the middle, so the
        // circles overlap by 2 and the arcs join: w = 5 puts them at -4 and 4.
        g.Arc(-w + 1, y, w, 15, 150, 2.6f);
        g.Arc(w - 1, y, w, 15, 150, 2.6f);
    }

    private static void Nose(Gfx g, float y, SKColor? c = null, float w = 5)
    {
        using var n = Gfx.Oval(0, y, w, w * 0.72f);
        // Without a colour the nose takes the ink colour. Its vertical radius is 0.72 of w, so 5
        // gives 3.6.
        g.Fill(n, c ?? g.Ink);
    }

    private static void Head(Gfx g, SKPath head, SKColor c)
    {
        g.Sticker(head, c, g.Thick);
    }

    /// <summary>Two triangular ears with rounded tips, the left one given, the right one its mirror.</summary>
    private static void PointedEars(Gfx g, (float X, float Y)[] outer, (float X, float Y)[] inner, SKColor colour, SKColor innerColour, float round)
    {
        // Side 1 uses the points as given and side -1 negates x, so (-36, -10) becomes (36, -10).
        // Callers must therefore pass the left ear, with negative x.
        foreach (var side in new[] { 1f, -1f })
        {
            using var ear = Gfx.Poly(outer.Select(p => (p.X * side, p.Y)).ToArray());
            Glyphs.Soft(g, ear, colour, g.Ink, round, g.Thick);
            using var inside = Gfx.Poly(inner.Select(p => (p.X * side, p.Y)).ToArray());
            g.Fill(inside, innerColour);
        }
    }

    /// <summary>A white eyeball with a pupil a little below centre and a shine.</summary>
    private static void BigEye(Gfx g, float cx, float cy, float r, float pupil, float outline)
    {
        using var ball = Gfx.Circle(cx, cy, r);
        g.Sticker(ball, g.Look["white"], outline);
        // The offsets grow with the pupil: 6.5 moves it down by about 1 and puts the shine about
        // 2.5 right and 1.3 up. The shine is not mirrored, so both eyes appear lit from the same
        // side.
        g.Dot(cx, cy + pupil * 0.16f, pupil, g.Ink);
        g.Dot(cx + pupil * 0.38f, cy - pupil * 0.2f, pupil * 0.37f, SKColors.White);
    }

    /// <summary>Two rosy cheeks at ±x.</summary>
    private static void Cheeks(Gfx g, float x, float y, float rx, float ry, byte alpha)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            using var cheek = Gfx.Oval(side * x, y, rx, ry);
            g.Fill(cheek, g.Look["blush"].WithAlpha(alpha));
        }
    }

    private static void Fox(Gfx g)
    {
        var orange = Mix(g, "accent", "danger", 0.2f);
        // The ears come before the head, which then hides their lower ends.
        PointedEars(g, new[] { (-36f, -10f), (-30f, -46f), (-8f, -26f) }, new[] { (-30f, -16f), (-28f, -36f), (-16f, -24f) }, orange, g.Look["cream"], 8);
        using var headB = new SKPathBuilder();
        headB.MoveTo(0, 30);
        headB.CubicTo(-26, 28, -42, 8, -38, -8);
        headB.CubicTo(-34, -28, 34, -28, 38, -8);
        headB.CubicTo(42, 8, 26, 28, 0, 30);
        headB.Close();
        using var head = headB.Detach();
        Head(g, head, orange);
        using var cheeks = new SKPathBuilder();
        cheeks.MoveTo(0, 30); cheeks.CubicTo(-24, 28, -38, 10, -36, 0); cheeks.CubicTo(-22, 6, -10, 4, 0, 10);
        cheeks.CubicTo(10, 4, 22, 6, 36, 0); cheeks.CubicTo(38, 10, 24, 28, 0, 30); cheeks.Close();
        // The cream patch is clipped to the head so that it cannot spill past the curved sides.
        g.Canvas.Save(); g.Canvas.ClipPath(head, antialias: true); g.Fill(cheeks, g.Look["cream"]); g.Canvas.Restore();
        // The patch has just been painted over the inner part of the head's outline, so the
        // outline is drawn again on top.
        g.Stroke(head, g.Thick);
        Pictures.Face(g, 0, 0, 13);
        Nose(g, 12);
        Smile(g, 16);
    }

    private static void Bear(Gfx g)
    {
        var brown = Mix(g, "accent", "ink", 0.35f);
        using var e1 = Gfx.Circle(-28, -26, 12);
        using var e2 = Gfx.Circle(28, -26, 12);
        g.Sticker(e1, brown, g.Thick); g.Sticker(e2, brown, g.Thick);
        g.Dot(-28, -26, 6, Mix(g, "blush", "accent", 0.4f)); g.Dot(28, -26, 6, Mix(g, "blush", "accent", 0.4f));
        // Spans y from -31 to 35 and so covers the lower inner parts of the ears drawn before it.
        using var head = Gfx.Oval(0, 2, 38, 33);
        Head(g, head, brown);
        Muzzle(g, 14, Mix(g, "cream", "accent", 0.25f), 16, 12);
        Pictures.Face(g, 0, 0, 15);
        Nose(g, 10, null, 6);
        Smile(g, 15);
    }

    private static void Cat(Gfx g)
    {
        var grey = Mix(g, "secondary", "disabled", 0.7f);
        PointedEars(g, new[] { (-36f, -4f), (-32f, -42f), (-10f, -26f) }, new[] { (-30f, -14f), (-29f, -34f), (-16f, -24f) }, grey, g.Look["blush"], 6);
        using var head = Gfx.Oval(0, 2, 38, 30);
        Head(g, head, grey);
        // stripes on the forehead
        g.Line(0, -26, 0, -18, 3.4f); g.Line(-8, -25, -7, -19, 3.4f); g.Line(8, -25, 7, -19, 3.4f);
        Pictures.Face(g, 0, 2, 14);
        using var nose = Gfx.Poly((-4.5f, 8), (4.5f, 8), (0, 12.5f));
        // Stroking in the fill colour first enlarges the small triangle by half the stroke width,
        // 1.5, on each side.
        g.Stroke(nose, 3, g.Look["blush"]); g.Fill(nose, g.Look["blush"]);
        Smile(g, 14, 4.5f);
        // The whiskers start on the face at x = ±18 and end at ±40, just beyond the head's half
        // width of 38.
        foreach (var s in new[] { -1f, 1f })
        {
            g.Line(s * 18, 10, s * 40, 6, 2.2f);
            g.Line(s * 18, 14, s * 40, 16, 2.2f);
        }
    }

    private static void Bunny(Gfx g)
    {
        var white = g.Look["white"];
        using var e1 = Gfx.Oval(-14, -36, 9, 22);
        // The angle is in radians, and the negative one leans the left ear outwards. The inner ear
        // below turns by the same angle about the same pivot; change both together or the pink
        // part drifts out of the ear.
        e1.Transform(SKMatrix.CreateRotation(-0.15f, -14, -20));
        using var e2 = Gfx.Oval(14, -36, 9, 22);
        e2.Transform(SKMatrix.CreateRotation(0.15f, 14, -20));
        g.Sticker(e1, white, g.Thick); g.Sticker(e2, white, g.Thick);
        using var i1 = Gfx.Oval(-14, -34, 4, 15);
        i1.Transform(SKMatrix.CreateRotation(-0.15f, -14, -20));
        using var i2 = Gfx.Oval(14, -34, 4, 15);
        i2.Transform(SKMatrix.CreateRotation(0.15f, 14, -20));
        g.Fill(i1, g.Look["blush"]); g.Fill(i2, g.Look["blush"]);
        // The top of the head is at y = -22, above the ears' lower ends, so it hides where they
        // are attached.
        using var head = Gfx.Oval(0, 6, 34, 28);
        Head(g, head, white);
        Pictures.Face(g, 0, 6, 13);
        Nose(g, 13, g.Look["blush"], 4.5f);
        Smile(g, 17, 4.5f);
        using var teeth = Gfx.RoundRect(new SKRect(-3.5f, 21, 3.5f, 27), 0, 0, 2, 2);
        g.Sticker(teeth, white, g.Thin);
    }

    private static void Owl(Gfx g)
    {
        var plum = Mix(g, "special", "accent", 0.3f);
        using var bodyB = new SKPathBuilder();
        // The ear tufts are corners of the body path itself: the line drops from (-34, -30) to
        // (-18, -20) and rises again on the other side, so one outline runs round both.
        bodyB.MoveTo(-34, -30); bodyB.LineTo(-18, -20); bodyB.CubicTo(-6, -24, 6, -24, 18, -20); bodyB.LineTo(34, -30);
        bodyB.CubicTo(40, -4, 38, 30, 0, 34); bodyB.CubicTo(-38, 30, -40, -4, -34, -30); bodyB.Close();
        using var body = bodyB.Detach();
        Head(g, body, plum);
        // Centres at ±14 with radius 13 leave a gap of 2 between the eyeballs.
        foreach (var s in new[] { -1f, 1f }) BigEye(g, s * 14, -4, 13, 6.5f, g.Medium);
        using var beak = Gfx.Poly((-5, 8), (5, 8), (0, 17));
        g.Stroke(beak, 3, g.Look["gold"]); g.Sticker(beak, g.Look["gold"], g.Thin);
        using var belly = Gfx.Oval(0, 28, 18, 10);
        // The belly oval reaches y = 38 while the body ends at 34, so the clip trims its lower
        // edge.
        g.Canvas.Save(); g.Canvas.ClipPath(body, antialias: true); g.Fill(belly, g.Look.Light(plum)); g.Canvas.Restore();
        g.Arc(-8, 24, 5, 200, 140, 2.4f, g.Look.Dark(plum));
        g.Arc(8, 24, 5, 200, 140, 2.4f, g.Look.Dark(plum));
        Cheeks(g, 28, 10, 5, 3.5f, 190);
    }

    private static void Frog(Gfx g)
    {
        var green = g.Look["primary"];
        using var e1 = Gfx.Circle(-18, -22, 13);
        using var e2 = Gfx.Circle(18, -22, 13);
        using var head = Gfx.Oval(0, 6, 40, 26);
        // Joining the head and the two eye bumps gives a single outline without lines where they
        // overlap.
        using var all = Gfx.Union(head, e1, e2);
        Head(g, all, green);
        // The eyeballs share the bumps' centres; radius 8 inside 13 leaves a green rim 5 wide.
        foreach (var s in new[] { -1f, 1f }) BigEye(g, s * 18, -22, 8, 4.5f, g.Thin);
        using var mouth = new SKPathBuilder();
        // The curve does not reach its control point at y = 26: its lowest point is halfway along,
        // at y = 17.
        mouth.MoveTo(-20, 8); mouth.QuadTo(0, 26, 20, 8);
        g.Stroke(mouth, 3);
        Cheeks(g, 26, 12, 6, 4, 200);
        g.Dot(-4, 2, 1.6f, g.Ink); g.Dot(4, 2, 1.6f, g.Ink);
    }

    private static void Panda(Gfx g)
    {
        using var e1 = Gfx.Circle(-28, -24, 11);
        using var e2 = Gfx.Circle(28, -24, 11);
        g.Sticker(e1, g.Ink, g.Thick); g.Sticker(e2, g.Ink, g.Thick);
        using var head = Gfx.Oval(0, 2, 38, 32);
        Head(g, head, g.Look["white"]);
        foreach (var s in new[] { -1f, 1f })
        {
            using var patch = Gfx.Oval(s * 14, -2, 9, 11);
            // Each patch turns about its own centre, with opposite signs on the two sides, so the
            // tops lean towards the middle and the lower ends outwards.
            patch.Transform(SKMatrix.CreateRotation(s * -0.5f, s * 14, -2));
            g.Fill(patch, g.Ink);
            // The eyes are drawn here by hand, because an ink pupil would vanish on the ink patch:
            // a white disc of 3.6 under a pupil of 2.2 leaves a rim of 1.4.
            g.Dot(s * 13, -4, 3.6f, SKColors.White);
            g.Dot(s * 13, -4, 2.2f, g.Ink);
            g.Dot(s * 13 + 1, -5, 1, SKColors.White);
        }
        Cheeks(g, 26, 12, 5.5f, 3.5f, 190);
        Nose(g, 11, null, 5);
        Smile(g, 16);
    }

    private static void Lion(Gfx g)
    {
        var mane = Mix(g, "accent", "danger", 0.25f);
        var parts = new List<SKPath>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees place the tufts on an oval with radii 38 and 34.2.
            // Neighbouring centres are less than 20 apart and each tuft is 26 wide, so they
            // overlap into a closed ring.
            var a = i * MathF.PI / 6;
            parts.Add(Gfx.Circle(40 * MathF.Cos(a) * 0.95f, 2 + 36 * MathF.Sin(a) * 0.95f, 13));
        }
        using var maneShape = Gfx.Union(parts.ToArray());
        // The circles only feed the union, so they are released here; maneShape must remain usable
        // after that.
        foreach (var p in parts) p.Dispose();
        Head(g, maneShape, mane);
        using var e1 = Gfx.Circle(-22, -20, 8); using var e2 = Gfx.Circle(22, -20, 8);
        g.Sticker(e1, g.Look["gold"], g.Medium); g.Sticker(e2, g.Look["gold"], g.Medium);
        using var head = Gfx.Oval(0, 4, 30, 27);
        Head(g, head, g.Look["gold"]);
        Muzzle(g, 15, g.Look["cream"], 14, 10);
        Pictures.Face(g, 0, 2, 12);
        Nose(g, 11, Mix(g, "accent", "ink", 0.3f), 5.5f);
        Smile(g, 16);
    }

    /// <summary>A white cartoon glove pointing up; the fingertip is near the top, a little left of centre.</summary>
    private static void Hand(Gfx g)
    {
        var r = g.Box;
        g.Local(r.MidX, r.MidY, r.Width * 0.92f, () =>
        {
            var glove = g.Look["white"];
            using var palm = Gfx.RoundRect(new SKRect(-24, 0, 30, 46), 22);
            using var index = Gfx.Capsule(-10, 12, -10, -46, 24);
            using var middle = Gfx.Capsule(8, 6, 8, 12, 21);
            using var ring = Gfx.Capsule(23, 10, 23, 16, 18);
            using var thumb = Gfx.Capsule(-18, 26, -40, 8, 20);
            // The merged silhouette gets one shadow and one outline, and the folded fingers are
            // then told apart only by the crease lines below.
            using var hand = Gfx.Union(palm, index, middle, ring, thumb);
            g.Shadow(hand);
            g.Fill(hand, glove);
            g.Canvas.Save();
            // The shade oval reaches x = 50, well past the palm's edge at 30, so it is clipped to
            // the hand; the outline follows after the clip is lifted.
            g.Canvas.ClipPath(hand, antialias: true);
            using var shade = Gfx.Oval(20, 44, 30, 16);
            g.Fill(shade, g.Look["creamShade"].WithAlpha(170));
            g.Canvas.Restore();
            g.Stroke(hand, g.Thick);
            // creases between the folded fingers and a nail on the pointing one
            g.Line(-1, 2, -1, 16, g.Thin);
            g.Line(15, 8, 15, 18, g.Thin);
            g.Arc(-10, -42, 6, 200, 140, g.Thin, g.Look.Mix(g.Look["creamShade"], g.Ink, 0.2f));
            // Starts at y = 42 while the palm ends at 46, so the cuff, painted later, hides the
            // palm's lower outline.
            using var cuff = Gfx.RoundRect(new SKRect(-28, 42, 34, 60), 9);
            g.Sticker(cuff, g.Look["accent"], g.Thick);
            using var cuffShine = Gfx.RoundRect(new SKRect(-20, 45, 22, 49), 2);
            g.Fill(cuffShine, SKColors.White.WithAlpha(120));
        });
    }
}
