/*
 * Drives ScrollView through normalized positions, simulated pointer input, the wheel and tweens,
 * then reads the content's anchored position. The host, the canvas and the builders come from
 * UiFixture; Screen(x, y) turns canvas coordinates, centred with y up, into a screen point. Input
 * takes effect as frames are stepped, which Drag and Tap do for themselves, whereas Press, Move,
 * Release and Scroll are followed here by host.Step(). Content y grows as a list scrolls down, and
 * content x becomes negative as a row scrolls right.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class ScrollViewTests : UiFixture
{
    /// <summary>A 200 × 200 view at the canvas centre over content 800 long, its top-left corner at the view's.</summary>
    private ScrollView List(bool horizontal = false) =>
        MakeScroll("list", canvas.Transform, new Vector2(200, 200), horizontal ? new Vector2(800, 200) : new Vector2(200, 800), horizontal, !horizontal);

    /// <summary>
    /// The content can travel 800 − 200 = 600 units, and its offset is (1 − position) × 600, so 0.5
    /// gives 300. Values outside 0 to 1 are clamped on the way in: 2 acts as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0f, 600f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 600f)]
    public void Vertical_positions_are_clamped_with_one_at_the_top(float set, float contentY)
    {
        var scroll = List();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        scroll.VerticalNormalizedPosition = set;
        Assert.Equal(contentY, scroll.content!.AnchoredPosition.Y, 2);
        Assert.Equal(Math.Clamp(set, 0, 1), scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Horizontal_position_zero_is_the_left_edge_and_changes_are_reported_once_per_frame()
    {
        var scroll = List(horizontal: true);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        // The listener is attached before this frame, so the single report expected at the end
        // also proves that a view at rest reports nothing.
        host.Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);
        scroll.HorizontalNormalizedPosition = 0.25f;
        // Two writes before a frame must give one report carrying the last value. The position
        // itself changes at once: 0.5 × 600 puts the content at -300 without a step.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-300f, scroll.content!.AnchoredPosition.X, 2);
        host.Step();
        host.Step();
        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0].X, 4);
    }

    [Fact]
    public void A_fling_goes_on_after_the_release_slows_down_on_the_clock_and_a_press_stops_it()
    {
        var scroll = List();
        // The finger moves up 100 units in 0.1 s, about 1000 units per second. The content may
        // trail it slightly, hence 70 to 100, and the velocity bound is kept well below the
        // nominal speed.
        host.Drag(Screen(0, -60), Screen(0, 40), 0.1f);
        float atRelease = scroll.content!.AnchoredPosition.Y;
        Assert.InRange(atRelease, 70, 100);
        Assert.True(scroll.Velocity.Y > 300, $"velocity {scroll.Velocity.Y}");
        host.Run(0.25f);
        float later = scroll.content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 50, $"{later} after {atRelease}");
        float speed = scroll.Velocity.Y;
        host.Run(0.25f);
        Assert.True(scroll.Velocity.Y < speed);

        // A press without movement must end the fling: the offset is recorded one frame later and
        // has to be exactly the same after ten more frames with the finger down.
        host.Press(Screen(0, 0));
        host.Step();
        var held = scroll.content.AnchoredPosition.Y;
        host.Step(10);
        Assert.Equal(held, scroll.content.AnchoredPosition.Y);
        host.Release();
        host.Step();

        // Going back to the top gives the second drag the same room as the first. Without inertia
        // the content must stay exactly where the release left it.
        scroll.VerticalNormalizedPosition = 1;
        scroll.Inertia = false;
        host.Drag(Screen(0, -60), Screen(0, 40), 0.1f);
        float stopped = scroll.content.AnchoredPosition.Y;
        host.Run(0.5f);
        Assert.Equal(stopped, scroll.content.AnchoredPosition.Y);
    }

    [Fact]
    public void An_elastic_view_gives_way_past_its_edge_and_springs_back_while_a_clamped_one_stops_there()
    {
        var scroll = List();
        host.Press(Screen(0, 0));
        host.Step();
        for (int i = 1; i <= 6; i++) { host.Move(Screen(0, -20 * i)); host.Step(); } // pull the top down by 120
        float pulled = scroll.content!.AnchoredPosition.Y;
        // Negative y means the content's top edge has been pulled below the view's. The upper
        // bound shows that it moved at all, the lower one that it resisted the 120 units of
        // travel.
        Assert.InRange(pulled, -100, -10); // it gives way, less than the finger moved
        host.Release();
        host.Step();
        host.Run(1f);
        Assert.Equal(0f, scroll.content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // The same downward pull of 120 now starts at the edge, so a clamped view may not move at
        // all.
        scroll.movementType = MovementType.Clamped;
        host.Drag(Screen(0, 0), Screen(0, -120), 0.1f);
        Assert.Equal(0f, scroll.content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Positions_and_slider_values_tween_on_the_clock_through_the_controls()
    {
        var scroll = List();
        var seen = new List<float>();
        scroll.onValueChanged.AddListener(p => seen.Add(p.Y));
        // Target first, then duration in seconds: the position runs from 1 to 0 in one second.
        // After 0.5 s it should be near the middle, and the total of 1.1 s takes it past the end.
        scroll.TweenVerticalNormalizedPosition(0, 1).SetEase(Ease.Linear);
        var slider = Panel("slider", canvas.Transform, 100, 20, 0, -300).GameObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.TweenValue(20, 1).SetEase(Ease.Linear);
        host.Run(0.5f);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.45f, 0.55f);
        host.Run(0.6f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        Assert.Equal(10f, slider.Value); // clamped by the slider
        Assert.Equal(0f, seen[^1]);
        // At most one report is made per frame, so more than ten of them show that the tween moved
        // the view step by step.
        Assert.True(seen.Count > 10);
    }

    /// <summary>
    /// The same gesture moves an enabled list by at least 70 units in the fling test, so an offset
    /// of 0 here is the work of Enabled.
    /// </summary>
    [Fact]
    public void A_disabled_view_ignores_drags()
    {
        var scroll = List();
        scroll.Enabled = false;
        host.Drag(Screen(0, -60), Screen(0, 40), 0.1f);
        Assert.Equal(0f, scroll.content!.AnchoredPosition.Y);
    }

    /// <summary>A vertical list (400 × 400 view, content 1200 tall) whose first child is a horizontal row (400 × 100
    /// view, content 1200 wide) across its top; the row's centre is canvas (0, 150).</summary>
    private (ScrollView list, ScrollView row) Nested()
    {
        var list = MakeScroll("list", canvas.Transform, new Vector2(400, 400), new Vector2(400, 1200), false, true);
        var row = MakeScroll("row", list.content!, new Vector2(400, 100), new Vector2(1200, 100), true, false);
        // Anchors and pivot are at the top-left with no offset, so the row hangs from the list's
        // top edge at canvas y 200 and reaches down to 100. A swipe from (100, 150) that rises 40
        // stays inside it.
        row.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(400, 100));
        return (list, row);
    }

    [Theory]
    [InlineData(30f, 40f, true)]   // mostly vertical: the row hands the swipe to the list
    [InlineData(40f, 30f, false)]  // mostly horizontal: the row scrolls
    [InlineData(40f, 40f, false)]  // ties stay with the row
    public void A_swipe_across_a_row_in_a_list_goes_to_the_list(float dx, float dy, bool listMoves)
    {
        var (list, row) = Nested();
        var from = Screen(100, 150);
        host.Drag(from, from + new Vector2(-dx, -dy), 0.05f); // left and up: both move on
        host.Step();
        bool listMoved = list.content!.AnchoredPosition.Y > 1;
        bool rowMoved = row.content!.AnchoredPosition.X < -1;
        // Comparing both flags together requires exactly one view to move; the thresholds of 1
        // unit keep tiny shifts from counting.
        Assert.Equal((listMoves, !listMoves), (listMoved, rowMoved));
    }

    [Fact]
    public void The_wheel_over_a_row_scrolls_the_list_around_it()
    {
        var (list, row) = Nested();
        // The wheel goes to whatever lies under the pointer, so the pointer has to be over the row
        // first.
        host.Move(Screen(0, 150));
        host.Scroll(new Vector2(1, 0)); // a tilt along the row scrolls the row
        host.Step();
        Assert.Equal(-40f, row.content!.AnchoredPosition.X, 2);
        // One wheel unit scrolls 40 canvas units, so -2 moves the list by 80. The row cannot
        // scroll vertically and passes the wheel on, keeping its own -40.
        host.Scroll(new Vector2(0, -2));
        host.Step();
        Assert.Equal(80f, list.content!.AnchoredPosition.Y, 2);
        Assert.Equal(-40f, row.content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Content_scrolled_out_of_the_view_is_clipped_from_hits()
    {
        var scroll = List();
        var item = MakeButton("item", scroll.content!, 100, 100);
        // The item fills the content's top-left 100 × 100, which is canvas x -100 to 0 and y 0 to
        // 100, so (-50, 50) is its centre.
        item.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(100, 100));
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        host.Tap(Screen(-50, 50));
        Assert.Equal(1, clicks);
        // Scrolling to the bottom lifts the content by 600, item included, so the same tap now
        // meets the content's own graphic.
        scroll.VerticalNormalizedPosition = 0;
        host.Tap(Screen(-50, 50));
        Assert.Equal(1, clicks);
        Assert.Equal("Content", EventSystem.Current!.RaycastAt(Screen(-50, 50))!.Name);
        // The content now spans y -100 to 700 and does cover this point, but the view ends at 100,
        // so clipping must leave nothing to hit.
        Assert.Null(EventSystem.Current.RaycastAt(Screen(-50, 150)));
    }
}
