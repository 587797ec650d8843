/*
 * Lists the star, music, plus and minus sprites and the splash logo, with the code that draws
 * them. All yields entries lazily, and their delegates paint later, when given a Gfx. The round
 * buttons borrow Controls.RoundButton for the body and pass in a glyph, so Plus and Minus must
 * keep the parameter list it expects.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>Stars, the music switch, plus and minus buttons and the splash logo.</summary>
public static class Emblems
{
    public static IEnumerable<SpriteDef> All(Look look)
    {
        yield return new("UI/Stars/star-full", 120, 120, g => Star(g, true));
        yield return new("UI/Stars/star-empty", 120, 120, g => Star(g, false));
        var icon = look.Touch["iconButton"];
        yield return new("UI/Buttons/music-on", icon, icon, g => Controls.RoundButton(g, g.Look["special"], ButtonState.Normal, Glyphs.MusicOn));
        // Uses the disabled colour but the Normal state, so the button keeps its full ink and
        // highlight and still looks pressable.
        yield return new("UI/Buttons/music-off", icon, icon, g => Controls.RoundButton(g, g.Look["disabled"], ButtonState.Normal, Glyphs.MusicOff));
        foreach (var (state, suffix) in new[] { (ButtonState.Normal, "normal"), (ButtonState.Pressed, "pressed"), (ButtonState.Disabled, "disabled") })
        {
            yield return new($"UI/Buttons/plus-{suffix}", look.Touch["minimum"], look.Touch["minimum"], g => Controls.RoundButton(g, g.Look["primary"], state, Plus));
            yield return new($"UI/Buttons/minus-{suffix}", look.Touch["minimum"], look.Touch["minimum"], g => Controls.RoundButton(g, g.Look["accent"], state, Minus));
        }
        yield return new("UI/Splash/logo", 1240, 460, Logo);
    }

    private static void Plus(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        var k = s * 0.72f;
        using var a = Gfx.Capsule(cx - k, cy, cx + k, cy, s * 0.44f);
        using var b = Gfx.Capsule(cx, cy - k, cx, cy + k, s * 0.44f);
        // Joins the bars so that Soft gets one outline without edges where they cross. For s = 50
        // the bars are 22 wide and reach 47 from the centre, round ends included.
        using var p = Gfx.Union(a, b);
        Glyphs.Soft(g, p, fill, ink, 0);
    }

    private static void Minus(Gfx g, float cx, float cy, float s, SKColor fill, SKColor ink)
    {
        var k = s * 0.72f;
        using var a = Gfx.Capsule(cx - k, cy, cx + k, cy, s * 0.44f);
        Glyphs.Soft(g, a, fill, ink, 0);
    }

    private static void Star(Gfx g, bool full)
    {
        var r = g.Box;
        // A five-pointed star reaches further up than down: with outer = 40 it spans 40 above its
        // centre and about 32 below. Moving it down 4 centres it by eye.
        var cx = r.MidX; var cy = r.MidY + 4;
        var outer = r.Width / 2 - 10;
        using var star = Gfx.Star(cx, cy, outer, outer * 0.5f);
        var ink = full ? g.Ink : g.Look["disabledInk"];
        var round = 14f;
        if (full) g.Shadow(star);
        // Half of each stroke falls outside the path. With Thick at 5 the ink is 24 wide and
        // reaches 12 out, the coloured stroke over it reaches 7, and a rim of 5 stays visible
        // around rounded points.
        g.Stroke(star, round + g.Thick * 2, ink);
        var fill = full ? g.Look["star"] : g.Look["starEmpty"];
        g.Stroke(star, round, fill);
        if (full)
        {
            g.FillV(star, g.Look.Mix(fill, SKColors.White, 0.4f), fill);
            using var inner = Gfx.Star(cx, cy + 2, outer * 0.5f, outer * 0.25f);
            g.Stroke(inner, 8, g.Look.Mix(fill, SKColors.White, 0.45f));
            g.Fill(inner, g.Look.Mix(fill, SKColors.White, 0.45f));
            g.Sparkle(cx + outer * 0.62f, cy - outer * 0.75f, 12, g.Look["white"]);
        }
        else
        {
            g.Fill(star, fill);
        }
    }

    /// <summary>The bird in its nest beside the name, each letter a game-line colour, bouncing a little.</summary>
    private static void Logo(Gfx g)
    {
        var r = g.Box;
        const float birdWidth = 380;
        g.Local(r.Left + birdWidth / 2, r.MidY + 20, birdWidth, () => Pictures.NestBird(g));
        const string name = "Nestora";
        const float size = 212, kern = 4;
        var colours = new[] { "runelo", "motrava_car", "crumbelo_pizza", "puzzle", "melvara", "magic", "crumbelo_cake" };
        var advances = name.Select(ch => g.MeasureText(ch.ToString(), "headings", size) + kern).ToArray();
        // Each advance includes the gap of 4, so the one after the last letter is taken off before
        // centring the word in the space right of the bird.
        var total = advances.Sum() - kern;
        var x = r.Left + birdWidth + (r.Width - birdWidth - total) / 2;
        var baseline = r.MidY + size * 0.36f;
        var letters = new List<(SKPath Path, SKColor Colour)>();
        for (int i = 0; i < name.Length; i++)
        {
            var p = g.TextPathAt(name[i].ToString(), "headings", size, x, baseline);
            var b = p.TightBounds;
            var lift = i % 2 == 0 ? -6f : 6f;
            var tilt = i % 2 == 0 ? -4f : 4f;
            // Tilts the letter about its own centre first, then shifts it. Spacing still uses the
            // untilted advances.
            p.Transform(SKMatrix.CreateRotationDegrees(tilt, b.MidX, b.MidY).PostConcat(SKMatrix.CreateTranslation(0, lift)));
            letters.Add((p, g.Look.Game(colours[i % colours.Length])));
            x += advances[i];
        }
        // one white halo and one ink rim behind all letters, so they read as one word
        foreach (var (p, _) in letters) g.Shadow(p, 10);
        // Each pass covers all letters before the next starts; finishing them one by one would let
        // a halo cover its neighbour's fill. The halo reaches 7 beyond the ink. The last pass
        // disposes the paths, so further passes belong before it.
        foreach (var (p, _) in letters) g.Stroke(p, g.Thick * 2 + 14, g.Look["white"]);
        foreach (var (p, _) in letters) g.Stroke(p, g.Thick * 2, g.Ink);
        foreach (var (p, c) in letters)
        {
            g.FillV(p, g.Look.Mix(c, SKColors.White, 0.3f), c);
            p.Dispose();
        }
        g.Sparkle(r.Right - 30, r.Top + 60, 26, g.Look["gold"]);
        g.Sparkle(r.Left + birdWidth + 30, r.Top + 40, 18, g.Look["gold"]);
        g.Sparkle(r.Right - 90, r.Bottom - 40, 14, g.Look["gold"]);
    }
}
