using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

public enum ButtonState { Normal, Pressed, Disabled }

/// <summary>Drawing helpers over one sprite's canvas, in reference pixels. Every shape follows the same language:
/// a soft shadow below, a flat or gently shaded fill, a glossy highlight on raised parts and a thick ink outline.</summary>
public sealed class Gfx
{
    private readonly Fonts fonts;

    public Gfx(SKCanvas canvas, Look look, Fonts fonts, SKRect box)
    {
        Canvas = canvas;
        Look = look;
        this.fonts = fonts;
        Box = box;
    }

    public SKCanvas Canvas { get; }
    public Look Look { get; }
    /// <summary>The shape's area: the sprite minus its shadow margin.</summary>
    public SKRect Box { get; }
    public SKColor Ink => Look.Ink;
    public float Thick => Look.Outline["thick"] / StrokeScale;
    public float Medium => Look.Outline["medium"] / StrokeScale;
    public float Thin => Look.Outline["thin"] / StrokeScale;

    /// <summary>How many reference pixels one local unit is while drawing inside <see cref="Local"/>; outline widths
    /// divide by it so a picture drawn small or large keeps the same ink weight on screen.</summary>
    public float StrokeScale { get; private set; } = 1f;

    /// <summary>Draws a picture authored in a 100 × 100 box centred on (0, 0) into a square of the given size.</summary>
    /// <paramref name="inkWeight"/> thins (below 1) or thickens the outlines of a picture drawn small.
    public void Local(float cx, float cy, float size, Action draw, float rotationDeg = 0, float inkWeight = 1)
    {
        var k = size / 100f;
        var before = StrokeScale;
        Canvas.Save();
        Canvas.Translate(cx, cy);
        Canvas.RotateDegrees(rotationDeg);
        Canvas.Scale(k);
        StrokeScale = before * k / inkWeight;
        draw();
        StrokeScale = before;
        Canvas.Restore();
    }

