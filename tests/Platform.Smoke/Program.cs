/*
 * Exercises the window back end from scene to screen by drawing a test scene and comparing
 * screenshot pixels with positions computed from the same live objects. Main opens the host, has
 * Build create the scene, runs frames, and passes the landscape capture to Check, then samples the
 * portrait capture itself. Failures collect in one shared list instead of ending the run, so a
 * single run reports them together and the list decides the exit code. The engine is reset before
 * the host is created, and the scene is built only once the window and default font exist.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Raylib;

namespace Tovrin.Platform.Smoke;

/// <summary>Opens a real window, draws sprites, an erasable mask, filled images, masks, particles and text, saves screenshots and checks
/// their pixels against the layout the engine computed. Exit code 0 when every check passes.
/// Usage: platform-smoke [OUTPUT_DIR]</summary>
public static class Program
{
    /// <summary>
    /// These colours are used both to build the scene and to check it, so the two stay in step.
    /// They must differ by more than the tolerance in Expect, or one could pass for another.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.3f, 0.5f);
    private static readonly Color Yellow = new(1f, 0.85f, 0.1f);
    private static readonly Color Orange = new(1f, 0.5f, 0.1f);
    private static readonly Color Magenta = new(0.9f, 0.1f, 0.8f);
    private static readonly List<string> failures = new();

    public static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("artifacts", "smoke"));
        Directory.CreateDirectory(outDir);
        var landscape = Path.Combine(outDir, "platform-landscape.png");
        var portrait = Path.Combine(outDir, "platform-portrait.png");
        // Old captures are removed first, so a screenshot that was not written is reported as
        // missing instead of being judged by an earlier run's picture. File.Delete does nothing
        // when the file is absent.
        File.Delete(landscape);
        File.Delete(portrait);

        Engine.Reset();
        using var host = new RaylibHost(new WindowOptions { Title = "Platform smoke", FixedDelta = 1 / 60f });
        // A window that cannot open gives exit code 2, apart from the 1 for failed checks, so a
        // script can tell a missing display from a wrong picture.
        if (!host.Open())
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a");
            return 2;
        }
        // Read from beside the program and not from the working directory, so the start folder
        // does not matter. A missing font file throws and ends the run.
        var font = Font.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")), "DejaVuSans");
        Font.Default = font;
        var scene = Build();

        for (int i = 0; i < 20; i++)
        {
            // Erased after the card's first upload, so the change must reach the window as a re-upload.
            if (i == 5) scene.Card.MarkAtWorldPoint(scene.Card.Transform.Position + new Vector3(-0.3f, 0, 0));
            host.RunFrame();
        }
        // The capture is only requested here. The next frame has to run before the file is read,
        // so Check must stay after it.
        ScreenCapture.CaptureScreenshot(landscape);
        host.RunFrame();
        Check(landscape, scene);

        // The scene is kept and not rebuilt, so the frames that follow give the window and the
        // layout time to adapt before the second capture.
        Screen.Orientation = ScreenOrientation.Portrait;
        for (int i = 0; i < 10; i++) host.RunFrame();
        ScreenCapture.CaptureScreenshot(portrait);
        host.RunFrame();
        var tall = Load(portrait);
        // The pixel is sampled only if the picture exists and is taller than wide; otherwise just
        // the first problem is recorded.
        if (tall is null) failures.Add("portrait screenshot missing");
        else if (tall.Height <= tall.Width) failures.Add($"portrait window is {tall.Width}x{tall.Height}");
        else Expect(tall, "portrait: radial fill after re-layout", Centre(scene.Radial, -0.3f, 0f), Yellow);

        foreach (var f in failures) Console.Error.WriteLine("FAIL " + f);
        Console.WriteLine(failures.Count == 0 ? $"smoke ok: {landscape}, {portrait}" : $"{failures.Count} smoke checks failed");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Carries just the objects that Main and Check locate or alter. Everything else that Build
    /// creates is drawn without a pixel check of its own.
    /// </summary>
    private sealed record Scene(SpriteRenderer Red, Image Radial, Image Bar, Text Label, RectMask2D Mask, Image Masked, ErasableMask Card);

    private static Texture2D Solid(int size, Color c, bool round = false)
    {
        var t = new Texture2D(size, size, name: "solid");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the texture's centre, measured in
                // half-sizes, so 1 is the edge of the inscribed circle. In a 128-pixel texture the
                // corner pixel comes to about 1.40 and is cleared when round is set.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                t.SetPixel(x, y, round && d > 1 ? Color.Clear : c);
            }
        return t;
    }

    private static Scene Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 3.6f;
        cam.backgroundColor = Sky;

        var red = new GameObject("Red").AddComponent<SpriteRenderer>();
        red.sprite = new Sprite(Solid(100, Color.Red));
        red.Transform.Position = new Vector3(-4, 2, 0);

        var green = new GameObject("Green").AddComponent<SpriteRenderer>();
        green.sprite = new Sprite(Solid(100, new Color(0.2f, 0.8f, 0.3f)));
        green.Transform.Position = new Vector3(-4, -1.5f, 0);
        green.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        green.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1);

        var card = new GameObject("Card").AddComponent<SpriteRenderer>();
        card.sprite = new Sprite(Solid(100, Magenta));
        card.Transform.Position = new Vector3(-2, -3, 0);
        card.Transform.LocalScale = new Vector3(1, 0.6f, 1);
        var cardMask = card.GameObject.AddComponent<ErasableMask>();
        // The checks sample 0.3 to either side of the card's centre, and Main erases at the left
        // one. The brush must stay small enough to leave the right one untouched.
        cardMask.brushRadius = 0.15f;

        var word = new GameObject("Word").AddComponent<TextMesh>();
        word.text = "World text";
        word.fontSize = 40;
        word.anchor = TextAnchor.MiddleCenter;
        word.Transform.Position = new Vector3(-4, 0.3f, 0);
        word.Transform.LocalEulerAngles = new Vector3(0, 0, 15);

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(2, -3, 0), new Vector3(3, -2, 0), new Vector3(4, -3, 0), new Vector3(5, -2, 0) });
        line.startWidth = 0.1f; line.endWidth = 0.25f;
        line.startColor = Color.White; line.endColor = Orange;

        var fxGo = new GameObject("Sparks");
        // The object stays inactive until the burst, seed and lifetimes are set, so the system
        // cannot start with half its settings. The fixed seed keeps the sparks the same from run
        // to run.
        fxGo.SetActive(false);
        var fx = fxGo.AddComponent<ParticleSystem>();
        fx.loop = false; fx.rateOverTime = 0; fx.startSpeed = new ParticleRange(0.5f, 2f); fx.startSize = 0.3f;
        fx.startLifetime = 5f; fx.coneAngle = 80; fx.randomSeed = 3; fx.useAutoRandomSeed = false;
        fx.bursts.Add(new ParticleBurst(0, 40));
        fx.colorOverLifetime = Gradient.Between(Color.White, Yellow);
        fxGo.Transform.Position = new Vector3(4, 1.5f, 0);
        fxGo.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        fxGo.SetActive(true);

        var canvasGo = new GameObject("Canvas", true);
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();

        var radial = Ui<Image>("Radial", canvasGo.Transform, new Vector2(300, 300), new Vector2(0, 150));
        // The texture is white, so tinting it gives exactly the Yellow that the checks look for.
        radial.sprite = new Sprite(Solid(128, Color.White, round: true));
        radial.color = Yellow;
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillOrigin = (int)Origin360.Bottom;
        radial.FillAmount = 0.6f;
        radial.GameObject.AddComponent<Shadow>().effectDistance = new Vector2(8, -8);

        var bar = Ui<Image>("Bar", canvasGo.Transform, new Vector2(600, 60), new Vector2(0, -150));
        bar.color = Orange;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;

        var label = Ui<Text>("Label", canvasGo.Transform, new Vector2(1000, 120), new Vector2(0, -330));
        label.fontSize = 72;
        label.alignment = TextAnchor.MiddleCenter;
        // The tag colour #FF3366 equals (1, 0.2, 0.4), which Check counts as pink pixels; the two
        // must be changed together.
        label.text = "Hello <color=#FF3366>Nestora</color> <b>bold</b>";
        label.GameObject.AddComponent<Shadow>().effectDistance = new Vector2(3, -3);

        var para = Ui<Text>("Paragraph", canvasGo.Transform, new Vector2(900, 140), new Vector2(0, 460));
        para.fontSize = 32;
        para.alignment = TextAnchor.UpperCenter;
        para.text = "A wrapped paragraph with <size=48>larger</size> words, a <color=yellow>coloured</color> one and a bullet • that breaks onto more lines.";

        var mask = Ui<RectMask2D>("Mask", canvasGo.Transform, new Vector2(200, 200), new Vector2(650, 150));
        // The image is 600 wide inside a mask 200 wide, so only its middle third may show. Check
        // samples it at 0.6 of its half-width, 180 from the centre and well past the mask's edge
        // at 100.
        var masked = Ui<Image>("Masked", mask.Transform, new Vector2(600, 100));
        masked.color = Magenta;

        var row = Ui<HorizontalLayoutGroup>("Row", canvasGo.Transform, new Vector2(420, 80), new Vector2(650, -150));
        row.spacing = 10;
        row.childForceExpandWidth = false;
        // The blend runs from 0 for the first dot to 1 for the fourth, so the row goes from white
        // to full magenta.
        for (int i = 0; i < 4; i++) Ui<Image>("Dot" + i, row.Transform, new Vector2(80, 80)).color = Color.Lerp(Color.White, Magenta, i / 3f);

        return new Scene(red, radial, bar, label, mask, masked, cardMask);
    }

    /// <summary>
    /// Size and position are set before the component is added, so it joins an object that already
    /// has its final rectangle. The parent is set without keeping the world position, which leaves
    /// the placement relative to the parent.
    /// </summary>
    private static T Ui<T>(string name, Transform parent, Vector2 size, Vector2 position = default) where T : Component, new()
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = position;
        return go.AddComponent<T>();
    }

    /// <summary>A screen point at a fraction of a UI element's half-size from its centre (x right, y up).</summary>
    private static Vector2 Centre(Graphic g, float fx, float fy)
    {
        var r = g.RectTransform.Rect;
        // For the 300-wide radial image, fx = -0.5 gives a point 75 to the left of the centre. The
        // current transform is read on each call, so the same fractions still hold after the
        // change of orientation.
        return Vector2.Transform(r.Center + new Vector2(fx * r.Width / 2, fy * r.Height / 2), UiSpace.LocalToScreen(g.Transform, null));
    }

    private static Texture2D? Load(string path)
    {
        // A missing file gives null instead of an exception, so the caller can record it as a
        // failure and still print the others.
        if (!File.Exists(path)) return null;
        return ContentLoaders.DecodeTexture(File.OpenRead(path), "shot");
    }

    private static void Check(string path, Scene s)
    {
        var shot = Load(path);
        if (shot is null) { failures.Add("landscape screenshot missing"); return; }
        // Expected points are in screen coordinates and index the picture directly, so they match
        // only when both sizes agree. A mismatch is recorded, but the remaining checks still run.
        if (shot.Width != Screen.Width || shot.Height != Screen.Height) failures.Add($"screenshot is {shot.Width}x{shot.Height}, screen {Screen.Width}x{Screen.Height}");
        var cam = Camera.Main!;
        // A point close to the corner, away from everything that Build places.
        Expect(shot, "background", new Vector2(5, 5), Sky);
        Expect(shot, "red sprite", cam.WorldToScreenPoint(s.Red.Transform.Position), Color.Red);
        Expect(shot, "erasable mask: present part", cam.WorldToScreenPoint(s.Card.Transform.Position + new Vector3(0.3f, 0, 0)), Magenta);
        Expect(shot, "erasable mask: erased part", cam.WorldToScreenPoint(s.Card.Transform.Position + new Vector3(-0.3f, 0, 0)), Sky);
        // Radial from the bottom, clockwise, 0.6: the left (0.25) and top (0.5) are filled, the right (0.75) is not.
        Expect(shot, "radial fill left", Centre(s.Radial, -0.5f, 0), Yellow);
        Expect(shot, "radial fill top", Centre(s.Radial, 0, 0.5f), Yellow);
        Expect(shot, "radial fill right is empty", Centre(s.Radial, 0.5f, 0), Sky);
        // This point lies between the filled left and top, so the fill alone would colour it. It
        // is about 1.27 half-sizes from the centre, outside the circle, so sky here proves that
        // the sprite's transparent corner is respected.
        Expect(shot, "radial fill shows the round sprite (corner clear)", Centre(s.Radial, -0.9f, 0.9f), Sky);
        Expect(shot, "bar filled half", Centre(s.Bar, -0.5f, 0), Orange);
        Expect(shot, "bar empty half", Centre(s.Bar, 0.5f, 0), Sky);
        Expect(shot, "inside the mask", Centre(s.Mask.GetComponentInChildren<Image>()!, 0, 0), Magenta);
        Expect(shot, "outside the mask", Centre(s.Masked, 0.6f, 0), Sky);
        // The text draws ink in its line and some of it is the tag colour.
        var r = Affine.Bounds(s.Label.RectTransform.Rect, UiSpace.LocalToScreen(s.Label.Transform, null));
        int ink = 0, pink = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = shot.GetPixel(x, y);
                // The two counts overlap: a pure tag pixel is 0.8 away from the sky and so counts
                // as ink as well. The narrower limit for pink leaves out glyph edges that are
                // blended with the background.
                if (Distance(c, Sky) > 0.3f) ink++;
                if (Distance(c, new Color(1f, 0.2f, 0.4f)) < 0.15f) pink++;
            }
        // The limits are lower bounds and not exact counts, so small differences in glyph drawing
        // pass while missing text or an ignored colour tag fails.
        if (ink < 2000) failures.Add($"text drew {ink} pixels of ink");
        if (pink < 300) failures.Add($"text drew {pink} pixels in its tag colour");
    }

    private static void Expect(Texture2D shot, string what, Vector2 at, Color expected)
    {
        int x = (int)at.X, y = (int)at.Y;
        // A point outside the picture is reported as a failure of its own, and the return keeps
        // GetPixel from being asked for it.
        if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) { failures.Add($"{what}: ({x}, {y}) is off the screen"); return; }
        var c = shot.GetPixel(x, y);
        // A difference of 0.12 is about 30 of 255 levels, enough to absorb rounding but well below
        // the gaps between the scene's colours.
        if (Distance(c, expected) > 0.12f) failures.Add($"{what}: at ({x}, {y}) saw {c}, expected {expected}");
    }

    /// <summary>
    /// Takes the largest difference in any one channel and leaves alpha out. Yellow and Orange
    /// differ only in green, 0.85 against 0.5, so their distance is 0.35.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
