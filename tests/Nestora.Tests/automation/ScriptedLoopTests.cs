/*
 * Runs short scripts through ScriptedLoop without a window and judges them by exit code, printed
 * output and elapsed time. Run parses the script, loads the "Tiny" scene and drives the loop to
 * its end; during the frames Clock writes the game time into the label that the expect-text steps
 * read. The field current carries the loop from Run into the scene's factory, so it must be set
 * before the scene loads.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Automation;

namespace Tovrin.Nestora.Tests;

/// <summary>Scripts run headless against a tiny scene whose label shows the whole seconds of game time, and a
/// behaviour that quits the loop when a key is pressed.</summary>
public class ScriptedLoopTests : AppTest
{
    private sealed class Clock : Behaviour
    {
        public Text? label;
        public ScriptedLoop? loop;

        protected override void Update()
        {
            // The cast drops the fraction, so the label shows 1 from 1.0 up to just under 2.0
            // seconds.
            label!.text = ((int)Time.GameTime).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Input.GetKeyDown(Key.Q)) loop?.Quit();
        }
    }

    private ScriptedLoop? current;

    public ScriptedLoopTests()
    {
        // The lambda reads current when the scene is built, not when it is registered here, when
        // the field is still null.
        SceneManager.Register("Tiny", () =>
        {
            var canvas = UiBuild.Canvas("Canvas", 0).Transform;
            var label = UiBuild.Label("Label", canvas, "", 40, new Vector2(400, 60), Vector2.Zero);
            var clock = canvas.GameObject.AddComponent<Clock>();
            clock.label = label;
            clock.loop = current;
        });
    }

    private (int code, string output) Run(string script)
    {
        var output = new StringWriter();
        current = new ScriptedLoop(ScriptParser.Parse(script), output) { Headless = true };
        SceneManager.LoadScene("Tiny");
        return (current.Run(), output.ToString());
    }

    [Fact]
    public void A_script_whose_steps_all_hold_exits_0_on_the_manual_clock()
    {
        var (code, output) = Run("""
            expect-scene Tiny
            wait 2
            expect-text Canvas/Label 2
            screenshot shots/tiny.png
            expect-active Canvas/Label
            """);
        Assert.Equal(0, code);
        Assert.Contains("script passed (5 steps)", output);
        Assert.Contains("line 4: screenshot shots/tiny.png: no window, screenshot skipped", output);
        // A skipped screenshot still counts as a step that held, but it must leave no file behind.
        Assert.False(File.Exists("shots/tiny.png"));
        // Two seconds of fixed 1/60 s steps, plus the frame the screenshot step lets pass.
        Assert.InRange(Time.FrameCount, 120, 123);
    }

    [Fact]
    public void A_script_exits_1_at_the_first_step_that_does_not_hold_and_says_what_it_found()
    {
        var (code, output) = Run("""
            wait 1
            expect-text Canvas/Label 5
            wait 10
            """);
        Assert.Equal(1, code);
        Assert.Contains("script failed at line 2: expect-text Canvas/Label 5: text is \"1\"", output);
        // The first wait takes about one second; had the script gone on after the failed step, the
        // last wait would have brought the time to about 11.
        Assert.True(Time.UnscaledTime < 2, "the steps after the failure ran");
    }

    [Fact]
    public void A_run_stopped_before_the_script_ends_exits_1()
    {
        // The key press makes Clock call Quit, which ends the run during the wait. Leaving early
        // counts as failure although no step was found wrong.
        var (code, output) = Run("""
            key Q
            wait 30
            """);
        Assert.Equal(1, code);
        Assert.Contains("script stopped before its end", output);
        Assert.True(Time.UnscaledTime < 1);
    }
}
