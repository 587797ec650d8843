/*
 * Checks partly filled images, first as pure geometry and then as drawn frames. ImageFill answers
 * the same question in several forms: IsVisible for one point, LinearCrop for a cut quad and its
 * texture region, and RadialBoundary for the outline of a wedge; the tests hold these to the same
 * shares and origins. Points are given as u to the right and v upwards, while texture regions and
 * screen positions count downwards, so many expected values are flipped. The second class renders
 * through a headless host and reads the draw list, where entry 0 is the view.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class ImageFillVisibilityTests
{
    /// <summary>
    /// Origin 0 is the left or bottom edge and 1 the opposite one: from the right, 0.3 shows u from
    /// 0.7 up. The last three rows cover the limits: an amount of 0 hides even the edge itself, 1.7
    /// counts as 1 and -2 as 0.
    /// </summary>
    [Theory]
    // method, origin, amount, u, v, visible
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.29f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.31f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.71f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.69f, 0.5f, false)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f, 0.49f, true)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f, 0.51f, false)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 0.1f, 0.8f, true)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 0.1f, 0.7f, false)]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 1f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 0, -2f, 0.01f, 0.5f, false)]
    public void Linear_fill_shows_the_share_from_its_origin_edge(FillMethod method, int origin, float amount, float u, float v, bool visible) =>
        Assert.Equal(visible, ImageFill.IsVisible(method, origin, true, amount, u, v));

    /// <summary>
    /// Origins 0 to 3 are bottom, right, top and left. A point shows when its share of the turn,
    /// counted from the origin in the sweep's direction, is within the amount. Without a size the
    /// rect counts as square.
    /// </summary>
    [Theory]
    // Bottom origin, clockwise: below → 0, left 0.25, above 0.5, right 0.75 (as the tracing measure reads them).
    [InlineData(0, true, 0.5f, 0.51f, 0.0f, false)]    // just right of straight down: the end of the sweep
    [InlineData(0, true, 0.30f, 0.0f, 0.5f, true)]     // left (0.25) is inside 0.30
    [InlineData(0, true, 0.20f, 0.0f, 0.5f, false)]    // left is outside 0.20
    [InlineData(0, true, 0.55f, 0.5f, 1.0f, true)]     // top (0.5)
    [InlineData(0, true, 0.70f, 1.0f, 0.5f, false)]    // right (0.75)
    [InlineData(0, true, 0.80f, 1.0f, 0.5f, true)]
    [InlineData(0, false, 0.30f, 1.0f, 0.5f, true)]    // anticlockwise from the bottom reaches the right first
    [InlineData(0, false, 0.30f, 0.0f, 0.5f, false)]
    [InlineData(1, true, 0.30f, 0.5f, 0.0f, true)]     // from the right, clockwise: down at 0.25
    [InlineData(2, true, 0.30f, 1.0f, 0.5f, true)]     // from the top, clockwise: right at 0.25
    [InlineData(3, true, 0.30f, 0.5f, 1.0f, true)]     // from the left, clockwise: up at 0.25
    [InlineData(3, true, 0.30f, 0.5f, 0.0f, false)]
    public void Radial_fill_sweeps_from_its_origin_in_its_direction(int origin, bool clockwise, float amount, float u, float v, bool visible) =>
        Assert.Equal(visible, ImageFill.IsVisible(FillMethod.Radial360, origin, clockwise, amount, u, v));

    [Fact]
    public void Radial_angles_are_measured_in_the_rects_own_proportions()
    {
        // A 4:1 rect: the point at (u 1, v 1) lies 14° from straight right, not 45°.
        // Bottom, anticlockwise: right is at 0.25, the top-right corner at 0.25 + 14/360.
        Assert.False(ImageFill.IsVisible(FillMethod.Radial360, 0, false, 0.28f, 1, 1, 4, 1));
        // The corner lies at 0.25 + 0.039 = 0.289, between the two amounts. Measured as a square
        // it would be at 0.25 + 0.125 = 0.375, and 0.30 would not reach it.
        Assert.True(ImageFill.IsVisible(FillMethod.Radial360, 0, false, 0.30f, 1, 1, 4, 1));
    }

    [Fact]
    public void Linear_crop_keeps_texture_and_quad_in_step()
    {
        var rect = new Rect(-50, -20, 100, 40);
        var uv = new Rect(0.5f, 0.25f, 0.5f, 0.5f);   // a sprite's region, v down
        // Both rects are changed in place. The height goes from 40 to 10 while the bottom edge
        // stays at -20. The region runs from 0.25 to 0.75 downwards, so its bottom quarter starts
        // at 0.25 + 0.75 * 0.5 = 0.625.
        ImageFill.LinearCrop(FillMethod.Vertical, (int)OriginVertical.Bottom, 0.25f, ref rect, ref uv);
        Assert.Equal(new Rect(-50, -20, 100, 10), rect);
        // The bottom quarter of the rect shows the bottom quarter of the region.
        Fx.Near(0.625f, uv.Y);
        Fx.Near(0.125f, uv.Height);

        rect = new Rect(0, 0, 100, 40);
        uv = new Rect(0, 0, 1, 1);
        // The right 40% starts at 60 of 100, and the texture is cut at the same 0.6.
        ImageFill.LinearCrop(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.4f, ref rect, ref uv);
        Assert.Equal(new Rect(60, 0, 40, 40), rect);
        Fx.Near(0.6f, uv.X);
        Fx.Near(0.4f, uv.Width);
    }

    /// <summary>
    /// Compares the outline used for drawing with the point test used for hits, by sampling random
    /// points in a 2:1 rect.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Radial_fan_covers_exactly_the_visible_points(int origin, bool clockwise)
    {
        var rect = new Rect(-60, -30, 120, 60);
        var b = new Vector2[7];
        foreach (var amount in new[] { 0.1f, 0.2f, 0.375f, 0.5f, 0.66f, 0.9f, 0.99f })
        {
            // The boundary goes into the caller's buffer and the result is the number of points
            // written. The buffer is reused for each amount, so entries from n on may be left over
            // from an earlier one.
            int n = ImageFill.RadialBoundary(rect, origin, clockwise, amount, b);
            var fan = b[..n];
            float area = 0;
            // Neighbouring points form a triangle with the centre, so n points give n - 1
            // triangles, and their areas add up to the wedge.
            for (int i = 0; i + 1 < n; i++) area += Tri(rect.Center, fan[i], fan[i + 1]);
            // The seed depends on the case alone, so a failure repeats with the same points;
            // origin 2 at amount 0.5 gives 700.
            var rng = new Random(origin * 100 + (int)(amount * 1000));
            int mismatches = 0, inside = 0;
            for (int k = 0; k < 2000; k++)
            {
                float u = (float)rng.NextDouble(), v = (float)rng.NextDouble();
                var p = new Vector2(rect.X + u * rect.Width, rect.Y + v * rect.Height);
                bool inFan = false;
                for (int i = 0; i + 1 < n && !inFan; i++) inFan = InTriangle(p, rect.Center, fan[i], fan[i + 1]);
                bool visible = ImageFill.IsVisible(FillMethod.Radial360, origin, clockwise, amount, u, v, rect.Width, rect.Height);
                if (inFan != visible) mismatches++;
                if (visible) inside++;
            }
            // Only points on the two edges of the wedge may disagree.
            Assert.True(mismatches <= 4, $"amount {amount}: {mismatches} mismatches");
            // A second check by size: the share of visible samples against the fan's share of the
            // rect. The tolerance leaves room for chance, as 2000 samples scatter by about 0.011
            // around one half.
            Fx.Near(inside / 2000f, area / (rect.Width * rect.Height), 0.04f);
        }
    }

    /// <summary>
    /// Half the cross product of two sides; Abs makes the result the same for either winding.
    /// </summary>
    private static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    /// <summary>
    /// A point is inside when the three signs don't conflict. That works for either winding, which
    /// the fans need as they run both ways, and a point on an edge, with a zero, counts as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// Twice the signed area of p, a, b: the sign tells on which side of the line from a to b the
    /// point lies.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
}

[Collection("engine")]
public class ImageTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Fill_amount_is_clamped_and_drawing_follows_the_fill_kind()
    {
        var canvas = Fx.Overlay();
        var img = Fx.Ui<Image>("Fill", canvas.Transform, new Vector2(100, 100));
        img.sprite = Fx.Sprite(64, 64);
        img.type = ImageType.Filled;
        img.FillAmount = 3;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -1;
        Assert.Equal(0f, img.FillAmount);
        Assert.Single(Fx.Frame(host).Commands.ToArray()); // only the view: nothing drawn at 0

        img.FillAmount = 0.25f;                               // radial from the bottom, clockwise: to the left
        var list = Fx.Frame(host);
        Assert.Equal(DrawKind.Triangles, list[1].Kind);
        // Two triangles share the centre: centre, bottom, corner, then centre, corner, left. That
        // is why the corner is at index 2 and the left middle at index 5.
        var verts = list.VerticesOf(list[1]).ToArray();
        Assert.Equal(6, verts.Length);                        // centre, bottom, bottom-left corner, left
        Fx.Near(new Vector2(640, 360), verts[0].Position);
        Fx.Near(new Vector2(640, 410), verts[1].Position);    // bottom edge middle (screen y down)
        Fx.Near(new Vector2(590, 360), verts[5].Position);    // left edge middle
        Fx.Near(new Vector2(590, 410), verts[2].Position);    // bottom-left corner between them
        Fx.Near(new Vector2(0, 1), verts[2].Uv);              // samples the texture's bottom-left

        // The amount is still 0.25, so the right-hand quarter of -50 to 50 starts at 25. A linear
        // fill needs just one cropped quad, no triangles.
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = (int)OriginHorizontal.Right;
        list = Fx.Frame(host);
        Assert.Equal(DrawKind.Quad, list[1].Kind);
        Assert.Equal(new Rect(25, -50, 25, 100), list[1].Rect);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_use_the_sprite_proportions()
    {
        var canvas = Fx.Overlay(scaler: true);
        var img = Fx.Ui<Image>("Pic", canvas.Transform, new Vector2(400, 400));
        img.sprite = Fx.Sprite(200, 100, pixelsPerUnit: 50);
        img.preserveAspect = true;
        // The 2:1 sprite keeps the full width of 400 and gets half of it as height, centred. This
        // is read before SetNativeSize, which overwrites the size.
        Assert.Equal(new Rect(-200, -100, 400, 200), img.DrawRect());
        img.SetNativeSize();
        Assert.Equal(new Vector2(400, 200), img.RectTransform.SizeDelta); // 100 reference px per unit / 50
        Assert.Equal(200, img.MainTexture!.Width);
    }

    [Fact]
    public void Image_without_sprite_is_a_colour_rect_and_raw_image_uses_its_uv_rect()
    {
        var canvas = Fx.Overlay();
        var plain = Fx.Ui<Image>("Plain", canvas.Transform, new Vector2(10, 10));
        plain.color = Color.Red;
        var raw = Fx.Ui<RawImage>("Raw", canvas.Transform, new Vector2(10, 10));
        raw.texture = new Texture2D(8, 4);
        raw.uvRect = new Rect(0, 0, 0.5f, 0.25f);
        // Entry 1 is the plain image and entry 2 the raw one, in the order they were created.
        var list = Fx.Frame(host);
        Assert.Null(list[1].Texture);
        Assert.Equal(Color.Red, list[1].Color);
        Assert.Same(raw.texture, list[2].Texture);
        // The uvRect counts from the bottom, so y becomes 1 - 0 - 0.25 = 0.75.
        Assert.Equal(new Rect(0, 0.75f, 0.5f, 0.25f), list[2].Uv);   // bottom quarter in v-down terms
        raw.SetNativeSize();
        Assert.Equal(new Vector2(8, 4), raw.RectTransform.SizeDelta);
    }

    [Fact]
    public void Filled_image_draws_on_a_world_canvas()
    {
        // Size 3.6 is half the view's height, so 7.2 units fill 720 pixels: 100 pixels per unit
        // around (640, 360).
        Fx.Camera(size: 3.6f);
        var canvas = Fx.Overlay();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(4, 4);
        canvas.Transform.Position = Vector3.Zero;
        // No sprite is set, so this also shows that a plain rectangle can be filled. World (-1,
        // -1) lands at 640 - 100 and 360 + 100.
        var img = Fx.Ui<Image>("Stroke", canvas.Transform, new Vector2(2, 2));
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Vertical;
        img.FillAmount = 0.5f;
        var list = Fx.Frame(host);
        var c = Fx.Corners(list[1]);
        Fx.Near(new Vector2(540, 460), c[0]);   // world (-1, -1)
        Fx.Near(new Vector2(740, 360), c[2]);   // world (1, 0): half the height
        Assert.True(img.IsVisibleAt(0.5f, 0.4f));
        Assert.False(img.IsVisibleAt(0.5f, 0.6f));
    }
}
