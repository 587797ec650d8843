using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A call after a number of seconds, run in the delayed-call phase that follows the tweens.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly Action action;

    internal DelayedCall(float seconds, Action action)
    {
        this.action = action;
        duration = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f;
        ease = Ease.Linear;
        unscaled = true;
    }

    private protected override void ReadValues() { }
    private protected override void RenderPass(int pass, double local) { }
    private protected override void OnFinished() => Fire(action, this);
}

/// <summary>The tween library: generic tweens, sequences, delayed calls, and control by target.
/// Property tweens are extension methods (<see cref="TransformTweens"/>, <see cref="ColorTweens"/>).
/// Rules: a tween made in a frame first updates in the next one; start values are read when its delay is over;
/// a 0-second tween completes on the next frame with its callbacks; tweens run on inactive targets and end silently
/// when their target object is destroyed; killing and starting tweens from callbacks is safe.</summary>
public static class Tweens
{
    private static TweenSystem Sys => TweenSystem.current ?? Engine.System<TweenSystem>();

    // ---- generic tweens

    /// <summary>Tweens a float through <paramref name="get"/> and <paramref name="set"/>; <paramref name="target"/> is
    /// what kill, complete and pause by target match (may be null).</summary>
    public static Tweener<float> To(object? target, Func<float> get, Action<float> set, float end, float duration) =>
        Sys.Add(new ValueTweener<float, FloatOps>(target, get, set, end, duration));

    public static Tweener<Vector2> To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Sys.Add(new ValueTweener<Vector2, Vector2Ops>(target, get, set, end, duration));

    public static Tweener<Vector3> To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Sys.Add(new ValueTweener<Vector3, Vector3Ops>(target, get, set, end, duration));

    public static Tweener<Color> To(object? target, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Sys.Add(new ValueTweener<Color, ColorOps>(target, get, set, end, duration));

    /// <summary>Tweens a rotation the shortest way.</summary>
    public static Tweener<Quaternion> To(object? target, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Sys.Add(new ValueTweener<Quaternion, QuaternionOps>(target, get, set, end, duration));

    internal static Tweener<Rect> To(object? target, Func<Rect> get, Action<Rect> set, Rect end, float duration) =>
        Sys.Add(new ValueTweener<Rect, RectOps>(target, get, set, end, duration));

    internal static T Add<T>(T tween) where T : Tween => Sys.Add(tween);

    /// <summary>A new empty sequence; fill it with Append, Join, Insert, AppendInterval and AppendCallback.</summary>
    public static TweenSequence Sequence() => Sys.Add(new TweenSequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time (it runs while the time
    /// scale is 0; <c>SetUnscaled(false)</c> makes it scaled). Tied to no object unless linked with
    /// <see cref="TweenSettings.LinkTo"/>; cancel it with <see cref="Tween.Kill"/>. 0 seconds calls on the next frame.</summary>
    public static Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Sys.AddCall(new DelayedCall(seconds, action));
    }

    // ---- control

    /// <summary>Kills <paramref name="tween"/>; safe when it is null or already ended.</summary>
    public static void Kill(Tween? tween, bool complete = false) => tween?.Kill(complete);

    /// <summary>Kills every tween whose target is <paramref name="target"/> (inside sequences too), optionally
    /// completing them first. Returns how many. Null matches nothing; a tween handle acts on that tween.</summary>
    public static int Kill(object? target, bool complete = false) => ByTarget(target, complete ? Op.KillComplete : Op.Kill);

    /// <summary>Completes every tween of <paramref name="target"/>: end values, completion callbacks.</summary>
    public static int Complete(object? target) => ByTarget(target, Op.Complete);

    /// <summary>Pauses the tweens of <paramref name="target"/> (tweens inside sequences follow their sequence).</summary>
    public static int Pause(object? target) => ByTarget(target, Op.Pause);

    /// <summary>Resumes the paused tweens of <paramref name="target"/>.</summary>
    public static int Play(object? target) => ByTarget(target, Op.Play);

    private static int ByTarget(object? target, Op op) =>
        target is Tween t ? (TweenSystem.Act(t, op, null, false) ? 1 : 0) : Sys.Visit(Match.Target(target), op, null);

    /// <summary>Kills every tween and delayed call. With <paramref name="complete"/> tweens jump to their ends and raise
    /// their callbacks first; pending delayed calls are dropped without running.</summary>
    public static int KillAll(bool complete = false) => Sys.Visit(Match.All, complete ? Op.KillComplete : Op.Kill, null);

    /// <summary>Kills, without completing, the tweens and delayed calls whose target or owner object belongs to
    /// <paramref name="scene"/>. Calls tied to no object are spared.</summary>
    public static int KillScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Sys.Visit(Match.InScene(scene), Op.Kill, null);
    }

    /// <summary>True while some tween of <paramref name="target"/> runs (or waits, or is paused).</summary>
    public static bool IsTweening(object? target) => Sys.Visit(Match.Target(target), Op.Count, null) > 0;

    /// <summary>The running tweens of <paramref name="target"/>, inside sequences too, added to
    /// <paramref name="results"/> (a new list when null).</summary>
    public static List<Tween> GetTweens(object? target, List<Tween>? results = null)
    {
        results ??= new List<Tween>();
        Sys.Visit(Match.Target(target), Op.Collect, results);
        return results;
    }

    /// <summary>Tweens and sequences running at the top level (diagnostics).</summary>
    public static int RunningCount => Sys.CountRunning(false);

    /// <summary>Delayed calls pending (diagnostics).</summary>
    public static int PendingCalls => Sys.CountRunning(true);

    /// <summary>Whether tweens made from now on end when they complete (true by default). A tween made while it is off
    /// stays active and complete until killed.</summary>
    public static bool AutoKill
    {
        get => Sys.autoKill;
        set => Sys.autoKill = value;
    }

    /// <summary>Reserves room for this many tweens and sequences; the library grows on demand, so this only saves
    /// growing later.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        var s = Sys;
        int want = Math.Max(0, tweens) + Math.Max(0, sequences);
        if (s.tweens.Capacity < want) s.tweens.Capacity = want;
    }

    // ---- matching

    internal enum Op { Kill, KillComplete, Complete, Pause, Play, Count, Collect }

    internal readonly struct Match
    {
        private readonly object? target;
        private readonly Scene? scene;
        private readonly bool all;

        private Match(object? target, Scene? scene, bool all) { this.target = target; this.scene = scene; this.all = all; }

        public static Match Target(object? target) => new(target, null, false);
        public static Match InScene(Scene scene) => new(null, scene, false);
        public static Match All => new(null, null, true);

        public bool Any => all || target is not null || scene is not null;

        public bool Matches(Tween t)
        {
            if (all) return true;
            if (scene is not null) return SceneOf(t.target) == scene || (t.owner is not null && SceneOf(t.owner) == scene);
            return target is not null && ReferenceEquals(t.target, target);
        }

        private static Scene? SceneOf(object? o) => o switch
        {
            GameObject go => go.destroyed ? null : go.Scene,
            Component c => c.destroyed ? null : c.Owner?.Scene,
            _ => null,
        };
    }
}

/// <summary>Runs the tweens, then the delayed calls, in the frame phase after the timed sequences.</summary>
internal sealed class TweenSystem : EngineSystem
{
    internal static TweenSystem? current;

