using System.Collections;

namespace Tovrin.Platform;

/// <summary>A running timed sequence (a C# iterator on a behaviour). It dies with its behaviour's disable, its object's
/// deactivation or destruction, or <see cref="Stop"/>.</summary>
public sealed class TimedSequence : IWait
{
    internal enum WaitKind { Ready, NextFrame, Frames, Scaled, Unscaled, Custom, Sequence, Task, EndOfFrame }

    internal readonly Behaviour? owner;
    private readonly List<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal double until;
    internal int frame;
    internal IWait? wait;
    internal TimedSequence? child;
    internal Task? task;
    /// <summary>The operation of a delayed call ("" for one made from a delegate); null for other sequences.</summary>
    internal string? invokeName;
    private bool running = true;

    internal TimedSequence(Behaviour? owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Add(routine);
    }

    private TimedSequence() { owner = null; running = false; }
    internal static TimedSequence NotRunning() => new();

    public Behaviour? Owner => owner;

    /// <summary>True until the iterator ends, fails or is stopped.</summary>
    public bool IsRunning => running;

    bool IWait.KeepWaiting => running;

    public void Stop()
    {
        if (!running) return;
        running = false;
        stack.Clear();
        wait = null; child = null; task = null;
        owner?.sequences?.Remove(this);
    }

    /// <summary>Whether the current wait is over in this phase.</summary>
    internal bool Ready(bool endOfFrame)
    {
        if (endOfFrame) return kind == WaitKind.EndOfFrame;
        int now = Time.FrameCount;
        switch (kind)
        {
            case WaitKind.Ready: return true;
            case WaitKind.EndOfFrame: return false;
            case WaitKind.NextFrame: return now > frame;
            case WaitKind.Frames: return now >= frame;
            case WaitKind.Scaled: return now > frame && Time.gameTime + 1e-6 >= until;
            case WaitKind.Unscaled: return now > frame && Time.unscaledTime + 1e-6 >= until;
            case WaitKind.Custom: return now > frame && !wait!.KeepWaiting;
            case WaitKind.Sequence: return now > frame && !child!.IsRunning;
            case WaitKind.Task: return now > frame && task!.IsCompleted;
            default: return true;
        }
    }

    /// <summary>Runs the iterator to its next wait.</summary>
    internal void Step()
    {
        while (running)
        {
            var top = stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Timed sequence of {owner?.GetType().Name ?? "engine"} on '{owner?.Owner?.Name}' failed: {e}");
                Stop();
                return;
            }
            if (!running) return; // stopped itself inside the step
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) { Stop(); return; }
                continue;
            }
            frame = Time.FrameCount;
            wait = null; child = null; task = null;
            switch (top.Current)
            {
                case null: kind = WaitKind.NextFrame; return;
                case WaitForSeconds w: kind = WaitKind.Scaled; until = Time.gameTime + w.Seconds; return;
                case WaitForSecondsRealtime w: kind = WaitKind.Unscaled; until = Time.unscaledTime + w.Seconds; return;
                case WaitFrames w: kind = WaitKind.Frames; frame = Time.FrameCount + Math.Max(1, w.Frames); return;
                case WaitForEndOfFrame: kind = WaitKind.EndOfFrame; return;
                case IEnumerator nested: stack.Add(nested); continue;
                case TimedSequence s: kind = WaitKind.Sequence; child = s; return;
                case Task t: kind = WaitKind.Task; task = t; return;
                case IWait w: kind = WaitKind.Custom; wait = w; return;
                default: kind = WaitKind.NextFrame; return;
            }
        }
    }
}

/// <summary>The scheduler of timed sequences. Rule: the first step runs inside <see cref="Behaviour.StartSequence"/>;
/// every wait resumes at the earliest in the next frame's sequence phase (end-of-frame waits in this frame's end).</summary>
public static class Sequences
{
    private static readonly List<TimedSequence> running = new();
    private static bool holes;

    /// <summary>Stops every sequence (their handles read as not running) and forgets them.</summary>
    internal static void Reset()
    {
        foreach (var s in running.ToArray()) s.Stop();
        running.Clear();
        holes = false;
    }

    /// <summary>Number of running sequences (diagnostics and tests).</summary>
    public static int RunningCount
    {
        get { int n = 0; foreach (var s in running) if (s.IsRunning) n++; return n; }
    }

    internal static TimedSequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var go = owner.GameObjectOrNull;
        if (go is null || !go.activeInHierarchy)
        {
            Log.Warning($"Sequence not started: '{go?.Name}' is inactive or destroyed");
            return TimedSequence.NotRunning();
        }
        var s = new TimedSequence(owner, routine);
        (owner.sequences ??= new List<TimedSequence>()).Add(s);
        running.Add(s);
        s.Step();
        if (!s.IsRunning) holes = true;
        return s;
    }

    /// <summary>A sequence owned by no behaviour (engine and automation use).</summary>
    public static TimedSequence StartUnowned(IEnumerator routine)
    {
        var s = new TimedSequence(null, routine);
        running.Add(s);
        s.Step();
        return s;
    }

    internal static void StopAll(Behaviour owner)
    {
        var list = owner.sequences;
        if (list is null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--) if (i < list.Count) list[i].Stop();
        list.Clear();
        holes = true;
    }

    /// <summary>Stops the behaviour's delayed calls, all or those of one operation.</summary>
    internal static void StopInvokes(Behaviour owner, string? operation)
    {
        var list = owner.sequences;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var s = list[i];
            if (s.invokeName is not null && (operation is null || s.invokeName == operation)) s.Stop();
        }
        holes = true;
    }

    internal static bool HasInvokes(Behaviour owner, string? operation)
    {
        var list = owner.sequences;
        if (list is null) return false;
        foreach (var s in list)
            if (s.IsRunning && s.invokeName is not null && (operation is null || s.invokeName == operation)) return true;
        return false;
    }

    internal static void Advance() => Run(false);
    internal static void AdvanceEndOfFrame() => Run(true);

    private static void Run(bool endOfFrame)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning) { holes = true; continue; }
            if (s.Ready(endOfFrame))
            {
                s.Step();
                if (!s.IsRunning) holes = true;
            }
        }
        if (holes)
        {
            running.RemoveAll(static s => !s.IsRunning);
            holes = false;
        }
    }

    // ---- small routines used by Invoke and the kit
    /// <summary>Waits <paramref name="seconds"/> of scaled time, then calls <paramref name="action"/> when it is set.</summary>
    public static IEnumerator DelayThen(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    internal static IEnumerator Repeat(float first, float every, Action action)
    {
        yield return new WaitForSeconds(first);
        var w = new WaitForSeconds(every);
        while (true)
        {
            action();
            yield return w;
        }
    }
}
