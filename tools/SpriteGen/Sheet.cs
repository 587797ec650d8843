/*
 * Builds the contact sheet in two passes. The first places the sprites in rows from left to right,
 * because the image height must be known before the surface can be created. The second draws a
 * pale panel, the scaled sprite and its name for each placement, and the result is saved as a PNG.
 * The bitmaps are only read here; the caller disposes of them.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>Lays sprites out on one PNG with their names, for reviewing the set at a glance.</summary>
public static class Sheet
{
    public static void Write(string file, IReadOnlyList<(SpriteDef Def, SKBitmap Bitmap)> sprites, Look look, Fonts fonts, int width = 2400, int cell = 200)
    {
        const int pad = 16, label = 44;
        var placements = new List<(SKRect Cell, SpriteDef Def, SKBitmap Bitmap)>();
        float x = pad, y = pad, rowH = cell + label;
        foreach (var (def, bmp) in sprites)
        {
            var aspect = (float)bmp.Width / bmp.Height;
            // With a cell of 200, an aspect of 0.5 is widened to 200 and one of 5 is held at 640.
            var w = Math.Clamp(cell * aspect, cell, cell * 3.2f);
            if (x + w > width - pad) { x = pad; y += rowH + pad; }
            placements.Add((SKRect.Create(x, y, w, cell), def, bmp));
            x += w + pad;
        }
        // Here y is still the top of the last row, so one more row is added; an empty list gives a
        // blank sheet.
        var height = (int)(y + rowH + pad);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var c = surface.Canvas;
        c.Clear(look.Mix(look["sky"], SKColors.White, 0.55f));
        using var font = fonts.Font("body", 17);
        using var text = new SKPaint { IsAntialias = true, Color = look.Ink };
        using var cellPaint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(110) };
        using var sampling = new SKPaint { IsAntialias = true };
        foreach (var (rect, def, bmp) in placements)
        {
            c.DrawRoundRect(new SKRect(rect.Left - 6, rect.Top - 6, rect.Right + 6, rect.Bottom + label - 4), 14, 14, cellPaint);
            // The smaller ratio keeps the whole sprite inside: 400 by 100 in a 640 by 200 cell
            // scales by 1.6 to 640 by 160, centred.
            var k = MathF.Min(rect.Width / bmp.Width, rect.Height / bmp.Height);
            var dw = bmp.Width * k; var dh = bmp.Height * k;
            var dst = SKRect.Create(rect.MidX - dw / 2, rect.MidY - dh / 2, dw, dh);
            using var img = SKImage.FromBitmap(bmp);
            c.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            var name = def.Path.StartsWith("UI/", StringComparison.Ordinal) ? def.Path[3..] : def.Path;
            var lines = Wrap(name, font, rect.Width + 8);
            for (int i = 0; i < lines.Count && i < 2; i++)
                c.DrawText(lines[i], rect.MidX, rect.Bottom + 18 + i * 19, SKTextAlign.Center, font, text);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is needed because a bare file name has an empty folder part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, data.ToArray());
    }

    private static List<string> Wrap(string s, SKFont font, float width)
    {
        if (font.MeasureText(s) <= width) return new() { s };
        var cut = s.LastIndexOf('/');
        // The slash stays on the first line; a name without one remains whole even when too wide.
        return cut > 0 ? new() { s[..(cut + 1)], s[(cut + 1)..] } : new() { s };
    }
}
