/*
 * Checks which 2D collider gets the pointer's enter, exit, press, drag and release messages, and
 * in what order. Boxes made by the fixture's Box write their messages to a shared journal, and
 * Drain returns the entries so far and empties it, so each assertion covers the frames since the
 * last Drain. Press, Move and Release on the host set up input that is delivered by the next Step,
 * while Tap and Drag run the frames they need themselves.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class ColliderPressTests : PhysicsFixture
{
    /// <summary>
    /// Writes to the same journal as the pointer messages, which makes their order relative to
    /// Update visible.
    /// </summary>
    private sealed class UpdateMark : Behaviour
    {
        protected internal override void Update() => Recorder.Journal.Add("update");
    }

    [Fact]
    public void Press_goes_to_the_topmost_and_release_to_the_pressed_object_wherever_the_pointer_is()
    {
        // The smaller z is nearer to the camera, so "top" covers "under", although "under" was
        // created first.
        Box("under", 0, 0, z: 1);
        Box("top", 0, 0, z: 0);
        Box("other", 3, 0);
        // Parks the pointer away from the three boxes, so the first frame adds nothing to the
        // journal.
        host.Move(new Vector3(-3, 0, 0));
        host.Step();
        host.Press(Vector3.Zero);
        host.Step();
        host.Move(new Vector3(3, 0, 0));
        host.Step();
        host.Release();
        host.Step();
        // Each row is one frame. In the second the pointer is over "other", which gets the enter,
        // yet the drag stays with "top", and so does the release.
        Assert.Equal(new[]
        {
            "top.enter", "top.press", "top.drag",
            "top.exit", "other.enter", "top.drag",
            "top.drag", "top.release",
        }, Drain());
    }

    [Fact]
    public void Press_and_release_in_one_frame_give_press_drag_release_before_the_frames_update()
    {
        Box("a", 0, 0).AddComponent<UpdateMark>();
        // Lets the object start and drains that frame, so the next list holds the press frame
        // alone.
        host.Step();
        Drain();
        host.Press(Vector3.Zero);
        host.Release();
        host.Step();
        Assert.Equal(new[] { "a.enter", "a.press", "a.drag", "a.release", "update" }, Drain());
        // A further frame shows that no drag or release is left over from the short press.
        host.Step();
        Assert.Equal(new[] { "update" }, Drain());
    }

    [Fact]
    public void Nothing_is_pressed_through_blocking_ui_but_a_press_made_before_still_ends_on_its_object()
    {
        Box("a", 0, 0);
        var center = host.ScreenPointOf(Vector3.Zero);
        bool dialogOpen = true;
        // Blocks a circle of 50 pixels around the box's centre. The lambda reads dialogOpen at
        // each call, so flipping the variable opens or closes the dialog without setting the hook
        // again.
        Input.WorldBlocked = p => dialogOpen && Vector2.Distance(p, center) < 50;
        host.Tap(Vector3.Zero);
        Assert.Empty(Drain());
        Assert.True(Input.IsWorldBlocked(center));

        dialogOpen = false;
        host.Press(Vector3.Zero);
        host.Step();
        dialogOpen = true;                                               // a dialog opens mid-press
        // A shift of 0.1 keeps the pointer over the unit-sized box, so the a.exit below comes from
        // the blocking and not from leaving the collider. Hover ends under the dialog, but the
        // press goes on to its release.
        host.Move(Vector3.Zero + new Vector3(0.1f, 0, 0));
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(new[] { "a.enter", "a.press", "a.drag", "a.exit", "a.drag", "a.drag", "a.release" }, Drain());
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("scale 0")]
    [InlineData("other layer than the camera draws")]
    public void Colliders_that_do_not_count_get_no_press(string how)
    {
        var a = Box("a", 0, 0);
        // The object hangs under a parent so that the "object inactive" case can switch off the
        // parent alone: being inactive through the hierarchy has to count too.
        var parent = new GameObject("parent");
        a.Transform.SetParent(parent.Transform);
        switch (how)
        {
            case "collider disabled": a.GetComponent<Collider2D>()!.Enabled = false; break;
            case "object inactive": parent.SetActive(false); break;
            case "scale 0": a.Transform.LocalScale = Vector3.Zero; break;
            // The mask has all bits set but bit 4, so the camera draws each layer except the one
            // the box was moved to.
            case "other layer than the camera draws": a.Layer = 4; camera.cullingMask = ~(1 << 4); break;
        }
        host.Tap(Vector3.Zero);
        Assert.Empty(Drain());
        // A second box at the same x and y gets the full row of messages, so a collider that does
        // not count does not shield what shares its place.
        Box("b", 0, 0, z: 5);
        host.Tap(Vector3.Zero);
        Assert.Equal(new[] { "b.enter", "b.press", "b.drag", "b.drag", "b.release" }, Drain());
    }

    [Fact]
    public void A_destroyed_pressed_object_gets_nothing_more_and_the_next_press_works()
    {
        var a = Box("a", 0, 0);
        host.Press(Vector3.Zero);
        host.Step();
        // Destroy takes effect at the end of the frame. The object therefore still gets one drag
        // in the next Step, and nothing in the release frame.
        EngineObject.Destroy(a);
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(new[] { "a.enter", "a.press", "a.drag", "a.drag" }, Drain());
        Box("b", 0, 0);
        host.Tap(Vector3.Zero);
        Assert.Equal(new[] { "b.enter", "b.press", "b.drag", "b.drag", "b.release" }, Drain());
    }

    [Fact]
    public void Scripted_taps_and_drags_aim_at_objects_by_path()
    {
        var parent = new GameObject("Board");
        var card = Box("Card", 2, 1);
        card.Transform.SetParent(parent.Transform);
        card.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Box("Target", -2, -1);
        host.Tap("Board/Card");
        Assert.Equal(new[] { "Card.enter", "Card.press", "Card.drag", "Card.drag", "Card.release" }, Drain());

        host.Drag("Board/Card", "Target", 0.1f);
        var log = Drain();
        Assert.Equal("Card.press", log[0]);                              // still hovered since the tap
        // The last move frame gives Target.enter and a drag, and the release frame gives another
        // drag and the release. Target gets no press or release, since the press belongs to Card.
        Assert.Equal(new[] { "Target.enter", "Card.drag", "Card.drag", "Card.release" }, log.Skip(log.Count - 4));
        Assert.Equal(7, log.Count(e => e == "Card.drag"));                 // press frame, five moves, release frame
        Assert.Equal(host.ScreenPointOf(new Vector3(-2, -1, 0)), Input.MousePosition);

        Assert.Throws<InvalidOperationException>(() => host.Tap("Board/Missing"));
        Assert.Throws<InvalidOperationException>(() => host.Tap("Board"));   // no collider
    }

    [Fact]
    public void The_camera_drawn_last_is_asked_first_and_each_camera_sees_only_its_layers()
    {
        var overlayObject = new GameObject("Overlay camera");
        overlayObject.Transform.Position = new Vector3(100, 0, -10);
        var overlay = overlayObject.AddComponent<Camera>();
        // The higher depth draws this camera last. The two masks split the layers: layer 5 for the
        // overlay, the rest for the main camera.
        overlay.depth = 1;
        overlay.cullingMask = 1 << 5;
        camera.cullingMask = ~(1 << 5);
        var popup = Box("popup", 100, 0, z: 3);
        popup.Layer = 5;
        Box("scene", 0, 0, z: 0);
        Box("hidden from the overlay", 100, 0, z: 1);
        // The screen centre is world x = 100 for the overlay camera and x = 0 for the main one.
        // The popup wins although another box lies in front of it at z 1, because that box is not
        // on layer 5.
        host.Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "popup.enter", "popup.press", "popup.drag", "popup.drag", "popup.release" }, Drain());
        // With the overlay camera off, nearly the same screen point falls through to the main
        // camera and hits "scene".
        overlayObject.SetActive(false);
        host.Tap(new Vector2(640, 361));
        Assert.Equal(new[] { "popup.exit", "scene.enter", "scene.press", "scene.drag", "scene.drag", "scene.release" }, Drain());
    }

    [Fact]
    public void Focus_lost_mid_drag_releases_the_pressed_object()
    {
        Box("a", 0, 0);
        host.Press(Vector3.Zero);
        host.Step();
        host.Move(new Vector3(2, 0, 0));
        // No Release is sent: losing focus alone must end the press, and the object still gets its
        // release although the pointer has left it.
        host.LoseFocus();
        host.Step();
        Assert.Equal(new[] { "a.enter", "a.press", "a.drag", "a.exit", "a.drag", "a.release" }, Drain());
    }
}
