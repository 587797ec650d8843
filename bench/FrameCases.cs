/*
 * Compares the engine's frame with a hand-written Raylib loop that draws the same picture. Run
 * opens a window, builds the scene and runs one engine frame, whose draw list BareCopy turns into
 * plain centre, size and angle values. Upload gives the bare loop its own texture from the same
 * pixels. Both sides are then measured in alternating rounds and the best round of each gives the
 * ratio; the target is only printed, and a missed one stops nothing.
 */
using System.Globalization;
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Raylib;
using Tovrin.Platform.Testing;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;
using PixelFormat = Raylib_cs.PixelFormat;
using Rectangle = Raylib_cs.Rectangle;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Tovrin.Bench;

/// <summary>The whole frame in a real window: 2,000 spinning sprites through the engine (Update, draw list, Raylib
/// drawing, present) against a bare Raylib loop spinning and drawing the same 2,000 quads at the same pixels, in the
/// same window. Needs a display (xvfb-run -a); skipped without one.</summary>
public static class FrameCases
{
    private const int SpriteCount = 2000;
    /// <summary>
    /// Shared by Spin and BareFrame, so both sides turn at the same speed.
    /// </summary>
    private const float DegreesPerSecond = 90f;
    private const int Rounds = 3;

    /// <summary>Turns its sprite: the per-frame work a game gives its objects.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
    }

    /// <summary>
    /// A quad as DrawTexturePro takes it: centre and size in screen units, angle in degrees.
    /// </summary>
    private struct BareSprite
    {
        public Vector2 Centre;
        public Vector2 Size;
        public float Angle;
    }

    public static void Run()
    {
        if (!HasDisplay())
        {
            Console.WriteLine("frame: skipped, no display (run the benchmark under xvfb-run -a)");
            return;
        }
        using var headless = new HeadlessHost();
        using var window = new RaylibHost(new WindowOptions { Title = "Frame benchmark", FixedDelta = 1 / 60f, Resizable = false, Antialias = false });
        if (!window.Open())
        {
            Console.WriteLine("frame: skipped, no window could be opened");
            return;
        }
        Time.TargetFrameRate = 0; // no frame cap: measure the work, not the wait
        var texture = BuildScene();
        // One frame must run first, because the draw list that BareCopy reads is filled by
        // drawing.
        window.RunFrame();
        var bare = BareCopy(DrawSystem.Current!.List);
        // A different count would mean the two loops draw different amounts of work, and the ratio
        // would say nothing.
        if (bare.Length != SpriteCount)
        {
            Console.WriteLine($"frame: skipped, the engine drew {bare.Length} sprites instead of {SpriteCount}");
            return;
        }
        // Needs the open window, since a texture lives in its graphics context; the finally block
        // unloads it before the window is disposed.
        var bareTexture = Upload(texture);
        try
        {
            double engineBest = double.MaxValue, bareBest = double.MaxValue;
            // Alternating the two sides spreads slow changes of the machine's speed over both, and
            // the minimum drops rounds disturbed by other work.
            for (int round = 0; round < Rounds; round++)
            {
                engineBest = Math.Min(engineBest, Harness.Measure($"frame: engine, {SpriteCount} sprites (round {round + 1})", window.RunFrame, 200, 30).micros);
                bareBest = Math.Min(bareBest, Harness.Measure($"frame: bare Raylib, {SpriteCount} sprites (round {round + 1})", () => BareFrame(bare, bareTexture), 200, 30).micros);
            }
            double ratio = engineBest / bareBest;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"frame: engine / bare Raylib (best rounds)",-60} {ratio,12:F2} x      {(ratio <= 1.3 ? "within" : "OVER")} target 1.3"));
        }
        finally { RL.UnloadTexture(bareTexture); }
    }

    /// <summary>
    /// On Linux a display shows in the X11 or Wayland variable; Windows and macOS set neither, so
    /// they count as having one.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Returns the texture so that the bare loop can upload the same pixels.
    /// </summary>
    private static Texture2D BuildScene()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.backgroundColor = new Tovrin.Platform.Color(0.85f, 0.93f, 1f);

        var texture = new Texture2D(64, 64, name: "ball");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Distance of the pixel's centre from the texture's centre, in radii: pixel (0, 0)
                // gives about 1.39 and turns clear, pixel (31, 31) about 0.02 and takes nearly the
                // inner colour.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32)) / 32f;
                texture.SetPixel(x, y, d > 1 ? Tovrin.Platform.Color.Clear : Tovrin.Platform.Color.Lerp(new Tovrin.Platform.Color(1f, 0.6f, 0.2f), new Tovrin.Platform.Color(0.9f, 0.2f, 0.5f), d));
            }
        var sprite = new Sprite(texture);
        for (int i = 0; i < SpriteCount; i++)
        {
            var go = new GameObject("s" + i);
            // 50 columns and 40 rows span x -8.4 to 8.26 and y -4.7 to 4.66, inside the camera's
            // half height of 5.
            go.Transform.Position = new Vector3(i % 50 * 0.34f - 8.4f, i / 50 * 0.24f - 4.7f, 0);
            go.Transform.LocalEulerAngles = new Vector3(0, 0, i * 7 % 360);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            go.AddComponent<Spin>();
        }
        return texture;
    }

    /// <summary>The engine's quads of the first frame as centre, size and angle on the screen.</summary>
    private static BareSprite[] BareCopy(DrawList list)
    {
        var quads = new List<BareSprite>();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind != DrawKind.Quad || c.Texture is null) continue;
            var m = c.Transform;
            // System.Numerics multiplies row vectors, so the first two matrix rows are where the
            // unit axes land. Their lengths are the scale and the direction of the x axis is the
            // angle: (0, 1) gives 90 degrees.
            var axisX = new Vector2(m.M11, m.M12);
            var axisY = new Vector2(m.M21, m.M22);
            quads.Add(new BareSprite
            {
                Centre = Vector2.Transform(c.Rect.Center, m),
                Size = new Vector2(axisX.Length() * c.Rect.Width, axisY.Length() * c.Rect.Height),
                Angle = MathF.Atan2(axisX.Y, axisX.X) * 180f / MathF.PI,
            });
        }
        return quads.ToArray();
    }

    private static unsafe RlTexture Upload(Texture2D t)
    {
        fixed (byte* p = t.Pixels)
        {
            // The image only points at the pinned managed pixels, so it must be used inside the
            // fixed block and must not be passed to Raylib's UnloadImage, which would free memory
            // it does not own.
            var image = new RlImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>
    /// Changes the angles in the caller's array, so the turning carries on from frame to frame at
    /// 1.5 degrees each.
    /// </summary>
    private static void BareFrame(BareSprite[] sprites, RlTexture tex)
    {
        float dt = 1 / 60f;
        for (int i = 0; i < sprites.Length; i++) sprites[i].Angle -= DegreesPerSecond * dt; // y down: clockwise on screen
        RL.BeginDrawing();
        // The camera's background in bytes: 0.85 * 255 is about 217 and 0.93 * 255 about 237.
        RL.ClearBackground(new RlColor(217, 237, 255, 255));
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        for (int i = 0; i < sprites.Length; i++)
        {
            ref var s = ref sprites[i];
            // The destination's position is where the origin point lands; with half the size as
            // origin, that is the centre, and the quad turns about it.
            RL.DrawTexturePro(tex, src, new Rectangle(s.Centre.X, s.Centre.Y, s.Size.X, s.Size.Y), s.Size / 2, s.Angle, RlColor.White);
        }
        // Presents the frame, so the bare figure includes that cost as the engine's does.
        RL.EndDrawing();
    }
}
