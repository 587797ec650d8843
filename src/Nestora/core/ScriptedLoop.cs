using Tovrin.Platform;
using Tovrin.Platform.Automation;

namespace Tovrin.Nestora;

/// <summary>The app's frame loop driven by an automation script (docs/automation.md): the script runs before each
/// frame and ends the run. In a window its screenshots are real renderings of the next frame; without one they are
/// skipped with a note. The exit code is 0 when every step held and 1 at the first that did not, when a screenshot
/// could not be written, or when the run stopped (window closed, Ctrl+C) before the script's end.</summary>
public sealed class ScriptedLoop : AppLoop
{
    private readonly ScriptRunner runner;
    private readonly EngineAutomationDriver driver = new();
    private readonly TextWriter output;
    private readonly List<string> unsaved = new();

    public ScriptedLoop(IEnumerable<ScriptStep> steps, TextWriter output)
    {
        this.output = output;
        runner = new ScriptRunner(steps, driver, output);
    }

    public ScriptState State => runner.State;

    protected override void WindowOpened() =>
        driver.ScreenshotHandler = file =>
        {
            ScreenCapture.CaptureScreenshot(file);
            return true;
        };

    public override int Run()
    {
        ScreenCapture.Saved += OnSaved;
        try { return base.Run(); }
        finally { ScreenCapture.Saved -= OnSaved; }
    }

    private void OnSaved(string file, bool ok)
    {
        if (!ok) unsaved.Add(file);
    }

    protected override bool BeforeFrame() => base.BeforeFrame() && unsaved.Count == 0 && runner.BeforeFrame();

    protected override int ExitCode()
    {
        if (unsaved.Count > 0)
        {
            output.WriteLine($"script failed: screenshot '{unsaved[0]}' could not be written");
            return 1;
        }
        if (runner.State == ScriptState.Running)
        {
            output.WriteLine("script stopped before its end");
            return 1;
        }
        return runner.ExitCode;
    }
}
