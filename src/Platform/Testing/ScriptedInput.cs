using System.Numerics;

namespace Tovrin.Platform.Testing;

/// <summary>Scripted pointer and keyboard for the headless host. Screen points are <see cref="Vector2"/> pixels (y down),
/// world points <see cref="Vector3"/> (through the main camera), objects a path as for <see cref="HeadlessHost.Find"/>
/// (aimed at a point inside the object's collider, or at the centre of a UI object's rect).
/// <see cref="Press(HeadlessHost, Vector2, int)"/>, <see cref="Move(HeadlessHost, Vector2)"/>,
/// <see cref="Release(HeadlessHost, int)"/>, key and text calls only queue events: they take effect in the next frame,
/// so a press and a release queued before one <see cref="HeadlessHost.Step"/> fall in the same frame.
/// <c>Tap</c>, <c>Drag</c>, <c>PressKey</c> and <c>TypeText</c> run the frames themselves.</summary>
public static class ScriptedInput
{
    private static InputFeed Feed => Input.Feed;

    // ---------- queued events

    public static void Move(this HeadlessHost host, Vector2 screen) => Feed.MoveTo(screen);
    public static void Move(this HeadlessHost host, Vector3 world) => Feed.MoveTo(host.ScreenPointOf(world));
    public static void Move(this HeadlessHost host, string path) => Feed.MoveTo(host.ScreenPointOf(path));

    public static void Press(this HeadlessHost host, Vector2 screen, int button = 0)
    {
        Feed.MoveTo(screen);
        Feed.ButtonDown(button);
    }

    public static void Press(this HeadlessHost host, Vector3 world, int button = 0) => host.Press(host.ScreenPointOf(world), button);
    public static void Press(this HeadlessHost host, string path, int button = 0) => host.Press(host.ScreenPointOf(path), button);

    /// <summary>Releases where the pointer is.</summary>
    public static void Release(this HeadlessHost host, int button = 0) => Feed.ButtonUp(button);

    public static void Scroll(this HeadlessHost host, Vector2 delta) => Feed.Scroll(delta);

    public static void KeyDown(this HeadlessHost host, Key key) => Feed.KeyDown(key);
    public static void KeyUp(this HeadlessHost host, Key key) => Feed.KeyUp(key);

    /// <summary>The window loses focus: held buttons and keys are released in the next frame.</summary>
    public static void LoseFocus(this HeadlessHost host) => Feed.FocusLost();

    // ---------- gestures that run frames

    /// <summary>Down in one frame, up in the next.</summary>
    public static void Tap(this HeadlessHost host, Vector2 screen, int button = 0)
    {
        host.Press(screen, button);
        host.Step();
        host.Release(button);
        host.Step();
    }

    public static void Tap(this HeadlessHost host, Vector3 world, int button = 0) => host.Tap(host.ScreenPointOf(world), button);
    public static void Tap(this HeadlessHost host, string path, int button = 0) => host.Tap(host.ScreenPointOf(path), button);

    /// <summary>Down at <paramref name="from"/> in one frame, then a straight move reaching <paramref name="to"/> over
    /// <paramref name="seconds"/> of frames, then up in one more frame.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, float seconds, int button = 0)
    {
        host.Press(from, button);
        host.Step();
        int frames = Math.Max(1, (int)MathF.Round(seconds / host.FrameDelta));
        for (int i = 1; i <= frames; i++)
        {
            Feed.MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            host.Step();
        }
        host.Release(button);
        host.Step();
    }

    public static void Drag(this HeadlessHost host, Vector3 from, Vector3 to, float seconds, int button = 0) =>
        host.Drag(host.ScreenPointOf(from), host.ScreenPointOf(to), seconds, button);

    public static void Drag(this HeadlessHost host, string path, Vector3 to, float seconds, int button = 0) =>
        host.Drag(host.ScreenPointOf(path), host.ScreenPointOf(to), seconds, button);

    public static void Drag(this HeadlessHost host, string fromPath, string toPath, float seconds, int button = 0) =>
        host.Drag(host.ScreenPointOf(fromPath), host.ScreenPointOf(toPath), seconds, button);

    /// <summary>Key down in one frame, up in the next.</summary>
    public static void PressKey(this HeadlessHost host, Key key)
    {
        Feed.KeyDown(key);
        host.Step();
        Feed.KeyUp(key);
        host.Step();
    }

    /// <summary>Types the text in one frame.</summary>
    public static void TypeText(this HeadlessHost host, string text)
    {
        Feed.Text(text);
        host.Step();
    }

    // ---------- aiming

    /// <summary>A world point as a screen pixel through the main camera.</summary>
    public static Vector2 ScreenPointOf(this HeadlessHost host, Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("No main camera to aim a world point through");
        return cam.WorldToScreenPoint(world);
    }

    /// <summary>Where the object at <paramref name="path"/> is on screen, by the same rule as automation scripts
    /// (<see cref="Automation.ScreenPoints.Of"/>): a UI rect's centre, else a point inside its collider, else its
    /// renderer's centre.</summary>
    public static Vector2 ScreenPointOf(this HeadlessHost host, string path)
    {
        var go = host.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'");
        if (!go.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is inactive");
        return Automation.ScreenPoints.Of(go)
            ?? throw new InvalidOperationException($"'{path}' has no UI rect, collider or renderer on screen to aim at");
    }
}
