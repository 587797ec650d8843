/*
 * Checks canvas scaling, anchoring, layout groups, hit tests and sprite loading against numbers
 * worked out by hand. The scaler maths is a plain function call; the other classes own a
 * HeadlessHost for the length of a test, build objects and read back rects, hits or assets. Layout
 * changes are read after host.Step() or a direct LayoutRebuilder call, while hit tests see
 * property changes at once. Window size, main camera and resources are reached through statics, so
 * the host-based classes share the "engine" collection, which keeps xUnit from running them in
 * parallel. Layout coordinates have y up, screen points y down.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class CanvasScalerMathTests
{
    /// <summary>
    /// The logs of w / 1920 and h / 1080 are blended by match, 0 taking only the width and 1 only
    /// the height, and the result is raised back. For 2340 × 1080 at 0.5 that gives √(1.21875 × 1)
    /// ≈ 1.10397, where a plain average would give 1.109. A zero width has no finite log, so that
    /// row pins the fallback of 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0f, 0.6666667f)]
    [InlineData(2560, 1080, 0f, 1.3333334f)]
    [InlineData(2560, 1080, 1f, 1f)]
    [InlineData(1080, 1920, 0f, 0.5625f)]
    [InlineData(1080, 1920, 1f, 1.7777778f)]
    [InlineData(2340, 1080, 0.5f, 1.1039701f)]   // geometric mean of 1.21875 and 1
    [InlineData(0, 1080, 0f, 1f)]                // a minimised window keeps a sane factor
    public void Scale_blends_width_and_height_ratios_in_log_space(int w, int h, float match, float expected) =>
        Assert.Equal(expected, CanvasScaler.ScaleFor(new Vector2(w, h), new Vector2(1920, 1080), match), 5);
}

[Collection("engine")]
public class CanvasLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, InlineData rows included, so a
    /// case starts with its own host and Dispose ends it before the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A rect pinned to the top-right corner must keep its distances in canvas units while the
    /// pixels scale. At 2560 × 1440 the factor is 1.3333, so the left edge falls at 2560 − 400 =
    /// 2160 and the width is 266.67 pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(2560, 1440, 0f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(720, 1280, 0f)]
    public void Anchored_values_hold_at_any_window_size(int w, int h, float match)
    {
        Screen.Width = w; Screen.Height = h;
        var canvas = Fx.Overlay(scaler: true);
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        var corner = Fx.Rect("Corner", canvas.Transform, new Vector2(200, 100));
        // Anchors and pivot all sit at the parent's top-right, so the offset (-100, -50) places
        // the rect's own top-right corner. Its left edge is therefore 100 + 200 = 300 units from
        // the right side, which is where the 300 * s below comes from.
        corner.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-100, -50), new Vector2(200, 100));
        // The scaler was given a new match value after the canvas was built; the step lets it
        // apply the factor before anything is measured.
        host.Step();

        float s = CanvasScaler.ScaleFor(new Vector2(w, h), new Vector2(1920, 1080), match);
        Assert.Equal(s, canvas.ScaleFactor, 5);
        Fx.Near(h / s, canvas.RectTransform.Height, 0.01f);   // the screen height in canvas units
        var screenRect = Affine.Bounds(corner.Rect, UiSpace.LocalToScreen(corner, null));
        Fx.Near(w - 300 * s, screenRect.X, 0.01f);
        Fx.Near(50 * s, screenRect.Y, 0.01f);
        Fx.Near(200 * s, screenRect.Width, 0.01f);
    }

    /// <summary>
    /// The host's window is 1280 × 720, so the insets leave 1280 − 10 − 30 = 1240 by 720 − 20 − 40
    /// = 660. On screen the rect starts at y 40, the top inset, because screen y runs downwards.
    /// Narrowing the window to 1000 leaves 1000 − 40 = 960 after a frame.
    /// </summary>
    [Fact]
    public void Stretched_rect_follows_its_parent_with_insets()
    {
        var canvas = Fx.Overlay();
        var panel = Fx.Rect("Panel", canvas.Transform, new Vector2(10, 10));
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(1240, 660), panel.Size);
        var r = Affine.Bounds(panel.Rect, UiSpace.LocalToScreen(panel, null));
        Assert.Equal(new Rect(10, 40, 1240, 660), r);
        Screen.Width = 1000;
        host.Step();
        Assert.Equal(960, panel.Width);
    }

    /// <summary>
    /// Children are plain 100 × 50 rects with no graphic, so they have a size of their own but no
    /// preferred size. Tests that let the group control sizes depend on that difference.
    /// </summary>
    private static HorizontalLayoutGroup Row(Transform parent, int children, Vector2 size)
    {
        var row = Fx.Ui<HorizontalLayoutGroup>("Row", parent, size);
        for (int i = 0; i < children; i++) Fx.Rect("c" + i, row.Transform, new Vector2(100, 50));
        return row;
    }

    /// <summary>
    /// LocalPosition locates the pivot, so the pivot's share of the width is taken off to reach the
    /// left edge; Top adds the share above the pivot instead. Both answer in the parent's local
    /// space and ignore scale and rotation.
    /// </summary>
    private static float Left(RectTransform r) => r.LocalPosition.X - r.Pivot.X * r.Width;
    private static float Top(RectTransform r) => r.LocalPosition.Y + (1 - r.Pivot.Y) * r.Height;

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment()
    {
        var canvas = Fx.Overlay();
        var row = Row(canvas.Transform, 3, new Vector2(600, 100));
        // RectOffset takes left, right, top, bottom. The first child starts at -300 + 10 = -290,
        // the next ones follow every 100 + 20 units, and the tops sit at 50 − 5 = 45.
        row.padding = new RectOffset(10, 0, 5, 0);
        row.spacing = 20;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        host.Step();
        var kids = row.Transform.Children.Cast<RectTransform>().ToArray();
        // The row's rect spans x -300..300, y -50..50.
        Assert.Equal(new[] { -290f, -170f, -50f }, kids.Select(Left));
        Assert.All(kids, k => Assert.Equal(45f, Top(k), 3));
        Assert.False(row.IsVertical);

        row.childAlignment = TextAnchor.MiddleRight;
        host.Step();
        Assert.Equal(new[] { -40f, 80f, 200f }, kids.Select(Left));      // 260 of spare room goes to the left
        Assert.All(kids, k => Assert.Equal(22.5f, Top(k), 3));          // centred in the 95 below the padding

        // Hiding a child re-lays its siblings on the next frame.
        kids[1].GameObject.SetActive(false);
        // Two children and one gap take 220 units, so they start at 300 − 220 = 80. The inactive
        // child must leave neither its width nor its spacing behind.
        host.Step();
        Assert.Equal(new[] { 80f, 200f }, new[] { Left(kids[0]), Left(kids[2]) });
    }

    [Fact]
    public void Force_expand_shares_spare_room_and_controlled_children_take_the_size()
    {
        var canvas = Fx.Overlay();
        var row = Row(canvas.Transform, 2, new Vector2(400, 80));
        row.childControlWidth = true;
        row.childControlHeight = true;
        // Rebuilds on the spot, so the sizes can be read without stepping a frame. Force expand is
        // not set here: this half of the test relies on it being on by default.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.RectTransform);
        var kids = row.Transform.Children.Cast<RectTransform>().ToArray();
        // Plain rects prefer 0, so the two share the width; the height fills the row.
        Assert.Equal(new[] { 200f, 200f }, kids.Select(k => k.Width));
        Assert.All(kids, k => Assert.Equal(80f, k.Height));

        // The image gives the first child a preferred size of 120 × 40 from its sprite. With
        // expansion off, spare room is no longer handed out, so the second child, which still
        // prefers 0, shrinks to a width of 0.
        var img = kids[0].GameObject.AddComponent<Image>();
        img.sprite = Fx.Sprite(120, 40);
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.RectTransform);
        Assert.Equal(new[] { 120f, 0f }, kids.Select(k => k.Width));
        Assert.Equal(40f, kids[0].Height);
    }

    [Fact]
    public void Size_fitter_sizes_a_column_to_its_content_and_texts_report_their_preferred_size()
    {
        var canvas = Fx.Overlay();
        var col = Fx.Ui<VerticalLayoutGroup>("Col", canvas.Transform, new Vector2(300, 10));
        col.padding = new RectOffset(0, 0, 12, 8);
        col.spacing = 4;
        col.childForceExpandHeight = false;
        // The group only places the children and reports how much room they need; this fitter is
        // what writes that height to the column, replacing the initial 10.
        var fitter = col.GameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Fx.Rect("r" + i, col.Transform, new Vector2(100, 30));
        var label = Fx.Ui<Text>("Label", col.Transform, new Vector2(100, 30));
        label.font = Fx.Font;
        // At 20.48 one font unit is 0.01, so "AV" is (1401 + 1401 − 131) / 100 = 26.71 wide and a
        // line is (1901 + 483) / 100 = 23.84 high.
        label.fontSize = 20.48f;
        label.text = "AV";
        // The group is not told to control child sizes, so the label needs its own fitter to take
        // its text's size. The column then has to use the fitted 23.84, not the initial 30: 12 +
        // 90 + 23.84 + 12 + 8 = 145.84.
        var labelFit = label.GameObject.AddComponent<ContentSizeFitter>();
        labelFit.horizontalFit = FitMode.PreferredSize;
        labelFit.verticalFit = FitMode.PreferredSize;
        host.Step();

        Assert.Equal(26.71f, label.RectTransform.Width, 2);
        Assert.Equal(23.84f, label.RectTransform.Height, 2);
        Assert.Equal(12 + 3 * 30 + 23.84f + 3 * 4 + 8, col.RectTransform.Height, 2);
        Assert.True(col.IsVertical);
        var kids = col.Transform.Children.Cast<RectTransform>().ToArray();
        // Taking the column's position back out leaves its top edge relative to its own pivot, the
        // space in which the children's positions are given. The second child then lies one child
        // and one gap lower, 30 + 4 = 34.
        float top = Top(col.RectTransform) - col.RectTransform.LocalPosition.Y;
        Assert.Equal(top - 12, Top(kids[0]), 3);
        Assert.Equal(top - 12 - 34, Top(kids[1]), 3);
    }
}

[Collection("engine")]
public class HitTestTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static Graphic? At(float x, float y) => UiRaycast.Topmost(new Vector2(x, y));

    /// <summary>
    /// Both images are centred on (640, 360). The front one reaches 50 pixels from there and the
    /// back one 200, so a point 150 to the right finds only the back. The steps below knock out the
    /// front image in one way at a time and restore it, so their order matters.
    /// </summary>
    [Fact]
    public void Topmost_graphic_honours_targets_groups_activity_and_scale()
    {
        var canvas = Fx.Overlay();
        var back = Fx.Ui<Image>("Back", canvas.Transform, new Vector2(400, 400));
        var front = Fx.Ui<Image>("Front", canvas.Transform, new Vector2(100, 100));
        front.color = Color.Clear;   // invisible panels still block
        Assert.Same(front, At(640, 360));
        Assert.Same(back, At(640 + 150, 360));
        Assert.Null(At(10, 10));

        var all = new List<Graphic>();
        UiRaycast.RaycastAll(new Vector2(640, 360), all);
        Assert.Equal(new Graphic[] { front, back }, all);

        front.raycastTarget = false;
        Assert.Same(back, At(640, 360));
        front.raycastTarget = true;
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Same(back, At(640, 360));
        group.blocksRaycasts = true;
        // Not being interactable is separate from not blocking: the front image still takes the
        // hit, and only InteractableAt reports the difference.
        group.interactable = false;
        Assert.Same(front, At(640, 360));
        Assert.False(CanvasGroup.InteractableAt(front.Transform));
        Assert.True(CanvasGroup.InteractableAt(back.Transform));

        front.Enabled = false;
        Assert.Same(back, At(640, 360));
        front.Enabled = true;
        // A zero x scale leaves the image without area, and its transform cannot be inverted; the
        // hit must fall through to the image behind.
        front.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.Same(back, At(640, 360));
        back.GameObject.SetActive(false);
        Assert.Null(At(640, 360));
    }

    /// <summary>
    /// The mask reaches 50 pixels from the centre and the content 200. The point 100 to the right
    /// is inside the content but outside the mask, so it hits only once the mask is disabled.
    /// </summary>
    [Fact]
    public void Clipped_children_are_hit_only_inside_their_mask()
    {
        var canvas = Fx.Overlay();
        var view = Fx.Ui<RectMask2D>("View", canvas.Transform, new Vector2(100, 100));
        var content = Fx.Ui<Image>("Content", view.Transform, new Vector2(400, 100));
        Assert.Same(content, At(640 + 40, 360));
        Assert.Null(At(640 + 100, 360));
        view.Enabled = false;
        Assert.Same(content, At(640 + 100, 360));
    }

    [Fact]
    public void Canvas_order_decides_between_canvases_and_overlays_sit_above_camera_canvases()
    {
        var cam = Fx.Camera();
        var camCanvas = Fx.Overlay("CamCanvas", sortingOrder: 50);
        camCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.worldCamera = cam;
        var onCam = Fx.Ui<Image>("OnCam", camCanvas.Transform, new Vector2(200, 200));
        var high = Fx.Overlay("High", sortingOrder: 1001);
        var highImg = Fx.Ui<Image>("HighImg", high.Transform, new Vector2(100, 100));
        var low = Fx.Overlay("Low", sortingOrder: 1000);
        var lowImg = Fx.Ui<Image>("LowImg", low.Transform, new Vector2(100, 100));
        host.Step();

        Assert.Same(highImg, At(640, 360));
        // No frame is stepped between this change and the next hit test, so the order has to be
        // read when the query runs, not from a list sorted earlier.
        high.sortingOrder = 999;
        Assert.Same(lowImg, At(640, 360));
        Assert.Same(onCam, At(640 + 80, 360));   // outside the overlays, the camera canvas answers
    }

    [Fact]
    public void World_canvas_is_hit_through_the_main_camera()
    {
        // A size of 3.6 is half the view height, so 720 pixels cover 7.2 world units at 100 pixels
        // per unit. World x = 2 lands at 640 + 200 = 840, and the one-unit image covers 790 to
        // 890, leaving the window centre empty.
        Fx.Camera(size: 3.6f);
        var canvas = Fx.Overlay("Tracing");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(2, 0, 0);
        canvas.Transform.LocalScale = Vector3.One;
        canvas.RectTransform.SizeDelta = new Vector2(4, 4);
        var stroke = Fx.Ui<Image>("Stroke", canvas.Transform, new Vector2(1, 1));
        Assert.Same(stroke, At(840, 360));        // world (2, 0)
        Assert.Null(At(640, 360));
        Assert.Same(Camera.Main, canvas.EventCamera);
    }
}

[Collection("engine")]
public class SpriteLoadingTests : IDisposable
{
    /// <summary>
    /// Sources are keyed by full path with extension, while Load is given the path without it. The
    /// broken entry is seven bytes long, too short to hold an image.
    /// </summary>
    private readonly HeadlessHost host = new(content: new MemoryContentSource()
        .Add("Sprites/swatch.png", File.ReadAllBytes(Fx.FixturePath("Sprites/swatch.png")))
        .Add("Sprites/broken.png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }));
    public void Dispose() => host.Dispose();

    [Fact]
    public void Png_sprites_load_by_path_with_their_pixels()
    {
        var s = Resources.Load<Sprite>("Sprites/swatch")!;
        Assert.Equal("swatch", s.Name);
        Assert.Equal(4, s.PixelWidth);
        Assert.Equal(2, s.PixelHeight);
        Assert.Equal(100f, s.PixelsPerUnit);
        Assert.Equal(new Vector2(0.04f, 0.02f), s.WorldSize);
        Assert.Equal(Color.Red, s.Texture.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(255, 255, 0), s.Texture.GetPixel(3, 1));
        // Pixels are four bytes each, stored row by row, with alpha last. Row 1, column 1 of a
        // 4-wide image is pixel 5, so its alpha is byte 5 × 4 + 3 = 23.
        Assert.Equal(128, s.Texture.Pixels[(1 * 4 + 1) * 4 + 3]);
        // Loading the same path again must return the same object, not a second decoded copy.
        Assert.Same(s, Resources.Load<Sprite>("Sprites/swatch"));
        Assert.Equal(4, Resources.Load<Texture2D>("Sprites/swatch")!.Width);
    }

    /// <summary>
    /// Both cases give null and do not throw; the damaged file must also leave an error in the log
    /// that names it.
    /// </summary>
    [Fact]
    public void Missing_or_damaged_pngs_load_as_nothing()
    {
        Assert.Null(Resources.Load<Sprite>("Sprites/none"));
        Assert.Null(Resources.Load<Sprite>("Sprites/broken"));
        Assert.True(host.Logged(LogLevel.Error, "broken"));
    }
}
