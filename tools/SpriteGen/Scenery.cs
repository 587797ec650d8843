/*
 * Paints the loading backdrop back to front, so each layer covers the ones before it and the order
 * of the blocks matters. Positions are offsets in reference units from the edges or middle of the
 * box, and colours come from the look by name. Flower is the helper for the last layer, called
 * once per flower on the front hill.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>Full-screen backdrops, drawn flat so they stay small as PNG.</summary>
public static class Scenery
{
    /// <summary>The loading panel: sky, sun, clouds, bunting and rolling hills, with the middle kept calm for the
    /// percentage and the bar.</summary>
    public static void LoadingBackdrop(Gfx g)
    {
        var r = g.Box;
        using var sky = Gfx.RoundRect(r, 0);
        // Several shapes below run 20 units past the box; the clip cuts them off, so their ends
        // and side outlines stay out of sight.
        g.Canvas.ClipRect(r);
        g.Fill(sky, g.Look["sky"]);
        // soft bands of light across the sky
        using var band = Gfx.Oval(r.MidX, r.MidY - 40, r.Width * 0.62f, r.Height * 0.42f);
        g.Fill(band, g.Look.Mix(g.Look["sky"], SKColors.White, 0.35f));
        // sun
        var sx = r.Right - 300; var sy = r.Top + 330;
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart, run from 110 to 150 units off the centre; the disc of
            // radius 88 follows on top.
            var a = i * MathF.PI / 6;
            using var ray = Gfx.Capsule(sx + 110 * MathF.Cos(a), sy + 110 * MathF.Sin(a), sx + 150 * MathF.Cos(a), sy + 150 * MathF.Sin(a), 22);
            g.Sticker(ray, g.Look["gold"], g.Medium);
        }
        using var sun = Gfx.Circle(sx, sy, 88);
        g.Sticker(sun, g.Look["gold"], g.Thick);
        g.Local(sx, sy + 6, 120, () => Pictures.Face(g, 0, 0, 20, eye: 6));
        g.Arc(sx, sy + 10, 20, 20, 140, 6);
        // clouds
        g.Local(r.Left + 300, r.Top + 300, 260, () => Pictures.Cloud(g, 0, 0, 40));
        g.Local(r.MidX - 260, r.Top + 230, 170, () => Pictures.Cloud(g, 0, 0, 40));
        g.Local(r.Right - 720, r.Top + 470, 150, () => Pictures.Cloud(g, 0, 0, 40));
        // bunting across the top
        using var cord = new SKPathBuilder();
        cord.MoveTo(r.Left - 20, r.Top + 40);
        cord.QuadTo(r.MidX, r.Top + 130, r.Right + 20, r.Top + 40);
        g.Stroke(cord, g.Medium);
        // Needs at least one game, since the flag index is taken modulo this length.
        var flags = g.Look.Games.Select(kv => kv.Value).ToArray();
        int n = 16;
        for (int i = 0; i < n; i++)
        {
            // The half step centres each flag in its sixteenth of the cord: t runs from 0.03125 to
            // 0.96875, never reaching the ends.
            var t = (i + 0.5f) / n;
            var x = r.Left - 20 + (r.Width + 40) * t;
            // The same quadratic curve as the cord, so the flags hang on it; change both together.
            // At t = 0.5 it gives 10 + 65 + 10, or 85 below the top. In x the control point is
            // midway, which makes x linear in t.
            var y = (1 - t) * (1 - t) * (r.Top + 40) + 2 * (1 - t) * t * (r.Top + 130) + t * t * (r.Top + 40);
            using var flag = Gfx.Poly((x - 34, y - 2), (x + 34, y - 2), (x, y + 64));
            g.Sticker(flag, flags[i % flags.Length], g.Medium);
        }
        // hills
        using var back = new SKPathBuilder();
        back.MoveTo(r.Left - 20, r.Bottom - 250);
        back.CubicTo(r.Left + 380, r.Bottom - 400, r.Left + 700, r.Bottom - 300, r.MidX, r.Bottom - 230);
        back.CubicTo(r.MidX + 360, r.Bottom - 170, r.Right - 420, r.Bottom - 420, r.Right, r.Bottom - 300);
        back.LineTo(r.Right + 20, r.Bottom - 300); back.LineTo(r.Right + 20, r.Bottom + 20); back.LineTo(r.Left - 20, r.Bottom + 20); back.Close();
        g.Sticker(back, g.Look.Mix(g.Look["grass"], g.Look["primary"], 0.35f), g.Thick);
        using var front = new SKPathBuilder();
        front.MoveTo(r.Left - 20, r.Bottom - 130);
        front.CubicTo(r.Left + 500, r.Bottom - 260, r.MidX + 100, r.Bottom - 90, r.Right - 300, r.Bottom - 170);
        front.CubicTo(r.Right - 150, r.Bottom - 200, r.Right - 60, r.Bottom - 180, r.Right, r.Bottom - 150);
        front.LineTo(r.Right + 20, r.Bottom - 150); front.LineTo(r.Right + 20, r.Bottom + 20); front.LineTo(r.Left - 20, r.Bottom + 20); front.Close();
        g.Sticker(front, g.Look["grass"], g.Thick);
        // flowers on the front hill
        var petals = new[] { "danger", "gold", "white", "special", "accent" };
        for (int i = 0; i < 9; i++)
        {
            var x = r.Left + 120 + i * 210 + (i % 2) * 40;
            // The height cycles through 70, 52 and 34 above the bottom. Stems are 44 long, so
            // those of the lowest flowers run 10 past the edge and are clipped.
            var y = r.Bottom - 70 + (i % 3) * 18;
            Flower(g, x, y, 20, g.Look[petals[i % petals.Length]]);
        }
    }

    private static void Flower(Gfx g, float cx, float cy, float s, SKColor petal)
    {
        g.Line(cx, cy, cx, cy + s * 2.2f, g.Medium, g.Look.Dark(g.Look["primary"]));
        for (int i = 0; i < 5; i++)
        {
            // Starts at the top and steps 72 degrees. For s = 20 the petals have radius 11 and sit
            // 15 from the centre, so neighbours overlap and the disc of radius 9 hides the gap in
            // the middle.
            var a = (-90 + i * 72) * MathF.PI / 180f;
            using var p = Gfx.Circle(cx + s * 0.75f * MathF.Cos(a), cy + s * 0.75f * MathF.Sin(a), s * 0.55f);
            g.Sticker(p, petal, g.Thin);
        }
        using var c = Gfx.Circle(cx, cy, s * 0.45f);
        g.Sticker(c, g.Look["gold"], g.Thin);
    }
}
