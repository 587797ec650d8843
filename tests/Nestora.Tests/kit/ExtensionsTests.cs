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
        Assert.Equal((new Vector2(0, -300), 0f), (panel.AnchoredPosition, group.Alpha));
        host.Run(0.2f);
        panel.OpenPanel(Vector2.Zero);
        Assert.Equal(new Vector2(0, -300), panel.AnchoredPosition);
        host.Run(0.45f);
        Assert.Equal((Vector2.Zero, 1f), (panel.AnchoredPosition, group.Alpha));

        panel.OpenPanel(Vector2.Zero);
        host.Run(0.2f);
        float y = panel.AnchoredPosition.Y;
        int closed = 0;
        panel.ClosePanel(new Vector2(0, 300), () => closed++);
        host.Step();
        Assert.InRange(panel.AnchoredPosition.Y, y, 300f);
        host.Run(0.3f);
        Assert.Equal((new Vector2(0, 300), 0f, 1), (panel.AnchoredPosition, group.Alpha, closed));
    }
}
