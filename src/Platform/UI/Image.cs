using System.Numerics;

namespace Tovrin.Platform;

public enum ImageType { Simple, Filled }

/// <summary>Sizes that a layout group or size fitter reads from the elements on an object. A flexible size below 0
/// means "not flexible".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}

/// <summary>A graphic showing a texture: its native size is the preferred size in layouts.</summary>
public abstract class TexturedGraphic : Graphic, ILayoutElement
{
    /// <summary>The picture's size in canvas units.</summary>
    public abstract Vector2 NativeSize { get; }

    /// <summary>Sizes the rect to the native size (anchors collapse to the lower anchor); nothing without a picture.</summary>
    public void SetNativeSize()
    {
        var size = NativeSize;
        if (size == Vector2.Zero) return;
        var rt = RectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.SizeDelta = size;
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.PreferredWidth => NativeSize.X;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredHeight => NativeSize.Y;
    float ILayoutElement.FlexibleHeight => -1;
}

/// <summary>A UI sprite (or a plain colour rectangle without one), simple or filled.</summary>
public sealed class Image : TexturedGraphic, ISpriteTarget
{
    public Sprite? sprite;
    public ImageType type;
    /// <summary>Keeps the sprite's proportions inside the rect, placed by the pivot.</summary>
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Origin edge of the fill: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/>.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    [Field] private float fillAmount = 1f;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Shown in place of <see cref="sprite"/> while set (a button's sprite swap); not copied to clones.</summary>
    internal Sprite? overrideSprite;
    public Sprite? OverrideSprite { get => overrideSprite; set => overrideSprite = value; }

    /// <summary>The sprite drawn: the override when set, else <see cref="sprite"/>.</summary>
    public Sprite? ActiveSprite => overrideSprite is not null ? overrideSprite : sprite;

    public ImageType Type { get => type; set => type = value; }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>The filled share, clamped to [0, 1].</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : Mathf.Clamp01(value); }

    /// <summary>The sprite's texture, for its pixel size.</summary>
    public Texture2D? MainTexture => sprite is null ? null : sprite.Texture;

    /// <summary>The sprite's size in canvas units (pixels scaled by the reference pixels per unit).</summary>
    public override Vector2 NativeSize
    {
        get
        {
            if (sprite is null) return Vector2.Zero;
            float refPpu = 100f;
            var canvas = Canvas;
            var scaler = canvas is null ? null : canvas.RootCanvas.GetComponent<CanvasScaler>();
            if (scaler is not null) refPpu = scaler.referencePixelsPerUnit;
            return sprite.PixelRect.Size * (refPpu / sprite.PixelsPerUnit);
        }
    }

    /// <summary>Whether (u, v) of the rect shows at the current fill (always for simple images).</summary>
    public bool IsVisibleAt(float u, float v)
    {
        if (type != ImageType.Filled) return u >= 0 && u <= 1 && v >= 0 && v <= 1;
        var r = DrawRect();
        return ImageFill.IsVisible(fillMethod, fillOrigin, fillClockwise, fillAmount, u, v, r.Width, r.Height);
    }

    /// <summary>The rectangle the sprite is drawn in (the rect, narrowed by preserve-aspect).</summary>
    public Rect DrawRect()
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var sprite = ActiveSprite;
        if (!preserveAspect || sprite is null || sprite.PixelHeight <= 0 || r.Height <= 0 || r.Width <= 0) return r;
        float spriteRatio = sprite.PixelWidth / sprite.PixelHeight, rectRatio = r.Width / r.Height;
        var pivot = rt.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            r.Y += (r.Height - h) * pivot.Y;
            r.Height = h;
        }
        else
        {
            float w = r.Height * spriteRatio;
            r.X += (r.Width - w) * pivot.X;
            r.Width = w;
        }
        return r;
    }

    internal override void Paint(DrawList list, in Matrix3x2 toScreen, float alpha, bool shadowPass, Color shadowColor)
    {
        var c = PassColor(alpha, shadowPass, shadowColor);
        if (c.A <= 0) return;
        var sprite = ActiveSprite;
        var tex = sprite is not null && sprite.Texture.IsAlive() ? sprite.Texture : null;
        var uv = tex is null ? new Rect(0, 0, 1, 1) : sprite!.Uv;
        var rect = DrawRect();
        if (type == ImageType.Simple || fillAmount >= 1)
        {
            list.Quad(tex, rect, uv, c, toScreen, this);
            return;
        }
        if (fillAmount <= 0) return;
        if (fillMethod != FillMethod.Radial360)
        {
            ImageFill.LinearCrop(fillMethod, fillOrigin, fillAmount, ref rect, ref uv);
            list.Quad(tex, rect, uv, c, toScreen, this);
            return;
        }
        Span<Vector2> boundary = stackalloc Vector2[7];
        int n = ImageFill.RadialBoundary(rect, fillOrigin, fillClockwise, fillAmount, boundary);
        var centre = rect.Center;
        int first = list.BeginTriangles();
        for (int i = 0; i + 1 < n; i++)
        {
            Corner(list, centre, rect, uv, c, toScreen);
            Corner(list, boundary[i], rect, uv, c, toScreen);
            Corner(list, boundary[i + 1], rect, uv, c, toScreen);
        }
        list.EndTriangles(first, tex, this);
    }

    private static void Corner(DrawList list, Vector2 local, Rect rect, Rect uv, Color c, in Matrix3x2 toScreen)
    {
        float fu = (local.X - rect.X) / rect.Width, fv = (local.Y - rect.Y) / rect.Height;
        list.Vertex(Vector2.Transform(local, toScreen), new Vector2(uv.X + fu * uv.Width, uv.Y + (1 - fv) * uv.Height), c);
    }
}

/// <summary>A UI texture with a texture-coordinate rectangle (normalised, origin bottom-left).</summary>
public sealed class RawImage : TexturedGraphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => texture; set => texture = value; }
    public Rect UvRect { get => uvRect; set => uvRect = value; }

    public override Vector2 NativeSize => texture is null ? Vector2.Zero : new Vector2(texture.Width, texture.Height);

    internal override void Paint(DrawList list, in Matrix3x2 toScreen, float alpha, bool shadowPass, Color shadowColor)
    {
        var c = PassColor(alpha, shadowPass, shadowColor);
        if (c.A <= 0) return;
        var tex = texture.IsAlive() ? texture : null;
        // uvRect has v up from the bottom; draw commands have v down from the top.
        var uv = new Rect(uvRect.X, 1 - uvRect.YMax, uvRect.Width, uvRect.Height);
        list.Quad(tex, RectTransform.Rect, uv, c, toScreen, this);
    }
}
