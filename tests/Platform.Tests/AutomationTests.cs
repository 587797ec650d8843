/*
 * Runs small text scripts against a headless host and checks how they parse, how they are paced
 * and how they end. Both test classes share one pattern: ScriptParser.Parse turns the text into
 * steps, and a Run helper alternates the runner's BeforeFrame with host.Step until the script is
 * over or a frame cap is hit. AutomationTests plugs in a driver that logs pointer, text and key
 * calls, so order and timing can be compared exactly, while EngineDriverTests uses the engine's
 * driver on a real canvas. xUnit builds a new instance per test case, so no log carries over.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Automation;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class AutomationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeDriver driver = new();
    private readonly StringWriter output = new();

    public void Dispose() => host.Dispose();

    private sealed class FakeDriver : IAutomationDriver
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// One fixed point for whatever object is asked for, so a tap shows up in the log as 10,20
        /// without any layout or camera.
        /// </summary>
        public Vector2? ScreenPointOf(GameObject go) => new Vector2(10, 20);
        /// <summary>
        /// Pointer entries start with the frame number, which lets a test check when a step ran as
        /// well as in what order.
        /// </summary>
        public void PointerDown(Vector2 p) => Log.Add($"{Time.FrameCount} down {p.X},{p.Y}");
        public void PointerMove(Vector2 p) => Log.Add($"{Time.FrameCount} move {p.X},{p.Y}");
        public void PointerUp(Vector2 p) => Log.Add($"{Time.FrameCount} up {p.X},{p.Y}");
        public void TypeText(string text) => Log.Add("type " + text);
        public void Key(string name) => Log.Add("key " + name);
        /// <summary>
        /// Matches on the object's own name, not its path. Null means the object has no text, which
        /// the runner reports as "shows no text".
        /// </summary>
        public string? TextOf(GameObject go) => go.Name == "Label" ? "Hello world" : null;
        public bool Screenshot(string file) => false;
    }

    private ScriptRunner Run(string script, int maxFrames = 1000)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), driver, output);
        // BeforeFrame runs ahead of each frame and returns false once the script has ended. The
        // cap keeps a script that never ends from hanging the test run.
        for (int i = 0; i < maxFrames && runner.BeforeFrame(); i++) host.Step();
        return runner;
    }

    [Theory]
    [InlineData("jump 3", "unknown step")]
    [InlineData("wait", "takes 1")]
    [InlineData("wait soon", "not a valid number")]
    [InlineData("type \"open", "unterminated quote")]
    [InlineData("drag a 1 x 2", "not a valid number")]
    public void Bad_scripts_are_refused_with_their_line(string script, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptParser.Parse("# comment\n\n" + script));
        Assert.Contains("line 3", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Quoted_texts_and_comments_parse()
    {
        // After C# unescaping the script holds \" inside a quoted argument. A # within quotes
        // belongs to the text, while the one after the closing quote starts a comment; the line
        // break then begins the second step.
        var steps = ScriptParser.Parse("expect-text Canvas/Label \"Hello \\\"you\\\" # not a comment\"  # a comment\nquit");
        Assert.Equal(new[] { "Canvas/Label", "Hello \"you\" # not a comment" }, steps[0].Args);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void Steps_run_in_order_with_waits_on_the_clock_and_pass()
    {
        var canvas = new GameObject("Canvas");
        var label = new GameObject("Label");
        label.Transform.SetParent(canvas.Transform);
        Prefs.SetInt("COUNT", 3);
        Prefs.SetFloat("SCROLL", 0.25f);
        // The missing Canvas/Nothing counts as inactive. The last step would fail if it ran, so a
        // passed run also shows that quit ends the script before it.
        var r = Run("wait 0.5\ntap find:Label\nexpect-active Canvas/Label\nexpect-text Canvas/Label \"Hello world\"\nexpect-pref COUNT 3\nexpect-pref SCROLL 0.25\nexpect-inactive Canvas/Nothing\ntype abc\nquit\nexpect-scene Never");
        Assert.Equal(ScriptState.Passed, r.State);
        Assert.Equal(0, r.ExitCode);
        // The wait of 0.5 s is over at frame 30, which means 60 frames per second here. The tap
        // moves and presses in frame 30 and releases one frame later, in 31.
        Assert.Equal("30 move 10,20", driver.Log[0]);
        Assert.Equal(new[] { "30 down 10,20", "31 up 10,20", "type abc" }, driver.Log.Skip(1));
    }

    [Theory]
    [InlineData("expect-scene Init", "active scene is 'Untitled'")]
    [InlineData("tap Canvas/Gone", "no object at 'Canvas/Gone'")]
    [InlineData("expect-pref MISSING 1", "no preference 'MISSING'")]
    [InlineData("expect-inactive find:Canvas", "'find:Canvas' is active")]
    [InlineData("expect-text Canvas \"x\"", "'Canvas' shows no text")]
    public void The_first_failed_expectation_stops_the_run_and_says_what_it_found(string step, string found)
    {
        new GameObject("Canvas");
        var r = Run("frames 2\n" + step + "\nquit");
        Assert.Equal(ScriptState.Failed, r.State);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("line 2", r.Failure);
        Assert.Contains(found, r.Failure);
        Assert.Contains("script failed", output.ToString());
    }

    [Fact]
    public void Drag_moves_over_its_duration_then_releases_at_the_end()
    {
        // There is no quit here: running out of steps also ends the script as passed.
        var r = Run("dragat 0 0 100 0 0.5");
        Assert.Equal(ScriptState.Passed, r.State);
        var moves = driver.Log.Where(l => l.Contains("move")).ToList();
        // Half a second at 60 frames per second needs at least 30 moves; the joined log is the
        // message shown if there are fewer.
        Assert.True(moves.Count >= 30, string.Join(";", moves));
        Assert.EndsWith("up 100,0", driver.Log[^1]);
    }
}

/// <summary>Scripts through the engine's own driver: the pointer, keys and texts of real UI.</summary>
[Collection("engine")]
public class EngineDriverTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StringWriter output = new();
    public void Dispose() => host.Dispose();

    private ScriptRunner Run(string script)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), new EngineAutomationDriver(), output);
        for (int i = 0; i < 600 && runner.BeforeFrame(); i++) host.Step();
        return runner;
    }

    /// <summary>
    /// Builds a button and an input field side by side on one canvas. Both write to the same label:
    /// a click sets "Playing" and a submit sets "Hello " plus the typed value, so a script can see
    /// each event by reading that one text.
    /// </summary>
    private static void Scene()
    {
        var canvas = Fx.Overlay();
        var play = Fx.Ui<Image>("Play", canvas.Transform, new Vector2(200, 80), new Vector2(-300, 0)).GameObject.AddComponent<Button>();
        var label = Fx.Ui<Text>("Label", play.Transform, new Vector2(200, 80));
        label.text = "Play";
        play.onClick.AddListener(() => label.text = "Playing");
        var field = Fx.Ui<Image>("Name", canvas.Transform, new Vector2(400, 80), new Vector2(200, 0)).GameObject.AddComponent<InputField>();
        field.textComponent = Fx.Ui<Text>("Text", field.Transform, new Vector2(380, 70));
        field.onSubmit.AddListener(v => label.text = "Hello " + v);
    }

    [Fact]
    public void A_script_taps_a_button_by_path_types_into_a_field_and_checks_the_texts()
    {
        Scene();
        // The button has no text of its own, so expect-text on Canvas/Play reads its child Label.
        // Tapping the field gives it the focus that type and key rely on, and Enter fires onSubmit
        // with "Ann". The screenshot cannot be taken here, which is noted in the output and does
        // not fail the script.
        var runner = Run("""
            expect-text Canvas/Play Play
            tap Canvas/Play
            expect-text Canvas/Play Playing
            tap Canvas/Name
            type Ann
            key Enter
            expect-text Canvas/Name Ann
            expect-text Canvas/Play/Label "Hello Ann"
            screenshot shot.png
            """);
        Assert.Equal(ScriptState.Passed, runner.State);
        Assert.Contains("screenshot skipped", output.ToString());
    }

    [Fact]
    public void A_failed_expectation_reports_what_the_driver_saw()
    {
        Scene();
        var runner = Run("expect-text Canvas/Play Stop");
        Assert.Equal(ScriptState.Failed, runner.State);
        Assert.Contains("text is \"Play\"", runner.Failure);
    }

    [Fact]
    public void Objects_are_found_on_screen_by_rect_collider_or_renderer_and_not_when_hidden()
    {
        Scene();
        var cam = Fx.Camera();
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(1, 0, 0);
        box.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var sprite = Fx.SpriteAt("Sprite", new Vector3(-1, 0, 0));
        var far = Fx.SpriteAt("Far", new Vector3(100, 0, 0));
        var play = host.Find("Canvas/Play")!;

        // The button is centred 300 left of the canvas centre: 640 - 300 = 340, at half height
        // 360.
        Assert.Equal(new Vector2(340, 360), ScreenPoints.Of(play));
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(1, 0, 0)), ScreenPoints.Of(box));
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(-1, 0, 0)), ScreenPoints.Of(sprite.GameObject));
        // At x = 100 the sprite is outside the camera's view, so there is no point on screen to
        // aim at.
        Assert.Null(ScreenPoints.Of(far.GameObject));
        play.SetActive(false);
        Assert.Null(ScreenPoints.Of(play));
    }

    /// <summary>
    /// Key.None in the data marks a name that must not parse. A single digit is a key, but "27" is
    /// not read as a number or key code.
    /// </summary>
    [Theory]
    [InlineData("Enter", Key.Enter)]
    [InlineData("backspace", Key.Backspace)]
    [InlineData("a", Key.A)]
    [InlineData("7", Key.Digit7)]
    [InlineData("27", Key.None)]
    [InlineData("Launch", Key.None)]
    public void Key_names_parse_as_keys_letters_and_digits(string name, Key expected)
    {
        bool ok = EngineAutomationDriver.TryParseKey(name, out var key);
        Assert.Equal(expected != Key.None, ok);
        if (ok) Assert.Equal(expected, key);
    }
}