    // ---- paths -------------------------------------------------------------------------------------------------

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius);
        return b.Detach();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float radius) => RoundRect(SKRect.Create(x, y, w, h), radius);

    /// <summary>A rectangle with different radii per corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public static SKPath RoundRect(SKRect r, float tl, float tr, float br, float bl)
    {
        var rr = new SKRoundRect();
        rr.SetRectRadii(r, new[] { new SKPoint(tl, tl), new SKPoint(tr, tr), new SKPoint(br, br), new SKPoint(bl, bl) });
        using var b = new SKPathBuilder();
        b.AddRoundRect(rr);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return b.Detach();
    }

    public static SKPath Poly(params (float X, float Y)[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts.Select(q => new SKPoint(q.X, q.Y)).ToArray(), true);
        return b.Detach();
    }

    /// <summary>A rounded capsule from a to b.</summary>
    public static SKPath Capsule(float ax, float ay, float bx, float by, float width)
    {
        var dx = bx - ax; var dy = by - ay;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        var p = RoundRect(new SKRect(-width / 2, -width / 2, len + width / 2, width / 2), width / 2);
        p.Transform(SKMatrix.CreateRotation(MathF.Atan2(dy, dx)).PostConcat(SKMatrix.CreateTranslation(ax, ay)));
        return p;
    }

    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath(paths[0]);
        for (int i = 1; i < paths.Length; i++) result = result.Op(paths[i], SKPathOp.Union) ?? result;
        return result;
    }

    public static SKPath Cut(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? a;
    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? a;

    /// <summary>A star with rounded points (rounding comes from a round-joined stroke of the same colour).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        var pts = new (float, float)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Poly(pts);
    }

    /// <summary>A heart that fits a box of width 2r centred at (cx, cy).</summary>
    public static SKPath Heart(float cx, float cy, float r)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(cx, cy + r * 0.95f);
        p.CubicTo(cx - r * 1.45f, cy + r * 0.05f, cx - r * 0.95f, cy - r * 1.05f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 0.95f, cy - r * 1.05f, cx + r * 1.45f, cy + r * 0.05f, cx, cy + r * 0.95f);
        p.Close();
        return p.Detach();
    }

    // ---- paint ---------------------------------------------------------------------------------------------------

    public void Fill(SKPath p, SKColor c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };
        Canvas.DrawPath(p, paint);
    }

    /// <summary>Fills with a vertical gradient from top to bottom of the path's bounds.</summary>
    public void FillV(SKPath p, SKColor top, SKColor bottom)
    {
        var b = p.Bounds;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Fill };
        Canvas.DrawPath(p, paint);
    }

    public void Stroke(SKPath p, float width, SKColor? color = null, bool round = true)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = color ?? Ink, Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeJoin = round ? SKStrokeJoin.Round : SKStrokeJoin.Miter, StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
        };
        Canvas.DrawPath(p, paint);
    }

    /// <summary>Fill plus ink outline: the sticker look of every picture part.</summary>
    public void Sticker(SKPath p, SKColor fill, float? outline = null, SKColor? ink = null)
    {
        Fill(p, fill);
        Stroke(p, outline ?? Medium, ink ?? Ink);
    }

    public void Fill(SKPathBuilder b, SKColor c) { using var p = b.Snapshot(); Fill(p, c); }
    public void Stroke(SKPathBuilder b, float width, SKColor? color = null) { using var p = b.Snapshot(); Stroke(p, width, color); }
    public void Sticker(SKPathBuilder b, SKColor fill, float? outline = null) { using var p = b.Snapshot(); Sticker(p, fill, outline); }

    public void Line(float ax, float ay, float bx, float by, float width, SKColor? color = null)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color ?? Ink, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawLine(ax, ay, bx, by, paint);
    }

    public void Arc(float cx, float cy, float r, float startDeg, float sweepDeg, float width, SKColor? color = null)
    {
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        using var p = b.Detach();
        Stroke(p, width, color);
    }

    public void Dot(float cx, float cy, float r, SKColor c)
    {
        using var p = Circle(cx, cy, r);
        Fill(p, c);
    }

    /// <summary>A soft shadow of the path, offset downwards.</summary>
    public void Shadow(SKPath p, float? dy = null, float alphaScale = 1f)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = Ink.WithAlpha((byte)MathF.Round(255 * Look.ShadowAlpha * alphaScale)),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Look.ShadowBlur / StrokeScale),
        };
        Canvas.Save();
        Canvas.Translate(0, (dy ?? Look.ShadowDy) / StrokeScale);
        Canvas.DrawPath(p, paint);
        Canvas.Restore();
    }

    /// <summary>A translucent white highlight across the top of a raised face.</summary>
    public void Gloss(SKRect face, float radius, float alpha = 0.38f)
    {
        var inset = MathF.Max(radius * 0.45f, face.Height * 0.12f);
        var r = new SKRect(face.Left + inset, face.Top + face.Height * 0.09f, face.Right - inset, face.Top + face.Height * 0.36f);
        if (r.Width <= 0 || r.Height <= 0) return;
        using var p = RoundRect(r, r.Height / 2);
        Fill(p, SKColors.White.WithAlpha((byte)(255 * alpha)));
    }

    public void Sparkle(float cx, float cy, float r, SKColor c)
    {
        using var p = Star(cx, cy, r, r * 0.32f, 4, -90);
        Fill(p, c);
        Stroke(p, Thin);
    }

    /// <summary>A round badge body filling the box: soft shadow, white rim, shaded disc, ink outline. Returns the disc
    /// inside the rim (for clipping what is drawn on it).</summary>
    public SKPath RimmedDisc(float rim, SKColor top, SKColor bottom)
    {
        var r = Box;
        using var disc = Circle(r.MidX, r.MidY, r.Width / 2);
        Shadow(disc);
        Fill(disc, Look["white"]);
        var inner = Circle(r.MidX, r.MidY, r.Width / 2 - rim);
        FillV(inner, top, bottom);
        Stroke(disc, Thick);
        return inner;
    }

    /// <summary>A disc with rounded teeth around it (gears, tyres): teeth span the radii from inner to outer.</summary>
    public static SKPath Cog(float cx, float cy, float body, int teeth, float halfWidth, float inner, float outer, float rounding)
    {
        var parts = new List<SKPath> { Circle(cx, cy, body) };
        for (int i = 0; i < teeth; i++)
        {
            var t = RoundRect(new SKRect(-halfWidth, -outer, halfWidth, -inner), rounding);
            t.Transform(SKMatrix.CreateRotation(i * 2 * MathF.PI / teeth).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
            parts.Add(t);
        }
        var cog = Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        return cog;
    }

    /// <summary>A raised candy shape: shadow, darker lip below, shaded face, gloss, ink outline. Returns the face,
    /// where content goes (it moves down when pressed).</summary>
    public SKRect Candy(SKRect r, float radius, SKColor body, ButtonState state = ButtonState.Normal, bool gloss = true)
    {
        var lip = Look.Lip;
        var ink = state == ButtonState.Disabled ? Look["disabledInk"] : Ink;
        if (state == ButtonState.Disabled) body = Look["disabled"];
        var outer = r;
        float faceLip = lip;
        if (state == ButtonState.Pressed)
        {
            outer = new SKRect(r.Left, r.Top + lip * 0.7f, r.Right, r.Bottom);
            faceLip = lip * 0.3f;
            body = Look.Mix(body, Ink, 0.1f);
        }
        using var outerPath = RoundRect(outer, radius);
        Shadow(outerPath, state == ButtonState.Pressed ? Look.ShadowDy * 0.35f : null, state == ButtonState.Disabled ? 0.5f : 1f);
        Fill(outerPath, state == ButtonState.Disabled ? Look.Mix(body, Ink, 0.12f) : Look.Dark(body));
        var face = new SKRect(outer.Left, outer.Top, outer.Right, outer.Bottom - faceLip);
        using var facePath = RoundRect(face, radius);
        FillV(facePath, Look.Mix(body, SKColors.White, 0.16f), body);
        if (gloss && state != ButtonState.Disabled) Gloss(face, radius, state == ButtonState.Pressed ? 0.22f : 0.38f);
        Stroke(outerPath, Thick, ink);
        return face;
    }

    /// <summary>A round candy button; returns the face's centre and radius.</summary>
    public (float X, float Y, float R) CandyCircle(SKRect r, SKColor body, ButtonState state = ButtonState.Normal)
    {
        var face = Candy(r, r.Width / 2, body, state, gloss: false);
        var cx = face.MidX; var cy = face.MidY;
        var rad = face.Height / 2;
        if (state != ButtonState.Disabled)
        {
            using var g = Oval(cx, face.Top + face.Height * 0.24f, r.Width * 0.28f, face.Height * 0.11f);
            Fill(g, SKColors.White.WithAlpha((byte)(255 * (state == ButtonState.Pressed ? 0.22f : 0.38f))));
        }
        return (cx, cy, rad);
    }

    // ---- text ----------------------------------------------------------------------------------------------------

    /// <summary>The outline of a text, centred on (cx, cy) by its ink bounds.</summary>
    public SKPath TextPath(string text, string font, float size, float cx, float cy)
    {
        using var f = fonts.Font(font, size);
        var p = f.GetTextPath(text, new SKPoint(0, 0));
        var b = p.TightBounds;
        p.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return p;
    }

    /// <summary>The outline of a text with its baseline starting at (x, baseline).</summary>
    public SKPath TextPathAt(string text, string font, float size, float x, float baseline)
    {
        using var f = fonts.Font(font, size);
        return f.GetTextPath(text, new SKPoint(x, baseline));
    }

    /// <summary>Text as a sticker: a thick ink rim drawn outside the letters, then the fill.</summary>
    public void Text(string text, string font, float size, float cx, float cy, SKColor fill, float? outline = null, SKColor? ink = null)
    {
        using var p = TextPath(text, font, size, cx, cy);
        var w = outline ?? Medium;
        if (w > 0) Stroke(p, w * 2, ink ?? Ink);
        Fill(p, fill);
    }

    public float MeasureText(string text, string font, float size)
    {
        using var f = fonts.Font(font, size);
        return f.MeasureText(text);
    }
}

/// <summary>The typefaces named in look.json, loaded from the committed font files.</summary>
public sealed class Fonts : IDisposable
{
    private readonly Dictionary<string, SKTypeface> faces = new();

    public Fonts(Look look, string resourcesRoot)
    {
        foreach (var (key, rel) in look.Fonts)
        {
            var file = Path.Combine(resourcesRoot, rel);
            faces[key] = SKTypeface.FromFile(file) ?? throw new FileNotFoundException($"Font '{key}' not found", file);
        }
    }

    public SKFont Font(string key, float size) => new(faces[key], size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    public void Dispose()
    {
        foreach (var f in faces.Values) f.Dispose();
    }
}
