/*
 * Drives the pie chart, text links and the carousel through a headless host and checks what they
 * report, draw and scroll to. The classes derive from UiFixture, whose constructor builds a host
 * and an unscaled overlay canvas, and whose Dispose ends that host. A test builds its widget,
 * feeds pointer input in pixels, usually from Screen(x, y), and steps frames so that input, layout
 * and tweens take effect before it asserts. The link test adds a scaled canvas of its own, so it
 * converts glyph positions to the screen instead of using Screen.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class PieChartTests : UiFixture
{
    /// <summary>A 200 × 200 chart at the canvas centre: A half, B and C a quarter each, from the top clockwise, so A is
    /// the right half, B the bottom-left quarter and C the top-left quarter.</summary>
    private PieChart Chart()
    {
        var chart = Fx.Ui<PieChart>("chart", canvas.Transform, new Vector2(200, 200));
        chart.SetValue("A", 50);
        chart.SetValue("B", 25);
        chart.SetValue("C", 25);
        return chart;
    }

    /// <summary>
    /// The 200-unit rect gives a radius of 100: (5, −80) is about 80 from the centre and just right
    /// of the vertical, so it lies in A, while (95, 95) is about 134 away and hits nothing.
    /// </summary>
    [Theory]
    [InlineData(60, 0, "A")]
    [InlineData(5, -80, "A")]
    [InlineData(-60, -30, "B")]
    [InlineData(-30, 60, "C")]
    [InlineData(95, 95, null)]   // a corner of the rect, outside the circle
    public void The_sector_under_a_point_is_found_by_angle_inside_the_circle(float x, float y, string? category)
    {
        var chart = Chart();
        host.Step();
        Assert.Equal(category, chart.CategoryAt(Screen(x, y)));
    }

    [Fact]
    public void Categories_keep_their_first_insertion_order_and_an_empty_chart_hits_no_slice()
    {
        var chart = Chart();
        // Setting B to 0 keeps its place in the list and setting A again does not move it; only
        // the new name goes to the end.
        chart.SetValue("B", 0);
        chart.SetValue("None", 10);
        chart.SetValue("A", 5);
        Assert.Equal(new[] { "A", "B", "C", "None" }, chart.Categories);
        Assert.Equal(0, chart.GetValue("B"));
        // An unknown name reads as 0, just like a category whose value is 0.
        Assert.Equal(0, chart.GetValue("missing"));
        // The names exist already, so the loop adds none while it enumerates them. With a total of
        // 0 no slice is left, and (30, 0), which lay in A before, gives −1.
        foreach (var c in chart.Categories) chart.SetValue(c, 0);
        Assert.Equal(-1, chart.SliceIndexAtLocal(new Vector2(30, 0)));
    }

    [Fact]
    public void Hovering_reports_each_slice_once_and_nothing_when_leaving_the_slices()
    {
        var chart = Chart();
        var log = new List<string>();
        chart.onSliceHovered.AddListener(c => log.Add(c));
        chart.onNothingHovered.AddListener(() => log.Add("nothing"));
        // Seven positions give five entries: the first is off the chart with no slice to leave,
        // (60, 0) and (60, 10) share A, and going straight from A to B logs no "nothing" between
        // them.
        foreach (var (x, y) in new[] { (-300f, 0f), (60f, 0f), (60f, 10f), (-60f, -30f), (95f, 95f), (-30f, 60f), (-300f, 0f) })
        {
            host.Move(Screen(x, y));
            host.Step();
        }
        Assert.Equal(new[] { "A", "B", "nothing", "C", "nothing" }, log);
        Assert.Null(chart.HoveredCategory);
    }

    [Fact]
    public void Slices_are_drawn_as_fans_and_labels_follow_the_switch()
    {
        var chart = Chart();
        // With C at 0 only A and B get labels, and the slices still go out in one triangle
        // command.
        chart.SetValue("C", 0);
        var labels = chart.GameObject.AddComponent<PieChartLabels>();
        var list = Fx.Frame(host);
        var fans = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Triangles && ReferenceEquals(c.Source, chart)).ToList();
        Assert.Single(fans);
        var vertices = list.VerticesOf(fans[0]).ToArray();
        Assert.Equal(Screen(0, 0), vertices[0].Position); // every triangle starts at the centre
        Assert.Equal(chart.slices[0].color, vertices[0].Color);
        Assert.Equal(new[] { "A", "B" }, labels.Shown.Select(l => l.text));
        labels.Enabled = false;
        host.Step();
        Assert.Empty(labels.Shown);
    }
}

public class TextLinkTests : UiFixture
{
    /// <summary>Finds the link under a click, as a rich-text link handler does.</summary>
    private sealed class LinkClicks : Behaviour, IPointerClickHandler
    {
        public readonly List<string> opened = new();
        public void OnPointerClick(PointerEventData data)
        {
            var text = GetComponent<Text>()!;
            int index = text.FindLinkAt(data.Position);
            opened.Add(index < 0 ? "none" : index + ":" + text.LinkId(index));
        }
    }

    [Fact]
    public void A_tap_finds_the_index_and_id_of_the_link_under_it_on_a_scaled_overlay_canvas()
    {
        var scaled = Fx.Overlay("Scaled", sortingOrder: 1, scaler: true);
        var text = Fx.Ui<Text>("Notice", scaled.Transform, new Vector2(1200, 200));
        text.font = Fx.Font;
        text.fontSize = 60;
        text.text = "Read <link=https://a.example>this</link> or <link=mailto:b@example.com>that</link>.";
        var clicks = text.GameObject.AddComponent<LinkClicks>();
        host.Step();

        var layout = text.Layout;
        var toScreen = UiSpace.LocalToScreen(text.Transform, null);
        Vector2 At(int glyph)
        {
            // Aims at the middle of the glyph's advance, 10 local units above its position, and
            // converts that to pixels with the canvas scale included.
            var g = layout.Glyphs[glyph];
            return Vector2.Transform(new Vector2(g.Position.X + g.Advance / 2, g.Position.Y + 10), toScreen);
        }
        int first = layout.Glyphs.ToList().FindIndex(g => g.Link == 0);
        int second = layout.Glyphs.ToList().FindIndex(g => g.Link == 1);
        // Taps the second glyph of the first link, the first glyph of the second link, and the R
        // of "Read", which is in no link.
        host.Tap(At(first + 1));
        host.Tap(At(second));
        host.Tap(At(0));
        Assert.Equal(new[] { "0:https://a.example", "1:mailto:b@example.com", "none" }, clicks.opened);
        // Guards the set-up: at a scale of 1 the taps would not show that the canvas scale is
        // taken into account.
        Assert.NotEqual(1f, scaled.ScaleFactor);
    }
}

public class CarouselTests : UiFixture
{
    /// <summary>Three 400-wide panels side by side in a 400-wide view at the canvas centre.</summary>
    private Carousel Make(int start = 0)
    {
        // Panel i is in view when the content rests at x = −400·i, which is how the tests below
        // read the position.
        var scroll = MakeScroll("carousel", canvas.Transform, new Vector2(400, 300), new Vector2(1200, 300), true, false);
        var layout = scroll.content!.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childForceExpandWidth = false;
        for (int i = 0; i < 3; i++) Fx.Rect("Panel " + i, scroll.content, new Vector2(400, 300)).GameObject.AddComponent<Image>();
        var c = scroll.GameObject.AddComponent<Carousel>();
        c.startingPanel = start;
        return c;
    }

    [Fact]
    public void It_starts_at_its_starting_panel_and_goes_to_a_panel_with_a_tween()
    {
        var c = Make(start: 1);
        host.Step();
        Assert.Equal(1, c.CurrentPanel);
        Assert.Equal(-400f, c.scrollView!.content!.AnchoredPosition.X, 2);
        Assert.Equal(3, c.Panels.Count);
        c.GoToPanel(9); // clamped to the last
        host.Step();
        Assert.Equal(2, c.TargetPanel);
        // One frame into the tween the target is already panel 2, but the content is still short
        // of −800; running for snapDuration finishes the move.
        Assert.True(c.scrollView.content.AnchoredPosition.X > -800f);
        host.Run(c.snapDuration);
        Assert.Equal(-800f, c.scrollView.content.AnchoredPosition.X, 2);
        Assert.Equal(2, c.CurrentPanel);
    }

    [Theory]
    [InlineData(-100f, 1)]  // a quarter of the view to the left: on to the next panel
    [InlineData(-40f, 0)]   // under the swipe threshold: back
    [InlineData(100f, 0)]   // towards before the first panel: stays at the first
    public void A_drag_snaps_to_the_next_panel_or_back(float dx, int expected)
    {
        var c = Make();
        host.Step();
        host.Drag(Screen(0, 0), Screen(dx, 0), 0.1f);
        // The half second after the drag lets the snap finish, so the content is at rest when its
        // position is read.
        host.Run(0.5f);
        Assert.Equal(expected, c.CurrentPanel);
        Assert.Equal(-400f * expected, c.scrollView!.content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_vertical_list_on_a_panel_hands_a_sideways_swipe_to_the_carousel()
    {
        var c = Make();
        var panel = c.Panels[0];
        var list = MakeScroll("list", panel, new Vector2(300, 200), new Vector2(300, 900), false, true);
        host.Step();
        // The list could scroll, as its content is 700 higher than its view. It stays at 0 because
        // the movement of (−150, −20) is mostly sideways and goes to the carousel around it.
        host.Drag(Screen(0, 0), Screen(-150, -20), 0.1f);
        host.Run(0.5f);
        Assert.Equal(1, c.CurrentPanel);
        Assert.Equal(0f, list.content!.AnchoredPosition.Y);
    }
}
