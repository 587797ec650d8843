/*
 * Feeds pointer, key and text events into the headless host and checks the snapshot that Input
 * exposes for a frame. Events sent between frames collect until the next Step, which turns them
 * into down, held and up flags, touch phases, deltas and typed text that stay fixed for that
 * frame. InputReader records the snapshot from inside the game hooks, while Frames reads it after
 * each step. The last test replaces the host's events with a scripted backend and counts its
 * polls.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Records what the input snapshot says in Update and in FixedUpdate of each frame.</summary>
public class InputReader : Behaviour
{
    public List<string> seen = new();
    protected internal override void FixedUpdate() => seen.Add("fixed:" + State());
    protected internal override void Update() => seen.Add("update:" + State());

    /// <summary>
    /// Packs the state of button 0 into letters, D for down, H for held and U for up, then adds the
    /// phase of the first touch. A new press gives "DH Began"; an ending touch with no button flags
    /// gives " Ended", with its leading space.
    /// </summary>
    public static string State()
    {
        var s = $"{(Input.GetMouseButtonDown(0) ? "D" : "")}{(Input.GetMouseButton(0) ? "H" : "")}{(Input.GetMouseButtonUp(0) ? "U" : "")}";
        if (Input.TouchCount > 0) s += " " + Input.GetTouch(0).Phase;
        return s;
    }
}

[Collection("engine")]
public class InputTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The script runs before the step, so entry f of the result is the snapshot that frame f's
    /// events produced.
    /// </summary>
    private List<string> Frames(Action<int> script, int frames)
    {
        var seen = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            script(f);
            host.Step();
            seen.Add(InputReader.State());
        }
        return seen;
    }

    [Fact]
    public void Down_and_up_in_one_frame_are_both_seen_and_the_touch_ends_a_frame_later()
    {
        var reader = new GameObject("r").AddComponent<InputReader>();
        host.Step();
        // Drops what the first frame recorded, leaving just the frames after the press.
        reader.seen.Clear();
        host.Press(new Vector2(100, 100));
        host.Release();
        host.Step();
        // H is missing because the button is up again by the time of the snapshot, yet both edges
        // are kept. The touch can show one phase a frame, so Began comes now and Ended waits for
        // the next.
        Assert.Equal(new[] { "fixed:DU Began", "update:DU Began" }, reader.seen);
        host.Step();
        Assert.Equal("update: Ended", reader.seen.Last());
        host.Step();
        Assert.Equal("update:", reader.seen.Last());
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Touch_phases_follow_the_primary_button_and_the_pointer()
    {
        var seen = Frames(f =>
        {
            switch (f)
            {
                case 0: host.Press(new Vector2(10, 10)); break;
                case 2: host.Move(new Vector2(15, 12)); break;
                case 4: host.Release(); break;
                case 6: host.Press(new Vector2(20, 20), button: 1); break;
            }
        }, 8);
        // Frames without a script entry show Stationary while held. The press in frame 6 uses
        // button 1, which State does not read and which starts no touch, so the tail stays empty.
        Assert.Equal(new[] { "DH Began", "H Stationary", "H Moved", "H Stationary", "U Ended", "", "", "" }, seen);
    }

    [Fact]
    public void Moved_touch_carries_its_delta_and_the_pointer_delta_matches()
    {
        Assert.False(Input.MousePresent);
        host.Press(new Vector2(10, 10));
        host.Step();
        Assert.True(Input.MousePresent);
        Assert.Equal(Vector2.Zero, Input.MouseDelta);                     // the first report is no movement
        host.Move(new Vector2(40, 30));
        host.Step();
        var t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        // The move from (10, 10) to (40, 30) within one frame gives (30, 20).
        Assert.Equal(new Vector2(30, 20), t.DeltaPosition);
        Assert.Equal(new Vector2(30, 20), Input.MouseDelta);
        Assert.Equal(new Vector2(40, 30), Input.MousePosition);
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
    }

    [Fact]
    public void Secondary_button_is_tracked_on_its_own_and_makes_no_touch()
    {
        host.Press(new Vector2(5, 5), button: 1);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, Input.TouchCount);
        host.Release(1);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void Losing_focus_mid_drag_releases_buttons_and_keys()
    {
        host.Press(new Vector2(10, 10));
        host.KeyDown(Key.LeftShift);
        host.Step();
        host.Move(new Vector2(50, 10));
        // Comes after a move in the same frame: the touch must report Ended and not Moved.
        host.LoseFocus();
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetKeyUp(Key.LeftShift));
        Assert.False(Input.GetKey(Key.LeftShift));
        // The button already went up with the focus, so this release finds nothing held and must
        // raise no second up flag.
        host.Release();
        host.Step();
        Assert.False(Input.GetMouseButtonUp(0)); // the real release after the synthetic one is not a second release
    }

    [Fact]
    public void Keys_and_typed_text_last_one_frame()
    {
        host.KeyDown(Key.A);
        host.KeyDown(Key.A); // a repeat while held is no second press
        host.Step();
        Assert.True(Input.GetKeyDown(Key.A) && Input.GetKey(Key.A));
        host.Step();
        Assert.False(Input.GetKeyDown(Key.A));
        Assert.True(Input.GetKey(Key.A));
        host.KeyUp(Key.A);
        host.TypeText("ab");
        // Read without a Step: TypeText advances the frame itself, and so does PressKey below,
        // which is why the typed text is gone after it.
        Assert.True(Input.GetKeyUp(Key.A));
        Assert.Equal("ab", Input.InputString);
        host.PressKey(Key.Enter);
        Assert.Equal("", Input.InputString);
        Assert.True(Input.GetKeyUp(Key.Enter));
    }

    /// <summary>
    /// Plays one queued script per poll; with the queue empty it still counts the poll but feeds
    /// nothing.
    /// </summary>
    private sealed class FakeBackend : IInputBackend
    {
        public readonly Queue<Action<InputFeed>> frames = new();
        public int polls;
        public void Poll(InputFeed feed)
        {
            polls++;
            if (frames.Count > 0) frames.Dequeue()(feed);
        }
    }

    [Fact]
    public void Backend_is_polled_once_per_frame_before_the_snapshot()
    {
        var backend = new FakeBackend();
        Input.Backend = backend;
        // Down and up arrive within a single poll, and both must survive into the same snapshot.
        backend.frames.Enqueue(f => { f.MoveTo(new Vector2(3, 4)); f.ButtonDown(0); f.ButtonUp(0); f.Scroll(new Vector2(0, 2)); });
        host.Step();
        Assert.Equal(1, backend.polls);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(3, 4), Input.MousePosition);
        Assert.Equal(new Vector2(0, 2), Input.ScrollDelta);
        host.Step(2);
        // Two more frames bring two more polls, even with no script left; the scroll amount falls
        // back to zero as it belongs to one frame.
        Assert.Equal(3, backend.polls);
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
    }
}
