/*
 * Turns the window's state into engine input events: each Poll reads focus, mouse, wheel, keys and
 * typed characters from Raylib and passes them to the given feed. Focus and pointer position are
 * compared with the values kept from the previous call, so only changes are reported. Raylib's
 * pressed and released flags last for one frame, so Poll belongs once in each frame.
 */
using System.Numerics;
using Raylib_cs;
using Tovrin.Platform;
using RlKey = Raylib_cs.KeyboardKey;

namespace Tovrin.Platform.Raylib;

/// <summary>Feeds the engine's input from the Raylib window: mouse (the finger), wheel, keys, typed text, focus.</summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (Key key, RlKey rl)[] Keys = BuildKeys();
    private readonly Func<Vector2> pixelScale;
    /// <summary>
    /// NaN equals nothing, so the first Poll reports a position even when the mouse is at (0, 0).
    /// </summary>
    private Vector2 lastPosition = new(float.NaN);
    /// <summary>
    /// Starts true, so a window that is unfocused at the first Poll reports a focus loss.
    /// </summary>
    private bool focused = true;

    /// <param name="pixelScale">Window points to drawing pixels (high-DPI displays).</param>
    public RaylibInput(Func<Vector2>? pixelScale = null) => this.pixelScale = pixelScale ?? (() => Vector2.One);

    public void Poll(InputFeed feed)
    {
        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused && !nowFocused) feed.FocusLost();
        focused = nowFocused;

        // The position goes out before the buttons, so a press in the same frame lands where the
        // pointer is now.
        var p = Raylib_cs.Raylib.GetMousePosition() * pixelScale();
        if (p != lastPosition)
        {
            feed.MoveTo(p);
            lastPosition = p;
        }
        for (int b = 0; b < 2; b++)
        {
            var mb = b == 0 ? MouseButton.Left : MouseButton.Right;
            if (Raylib_cs.Raylib.IsMouseButtonPressed(mb)) feed.ButtonDown(b);
            if (Raylib_cs.Raylib.IsMouseButtonReleased(mb)) feed.ButtonUp(b);
        }
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.Scroll(wheel);

        foreach (var (key, rl) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(rl)) feed.KeyDown(key);
            if (Raylib_cs.Raylib.IsKeyReleased(rl)) feed.KeyUp(key);
        }
        // Several characters can be queued in one frame; 0 means the queue is empty.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            // Drops control characters, and also surrogates and values beyond Unicode, for which
            // ConvertFromUtf32 throws. A code such as 0x1F600 passes and becomes a string of two
            // chars.
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) feed.Text(char.ConvertFromUtf32(c));
        }
    }

    private static (Key, RlKey)[] BuildKeys()
    {
        var list = new List<(Key, RlKey)>();
        // Relies on both enums numbering their letters, and below their digits, without gaps: i =
        // 3 pairs Key.A + 3 with RlKey.A + 3.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, RlKey.Zero + i));
        list.AddRange(new (Key, RlKey)[]
        {
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Backspace, RlKey.Backspace),
            (Key.Delete, RlKey.Delete), (Key.Tab, RlKey.Tab), (Key.Left, RlKey.Left), (Key.Right, RlKey.Right),
            (Key.Up, RlKey.Up), (Key.Down, RlKey.Down), (Key.Home, RlKey.Home), (Key.End, RlKey.End),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift), (Key.LeftControl, RlKey.LeftControl),
            (Key.RightControl, RlKey.RightControl), (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
        });
        return list.ToArray();
    }
}
