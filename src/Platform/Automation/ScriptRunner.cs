/*
 * Plays parsed script steps against a running app, a slice per frame. BeforeFrame holds one
 * Execute iterator at a time and resumes it on each call; a yielded true hands the frame back to
 * the engine, and the end of the iterator moves on to the next step within the same call. Execute
 * looks up objects and sends input through the IAutomationDriver, and reports a broken expectation
 * by throwing StepFailed, which BeforeFrame turns into the Failed state. Once State leaves
 * Running, further calls do nothing and return false.
 */
using System.Globalization;
using System.Numerics;

namespace Tovrin.Platform.Automation;

/// <summary>What a script needs from the running app: pointer and keys, where an object is on screen, its text, screenshots.</summary>
public interface IAutomationDriver
{
    /// <summary>The object's centre in screen pixels (y down), or null when it is not on screen.</summary>
    Vector2? ScreenPointOf(GameObject go);
    void PointerDown(Vector2 screen);
    void PointerMove(Vector2 screen);
    void PointerUp(Vector2 screen);
    void TypeText(string text);
    void Key(string name);
    /// <summary>The text the object shows (its text component), or null.</summary>
    string? TextOf(GameObject go);
    /// <summary>Saves a screenshot; false when this run cannot take one (headless), which is not a failure.</summary>
    bool Screenshot(string file);
}

public enum ScriptState { Running, Passed, Failed }

