/*
 * Checks the helpers that count active children, slide panels and scroll a row to one of its
 * tiles. The panel test runs the host for parts of an animation and samples position and opacity
 * between calls. The scrolling tests instead read the end value of the tween that the call
 * creates, so they need not play it.
 */
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class ExtensionsTests : AppTest
{
    [Fact]
    public void Active_children_are_counted_found_and_numbered_in_order()
    {
        var row = new GameObject("Row", true);
        var kids = Enumerable.Range(0, 4).Select(i =>
        {
            var k = new GameObject("k" + i, true);
            k.Transform.SetParent(row.Transform);
            return k;
        }).ToArray();
        // Hiding the second child moves the later ones up: k2 becomes active child 1 and k3
        // becomes 2, while the hidden one is numbered -1. Index 3 is then past the end and gives
        // null.
        kids[1].SetActive(false);
        Assert.Equal(3, row.Transform.ActiveChildCount());
        Assert.Same(kids[2].Transform, row.Transform.GetActiveChild(1));
        Assert.Null(row.Transform.GetActiveChild(3));
        Assert.Equal(new[] { 0, -1, 1, 2 }, kids.Select(k => k.Transform.GetActiveSiblingsID()));
    }

    [Fact]
    public void A_panel_slides_up_fading_in_restarts_when_opened_again_and_closes_from_where_it_is()
    {
        var panel = new GameObject("Panel", true).RectTransform!;
        panel.OpenPanel(Vector2.Zero);
        var group = panel.GameObject.GetComponent<CanvasGroup>()!;
        // The start pose, 300 below the target and fully transparent, is applied by the call
        // itself, before any frame has run.
        Assert.Equal((new Vector2(0, -300), 0f), (panel.AnchoredPosition, group.Alpha));
        host.Run(0.2f);
        // Opened again partway through, the panel goes back to the start pose instead of carrying
        // on from where it was.
        panel.OpenPanel(Vector2.Zero);
        Assert.Equal(new Vector2(0, -300), panel.AnchoredPosition);
        host.Run(0.45f);
        Assert.Equal((Vector2.Zero, 1f), (panel.AnchoredPosition, group.Alpha));

        panel.OpenPanel(Vector2.Zero);
        host.Run(0.2f);
        // Closing has to start from this height. One step later the panel must be at or above it;
        // a jump back to -300 would fall below.
        float y = panel.AnchoredPosition.Y;
        int closed = 0;
        panel.ClosePanel(new Vector2(0, 300), () => closed++);
        host.Step();
        Assert.InRange(panel.AnchoredPosition.Y, y, 300f);
        host.Run(0.3f);
        Assert.Equal((new Vector2(0, 300), 0f, 1), (panel.AnchoredPosition, group.Alpha, closed));
    }
}

public class GoToWidgetTests : AppTest
{
    /// <summary>
    /// Builds a view 300 wide whose tiles stand 120 apart, starting at 0. The content width is
    /// passed separately, so a test can make it shorter than the row of tiles.
    /// </summary>
    private static ScrollView Row(int tiles, float contentWidth)
    {
        var view = new GameObject("Row", true);
        view.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 120);
        var scroll = view.AddComponent<ScrollView>();
        var content = new GameObject("Content", true);
        content.Transform.SetParent(view.Transform, false);
        content.AddComponent<HorizontalLayoutGroup>();
        content.RectTransform!.SizeDelta = new System.Numerics.Vector2(contentWidth, 120);
        for (int i = 0; i < tiles; i++)
        {
            var t = new GameObject("t" + i, true);
            t.Transform.SetParent(content.Transform, false);
            t.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(120 * i, 0);
        }
        scroll.content = content.RectTransform;
        return scroll;
    }

    /// <summary>
    /// Single throws unless exactly one tween belongs to the scroll view, so reading the target
    /// also proves that the call started one.
    /// </summary>
    private static float Target(ScrollView scroll) => ((Tweener<float>)Tweens.GetTweens(scroll).Single()).EndValue;

    /// <summary>
    /// Tile 5 stands at x = 600. In content 1000 wide its target lies between the ends, but in
    /// content 500 wide it is past the end and is held at 1. Tile 0 cannot reach the middle and
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1000f, 0f)]
    [InlineData(5, 1000f, 0.51f)]
    [InlineData(5, 500f, 1f)]
    public void A_row_scrolls_its_widget_to_the_middle_clamped_to_the_ends(int widget, float width, float expected)
    {
        var scroll = Row(10, width);
        scroll.GoToWidgetHorizontal(widget, 0.5f);
        Assert.Equal(expected, Target(scroll), 4);
    }

    [Fact]
    public void Nothing_moves_past_the_active_tiles_or_without_a_row_layout()
    {
        var scroll = Row(3, 1000f);
        // Two active tiles remain, with indices 0 and 1, so asking for 2 is out of range although
        // the content still has three children.
        scroll.content!.GetChild(2).GameObject.SetActive(false);
        scroll.GoToWidgetHorizontal(2, 0.5f);
        EngineObject.Destroy(scroll.content.GameObject.GetComponent<HorizontalLayoutGroup>());
        // The layout group's removal needs a frame to take effect. Index 1 is valid, so the
        // missing group is then the only reason for the next call to do nothing.
        host.Step();
        scroll.GoToWidgetHorizontal(1, 0.5f);
        Assert.Empty(Tweens.GetTweens(scroll));
    }
}
