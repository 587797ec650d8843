using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Keys the app reads. Letters and digits are the keys, not the characters typed (see <see cref="Input.InputString"/>).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Delete, Tab,
    Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>The source of raw input: a window backend. Polled once per frame, at the start of the input phase, on the
/// main thread; it reports what happened since the last poll into the feed, in order.</summary>
public interface IInputBackend
{
    void Poll(InputFeed feed);
}

/// <summary>Raw input events queued for the next input snapshot: pointer moves and buttons, wheel, keys, typed text,
/// loss of focus. Backends and scripted tests write here; <see cref="Input"/> reads the snapshot built from it.
/// Main thread only.</summary>
public sealed class InputFeed
{
    internal enum Kind { Move, ButtonDown, ButtonUp, Scroll, KeyDown, KeyUp, Text, FocusLost }

    internal readonly record struct Event(Kind Kind, Vector2 Vector = default, int Button = 0, Key Key = Key.None, string? Text = null);

    internal readonly List<Event> events = new();

    /// <summary>The pointer moved to this screen pixel (y down from the window's top-left).</summary>
    public void MoveTo(Vector2 screen) => events.Add(new Event(Kind.Move, screen));

    /// <summary>Button 0 (primary, the finger) or 1 (secondary) went down. A repeat while held is ignored.</summary>
    public void ButtonDown(int button) { if (ValidButton(button)) events.Add(new Event(Kind.ButtonDown, Button: button)); }

    public void ButtonUp(int button) { if (ValidButton(button)) events.Add(new Event(Kind.ButtonUp, Button: button)); }

    /// <summary>Wheel movement in notches (y up is away from the user).</summary>
    public void Scroll(Vector2 delta) => events.Add(new Event(Kind.Scroll, delta));

    public void KeyDown(Key key) { if (key != Key.None) events.Add(new Event(Kind.KeyDown, Key: key)); }

    public void KeyUp(Key key) { if (key != Key.None) events.Add(new Event(Kind.KeyUp, Key: key)); }

    /// <summary>Characters typed (after layout and shift), appended to this frame's <see cref="Input.InputString"/>.</summary>
    public void Text(string text) { if (!string.IsNullOrEmpty(text)) events.Add(new Event(Kind.Text, Text: text)); }

    /// <summary>The window lost focus: every held button and key is released.</summary>
    public void FocusLost() => events.Add(new Event(Kind.FocusLost));

    private static bool ValidButton(int b) => b >= 0 && b < Input.ButtonCount;
}
