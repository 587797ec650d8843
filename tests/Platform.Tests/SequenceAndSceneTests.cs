/*
 * Drives sequences, delayed calls and scene loads frame by frame through a HeadlessHost and checks
 * what ran, when and in which order. SequenceTests starts iterators on a Runner or Bell, advances
 * the host and reads back lists, counters and handles. SceneTests registers builders for two small
 * scenes, whose SceneProbe components write their lifecycle calls to one static journal. Engine
 * state such as Time, Sequences and SceneManager is static, so the classes share the "engine"
 * collection, which keeps xUnit from running them in parallel.
 */
using System.Collections;
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class Runner : Behaviour
{
    public List<string> log = new();
    protected internal override void Awake() { }
}

public class SceneProbe : Behaviour
{
    /// <summary>
    /// Static, so calls from probes in different scenes land in one list in the order they happen.
    /// The SceneTests constructor replaces it, and xUnit constructs the class anew for each test,
    /// so entries don't carry over.
    /// </summary>
    public static List<string> Journal = new();
    protected internal override void Awake() => Journal.Add(GameObject.Name + ".Awake");
    protected internal override void Start() => Journal.Add(GameObject.Name + ".Start");
    protected internal override void OnDisable() => Journal.Add(GameObject.Name + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(GameObject.Name + ".OnDestroy");
}

[Collection("engine")]
public class SequenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class per test, so each test starts with its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void First_step_runs_in_the_call_and_waits_resume_no_earlier_than_next_frame()
    {
        var r = NewRunner();
        var marks = new List<int>();
        IEnumerator Seq()
        {
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
            // The condition is already true, yet the wait still costs a frame: the marks are 0
            // inside StartSequence, 1 after the null and 2 after this.
            yield return new WaitUntil(() => true);
            marks.Add(Time.FrameCount);
        }
        r.StartSequence(Seq());
        Assert.Equal(new[] { 0 }, marks);
        host.Step(3);
        Assert.Equal(new[] { 0, 1, 2 }, marks);
    }

    /// <summary>
    /// Both cases expect 1 s of unscaled time. A real-time wait that wrongly followed the scale of
    /// 0.5 would end at 2 s, inside the 2.5 s run but outside the accepted range.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.5f, true)]
    public void Scaled_and_real_waits_differ_under_time_scale(float scale, bool realtime)
    {
        var r = NewRunner();
        double doneAt = -1;
        IEnumerator Seq()
        {
            if (realtime) yield return new WaitForSecondsRealtime(1f);
            else yield return new WaitForSeconds(1f);
            doneAt = Time.UnscaledTimeAsDouble;
        }
        Time.TimeScale = scale;
        r.StartSequence(Seq());
        host.Run(2.5f);
        double expected = realtime ? 1.0 : 1.0 / scale;
        // A wait ends on the first frame at or after its due time, so the upper bound allows one
        // frame of 1/60 s more.
        Assert.InRange(doneAt, expected - 1e-3, expected + 1.0 / 60 + 1e-3);
    }

    [Fact]
    public void Scaled_wait_freezes_at_time_scale_zero()
    {
        var r = NewRunner();
        bool done = false;
        IEnumerator Seq() { yield return new WaitForSeconds(0.5f); done = true; }
        r.StartSequence(Seq());
        // The wait is already pending when time stops, so it must count scaled time as it passes
        // rather than fix a real end time at the start.
        Time.TimeScale = 0;
        host.Run(3f);
        Assert.False(done);
        Time.TimeScale = 1;
        // 0.6 s covers the full 0.5 s wait, because none of the 3 s at scale zero counted towards
        // it.
        host.Run(0.6f);
        Assert.True(done);
    }

