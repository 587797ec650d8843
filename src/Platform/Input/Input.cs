using System.Numerics;

namespace Tovrin.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>The touch derived from the primary button of the pointer.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>One snapshot of the pointer and the keyboard per frame, taken before anything of the frame runs, so every
/// reader of the frame sees the same state. Screen points are pixels, y down from the window's top-left.
/// There is one pointer: the mouse, or the first finger where the backend has touch. Button 0 is the primary
/// (the finger), 1 the secondary.</summary>
public static class Input
{
    public const int ButtonCount = 2;

    private static InputSystem Sys
    {
        get
        {
            var s = InputSystem.current;
            if (s is not null) return s;
            _ = Engine.InFrame; // the engine's first reset creates the input system
            return InputSystem.current ?? throw new InvalidOperationException("The input system is not running");
        }
    }

    /// <summary>Where raw events go before the next snapshot (scripted tests, backends that push).</summary>
    public static InputFeed Feed => Sys.feed;

    /// <summary>The window backend polled at every snapshot; none in the headless host.</summary>
    public static IInputBackend? Backend { get => Sys.backend; set => Sys.backend = value; }

    /// <summary>Installed by the UI: true when a screen point lies over UI that blocks input (a dialog, the gate, the
    /// loading panel). Collider presses and hover are not delivered there; a press already made still gets its drags
    /// and its release.</summary>
    public static Func<Vector2, bool>? WorldBlocked { get => Sys.worldBlocked; set => Sys.worldBlocked = value; }

    public static bool IsWorldBlocked(Vector2 screen)
    {
        var f = Sys.worldBlocked;
        if (f is null) return false;
        try { return f(screen); }
        catch (Exception e) { Log.Error($"WorldBlocked failed: {e}"); return false; }
    }

    /// <summary>The pointer is over blocking UI this frame.</summary>
    public static bool PointerOverBlockingUI => IsWorldBlocked(MousePosition);

    /// <summary>True once the backend or a script has reported the pointer at least once.</summary>
    public static bool MousePresent => Sys.pointerKnown;

    public static Vector2 MousePosition => Sys.position;

    /// <summary>Pointer movement since the previous frame, in pixels (y down).</summary>
    public static Vector2 MouseDelta => Sys.delta;

    public static Vector2 ScrollDelta => Sys.scroll;

    /// <summary>The button is held at the end of the input phase.</summary>
    public static bool GetMouseButton(int button) => Valid(button) && Sys.held[button];

    /// <summary>The button went down this frame (also when it went up again in the same frame).</summary>
    public static bool GetMouseButtonDown(int button) => Valid(button) && Sys.down[button];

    /// <summary>The button went up this frame (also when it went down in the same frame).</summary>
    public static bool GetMouseButtonUp(int button) => Valid(button) && Sys.up[button];

    /// <summary>0 or 1: the primary button emulates one finger. A press and release within one frame shows as Began in
    /// that frame and Ended in the next, so touch readers see both.</summary>
    public static int TouchCount => Sys.touchCount;

    public static Touch GetTouch(int index)
    {
        var s = Sys;
        if (index < 0 || index >= s.touchCount) throw new ArgumentOutOfRangeException(nameof(index), "No touch at that index");
        return s.touch;
    }

    public static bool GetKey(Key key) => Sys.keysHeld.Contains(key);
    public static bool GetKeyDown(Key key) => Sys.keysDown.Contains(key);
    public static bool GetKeyUp(Key key) => Sys.keysUp.Contains(key);

    /// <summary>Text typed this frame.</summary>
    public static string InputString => Sys.text;

    private static bool Valid(int button) => button >= 0 && button < ButtonCount;
}
