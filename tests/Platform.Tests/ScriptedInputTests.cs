/*
 * Checks that ScreenPointOf turns a hierarchy path into the screen point where a UI raycast hits
 * that object, and that it throws for an object without a rect.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class ScriptedInputTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_ui_object_without_a_collider_is_aimed_at_the_centre_of_its_rect_on_screen()
    {
        var canvas = Fx.Overlay(scaler: true);
        var panel = Fx.Rect("Panel", canvas.Transform, new Vector2(800, 600), new Vector2(-300, 100));
        var ok = Fx.Ui<Image>("Ok", panel, new Vector2(120, 60), new Vector2(200, -150));
        // A corner pivot separates the pivot from the centre, so aiming at the pivot would fail.
        // The expected point is about (613.3, 373.3), since screen y grows downwards.
        ok.RectTransform.Pivot = Vector2.Zero;

        var point = host.ScreenPointOf("Canvas/Panel/Ok");
        // 1280 × 720 against 1920 × 1080 scales canvas units by 2/3; the rect's centre is 60, 30 from its pivot.
        Assert.True(Vector2.Distance(new Vector2(640 + (-300 + 200 + 60) * 2f / 3, 360 - (100 - 150 + 30) * 2f / 3), point) < 1e-3f, $"{point}");
        Assert.Same(ok, UiRaycast.Topmost(point));

        new GameObject("Loose");
        Assert.Throws<InvalidOperationException>(() => host.ScreenPointOf("Loose"));
    }
}
