using System.Numerics;

namespace Tovrin.Platform.Automation;

/// <summary>Where an object is on screen, for scripts and scripted tests.</summary>
public static class ScreenPoints
{
    /// <summary>The object's centre in screen pixels (y down): a UI rect's centre through its canvas, else a point
    /// inside its collider, else the centre of its renderer's bounds, through the frontmost camera that draws its
    /// layer. Null when it is inactive, has none of these, or that point is off screen.</summary>
    public static Vector2? Of(GameObject go)
    {
        if (!go.IsAlive() || !go.ActiveInHierarchy) return null;
        Vector2? p = null;
        if (go.RectTransform is { } rt && go.GetComponentInParent<Canvas>(false) is not null) p = UiPointer.ScreenCentreOf(rt);
        else if (go.GetComponent<Collider2D>() is { } collider && collider.IsActiveAndEnabled)
        {
            var shape = collider.WorldShape();
            if (!shape.Degenerate) p = ThroughCamera(new Vector3(Geometry2D.InteriorPoint(shape), shape.Z), go.Layer);
        }
        else if (go.GetComponent<Renderer>() is { } renderer && renderer.IsActiveAndEnabled)
        {
            var b = renderer.Bounds;
            if (b.Width > 0 || b.Height > 0) p = ThroughCamera(new Vector3(b.Center, go.Transform.Position.Z), go.Layer);
        }
        if (p is not { } point) return null;
        return point.X >= 0 && point.Y >= 0 && point.X <= Screen.Width && point.Y <= Screen.Height ? point : null;
    }

    private static Vector2? ThroughCamera(Vector3 world, int layer)
    {
        var cams = Camera.AllEnabled();
        for (int i = cams.Count - 1; i >= 0; i--)
        {
            if (!cams[i].SeesLayer(layer)) continue;
            var p = cams[i].WorldToScreenPoint(world);
            if (cams[i].ContainsScreenPoint(p)) return p;
        }
        return null;
    }
}

/// <summary>The script driver of the running engine: the pointer and keys go through <see cref="Input.Feed"/> (they
/// take effect in the next frame), objects are found on screen by <see cref="ScreenPoints.Of"/>, texts are read from
/// their <see cref="Text"/> (an input field's text, or the first text below the object). Screenshots go to
/// <see cref="ScreenshotHandler"/>, which a window backend sets; without one a screenshot is skipped.</summary>
public sealed class EngineAutomationDriver : IAutomationDriver
{
    /// <summary>Saves a screenshot to the file; false when it cannot (no window).</summary>
    public Func<string, bool> ScreenshotHandler { get; set; } = static _ => false;

    public Vector2? ScreenPointOf(GameObject go) => ScreenPoints.Of(go);

    public void PointerMove(Vector2 screen) => Input.Feed.MoveTo(screen);

    public void PointerDown(Vector2 screen)
    {
        Input.Feed.MoveTo(screen);
        Input.Feed.ButtonDown(0);
    }

    public void PointerUp(Vector2 screen)
    {
        Input.Feed.MoveTo(screen);
        Input.Feed.ButtonUp(0);
    }

    public void TypeText(string text) => Input.Feed.Text(text);

    /// <summary>Presses and releases a key within the next frame: a <see cref="Platform.Key"/> name (any case), a single
    /// letter or a digit.</summary>
    public void Key(string name)
    {
        if (!TryParseKey(name, out var key))
        {
            Log.Error($"Unknown key '{name}'");
            return;
        }
        Input.Feed.KeyDown(key);
        Input.Feed.KeyUp(key);
    }

    internal static bool TryParseKey(string name, out Key key)
    {
        key = Platform.Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Digit" + name;
        else if (char.IsAsciiDigit(name[0]) || name[0] is '-' or '+') return false; // not a number of the enum
        return Enum.TryParse(name, true, out key) && key != Platform.Key.None && Enum.IsDefined(key);
    }

    public string? TextOf(GameObject go)
    {
        if (!go.IsAlive()) return null;
        if (go.GetComponent<InputField>() is { } field) return field.Text;
        if (go.GetComponent<Text>() is { } text) return text.text;
        var child = go.GetComponentInChildren<Text>();
        return child is null ? null : child.text;
    }

    public bool Screenshot(string file) => ScreenshotHandler(file);
}
