/*
 * Tests erasing and restoring a picture on two levels. EraseMaskGridTests works on the bare pixel
 * grid, without a host, and checks stamping, counting and the dirty rectangle. ErasableMaskTests
 * puts a mask over a sprite renderer in a headless host, where marks from code or a held pointer
 * pass from world or screen space to pixels, change the grid and its progress at once, and reach
 * the texture at the next frame. Card places the picture off the origin, so an ignored transform
 * would show up as wrong pixels.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class EraseMaskGridTests
{
    /// <summary>A 60×40 grid whose opaque pixels form a disc, so transparent pixels are stamped too.</summary>
    private static EraseMaskGrid Disc()
    {
        // Row by row, index y·60 + x. The strict comparison with 18² makes the disc span x 13..47
        // and y 3..37, so transparent pixels surround it on all sides.
        var opaque = new bool[60 * 40];
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 60; x++)
                opaque[y * 60 + x] = (x - 30) * (x - 30) + (y - 20) * (y - 20) < 18 * 18;
        return new EraseMaskGrid(60, 40, opaque);
    }

    [Fact]
    public void The_incremental_count_matches_a_recount_through_erasing_and_restoring()
    {
        var g = Disc();
        // The fixed seed makes the strokes the same in each run, so a failure can be repeated.
        var rng = new Random(7);
        int opaque = 0;
        for (int y = 0; y < 40; y++) for (int x = 0; x < 60; x++) if (g.IsOpaque(x, y)) opaque++;
        Assert.Equal(opaque, g.OpaqueCount);
        for (int i = 0; i < 300; i++)
        {
            // Starts range from −10 to 70 across and −10 to 50 down, so some strokes lie partly or
            // wholly outside the grid and must be clipped without upsetting the count.
            var a = new Vector2(rng.NextSingle() * 80 - 10, rng.NextSingle() * 60 - 10);
            var b = a + new Vector2(rng.NextSingle() * 30 - 15, rng.NextSingle() * 30 - 15);
            // Two strokes in three erase, on average, so there is usually something for the others
            // to restore.
            bool erase = rng.Next(3) > 0;
            int before = g.ErasedOpaqueCount;
            int changed = g.StampCapsule(a, b, 1 + rng.NextSingle() * 5, 1 + rng.NextSingle() * 5, erase);
            Assert.Equal(g.CountErasedOpaque(), g.ErasedOpaqueCount);
            Assert.True(erase ? g.ErasedOpaqueCount >= before : g.ErasedOpaqueCount <= before);
            // The return value counts changed pixels, transparent ones included, so it can exceed
            // the change in the opaque count but never fall below it.
            Assert.True(Math.Abs(g.ErasedOpaqueCount - before) <= changed);
            if (i % 100 == 99)
            {
                // Erases all at i = 99, restores all at 199 and erases all again at 299, so the
                // count also has to hold when later strokes start from a full or an empty mask.
                g.SetAll(i % 200 == 99);
                Assert.Equal(g.CountErasedOpaque(), g.ErasedOpaqueCount);
            }
        }
        Assert.Equal((float)g.ErasedOpaqueCount / g.OpaqueCount, g.Progress);
        g.SetAll(true);
        Assert.Equal(1f, g.Progress);
        g.SetAll(false);
        Assert.Equal(0f, g.Progress);
    }

    [Fact]
    public void A_capsule_stroke_covers_the_whole_segment_where_end_stamps_leave_gaps()
    {
        var from = new Vector2(5, 5);
        var to = new Vector2(55, 30);
        var capsule = new EraseMaskGrid(60, 40);
        capsule.StampCapsule(from, to, 2, 2, true);
        var dots = new EraseMaskGrid(60, 40);
        dots.StampCapsule(from, from, 2, 2, true);
        dots.StampCapsule(to, to, 2, 2, true);

        bool dotsGap = false;
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 60; x++)
            {
                // Pixels are judged by their centres, hence the 0.5. The 0.01 on either side of
                // the radius leaves out pixels so near the edge that rounding could decide them.
                float d = MathF.Sqrt(Geometry2D.SegmentPointDistanceSq(from, to, new Vector2(x + 0.5f, y + 0.5f)));
                if (d <= 1.99f) { Assert.True(capsule.IsErased(x, y), $"gap at {x},{y}"); dotsGap |= !dots.IsErased(x, y); }
                if (d >= 2.01f) Assert.False(capsule.IsErased(x, y), $"stray pixel at {x},{y}");
            }
        // Shows that the comparison means something: the two end stamps miss at least one pixel
        // that the capsule covers.
        Assert.True(dotsGap);
    }

    [Fact]
    public void An_elliptic_brush_follows_its_radii_and_restoring_brings_pixels_back()
    {
        var g = new EraseMaskGrid(60, 40);
        // A radius of 0 in one direction stamps nothing, even with 5 in the other.
        Assert.Equal(0, g.StampCapsule(new Vector2(30, 20), new Vector2(30, 20), 0, 5, true));
        g.StampCapsule(new Vector2(30, 20), new Vector2(30, 20), 10, 3, true);
        // Centre (38.5, 20.5) gives 0.85² + 0.17² ≈ 0.75, inside the ellipse; (30.5, 24.5) gives
        // 1.5² in y alone, outside; (30.5, 21.5) gives about 0.25, inside.
        Assert.True(g.IsErased(38, 20));
        Assert.False(g.IsErased(30, 24));
        Assert.True(g.IsErased(30, 21));
        int erased = g.ErasedOpaqueCount;
        // A brush of radius 100 covers the whole grid, but only erased pixels change. Without an
        // opacity array the pixels count as opaque, so the number changed equals the erased opaque
        // count.
        Assert.Equal(erased, g.StampCapsule(new Vector2(0, 0), new Vector2(60, 40), 100, 100, false));
        Assert.Equal(0f, g.Progress);
    }

    [Fact]
    public void The_dirty_rectangle_bounds_the_changes_since_it_was_taken()
    {
        var g = new EraseMaskGrid(60, 40);
        Assert.False(g.TakeDirty(out _, out _, out _, out _));
        g.StampCapsule(new Vector2(10, 10), new Vector2(20, 12), 2, 2, true);
        g.StampCapsule(new Vector2(10, 10), new Vector2(20, 12), 2, 2, true); // nothing new
        Assert.True(g.TakeDirty(out int x, out int y, out int w, out int h));
        // Pixel centres from 8.5 to 21.5 across and 8.5 to 13.5 down lie within 2 of the segment:
        // columns 8..21 are 14 wide and rows 8..13 are 6 high. Taking the rectangle resets it, so
        // the next call returns false.
        Assert.Equal((8, 8, 14, 6), (x, y, w, h));
        Assert.False(g.TakeDirty(out _, out _, out _, out _));
    }

}

[Collection("engine")]
public class ErasableMaskTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>A 200×100 picture at 50 pixels per unit (4×2 world units); its left 20 columns are transparent.</summary>
    private static Sprite Picture()
    {
        // Row 0 is the top of the picture. The 20 clear columns leave 180 · 100 = 18000 opaque
        // pixels, the divisor of the progress in the tests below.
        var tex = new Texture2D(200, 100, name: "card");
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
                tex.SetPixel(x, y, x < 20 ? new Color(0, 0, 0, 0) : new Color(0.8f, 0.2f, 0.1f, 1f));
        return new Sprite(tex, pixelsPerUnit: 50, name: "card");
    }

    /// <summary>The card centred on (1, 0): it covers x −1..3, y −1..1, so local (x, y) is pixel ((x+2)·50, (1−y)·50).</summary>
    private (ErasableMask mask, SpriteRenderer renderer) Card(float brush = 0.25f)
    {
        Fx.Camera();
        var go = new GameObject("card");
        go.Transform.Position = new Vector3(1, 0, 0);
        var r = go.AddComponent<SpriteRenderer>();
        // The sprite is set before the mask is added; the mask then has its grid at once, without
        // a frame. The brush radius is in world units: 0.25 at 50 pixels per unit is 12.5 pixels.
        r.sprite = Picture();
        var mask = go.AddComponent<ErasableMask>();
        mask.brushRadius = brush;
        return (mask, r);
    }

    private Vector2 Screen(float x, float y) => host.ScreenPointOf(new Vector3(x, y, 0));

    [Fact]
    public void A_mark_at_a_screen_point_erases_a_brush_round_it_and_reports_the_share_of_opaque_pixels()
    {
        var (mask, _) = Card();
        var reports = new List<float>();
        mask.ProgressChanged += reports.Add;
        Assert.Equal(180 * 100, mask.Grid!.OpaqueCount);

        mask.MarkAtScreenPoint(Screen(1.5f, 0.5f));   // pixel (125, 25), brush 12.5 px
        var g = mask.Grid;
        Assert.True(g.IsErased(125, 25));
        // The centre of pixel 136 is 11.5 from the mark and inside the brush; those of column 139
        // and row 39 are 14.5 away and outside.
        Assert.True(g.IsErased(136, 25));
        Assert.False(g.IsErased(139, 25));
        Assert.False(g.IsErased(125, 39));
        Assert.Equal((float)g.CountErasedOpaque() / 18000, mask.Progress);
        // The brush covers about π · 12.5² ≈ 491 pixels, and 491 / 18000 ≈ 0.027.
        Assert.InRange(mask.Progress, 0.025f, 0.03f);
        Assert.Equal(new[] { mask.Progress }, reports);

        // The same mark again changes nothing and reports nothing.
        mask.EndStroke();
        mask.MarkAtScreenPoint(Screen(1.5f, 0.5f));
        Assert.Single(reports);

        // Marks over transparent pixels erase them but do not count.
        mask.EndStroke();
        float before = mask.Progress;
        mask.MarkAtWorldPoint(new Vector3(-0.5f, -0.5f, 0));   // pixel (25, 75): its brush spans x 12.5..37.5
        Assert.True(g.IsErased(15, 75));
        Assert.False(g.IsErased(40, 75));
        Assert.Equal((float)g.CountErasedOpaque() / 18000, mask.Progress);
        // About 124 of the 491 pixels under this brush lie in the clear columns, so progress grows
        // by about 367 / 18000 ≈ 0.020 instead of 0.027.
        Assert.InRange(mask.Progress - before, 0.01f, 0.025f);
    }

    [Fact]
    public void The_renderer_draws_the_masked_copy_which_is_updated_once_per_frame_and_only_after_changes()
    {
        var (mask, r) = Card();
        var tex = mask.MaskedTexture!;
        // The renderer's sprite has been replaced by one on the masked copy; it keeps the
        // picture's size of 4×2 units.
        Assert.Same(tex, r.sprite!.Texture);
        Assert.Equal(new Vector2(4, 2), r.sprite.WorldSize);
        var list = Fx.Frame(host);
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == DrawKind.Quad && ReferenceEquals(c.Texture, tex));

        int v = tex.Version;
        mask.MarkAtWorldPoint(new Vector3(1.5f, 0.5f, 0));
        mask.MarkAtWorldPoint(new Vector3(2.5f, 0.5f, 0));
        // Marks change the grid only. The next frame writes both to the texture as one new
        // version, and the idle frames after it write nothing.
        Assert.Equal(v, tex.Version);
        host.Step();
        Assert.Equal(v + 1, tex.Version);
        host.Step(3);
        Assert.Equal(v + 1, tex.Version);

        Assert.Equal(0, tex.GetPixel(125, 25).A);
        Assert.Equal(0, tex.GetPixel(175, 25).A);
        Assert.Equal(1f, tex.GetPixel(150, 80).A);
        Assert.Equal(0.8f, tex.GetPixel(125, 25).R, 2);   // only the alpha is masked
        Assert.Equal(0, tex.GetPixel(5, 5).A);             // transparent stays transparent
    }

    [Fact]
    public void Fill_erases_everything_and_clear_brings_the_picture_back()
    {
        var (mask, r) = Card();
        var reports = new List<float>();
        mask.ProgressChanged += reports.Add;
        mask.FillCompletely();
        Assert.Equal(1f, mask.Progress);
        host.Step();
        var tex = r.sprite!.Texture;
        // Four bytes per pixel with alpha last, so i · 4 + 3 is the alpha of pixel i.
        Assert.True(Enumerable.Range(0, 200 * 100).All(i => tex.Pixels[i * 4 + 3] == 0));

        mask.ClearCompletely();
        Assert.Equal(0f, mask.Progress);
        host.Step();
        Assert.Equal(mask.Sprite!.Texture.Pixels, tex.Pixels);
        // One report for the fill and one for the clear; the frames between them add none.
        Assert.Equal(new[] { 1f, 0f }, reports);
    }

    [Fact]
    public void Restore_mode_redraws_along_a_stroke_and_fill_ends_the_stroke()
    {
        var (mask, _) = Card();
        mask.Mode = EraseMode.Restore;
        // A fill erases even in Restore mode; the mode applies to the marks that follow.
        mask.FillCompletely();
        // Seven marks, 25 pixels apart from pixel 25 to 175, join into one stroke. Steps of 0.5
        // are exact in a float, so the last mark at 2.5 is reached.
        for (float x = -0.5f; x <= 2.5f; x += 0.5f) mask.MarkAtWorldPoint(new Vector3(x, 0, 0));
        var g = mask.Grid!;
        for (int px = 25; px <= 175; px++) Assert.False(g.IsErased(px, 50), $"gap at {px}");
        Assert.True(g.IsErased(100, 10));
        // The restored band is 25 pixels high and has about 4100 opaque pixels, so roughly 0.77 of
        // the picture stays erased.
        Assert.InRange(mask.Progress, 0.7f, 0.9f);

        // After a fill the next mark stands alone instead of joining the last one.
        mask.FillCompletely();
        mask.MarkAtWorldPoint(new Vector3(-0.5f, 0, 0));
        // The last mark before the fill was at pixel 175. A stroke joined from there to pixel 25
        // would have restored pixel 150.
        Assert.True(g.IsErased(150, 50));
        Assert.False(g.IsErased(25, 50));
    }

    [Fact]
    public void A_fast_pointer_drag_scratches_a_continuous_line_only_while_input_is_on()
    {
        var (mask, _) = Card(brush: 0.1f);
        Assert.False(mask.IsScratching);
        // The pointer covers 150 pixels in two frames with a brush of only 5 pixels radius, so the
        // line has no gaps only if successive positions are joined.
        host.Drag(Screen(-0.5f, 0), Screen(2.5f, 0), 2 * host.FrameDelta);   // two frames across the card
        var g = mask.Grid!;
        for (int px = 25; px <= 175; px++) Assert.True(g.IsErased(px, 50), $"gap at {px}");
        Assert.False(g.IsErased(100, 40));
        float after = mask.Progress;

        mask.InputEnabled = false;
        host.Drag(Screen(0, 0.5f), Screen(2, 0.5f), 0.2f);
        // The switch stops the pointer only: this drag over an untouched row changes nothing,
        // while the mark from code below still erases.
        Assert.Equal(after, mask.Progress);
        mask.MarkAtWorldPoint(new Vector3(1, 0.5f, 0));   // code marks still work
        Assert.True(mask.Progress > after);
    }

    [Fact]
    public void Scratching_needs_the_finger_down_and_both_switches_on()
    {
        var (mask, _) = Card();
        var manager = new GameObject("masks").AddComponent<ErasableMaskManager>();
        mask.Transform.SetParent(manager.Transform);

        host.Press(Screen(1, 0));
        host.Step();
        Assert.True(mask.IsScratching);
        Assert.True(mask.Progress > 0);
        // Back to 0 while the finger stays down, so any scratching in the blocked frames that
        // follow would show as progress.
        mask.ClearCompletely();

        manager.InputEnabled = false;
        host.Step();
        Assert.False(mask.IsScratching);
        Assert.Equal(0f, mask.Progress);

        // Swaps the switches, so the mask's own switch is now the only one off and is shown to be
        // enough by itself.
        manager.InputEnabled = true;
        mask.InputEnabled = false;
        host.Step();
        Assert.False(mask.IsScratching);

        mask.InputEnabled = true;
        Input.WorldBlocked = _ => true;   // a dialog over the card
        host.Step();
        Assert.False(mask.IsScratching);
        Assert.Equal(0f, mask.Progress);
        // The block is lifted just before the release with no frame between, so the held finger
        // gets no frame in which it could scratch. The field is static and should not stay set
        // after this test.
        Input.WorldBlocked = null;

        host.Release();
        host.Step();
        Assert.False(mask.IsScratching);
        Assert.Equal(0f, mask.Progress);

        // Hidden with its manager: no scratching.
        host.Press(Screen(1, 0));
        // Deactivating the manager hides the mask as its child, with the finger down and both
        // switches on.
        manager.GameObject.SetActive(false);
        host.Step();
        Assert.False(mask.IsScratching);
        Assert.Equal(0f, mask.Progress);
    }

    [Fact]
    public void The_default_brush_wipes_the_whole_card_in_child_sized_rows()
    {
        // The throwaway component is made only to read the default radius, so the test follows
        // that default when it changes.
        var (mask, _) = Card(brush: new ErasableMask().brushRadius);
        // Three rows across, 0.7 units apart, a little past the card's edges, as a hand wipes.
        host.Press(Screen(-1.2f, 0.75f));
        host.Step();
        // Rows at y 0.75, 0 and −0.75 need a radius close to 0.375 to leave no strip between them;
        // a much smaller default would miss the 0.98 below. One frame per point makes a whole row
        // a single segment.
        foreach (var (x, y) in new[] { (3.2f, 0.75f), (3.2f, 0f), (-1.2f, 0f), (-1.2f, -0.75f), (3.2f, -0.75f) })
        {
            Input.Feed.MoveTo(Screen(x, y));
            host.Step();
        }
        host.Release();
        host.Step();
        Assert.True(mask.Progress >= 0.98f, $"progress {mask.Progress}");
    }

    [Fact]
    public void Marks_honour_the_transform_and_the_flips()
    {
        var (mask, r) = Card(brush: 0.1f);
        mask.Transform.LocalScale = new Vector3(2, 1, 1);   // now x −3..5; the brush is 2.5 px wide and 5 px high
        r.flipX = true;
        mask.MarkAtWorldPoint(new Vector3(2, 0.5f, 0));     // local (0.5, 0.5), mirrored to (−0.5, 0.5): pixel (75, 25)
        var g = mask.Grid!;
        Assert.True(g.IsErased(75, 25));
        // Centre (75.5, 29.5) is 4.5 from the mark in y, inside the 5 pixels; column 78 is 3.5
        // away in x, beyond the 2.5. Pixel (125, 25) is where the mark would land without the
        // flip.
        Assert.True(g.IsErased(75, 29));
        Assert.False(g.IsErased(78, 25));
        Assert.False(g.IsErased(125, 25));
    }

    [Fact]
    public void A_clone_copies_the_erased_pixels_and_draws_its_own_copy()
    {
        var (mask, r) = Card();
        mask.MarkAtWorldPoint(new Vector3(1.5f, 0.5f, 0));
        var clone = EngineObject.Instantiate(mask.GameObject).GetComponent<ErasableMask>()!;
        var cloneRenderer = clone.Renderer!;
        // The clone must not go on drawing the source's masked texture, or filling one would blank
        // the other. After the fill below the source still has only its single mark, about 0.027.
        Assert.NotSame(r.sprite, cloneRenderer.sprite);
        Assert.Same(clone.MaskedTexture, cloneRenderer.sprite!.Texture);
        Assert.Equal(mask.Progress, clone.Progress);
        Assert.Equal(0, clone.MaskedTexture!.GetPixel(125, 25).A);

        clone.FillCompletely();
        Assert.Equal(1f, clone.Progress);
        Assert.True(mask.Progress < 0.1f);
    }

    [Fact]
    public void Destroying_the_mask_gives_the_renderer_its_picture_back()
    {
        var (mask, r) = Card();
        // Read before the mask is destroyed: this is the untouched picture, while the renderer
        // shows the masked copy until then.
        var picture = mask.Sprite;
        EngineObject.Destroy(mask);
        host.Step();
        Assert.Same(picture, r.sprite);
    }
}
