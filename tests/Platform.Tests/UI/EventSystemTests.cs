/*
 * Checks how pointer input becomes enter, down, up, click, exit, drag and scroll events, and which
 * object receives them. Recorder components write "name.event" entries to one shared log, and
 * Drain hands back the entries so far and empties it, so each check sees what happened since the
 * last one. Tests place panels around the canvas centre, move the pointer through the host and
 * compare the exact order of entries. The second class checks the border with the physics world,
 * where UI in front keeps presses from colliders.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class EventSystemTests : UiFixture
{
    [Fact]
    public void A_tap_gives_enter_down_up_click_and_the_lifted_pointer_exits()
    {
        Panel("b", canvas.Transform, 100, 60).GameObject.AddComponent<PointerRecorder>();
        host.Tap(Screen(0, 0));
        Assert.Equal(new[] { "b.enter", "b.down", "b.up", "b.click", "b.exit" }, Drain());
        // The exit came with the release, so an idle frame adds nothing; the next hover starts
        // with a new enter.
        host.Step();
        Assert.Empty(Drain());
        host.Move(Screen(10, 0));
        host.Step();
        Assert.Equal(new[] { "b.enter" }, Drain());
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks()
    {
        Panel("b", canvas.Transform, 100, 60).GameObject.AddComponent<PointerRecorder>();
        // Press and release are both waiting when the single frame runs, and it has to play them
        // in order without losing the click.
        host.Press(Screen(0, 0));
        host.Release();
        host.Step();
        Assert.Equal(new[] { "b.enter", "b.down", "b.up", "b.click", "b.exit" }, Drain());
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_with_a_handler_and_hover_covers_the_ancestors()
    {
        var parent = Panel("parent", canvas.Transform, 300, 300);
        parent.GameObject.AddComponent<PointerRecorder>();
        // The icon lies on top and takes the hit but has no handler, so the events climb to the
        // parent. The name in the log shows who received them.
        var icon = Panel("icon", parent.Transform, 50, 50);
        host.Tap(Screen(0, 0));
        Assert.Equal(new[] { "parent.enter", "parent.down", "parent.up", "parent.click", "parent.exit" }, Drain());
        Assert.NotNull(icon);
    }

    [Fact]
    public void A_release_away_from_the_pressed_element_does_not_click_it()
    {
        Panel("a", canvas.Transform, 100, 100, -200).GameObject.AddComponent<PointerRecorder>();
        Panel("b", canvas.Transform, 100, 100, 200).GameObject.AddComponent<PointerRecorder>();
        // "a" covers x from -250 to -150 and "b" from 150 to 250, so the move leaves one and
        // enters the other while the pointer is still down.
        host.Press(Screen(-200, 0));
        host.Step();
        host.Move(Screen(200, 0));
        host.Step();
        host.Release();
        host.Step();
        // No drag handler anywhere: the press stays with "a", which gets its up; nobody is clicked.
        Assert.Equal(new[] { "a.enter", "a.down", "a.exit", "b.enter", "a.up", "b.exit" }, Drain());
    }

    [Fact]
    public void A_drag_past_the_threshold_cancels_the_click_and_the_pressed_element_gets_up_and_exit()
    {
        var list = Panel("list", canvas.Transform, 600, 400);
        list.GameObject.AddComponent<DragRecorder>();
        // The recorder sits on the same object as the Button, so the log shows the events the
        // button gets while clicks counts its reaction. The list behind it has the drag handler.
        MakeButton("button", list.Transform).GameObject.AddComponent<PointerRecorder>();
        int clicks = 0;
        list.Transform.Find("button")!.GameObject.GetComponent<Button>()!.onClick.AddListener(() => clicks++);

        host.Press(Screen(0, 0));
        host.Step();
        host.Move(Screen(0, 6)); // under the 10-pixel threshold
        host.Step();
        Assert.Equal(new[] { "button.enter", "button.down" }, Drain());
        // Now 30 pixels from the press. Within this one frame the button is released and left
        // before the list begins its drag, so no element is still pressed during a drag.
        host.Move(Screen(0, 30));
        host.Step();
        Assert.Equal(new[] { "button.up", "button.exit", "list.begin", "list.drag" }, Drain());
        host.Move(Screen(0, 50));
        host.Step();
        host.Step(); // no movement, no drag event
        host.Release();
        host.Step();
        Assert.Equal(new[] { "list.drag", "list.end" }, Drain());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_small_wobble_under_the_threshold_still_clicks()
    {
        var list = Panel("list", canvas.Transform, 600, 400);
        list.GameObject.AddComponent<DragRecorder>();
        var button = MakeButton("button", list.Transform);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Seven pixels stay under the threshold of 10, so the list's recorder logs no drag and the
        // button keeps its click.
        host.Drag(Screen(0, 0), Screen(7, 0), 0.1f);
        Assert.Equal(1, clicks);
        Assert.Empty(Drain());
    }

    [Fact]
    public void A_declined_drag_goes_to_the_nearest_ancestor_that_wants_it()
    {
        var outer = Panel("outer", canvas.Transform, 600, 400);
        outer.GameObject.AddComponent<DragRecorder>();
        var middle = Panel("middle", outer.Transform, 500, 300);
        // The search for a drag handler starts at inner, which has none, is turned down by middle
        // and ends at outer.
        middle.GameObject.AddComponent<DragRecorder>().wants = false;
        Panel("inner", middle.Transform, 100, 100);
        host.Drag(Screen(0, 0), Screen(40, 0), 0.05f);
        Assert.Equal("outer.begin", Drain().First());
    }

    [Fact]
    public void Code_can_hand_a_drag_on_to_another_object()
    {
        var outer = Panel("outer", canvas.Transform, 600, 400);
        outer.GameObject.AddComponent<DragRecorder>();
        var inner = Panel("inner", outer.Transform, 200, 200);
        // Handing over during begin ends the drag for both recorders on inner before outer begins.
        // From then on outer alone gets the drag and its end.
        inner.GameObject.AddComponent<DragRecorder>().handTo = outer.GameObject;
        inner.GameObject.AddComponent<DragRecorder>(); // a second handler there ends without beginning
        host.Drag(Screen(0, 0), Screen(60, 0), 0.05f);
        var log = Drain();
        Assert.Equal(new[] { "inner.begin", "inner.end", "inner.end", "outer.begin", "outer.drag" }, log.Take(5));
        Assert.DoesNotContain(log.Skip(5), e => e.StartsWith("inner."));
        Assert.Equal("outer.end", log.Last());
    }

    [Fact]
    public void The_topmost_element_takes_the_hit_by_canvas_sorting_order_then_hierarchy()
    {
        // "back" is created after "front", so creation order would favour it; the canvas's higher
        // sorting order of 10 has to win over 5.
        var low = Fx.Overlay("Low", sortingOrder: 5);
        var high = Fx.Overlay("High", sortingOrder: 10);
        Panel("front", high.Transform, 100, 100).GameObject.AddComponent<PointerRecorder>();
        Panel("back", low.Transform, 100, 100).GameObject.AddComponent<PointerRecorder>();
        // Same canvas and same place, so the later sibling wins. At x = 300 the pair is clear of
        // the two panels in the centre.
        Panel("first", canvas.Transform, 100, 100, 300).GameObject.AddComponent<PointerRecorder>();
        Panel("second", canvas.Transform, 100, 100, 300).GameObject.AddComponent<PointerRecorder>();
        host.Tap(Screen(0, 0));
        Assert.Contains("front.click", Drain());
        host.Tap(Screen(300, 0));
        Assert.Contains("second.click", Drain());
        // RaycastAt answers the same question directly, without a press.
        Assert.Equal("front", EventSystem.Current!.RaycastAt(Screen(0, 0))!.Name);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        Panel("below", canvas.Transform, 200, 200).GameObject.AddComponent<PointerRecorder>();
        var over = Fx.Overlay("Over", sortingOrder: 1);
        var cover = Panel("cover", over.Transform, 400, 400);
        cover.GameObject.AddComponent<PointerRecorder>();
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        // The first tap proves that the cover is hit while its group blocks, so the second result
        // comes from the flag.
        host.Tap(Screen(0, 0));
        Assert.Contains("cover.click", Drain());
        group.blocksRaycasts = false;
        host.Tap(Screen(0, 0));
        var log = Drain();
        Assert.Contains("below.click", log);
        Assert.DoesNotContain("cover.click", log);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        var scroll = MakeScroll("list", canvas.Transform, new Vector2(200, 200), new Vector2(200, 800), false, true);
        // The wheel goes to whatever is under the pointer, so the pointer has to be over the list
        // first. One unit of wheel moves the content by 40.
        host.Move(Screen(0, 0));
        host.Scroll(new Vector2(0, -1)); // towards the user: the list moves on
        host.Step();
        Assert.Equal(40, scroll.content!.AnchoredPosition.Y, 3);
    }
}

/// <summary>The UI hides the world below it from collider presses.</summary>
[Collection("engine")]
public class UiBlocksWorldTests : PhysicsFixture
{
    /// <summary>
    /// Assigned in the constructor because C# runs a derived class's field initializers before the
    /// base constructor, where the host resets the engine.
    /// </summary>
    private readonly Canvas canvas;

    public UiBlocksWorldTests() => canvas = Fx.Overlay(); // after the host's engine reset

    [Fact]
    public void A_panel_that_takes_hits_stops_collider_presses_below_it_and_only_there()
    {
        Box("box", 0, 0);
        var loading = Fx.Ui<Image>("Loading", canvas.Transform, new Vector2(300, 300));
        // This Tap takes a world position. The box is at the origin, under the middle of the 300
        // by 300 panel.
        host.Tap(Vector3.Zero);
        Assert.DoesNotContain("box.press", Journal);
        Assert.True(Input.IsWorldBlocked(host.ScreenPointOf(Vector3.Zero)));

        // The panel now covers x from 250 to 550 on the canvas, which frees the centre.
        loading.RectTransform.AnchoredPosition = new Vector2(400, 0); // the panel is elsewhere now
        Journal.Clear();
        host.Tap(Vector3.Zero);
        Assert.Contains("box.press", Journal);

        // Back over the box, so the press can get through only because the group lets it.
        loading.RectTransform.AnchoredPosition = Vector2.Zero;
        loading.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Journal.Clear();
        host.Tap(Vector3.Zero);
        Assert.Contains("box.press", Journal);
    }
}
