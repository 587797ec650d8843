/*
 * Checks the draw list of a headless frame: which objects appear, in what order, and with what
 * geometry, clips and colours. Tests build a scene with Fx, run Fx.Frame and compare names,
 * command kinds or corners. Pixel values rest on a 1280 by 720 screen, and a View command comes
 * first, so the first drawn object is at index 1. Scene objects persist between frames, so several
 * tests change one property and step again.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class DrawOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void World_sorts_by_order_then_hierarchy_and_overlay_canvases_draw_above_by_their_order()
    {
        Fx.Camera();
        // Top is created before Bottom, so creation order contradicts the sorting orders and only
        // the latter can give the expected result.
        var top = Fx.Overlay("Top", sortingOrder: 1001);
        Fx.Ui<Image>("TopImage", top.Transform, new Vector2(10, 10));
        var bottom = Fx.Overlay("Bottom", sortingOrder: 1000);
        Fx.Ui<Image>("BottomImage", bottom.Transform, new Vector2(10, 10));
        Fx.SpriteAt("b", Vector3.Zero, sortingOrder: 2);
        // a1 and a2 tie at order 0, so their place in the hierarchy decides between them.
        Fx.SpriteAt("a1", Vector3.Zero);
        Fx.SpriteAt("a2", Vector3.Zero);
        Fx.SpriteAt("neg", Vector3.Zero, sortingOrder: -1);

        var list = Fx.Frame(host);

        Assert.Equal(new[] { "neg", "a1", "a2", "b", "BottomImage", "TopImage" }, Fx.DrawnNames(list));
        Assert.Equal(DrawKind.View, list[0].Kind);

        // Changing a sorting order at run time takes effect on the next frame.
        bottom.sortingOrder = 2000;
        Assert.Equal(new[] { "neg", "a1", "a2", "b", "TopImage", "BottomImage" }, Fx.DrawnNames(Fx.Frame(host)));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_with_its_view_and_clear()
    {
        var front = Fx.Camera("Front", depth: 1);
        front.clearColor = false;
        // Bit 5 selects layer 5, the one given to "ui5" below, so "plain" is invisible to this
        // camera.
        front.cullingMask = 1 << 5;
        var back = Fx.Camera("Back", depth: -1);
        back.viewport = new Rect(0, 0, 0.5f, 1);
        var onFive = Fx.SpriteAt("ui5", Vector3.Zero);
        onFive.GameObject.Layer = 5;
        Fx.SpriteAt("plain", Vector3.Zero);

        var list = Fx.Frame(host);

        var views = new List<(string, Rect, bool)>();
        var seq = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A View command's source carries the camera's name directly, while the other commands
            // here come from components and are named by their GameObject.
            if (c.Kind == DrawKind.View) { views.Add((c.Source!.Name, c.Rect, c.Clear)); seq.Add("view " + c.Source.Name); }
            else seq.Add(((Component)c.Source!).GameObject.Name);
        }
        // The half-width back camera sees both sprites; the front camera only its layer.
        Assert.Equal(new[] { "view Back", "ui5", "plain", "view Front", "ui5" }, seq);
        // Viewports are fractions of the screen: half of 1280 is 640, at full height 720.
        Assert.Equal(new Rect(0, 0, 640, 720), views[0].Item2);
        Assert.True(views[0].Item3);
        Assert.False(views[1].Item3);
    }

    [Fact]
    public void Sorting_group_draws_its_subtree_as_one_unit()
    {
        Fx.Camera();
        var groupObj = new GameObject("Group");
        // The group competes with outside sprites as a whole at order 5. Without it, the inner
        // orders -100 and 100 would put the two sprites before outside-0 and after outside-10.
        groupObj.AddComponent<SortingGroup>().sortingOrder = 5;
        Fx.SpriteAt("inner-high", Vector3.Zero, sortingOrder: 100, parent: groupObj.Transform);
        Fx.SpriteAt("inner-low", Vector3.Zero, sortingOrder: -100, parent: groupObj.Transform);
        Fx.SpriteAt("outside-10", Vector3.Zero, sortingOrder: 10);
        Fx.SpriteAt("outside-0", Vector3.Zero, sortingOrder: 0);

        Assert.Equal(new[] { "outside-0", "inner-low", "inner-high", "outside-10" }, Fx.DrawnNames(Fx.Frame(host)));
    }

    [Fact]
    public void Hidden_disabled_culled_and_zero_scale_renderers_draw_nothing()
    {
        Fx.Camera();
        Fx.SpriteAt("shown", Vector3.Zero);
        Fx.SpriteAt("off", Vector3.Zero).Enabled = false;
        Fx.SpriteAt("hidden", Vector3.Zero).GameObject.SetActive(false);
        // The default camera shows roughly 8.9 units to each side of the centre, so x = 100 is far
        // out of view.
        Fx.SpriteAt("far", new Vector3(100, 0, 0));
        // A zero y scale leaves the quad without area.
        Fx.SpriteAt("flat", Vector3.Zero).Transform.LocalScale = new Vector3(1, 0, 1);

        Assert.Equal(new[] { "shown" }, Fx.DrawnNames(Fx.Frame(host)));
    }

    [Fact]
    public void Sprite_maps_to_screen_pixels_with_y_down_and_negative_scale_flips()
    {
        Fx.Camera(size: 3.6f); // 720 px high: 100 px per unit
        var r = Fx.SpriteAt("s", new Vector3(1, 1, 0));
        // 200 by 100 pixels make 2 by 1 units, and the (0, 0) pivot puts the bottom-left corner on
        // the object's position.
        r.sprite = new Sprite(new Texture2D(200, 100), pivot: new Vector2(0, 0));

        var quad = Fx.Frame(host)[1];
        var corners = Fx.Corners(quad);
        // The screen centre is (640, 360); one unit right and one up gives 640 + 100 and 360 -
        // 100.
        Fx.Near(new Vector2(740, 260), corners[0]);   // bottom-left at world (1, 1)
        Fx.Near(new Vector2(940, 160), corners[2]);   // top-right at world (3, 2)

        r.Transform.LocalScale = new Vector3(-1, 1, 1);
        // The pivot corner stays at x = 740, and the 200 pixel width now runs left to 540.
        corners = Fx.Corners(Fx.Frame(host)[1]);
        Fx.Near(new Vector2(740, 260), corners[0]);
        Fx.Near(new Vector2(540, 160), corners[2]);  // mirrored to the left of the pivot
    }

    [Fact]
    public void Camera_canvas_sorts_with_its_cameras_world_and_world_canvas_follows_its_layer()
    {
        var cam = Fx.Camera();
        Fx.SpriteAt("world-0", Vector3.Zero);
        Fx.SpriteAt("world-3", Vector3.Zero, sortingOrder: 3);
        // Overlay only supplies the starting canvas; the render mode set next moves it into the
        // camera's world, where order 1 falls between the sprites at 0 and 3.
        var camCanvas = Fx.Overlay("CamCanvas", sortingOrder: 1);
        camCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.worldCamera = cam;
        Fx.Ui<Image>("CamImage", camCanvas.Transform, new Vector2(10, 10));
        var worldCanvas = Fx.Overlay("WorldCanvas", sortingOrder: 5);
        worldCanvas.renderMode = RenderMode.WorldSpace;
        Fx.Ui<Image>("WorldImage", worldCanvas.Transform, new Vector2(1, 1));
        // The 1 by 1 image shrinks to 0.01 units, under one pixel at this camera size, and must
        // still be listed.
        worldCanvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);

        var list = Fx.Frame(host);
        Assert.Equal(new[] { "world-0", "CamImage", "world-3", "WorldImage" }, Fx.DrawnNames(list));

        // The camera canvas fills the camera's view at its scale.
        var camImage = list.DrawnSources().IndexOf(camCanvas.GetComponentInChildren<Image>());
        // IndexOf gives -1 when the image is not among the drawn sources.
        Assert.True(camImage >= 0);
        Fx.Near(1280, camCanvas.RectTransform.Width, 0.01f);
        Fx.Near(720, camCanvas.RectTransform.Height, 0.01f);

        // Without a live camera it is drawn as an overlay, above the world.
        cam.Enabled = false;
        // With no enabled camera the sprites and the world canvas are not drawn at all.
        Assert.Equal(new[] { "CamImage" }, Fx.DrawnNames(Fx.Frame(host)));
    }

    [Fact]
    public void Masks_push_and_pop_clips_and_canvas_group_alpha_multiplies()
    {
        var canvas = Fx.Overlay();
        var view = Fx.Ui<RectMask2D>("View", canvas.Transform, new Vector2(200, 100));
        var group = view.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = Fx.Ui<Image>("Inner", view.Transform, new Vector2(400, 400));
        inner.color = new Color(1, 0, 0, 0.5f);
        Fx.Ui<Image>("After", canvas.Transform, new Vector2(10, 10));

        var list = Fx.Frame(host);
        var kinds = new List<DrawKind>();
        for (int i = 0; i < list.Count; i++) kinds.Add(list[i].Kind);
        // The mask itself adds no quad, and "After" lies outside its subtree, so it draws once the
        // clip is popped.
        Assert.Equal(new[] { DrawKind.View, DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.Quad }, kinds);
        // The 200 by 100 mask is centred: (1280 - 200) / 2 = 540 and (720 - 100) / 2 = 310.
        Assert.Equal(new Rect(540, 310, 200, 100), list[1].Rect);
        // PopClip carries the clip that applies again afterwards, here the full screen because no
        // outer mask exists.
        Assert.Equal(new Rect(0, 0, 1280, 720), list[3].Rect);
        // Image alpha 0.5 times group alpha 0.5.
        Fx.Near(0.25f, list[2].Color.A);

        group.Alpha = 0;
        // At group alpha 0 the subtree's images leave the list instead of being drawn transparent.
        Assert.Equal(new[] { "After" }, Fx.DrawnNames(Fx.Frame(host)));
    }

    [Fact]
    public void Shadow_draws_first_offset_and_tinted_and_can_be_switched_off()
    {
        var canvas = Fx.Overlay();
        var image = Fx.Ui<Image>("Tile", canvas.Transform, new Vector2(100, 100));
        image.color = new Color(1, 1, 1, 0.5f);
        var shadow = image.GameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(4, -6);
        shadow.effectColor = new Color(0, 0, 0, 0.8f);

        var list = Fx.Frame(host);
        // The list holds the View, the shadow and then the image, so the image covers its shadow.
        Assert.Equal(3, list.Count);
        var s = list[1];
        var main = list[2];
        // effectDistance has y up while the screen has y down, so -6 becomes +6 here.
        Fx.Near(Fx.Corners(main)[0] + new Vector2(4, 6), Fx.Corners(s)[0]);
        Assert.Equal(0f, s.Color.R);
        // The shadow's 0.8 is multiplied by the image's own alpha of 0.5.
        Fx.Near(0.4f, s.Color.A);

        shadow.Enabled = false;
        Assert.Equal(2, Fx.Frame(host).Count);
    }

    [Fact]
    public void Building_the_list_allocates_nothing_in_steady_state()
    {
        Fx.Camera();
        // The modulo values produce many equal sorting orders and overlapping positions, so the
        // sort has ties to settle.
        for (int i = 0; i < 50; i++) Fx.SpriteAt("s" + i, new Vector3(i % 5, 0, 0), sortingOrder: i % 3);
        var canvas = Fx.Overlay(scaler: true);
        var row = Fx.Ui<HorizontalLayoutGroup>("Row", canvas.Transform, new Vector2(800, 100));
        for (int i = 0; i < 10; i++)
        {
            var img = Fx.Ui<Image>("i" + i, row.Transform, new Vector2(50, 50));
            img.type = ImageType.Filled;
            img.FillAmount = 0.3f;
            var label = Fx.Ui<Text>("t" + i, img.Transform, new Vector2(50, 20));
            label.font = Fx.Font;
            label.text = "<b>Label</b> " + i;
        }
        // Warm-up frames let buffers and caches fill, so that one-time allocations stay out of the
        // measurement.
        host.Step(3);
        var system = DrawSystem.Current!;
        // Counts only this thread, so allocations made on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Includes the canvas update in the measured work, while calling Build directly leaves
            // out the rest of a host step.
            Canvas.ForceUpdateCanvases();
            system.Build();
        }
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The scene has 50 sprites, 10 images and 10 labels; the count proves that the zero was
        // not measured on an empty list.
        Assert.True(system.List.Count > 60);
    }
}
