/*
 * Turns the raw events queued in the feed into one stable state per frame, which Input exposes to
 * readers. EarlyUpdate polls the backend into the feed, then Snapshot clears the per-frame
 * results, replays the events in order and empties the queue. Held buttons, held keys and the
 * pointer position carry over between frames. Button 0 also queues touch phases, which UpdateTouch
 * hands out one per frame.
 */
using System.Numerics;
using System.Text;

namespace Tovrin.Platform;

/// <summary>Builds the frame's input snapshot from the feed: first thing of every frame.</summary>
internal sealed class InputSystem : EngineSystem
{
    /// <summary>
    /// The latest instance constructed; Input reaches all its state through this.
    /// </summary>
    internal static InputSystem? current;

    internal readonly InputFeed feed = new();
    internal IInputBackend? backend;
    internal Func<Vector2, bool>? worldBlocked;

    internal Vector2 position, delta, scroll;
    internal bool pointerKnown;
    internal readonly bool[] held = new bool[Input.ButtonCount];
    internal readonly bool[] down = new bool[Input.ButtonCount];
    internal readonly bool[] up = new bool[Input.ButtonCount];
    internal readonly HashSet<Key> keysHeld = new(), keysDown = new(), keysUp = new();
    internal string text = "";
    private readonly StringBuilder textBuilder = new();

    internal int touchCount;
    internal Touch touch;
    /// <summary>
    /// Outlives the frame, because a begin and an end from the same frame are shown in successive
    /// frames.
    /// </summary>
    private readonly Queue<TouchPhase> pendingPhases = new();
    private bool touchActive;
    private Vector2 lastTouchPosition;

    public InputSystem() => current = this;

    public override int Order => -1000;

    protected internal override void Shutdown()
    {
        // An older instance shutting down must not clear a newer one.
        if (ReferenceEquals(current, this)) current = null;
    }

    protected internal override void EarlyUpdate()
    {
        try { backend?.Poll(feed); }
        catch (Exception e) { Log.Error($"Input backend failed: {e}"); }
        Snapshot();
    }

    private void Snapshot()
    {
        Array.Clear(down);
        Array.Clear(up);
        keysDown.Clear();
        keysUp.Clear();
        scroll = Vector2.Zero;
        textBuilder.Clear();
        var previous = position;
        // Taken before the replay so that the first report gives no jump: a first move to (400,
        // 300) yields a zero delta.
        bool wasKnown = pointerKnown;

        foreach (var e in feed.events)
        {
            switch (e.Kind)
            {
                case InputFeed.Kind.Move: position = e.Vector; pointerKnown = true; break;
                case InputFeed.Kind.ButtonDown: Press(e.Button); break;
                case InputFeed.Kind.ButtonUp: Release(e.Button); break;
                case InputFeed.Kind.Scroll: scroll += e.Vector; break;
                // Add returns false for a key already held, so key repeats don't count as new
                // presses.
                case InputFeed.Kind.KeyDown: if (keysHeld.Add(e.Key)) keysDown.Add(e.Key); break;
                case InputFeed.Kind.KeyUp: if (keysHeld.Remove(e.Key)) keysUp.Add(e.Key); break;
                case InputFeed.Kind.Text: textBuilder.Append(e.Text); break;
                case InputFeed.Kind.FocusLost:
                    for (int b = 0; b < held.Length; b++) Release(b);
                    // Must run before the clear, or the released keys would never show as up.
                    foreach (var k in keysHeld) keysUp.Add(k);
                    keysHeld.Clear();
                    break;
            }
        }
        feed.events.Clear();
        delta = wasKnown ? position - previous : Vector2.Zero;
        text = textBuilder.Length == 0 ? "" : textBuilder.ToString();
        UpdateTouch();
    }

    private void Press(int b)
    {
        pointerKnown = true;
        // Ignoring repeats keeps Began and Ended strictly alternating in the queue.
        if (held[b]) return;
        held[b] = true;
        down[b] = true;
        if (b == 0) pendingPhases.Enqueue(TouchPhase.Began);
    }

    private void Release(int b)
    {
        if (!held[b]) return;
        held[b] = false;
        // The down flag stays set, so a click within one frame reads as down and up but not held.
        up[b] = true;
        if (b == 0) pendingPhases.Enqueue(TouchPhase.Ended);
    }

    /// <summary>One phase per frame: a begin or end not yet shown is shown now (the rest waits for later frames);
    /// otherwise a live touch is Moved or Stationary.</summary>
    private void UpdateTouch()
    {
        TouchPhase phase;
        if (pendingPhases.Count > 0)
        {
            // A press and release both in frame 10 give Began in 10, Ended in 11 and no touch in
            // 12.
            phase = pendingPhases.Dequeue();
            // Makes the delta of a beginning touch zero instead of the distance from the previous
            // touch.
            if (phase == TouchPhase.Began) lastTouchPosition = position;
            touchActive = phase == TouchPhase.Began;
        }
        else if (touchActive)
        {
            phase = position == lastTouchPosition ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else
        {
            // The old touch value remains, but GetTouch rejects every index while the count is 0.
            touchCount = 0;
            return;
        }
        touch = new Touch(0, position, position - lastTouchPosition, phase);
        lastTouchPosition = position;
        touchCount = 1;
    }
}
