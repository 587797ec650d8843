/*
 * Runs particle systems, sprite and line renderers and shared materials inside a headless engine
 * host, and checks what they hold and what they would draw. xUnit builds a new class instance for
 * each test, so each test gets its own HeadlessHost and disposes it; the shared "engine"
 * collection keeps the classes from running in parallel over static engine state. A test builds
 * its objects, moves time with Run, Step or Simulate, then reads the component or the draw list
 * from Fx.Frame. That list opens with a view command, so drawn items start at index 1.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class ParticleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object stays inactive while setup runs, so playOnAwake, bursts and rates are in place
    /// before the system first wakes. A 10 s lifetime and a zero rate mean that a test sees just
    /// the particles it asks for, none expiring early; setup runs after these defaults and may
    /// override them.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.startLifetime = 10f;
        ps.rateOverTime = 0;
        setup(ps);
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void Rate_and_bursts_emit_over_the_duration_then_the_run_ends_with_its_particles()
    {
        host.FrameDelta = 1 / 64f;   // exact in binary, so the run's end falls on a frame
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.rateOverTime = 16;
            p.startLifetime = 2f;
            p.bursts.Add(new ParticleBurst(0f, 5));
            // Two cycles 0.25 s apart fire at 0.5 s and 0.75 s, both inside the 1 s duration.
            p.bursts.Add(new ParticleBurst(0.5f, 3, cycles: 2, interval: 0.25f));
        });
        Assert.True(ps.IsPlaying);
        host.Run(1.01f);
        // 5 at the start, 3 at each of the two later cycles, and 16 per second for one second: 27.
        // With a 2 s lifetime none has died yet.
        Assert.Equal(5 + 3 + 3 + 16, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // Emission has ended, but the run counts as playing for as long as particles live.
        Assert.True(ps.IsPlaying);
        // This takes the clock to about 3.01 s; the last particle, born by 1 s, dies by 3 s, and
        // the run ends with it.
        host.Run(2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_each_cycle_and_honours_the_cap()
    {
        host.FrameDelta = 1 / 64f;
        var ps = Make(p => { p.duration = 1f; p.bursts.Add(new ParticleBurst(0f, 4)); });
        // Cycles begin at 0, 1 and 2 s, so 3 × 4 = 12 particles, still alive under the 10 s
        // lifetime from Make.
        host.Run(2.5f);
        Assert.Equal(12, ps.ParticleCount);
        ps.maxParticles = 10;
        // Without emptying first, the 12 older particles would already be over the new cap and
        // Emit would not be what is measured.
        ps.Clear();
        ps.Emit(50);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Emission_follows_the_object_rotation_and_gravity_pulls_down()
    {
        var up = Make(p =>
        {
            // With no cone angle and no radius the particle leaves the origin along the object's
            // forward axis. Turning -90 degrees about X points that axis at world +Y, so one
            // second at speed 1 takes it from (3, 0) to (3, 1).
            p.coneAngle = 0; p.radius = 0; p.startSpeed = 1;
            p.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            p.Transform.Position = new Vector3(3, 0, 0);
            // Emitted while the object is still inactive; the particle survives activation and is
            // read back as index 0.
            p.Emit(1);
            p.playOnAwake = false;
        });
        var fall = Make(p =>
        {
            p.startSpeed = 0; p.radius = 0; p.gravityModifier = 1; p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
        });
        fall.Emit(1);
        host.Run(1f);
        var a = up.ParticlePosition(0);
        Fx.Near(3, a.X, 1e-3f);
        Fx.Near(1, a.Y, 0.02f);
        // Free fall from rest for 1 s covers 0.5 × 9.81 = 4.905 units downwards. The wide
        // tolerance leaves room for integrating in frame steps.
        Fx.Near(-0.5f * 9.81f, fall.ParticlePosition(0).Y, 0.1f);
    }

    [Fact]
    public void Colour_over_life_multiplies_the_start_colour()
    {
        var ps = Make(p =>
        {
            p.playOnAwake = false;
            p.startLifetime = 1f;
            p.startColor = new Color(1, 0, 0, 1);
            p.colorOverLifetime = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        });
        ps.Emit(1);
        // Simulate ages this system directly, without a host frame. At half of the 1 s life the
        // gradient is white with alpha 0.5, which times the red start colour leaves R at 1 and
        // halves A.
        ps.Simulate(0.5f);
        Fx.Near(0.5f, ps.ParticleColor(0).A);
        Assert.Equal(1f, ps.ParticleColor(0).R);
    }

    [Fact]
    public void Same_seed_replays_the_same_particles()
    {
        Vector3[] RunOnce(int seed)
        {
            // Seeding has to come before Make, since the system may draw random numbers as soon as
            // it becomes active.
            Rng.Seed(seed);
            var ps = Make(p => { p.rateOverTime = 30; p.startSpeed = new ParticleRange(1, 4); p.coneAngle = 40; });
            host.Run(0.5f);
            var result = Enumerable.Range(0, ps.ParticleCount).Select(ps.ParticlePosition).ToArray();
            // Removed at once and not at the end of a frame, so the next run starts with no older
            // system alive beside it.
            EngineObject.DestroyImmediate(ps.GameObject);
            return result;
        }
        var first = RunOnce(7);
        // 30 per second over 0.5 s is 15; one fewer is accepted for rounding at the frame edge.
        // The bound also keeps two empty arrays from passing as equal.
        Assert.True(first.Length >= 14);
        Assert.Equal(first, RunOnce(7));
        Assert.NotEqual(first, RunOnce(8));
    }

    [Fact]
    public void Stop_hide_and_show_control_the_run()
    {
        var ps = Make(p => p.rateOverTime = 20);
        host.Run(0.5f);
        int alive = ps.ParticleCount;
        ps.Stop();
        // An explicit Stop ends the playing state at once, even with particles alive, unlike a run
        // that ends by its duration.
        Assert.False(ps.IsPlaying);
        host.Step();
        Assert.Equal(alive, ps.ParticleCount);   // stopped, not cleared
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.Run(0.5f);
        Assert.True(ps.ParticleCount > 0);
        // Hiding drops the particles as well as the run; showing the object again starts a new
        // run, as Make leaves playOnAwake at its default.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Particles_draw_as_quads_in_sorting_order_with_sheet_frames()
    {
        Fx.Camera(size: 3.6f);
        Fx.SpriteAt("back", Vector3.Zero, sortingOrder: -1);
        var ps = Make(p =>
        {
            p.playOnAwake = false; p.startSpeed = 0; p.radius = 0; p.startSize = 0.5f; p.startLifetime = 1f;
            p.sprite = Fx.Sprite(64, 64);
            // Four tiles are spread over the 1 s life, so at age 0.6 the frame is 0.6 × 4 = 2.4,
            // cut to 2.
            p.textureSheetEnabled = true; p.sheetTilesX = 2; p.sheetTilesY = 2;
        });
        ps.Emit(2);
        ps.Simulate(0.6f);  // three quarters through the sheet's four frames would be frame 2 at 0.6
        var list = Fx.Frame(host);
        Assert.Equal(new[] { "back", "Fx", "Fx" }, Fx.DrawnNames(list));
        // Index 0 is the view and 1 the "back" sprite, whose lower sorting order puts it first, so
        // 2 is the first particle.
        var quad = list[2];
        var c = Fx.Corners(quad);
        Fx.Near(50, c[1].X - c[0].X, 0.01f);                 // 0.5 units at 100 px per unit
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), quad.Uv); // third tile: second row, first column
    }
}

[Collection("engine")]
public class VisibilityAndLineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the visibility changes in order and counts the will-render calls, so a test can tell
    /// one change from a repeated state.
    /// </summary>
    private sealed class Watcher : Behaviour, IVisibilityHandler, IWillRenderHandler
    {
        public readonly List<string> events = new();
        public int willRender;
        public void OnBecameVisible() => events.Add("visible");
        public void OnBecameInvisible() => events.Add("invisible");
        public void OnWillRenderObject() => willRender++;
    }

    [Fact]
    public void Visibility_events_follow_the_bounds_across_cameras()
    {
        var main = Fx.Camera();
        var r = Fx.SpriteAt("thing", new Vector3(20, 0, 0));
        var w = r.GameObject.AddComponent<Watcher>();
        host.Step();
        // At x = 20 the sprite is outside the view from the start; that is no change, so not even
        // "invisible" is reported.
        Assert.Empty(w.events);
        Assert.False(r.IsVisible);

        r.Transform.Position = new Vector3(9, 0, 0);   // its edge reaches into the 17.8-unit-wide view
        host.Step(2);
        Assert.Equal(new[] { "visible" }, w.events);
        Assert.True(r.IsVisible);
        // One call for each of the two frames, while "visible" was reported once.
        Assert.Equal(2, w.willRender);

        var second = Fx.Camera("Second", depth: 1);
        second.Transform.Position = new Vector3(30, 0, -10);
        r.Transform.Position = new Vector3(30, 0, 0);  // out of the main view, inside the second
        host.Step();
        // Visibility is joined over the cameras: the sprite left one view and entered the other
        // within the same frame, so nothing is reported.
        Assert.Equal(new[] { "visible" }, w.events);

        r.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "visible", "invisible" }, w.events);
        // With the main camera off, the second one alone has to bring the sprite back into view.
        main.Enabled = false;
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible" }, w.events);
    }

    [Fact]
    public void Line_renderer_draws_a_strip_blended_along_its_length()
    {
        Fx.Camera(size: 3.6f);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0) });
        line.startWidth = line.endWidth = 0.2f;
        line.startColor = Color.Red;
        line.endColor = Color.Blue;
        var list = Fx.Frame(host);
        var tri = list[1];
        Assert.Equal(DrawKind.Triangles, tri.Kind);
        var v = list.VerticesOf(tri).ToArray();
        // Two segments, each a quad of two triangles with three vertices: 2 × 2 × 3 = 12.
        Assert.Equal(12, v.Length);
        Assert.Equal(Color.Red, v[0].Color);
        Assert.Equal(Color.Blue, v[^1].Color);
        // Both segments are 2 units long, so the corner lies at 2 / 4 = 0.5 of the length, an even
        // mix of red and blue.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), v[2].Color);   // the corner, halfway along
        Fx.Near(20, MathF.Abs(v[0].Position.Y - v[1].Position.Y), 0.01f);   // 0.2 units wide at the start
        // At 100 px per unit, x = -2 lies 200 px left of the view's centre at 640.
        Fx.Near(440, v[0].Position.X, 0.01f);
        var b = line.Bounds;
        // The bounds grow by the full width of 0.2 on each side of the points, not by half of it:
        // -2 becomes -2.2.
        Fx.Near(new Vector2(-2.2f, -0.2f), b.Min);
        Fx.Near(new Vector2(0.2f, 2.2f), b.Max);
    }
}

[Collection("engine")]
public class MaterialTests : IDisposable
{
    /// <summary>
    /// The material JSON is served from memory and names its texture by a content path without
    /// extension, which must match the .png entry added beside it.
    /// </summary>
    private readonly HeadlessHost host = new(content: new MemoryContentSource()
        .Add("Sprites/swatch.png", File.ReadAllBytes(Fx.FixturePath("Sprites/swatch.png")))
        .Add("Materials/Shower.json", """{ "texture": "Sprites/swatch", "color": { "R": 0.5, "G": 1, "B": 1, "A": 1 } }"""));
    public void Dispose() => host.Dispose();

    [Fact]
    public void Material_by_path_paints_every_renderer_that_shares_it()
    {
        Fx.Camera();
        var mat = Resources.Load<Material>("Materials/Shower")!;
        Assert.Equal("swatch", mat.texture!.Name);
        var a = new GameObject("A").AddComponent<ParticleSystem>();
        var b = new GameObject("B").AddComponent<ParticleSystem>();
        // One motionless particle per system gives one draw command each; with the trail that
        // makes the three counted below.
        foreach (var ps in new[] { a, b }) { ps.playOnAwake = false; ps.startSpeed = 0; ps.material = mat; ps.Emit(1); }
        var trail = new GameObject("Trail").AddComponent<LineRenderer>();
        trail.SetPositions(new[] { Vector3.Zero, Vector3.One });
        trail.material = mat;

        // Set after the material was handed out, so the new colour shows up just because the
        // renderers hold the same object.
        mat.color = new Color(1, 0, 0, 1);   // a trail colour change reaches every user
        var list = Fx.Frame(host);
        var drawn = list.Commands.ToArray().Where(c => c.Kind != DrawKind.View).ToArray();
        Assert.Equal(3, drawn.Length);
        Assert.All(drawn, c => Assert.Same(mat.texture.Texture, c.Texture));
        Assert.Equal(new Color(1, 0, 0, 1), drawn[0].Color);
        // A particle quad carries its colour on the command, while a line carries it on its
        // vertices, so the two are read differently.
        Assert.Equal(new Color(1, 0, 0, 1), list.VerticesOf(drawn[2])[0].Color);
    }
}