    internal readonly List<Tween> tweens = new(256);
    private readonly List<Tween> calls = new(64);
    internal bool autoKill = true;

    public TweenSystem() => current = this;

    internal T Add<T>(T tween) where T : Tween
    {
        Prepare(tween);
        tweens.Add(tween);
        return tween;
    }

    internal Tween AddCall(Tween call)
    {
        Prepare(call);
        calls.Add(call);
        return call;
    }

    private void Prepare(Tween t)
    {
        t.createdFrame = Time.FrameCount;
        t.autoKill = autoKill;
    }

    protected internal override void AfterSequences()
    {
        Run(tweens);
        Run(calls);
    }

    private static void Run(List<Tween> list)
    {
        int frame = Time.FrameCount;
        float scaled = Time.DeltaTime, real = Time.UnscaledDeltaTime;
        int n = list.Count;
        bool holes = false;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (t.killed || t.parent is not null) { holes = true; continue; }
            if (t.createdFrame == frame) continue;
            if (t.ShouldDrop()) { t.MarkKilled(); holes = true; continue; }
            if (t.paused || t.completed) continue;
            try
            {
                t.Goto(t.position + (t.unscaled ? real : scaled), false);
            }
            catch (Exception e)
            {
                Log.Error($"Tween on {t.target ?? "no target"} failed and was killed: {e}");
                t.MarkKilled();
            }
            if (t.completed && t.autoKill) t.MarkKilled();
            if (t.killed) holes = true;
        }
        if (!holes) return;
        int j = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.killed || t.parent is not null) continue;
            list[j++] = t;
        }
        list.RemoveRange(j, list.Count - j);
    }

    internal int CountRunning(bool delayedCalls)
    {
        int c = 0;
        foreach (var t in delayedCalls ? calls : tweens) if (!t.killed && !t.completed && t.parent is null) c++;
        return c;
    }

    internal int Visit(Tweens.Match match, Tweens.Op op, List<Tween>? into)
    {
        if (!match.Any) return 0;
        return Visit(tweens, match, op, into, false) + Visit(calls, match, op, into, true);
    }

    private static int Visit(List<Tween> list, Tweens.Match match, Tweens.Op op, List<Tween>? into, bool delayedCalls)
    {
        int hits = 0;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var t = list[i];
            if (t.killed || t.parent is not null) continue;
            if (match.Matches(t))
            {
                if (Act(t, op, into, delayedCalls)) hits++;
            }
            else if (t is TweenSequence s) hits += VisitNested(s, match, op, into);
        }
        return hits;
    }

    private static int VisitNested(TweenSequence s, Tweens.Match match, Tweens.Op op, List<Tween>? into)
    {
        if (op is Tweens.Op.Pause or Tweens.Op.Play) return 0;
        int hits = 0;
        int n = s.EntryCount;
        for (int i = 0; i < n && i < s.EntryCount; i++)
        {
            var t = s.EntryTween(i);
            if (t is null || t.killed || t is DelayedCall) continue;
            if (match.Matches(t))
            {
                if (Act(t, op == Tweens.Op.Complete ? Tweens.Op.KillComplete : op, into, false)) hits++;
            }
            else if (t is TweenSequence inner) hits += VisitNested(inner, match, op, into);
        }
        return hits;
    }

    internal static bool Act(Tween t, Tweens.Op op, List<Tween>? into, bool delayedCall)
    {
        switch (op)
        {
            case Tweens.Op.Kill: t.Kill(false); return true;
            case Tweens.Op.KillComplete: t.Kill(!delayedCall); return true;
            case Tweens.Op.Complete: t.Complete(); return true;
            case Tweens.Op.Pause: t.Pause(); return true;
            case Tweens.Op.Play: t.Play(); return true;
            case Tweens.Op.Count: return !t.completed;
            case Tweens.Op.Collect:
                if (t.completed) return false;
                into!.Add(t);
                return true;
            default: return false;
        }
    }

    protected internal override void Shutdown()
    {
        foreach (var t in tweens) t.MarkKilled();
        foreach (var t in calls) t.MarkKilled();
        tweens.Clear();
        calls.Clear();
        if (current == this) current = null;
    }
}
