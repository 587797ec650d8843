/*
 * Gathers the sprite definitions of the four drawing classes and turns one definition into pixels,
 * then PNG bytes. All checks the list, Render draws a definition through Gfx, and EncodePng takes
 * the resulting bitmap. Render hands its bitmap to the caller, who must dispose it.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>Every sprite the generator makes, and how one is rendered to a bitmap.</summary>
public static class Catalogue
{
    public static List<SpriteDef> All(Look look)
    {
        var all = Controls.All(look).Concat(Icons.All(look)).Concat(Characters.All(look)).Concat(Emblems.All(look)).ToList();
        // Paths differing only in case count as duplicates, since they would overwrite each other
        // on a case-insensitive file system.
        var dup = all.GroupBy(s => s.Path, StringComparer.OrdinalIgnoreCase).FirstOrDefault(gr => gr.Count() > 1);
        if (dup is not null) throw new InvalidOperationException($"Two sprites share the path '{dup.Key}'");
        return all;
    }

    public static SKBitmap Render(SpriteDef def, Look look, Fonts fonts)
    {
        var margin = def.Margin ?? look.Margin;
        // The margin is added on both sides before scaling: width 200, margin 8 and scale 2 give
        // 432 pixels.
        var w = (int)MathF.Round((def.Width + 2 * margin) * look.Scale);
        var h = (int)MathF.Round((def.Height + 2 * margin) * look.Scale);
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(look.Scale);
        var g = new Gfx(canvas, look, fonts, SKRect.Create(margin, margin, def.Width, def.Height));
        def.Draw(g);
        canvas.Flush();
        using var image = surface.Snapshot();
        // Drawing uses premultiplied alpha; this read converts it to the bitmap's unpremultiplied
        // form.
        image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("Bitmap has no pixels");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