/// <summary>Runs a script one frame at a time: call <see cref="BeforeFrame"/> before each engine frame.
/// The run fails at the first step whose expectation does not hold, with what it found.</summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptStep> steps;
    private readonly IAutomationDriver driver;
    private readonly TextWriter output;
    /// <summary>
    /// The step being run. It is not advanced on failure or quit, so Fail can name the step that
    /// broke.
    /// </summary>
    private int index;
    private IEnumerator<bool>? current; // yields true while the step still needs frames

    public ScriptRunner(IEnumerable<ScriptStep> steps, IAutomationDriver driver, TextWriter? output = null)
    {
        this.steps = steps.ToList();
        this.driver = driver;
        this.output = output ?? Console.Out;
    }

    public ScriptState State { get; private set; } = ScriptState.Running;
    public string? Failure { get; private set; }
    /// <summary>
    /// Also 0 while the script is still running, so read it after BeforeFrame has returned false.
    /// </summary>
    public int ExitCode => State == ScriptState.Failed ? 1 : 0;

    /// <summary>Advances the script; returns false once it has finished (passed or failed).</summary>
    public bool BeforeFrame()
    {
        while (State == ScriptState.Running)
        {
            if (current is null)
            {
                if (index >= steps.Count) { Pass(); break; }
                // Execute is an iterator, so none of its body runs here. Its first code runs in
                // MoveNext below, inside the try that catches StepFailed.
                current = Execute(steps[index]).GetEnumerator();
            }
            bool more;
            // Only StepFailed counts as a script failure; other exceptions, such as those from the
            // driver, pass through to the caller.
            try { more = current.MoveNext() && current.Current; }
            catch (StepFailed f) { Fail(steps[index], f.Message); break; }
            if (more) return true; // the step continues next frame
            current = null;
            // The quit step has called Pass from inside Execute, so the steps after it must not
            // start.
            if (State != ScriptState.Running) break;
            index++;
        }
        return false;
    }

    private void Pass()
    {
        State = ScriptState.Passed;
        // The count is that of the whole script, including steps that a quit left unrun.
        output.WriteLine($"script passed ({steps.Count} steps)");
    }

    private void Fail(ScriptStep step, string found)
    {
        State = ScriptState.Failed;
        Failure = $"{step}: {found}";
        output.WriteLine($"script failed at {Failure}");
    }

    private sealed class StepFailed : Exception
    {
        public StepFailed(string message) : base(message) { }
    }

    private GameObject Resolve(string path)
    {
        var go = Lookup.FindByPath(path);
        if (go is null) throw new StepFailed($"no object at '{path}'");
        return go;
    }

    /// <summary>
    /// Gives the point once, at the moment of the call; a tap or drag does not follow an object
    /// that moves afterwards.
    /// </summary>
    private Vector2 PointOf(string path)
    {
        var go = Resolve(path);
        if (!go.ActiveInHierarchy) throw new StepFailed($"'{path}' is inactive");
        return driver.ScreenPointOf(go) ?? throw new StepFailed($"'{path}' is not on screen");
    }

    private IEnumerable<bool> Execute(ScriptStep s)
    {
        switch (s.Verb)
        {
            case "wait":
                {
                    // The small margin lets rounding in the frame clock pass: from 10.0, 'wait
                    // 0.5' ends at the first frame at or after 10.499999 instead of needing one
                    // more frame when the clock falls just short of 10.5. 'wait 0' takes no frame.
                    double end = Time.UnscaledTimeAsDouble + s.Number(0) - 1e-6;
                    while (Time.UnscaledTimeAsDouble < end) yield return true;
                    break;
                }
            case "frames":
                // The cast drops the fraction, so 'frames 2.9' waits two frames, and 'frames 0'
                // none.
                for (int i = 0, n = (int)s.Number(0); i < n; i++) yield return true;
                break;
            case "tap":
            case "tapat":
                {
                    var p = s.Verb == "tap" ? PointOf(s.Arg(0)) : new Vector2(s.Number(0), s.Number(1));
                    driver.PointerMove(p);
                    driver.PointerDown(p);
                    // The press and the release fall in different frames, so the app gets a frame
                    // in which the pointer is down. The yield after the release lets the app react
                    // before the next step looks at the result.
                    yield return true;
                    driver.PointerUp(p);
                    yield return true;
                    break;
                }
            case "drag":
            case "dragat":
                {
                    Vector2 from, to;
                    float seconds;
                    if (s.Verb == "drag")
                    {
                        from = PointOf(s.Arg(0));
                        // The offset is in screen pixels with y down, so 'drag a/b 0 50 1' moves
                        // downwards.
                        to = from + new Vector2(s.Number(1), s.Number(2));
                        seconds = s.Number(3);
                    }
                    else
                    {
                        from = new Vector2(s.Number(0), s.Number(1));
                        to = new Vector2(s.Number(2), s.Number(3));
                        seconds = s.Number(4);
                    }
                    driver.PointerMove(from);
                    driver.PointerDown(from);
                    yield return true;
                    // Taken after the press frame, so that frame does not count towards the
                    // duration.
                    double start = Time.UnscaledTimeAsDouble;
                    while (true)
                    {
                        // Share of the path covered, capped at 1. With 2 seconds from 10.0, a
                        // frame at 10.5 gives 0.25. Zero or negative seconds jump straight to the
                        // end, which also avoids dividing by zero.
                        float t = seconds <= 0 ? 1f : (float)Math.Min(1.0, (Time.UnscaledTimeAsDouble - start) / seconds);
                        driver.PointerMove(Vector2.Lerp(from, to, t));
                        yield return true;
                        // Tested after the move and its yield, so the app sees a frame with the
                        // pointer exactly at the end point before the release.
                        if (t >= 1f) break;
                    }
                    driver.PointerUp(to);
                    yield return true;
                    break;
                }
            case "type":
                driver.TypeText(s.Arg(0));
                yield return true;
                break;
            case "key":
                driver.Key(s.Arg(0));
                yield return true;
                break;
            case "expect-scene":
                {
                    // The expect steps never yield: they check once, in the same call in which the
                    // previous step ended. A result that takes time needs a wait or frames step
                    // before it.
                    var name = SceneManager.ActiveScene.Name;
                    if (name != s.Arg(0)) throw new StepFailed($"active scene is '{name}'");
                    break;
                }
            case "expect-active":
                {
                    var go = Resolve(s.Arg(0));
                    if (!go.ActiveInHierarchy) throw new StepFailed($"'{s.Arg(0)}' is inactive");
                    break;
                }
            case "expect-inactive":
                {
                    // Uses the lookup directly rather than Resolve, because an object that does
                    // not exist also satisfies this expectation.
                    var go = Lookup.FindByPath(s.Arg(0));
                    if (go is not null && go.ActiveInHierarchy) throw new StepFailed($"'{s.Arg(0)}' is active");
                    break;
                }
            case "expect-text":
                {
                    var go = Resolve(s.Arg(0));
                    var text = driver.TextOf(go);
                    if (text != s.Arg(1)) throw new StepFailed(text is null ? $"'{s.Arg(0)}' shows no text" : $"text is \"{text}\"");
                    break;
                }
            case "expect-pref":
                {
                    var found = PrefText(s.Arg(0));
                    if (found != s.Arg(1)) throw new StepFailed(found is null ? $"no preference '{s.Arg(0)}'" : $"preference is '{found}'");
                    break;
                }
            case "screenshot":
                if (!driver.Screenshot(s.Arg(0))) output.WriteLine($"{s}: no window, screenshot skipped");
                yield return true; // let a frame pass so consecutive screenshots differ in time
                break;
            case "quit":
                Pass();
                break;
        }
    }

    /// <summary>A stored preference as text (ints and floats in the invariant culture), or null when absent.</summary>
    public static string? PrefText(string key)
    {
        if (!Prefs.Store.TryGet(key, out var v)) return null;
        // The cast to float drops digits that come from widening: 0.10000000149011612 reads as
        // 0.1, which is what a script would write.
        return v.Kind switch
        {
            PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
            PrefKind.Float => ((float)v.Float).ToString("R", CultureInfo.InvariantCulture),
            _ => v.Text,
        };
    }
}