    [Fact]
    public void Nested_sequences_and_handles()
    {
        var r = NewRunner();
        var log = new List<string>();
        IEnumerator Child() { log.Add("child1"); yield return new WaitForSeconds(0.1f); log.Add("child2"); }
        IEnumerator Parent()
        {
            // Yielding an iterator runs it to its end as part of the parent, so "child2" comes
            // before "after-nested".
            yield return Child();
            log.Add("after-nested");
            var h = r.StartSequence(Child());
            // Here the child is a sequence of its own, already begun by StartSequence, and
            // yielding its handle holds the parent until it ends.
            yield return h;
            log.Add("after-handle");
        }
        var p = r.StartSequence(Parent());
        Assert.True(p.IsRunning);
        host.Run(1f);
        Assert.Equal(new[] { "child1", "child2", "after-nested", "child1", "child2", "after-handle" }, log);
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void A_sequence_can_stop_itself_and_start_a_fresh_copy_in_the_same_step()
    {
        var r = NewRunner();
        int starts = 0;
        TimedSequence? current = null;
        IEnumerator Loop()
        {
            starts++;
            yield return new WaitForSeconds(0.2f);
            // Stop doesn't cut off the step that is executing: the body goes on to its next yield,
            // which is how the new copy gets started. Copies begin at about 0, 0.2 and 0.4 s. The
            // third sees starts == 3 and stays in the long wait. current is set by the time it is
            // read, because a copy's first step yields before reaching this line.
            if (starts < 3) { current!.Stop(); current = r.StartSequence(Loop()); }
            yield return new WaitForSeconds(100f);
        }
        current = r.StartSequence(Loop());
        host.Run(1f);
        Assert.Equal(3, starts);
        // One running sequence means the two stopped copies are gone, although both went on to
        // yield a 100 s wait after Stop.
        Assert.Equal(1, Sequences.RunningCount);
    }

    [Fact]
    public void Disabling_the_behaviour_stops_its_sequences_and_refused_on_inactive_objects()
    {
        var r = NewRunner();
        int n = 0;
        IEnumerator Count() { while (true) { n++; yield return null; } }
        var s = r.StartSequence(Count());
        host.Step(2);
        // Disabling takes effect at once: the handle reads as stopped with no frame in between.
        r.Enabled = false;
        Assert.False(s.IsRunning);
        r.GameObject.SetActive(false);
        // A refused start still returns a handle, one that isn't running, so callers get neither
        // null nor an exception. The refusal shows up as a warning in the log.
        var refused = r.StartSequence(Count());
        Assert.False(refused.IsRunning);
        Assert.True(host.Logged(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void Invoke_is_scaled_and_cancelled_with_the_behaviour()
    {
        var r = NewRunner();
        int calls = 0;
        r.Invoke(() => calls++, 1f);
        // The two runs bracket the delay: nothing at 0.9 s, one call by 1.1 s.
        host.Run(0.9f);
        Assert.Equal(0, calls);
        host.Run(0.2f);
        Assert.Equal(1, calls);
        r.Invoke(() => calls++, 1f);
        // Destroyed while the second call is pending, so the count must still be 1 after twice the
        // delay.
        EngineObject.Destroy(r.GameObject);
        host.Run(2f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Ring is private and Knock returns a value, so calling both by name shows that the lookup
    /// isn't limited to public void methods.
    /// </summary>
    private sealed class Bell : Behaviour
    {
        public int rings, knocks;
        private void Ring() => rings++;
        public int Knock() => ++knocks;
    }

    [Fact]
    public void Delayed_calls_by_operation_name_are_cancelled_without_the_other_sequences()
    {
        var bell = new GameObject("bell").AddComponent<Bell>();
        int frames = 0;
        IEnumerator Count() { while (true) { frames++; yield return null; } }
        var counting = bell.StartSequence(Count());
        bell.Invoke("Ring", 1f);
        // The first 0.5 is the delay and the second the interval, so knocks fall at 0.5 and 1.0 s,
        // which makes two within 1.1 s.
        bell.InvokeRepeating("Knock", 0.5f, 0.5f);
        host.Run(1.1f);
        Assert.Equal((1, 2), (bell.rings, bell.knocks));
        // A one-shot call stops counting as pending once it has fired, while a repeating one stays
        // pending until it is cancelled.
        Assert.True(bell.IsInvoking("Knock") && !bell.IsInvoking("Ring"));

        bell.Invoke("Ring", 1f);
        // Cancelling by name leaves the pending Ring alone: it fires and rings reaches 2, while
        // knocks stays at 2.
        bell.CancelInvoke("Knock");
        host.Run(1.1f);
        Assert.Equal((2, 2), (bell.rings, bell.knocks));

        bell.Invoke("Ring", 1f);
        // A delegate call has no operation name, yet the CancelInvoke without arguments must drop
        // it too. If it survived, rings would grow by 10.
        bell.Invoke(() => bell.rings += 10, 1f);
        bell.CancelInvoke();
        Assert.False(bell.IsInvoking());
        var before = frames;
        host.Run(1.5f);
        Assert.Equal(2, bell.rings);
        // Cancelling delayed calls must not touch sequences started with StartSequence, so the
        // frame counter keeps rising.
        Assert.True(counting.IsRunning && frames > before);

        Assert.False(bell.Invoke("Missing", 1f).IsRunning);
        Assert.True(host.Logged(LogLevel.Warning, "'Missing'"));
    }

    [Fact]
    public void An_engine_reset_stops_every_sequence_so_old_handles_read_not_running()
    {
        var r = NewRunner();
        IEnumerator Forever() { while (true) yield return null; }
        var s = r.StartSequence(Forever());
        host.Step();
        Assert.True(s.IsRunning);
        // No frame runs after the reset, so the old handle must already read as stopped when Reset
        // returns.
        Engine.Reset();
        Assert.False(s.IsRunning);
        Assert.Equal(0, Sequences.RunningCount);
    }

    [Fact]
    public void Worker_thread_continuations_come_back_through_the_dispatcher()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join makes sure the post has been made before the check. ranOn is still -1, so Post
        // queued the action instead of running it on the worker.
        worker.Join();
        Assert.Equal(-1, ranOn);
        // The frame runs the queued action on the thread that steps the host, which is the test's
        // own thread.
        host.Step();
        Assert.Equal(mainThread, ranOn);
    }
}

[Collection("engine")]
public class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The host field is initialised before this body, so the scenes are registered with the host
    /// in place. The null in the build list keeps index 1 occupied without a scene, which puts "B"
    /// at index 2.
    /// </summary>
    public SceneTests()
    {
        SceneProbe.Journal = new();
        SceneManager.Register("A", () => new GameObject("a").AddComponent<SceneProbe>());
        SceneManager.Register("B", () => new GameObject("b").AddComponent<SceneProbe>());
        SceneManager.SetBuildList(new[] { "A", null, "B" });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Load_by_index_and_name_replaces_and_runs_unload_hooks_in_order()
    {
        var loaded = new List<string>();
        // The journal is joined inside the handler, so each entry records what had run when the
        // event was raised: the new scene's Awake, but not yet its Start.
        SceneManager.SceneLoaded += (s, m) => loaded.Add(s.Name + ":" + m + ":" + string.Join(",", SceneProbe.Journal));
        Assert.True(SceneManager.LoadScene(0));
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        // Start waits for a frame. Without this step "a.Start" would be missing from the journal
        // that the second load reports.
        host.Step();
        // Outside a frame a load completes within the call. The old scene's OnDisable and
        // OnDestroy come before the new scene's Awake.
        SceneManager.LoadScene("B");
        Assert.Equal(new[] { "A:Single:a.Awake", "B:Single:a.Awake,a.Start,a.OnDisable,a.OnDestroy,b.Awake" }, loaded);
        Assert.Null(GameObject.Find("a"));
        // Index 1 is the null entry and "Nope" was never registered. Both loads return false
        // instead of throwing.
        Assert.False(SceneManager.LoadScene(1));
        Assert.False(SceneManager.LoadScene("Nope"));
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_fresh()
    {
        SceneManager.LoadScene("A");
        var first = GameObject.Find("a")!;
        // Created while A is active, so it belongs to that scene and dies in the reload that its
        // own sequence asks for.
        var trigger = new GameObject("t").AddComponent<Runner>();
        IEnumerator Reload() { yield return null; SceneManager.LoadScene(SceneManager.ActiveScene.Name); }
        trigger.StartSequence(Reload());
        // The first frame runs a.Start, resumes the sequence and swaps the scene at its end. The
        // second gives the new object its Start, the last entry in the journal.
        host.Step(2);
        var second = GameObject.Find("a");
        Assert.False(first.IsAlive() || trigger.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Equal(new[] { "a.Awake", "a.Start", "a.OnDisable", "a.OnDestroy", "a.Awake", "a.Start" }, SceneProbe.Journal);
    }

    [Fact]
    public void Load_inside_a_frame_takes_effect_at_its_end()
    {
        SceneManager.LoadScene("A");
        var trigger = new GameObject("t").AddComponent<Runner>();
        // The yield moves the load into a frame. There the call only records the request, so A is
        // still active on the next statement and B takes over when the frame ends.
        IEnumerator Go() { yield return null; SceneManager.LoadScene("B"); Assert.Equal("A", SceneManager.ActiveScene.Name); }
        trigger.StartSequence(Go());
        host.Step();
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Async_load_rises_holds_at_point_nine_then_activates()
    {
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B")!;
        // Set before any frame runs, so the load can't activate the scene before the hold is
        // tested.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { host.Step(); seen.Add(op.Progress); }
        // Pairs each reading with the one after it, so progress may pause but must not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(0.9f, seen[^1], 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        bool completed = false;
        op.Completed += _ => completed = true;
        // Releasing the hold does nothing by itself; the next frame activates the scene and raises
        // Completed.
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone && completed);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Scripted_background_loads_hold_until_the_script_lets_them_and_loads_are_recorded()
    {
        using var script = host.ScriptSceneLoads();
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B")!;
        // Ten frames leave progress at zero, because while the script is in place frames alone
        // don't move a background load.
        host.Step(10);
        Assert.Equal(0f, op.Progress);
        script.Progress = 0.87f;
        host.Step();
        Assert.Equal(0.87f, op.Progress);
        // Set before Finish so that the finished load stops at 0.9 instead of activating in one of
        // the next three frames.
        op.AllowSceneActivation = false;
        script.Finish();
        host.Step(3);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "A", "B" }, script.LoadedNames);
        // Background tells the two kinds of load apart: the direct load of A is false, the
        // asynchronous load of B is true.
        Assert.Equal(new[] { false, true }, script.Loads.Select(l => l.Background));

        // Disposing early returns background loads to their frame count, which the next load uses.
        // The using declaration disposes the script again at the end of the method, so Dispose has
        // to accept a second call.
        script.Dispose();
        var frameDriven = SceneManager.LoadSceneAsync("A")!;
        host.Step(SceneManager.BackgroundLoadFrames);
        Assert.True(frameDriven.IsDone);
    }

    [Fact]
    public void The_start_up_hook_runs_once_before_the_first_scene_is_built()
    {
        var calls = new List<string>();
        // The count is read when the hook runs: 0 means that no Awake had been called yet. The
        // load of B adds no second entry.
        SceneManager.BeforeFirstSceneLoad += () => calls.Add("hook after " + SceneProbe.Journal.Count + " hooks");
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B");
        Assert.Equal(new[] { "hook after 0 hooks" }, calls);
        Assert.Contains("a.Awake", SceneProbe.Journal);
    }

    [Fact]
    public void Additive_loads_and_persistent_objects_survive()
    {
        SceneManager.LoadScene("A");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("b"));
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        // A single load unloads every loaded scene in load order, including the old A, although
        // the new scene has the same name. The keeper belongs to neither.
        SceneManager.LoadScene("A");
        Assert.Equal(new[] { "A", "B" }, unloaded);
        Assert.True(keeper.IsAlive() && keeper.ActiveInHierarchy);
    }

    [Fact]
    public void Templates_build_once_outside_scenes_and_clone_active()
    {
        int builds = 0;
        // Adding a SceneProbe to an active object would write Awake to the journal. The empty
        // journal after both loads shows that the template is built inactive.
        Templates.Register("Prefabs/Thing", () => { builds++; var g = new GameObject("Thing"); g.AddComponent<SceneProbe>(); return g; });
        var t1 = Resources.Load<GameObject>("Prefabs/Thing")!;
        var t2 = Resources.Load<GameObject>("Prefabs/Thing");
        Assert.Same(t1, t2);
        Assert.Equal(1, builds);
        Assert.False(t1.ActiveInHierarchy);
        Assert.Empty(SceneProbe.Journal);
        // The clone becomes active inside Instantiate, so its Awake is in the journal without a
        // frame having run.
        var clone = EngineObject.Instantiate(t1, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Equal(new[] { "Thing (Clone).Awake" }, SceneProbe.Journal);
        Assert.Null(Resources.Load<GameObject>("Prefabs/Missing"));
        // A path with ".." isn't reduced to a registered name; it gives null, as an unknown path
        // does.
        Assert.Null(Resources.Load<GameObject>("../Prefabs/Thing"));
    }
}
