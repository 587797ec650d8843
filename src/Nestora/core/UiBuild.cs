using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>Small builders of UI objects for the shell's scenes and templates, in the app's look (docs/look.md).</summary>
internal static class UiBuild
{
    public static readonly Vector2 Reference = new(1920, 1080);
    public static readonly Color Ink = Hex("#3B2A57");
    public const string HeadingFont = "Fonts/Quicksand-Bold";

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>A screen canvas scaled to the 1920 × 1080 reference, drawn above canvases of lower order.</summary>
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.RectTransform!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Reference);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static GameObject Fill(string name, Transform parent)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>A rect of <paramref name="size"/> centred at <paramref name="at"/> in its parent.</summary>
    public static GameObject Box(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
        return go;
    }

    /// <summary>The sprite at the content path, or null (the image then draws its colour).</summary>
    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);

    /// <summary>Reference size of a sprite drawn at 2×: half its pixel size.</summary>
    public static Vector2 SizeOf(Sprite? sprite, Vector2 fallback) =>
        sprite is null ? fallback : new Vector2(sprite.PixelWidth / 2f, sprite.PixelHeight / 2f);

    /// <summary>An image of the sprite at its reference size (or <paramref name="fallback"/> without the sprite).</summary>
    public static Image Picture(string name, Transform parent, string spritePath, Vector2 at, Vector2 fallback)
    {
        var sprite = Sprite(spritePath);
        var go = Box(name, parent, SizeOf(sprite, fallback), at);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Like <see cref="Picture"/>, but the sprite is read when the image is first shown: panels that start
    /// hidden cost nothing at start-up.</summary>
    public static Image LazyPicture(string name, Transform parent, string spritePath, Vector2 at, Vector2 size)
    {
        var go = Box(name, parent, size, at);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        go.AddComponent<LazySprite>().path = spritePath;
        return image;
    }

    /// <summary>A button on the image's object: it swaps to <paramref name="pressedSprite"/> while pressed when one is
    /// given, and calls <paramref name="onClick"/>.</summary>
    public static Button Button(Image face, Action? onClick, string? pressedSprite = null)
    {
        face.raycastTarget = true;
        var button = face.GameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.transition = SelectionTransition.None;
        if (pressedSprite is not null)
        {
            button.transition = SelectionTransition.SpriteSwap;
            var lazy = face.GameObject.GetComponent<LazySprite>();
            if (lazy is not null) lazy.pressedPath = pressedSprite;
            else button.spriteState.pressedSprite = Sprite(pressedSprite);
        }
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>An image that fills its parent.</summary>
    public static Image Backdrop(string name, Transform parent, string? spritePath, Color tint)
    {
        var image = Fill(name, parent).AddComponent<Image>();
        image.sprite = spritePath is null ? null : Sprite(spritePath);
        image.color = tint;
        return image;
    }

    /// <summary>A centred label in the heading font.</summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Vector2 size, Vector2 at, Color? color = null)
    {
        var label = Box(name, parent, size, at).AddComponent<Text>();
        label.font = Resources.Load<Font>(HeadingFont);
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.color = color ?? Ink;
        label.raycastTarget = false;
        return label;
    }
}

/// <summary>Gives the image on its object the sprite at <see cref="path"/>, and its button the pressed sprite at
/// <see cref="pressedPath"/>, when it is first enabled.</summary>
public sealed class LazySprite : Behaviour
{
    public string path = "";
    public string pressedPath = "";

    protected override void OnEnable()
    {
        var image = GetComponent<Image>();
        if (image is not null && image.sprite is null && path.Length > 0) image.sprite = Resources.Load<Sprite>(path);
        var button = GetComponent<Button>();
        if (button is not null && button.spriteState.pressedSprite is null && pressedPath.Length > 0)
            button.spriteState.pressedSprite = Resources.Load<Sprite>(pressedPath);
        Enabled = false;
    }
}
