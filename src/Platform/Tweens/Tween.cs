namespace Tovrin.Platform;

/// <summary>How the passes of a looping tween follow each other.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Passes alternate forward and backward; an even count ends at the start value.</summary>
    Yoyo,
    /// <summary>Every pass continues from where the previous one ended, by the same change.</summary>
    Incremental,
}

/// <summary>A handle to a running tween, sequence or delayed call. Handles stay valid after the tween ended
/// (<see cref="IsActive"/> turns false), so they can be stored and killed at any time.
/// A timed sequence can wait for one: <c>yield return tween;</c>.</summary>
public abstract class Tween : IWait
{
    private const double Epsilon = 1e-5;

    // ---- settings (through TweenSettings)
    internal object? target;
    internal float duration;
    internal float delay;
    internal Ease ease = Ease.Default;
    internal float amplitude = float.NaN, period = float.NaN;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool relative, speedBased, unscaled;
    internal GameObject? owner;
    internal int ownerDeactivations;
    internal Action? onStart, onUpdate, onStepComplete, onComplete;
    internal bool autoKill = true;

    // ---- state
    internal TweenSequence? parent;
    internal bool killed, paused, started, completed;
    /// <summary>Seconds since the tween's first update, its delay included.</summary>
    internal double position;
    internal int completedLoops;
    internal int createdFrame = -1;
    /// <summary>Bumped whenever the tween's state is replaced from outside a running update (kill, complete), so the
    /// update notices after a callback and stops.</summary>
    internal int generation;
    private bool atRest;

    /// <summary>What kill, complete and pause by target match (the tweened object), or null.</summary>
    public object? Target => target;

    /// <summary>False once the tween was killed or, with auto-kill on, completed.</summary>
    public bool IsActive => !killed;

    /// <summary>Active, not paused and not finished.</summary>
    public bool IsPlaying => !killed && !paused && !completed && (parent is null || parent.IsPlaying);

    /// <summary>True once the last pass has ended.</summary>
    public bool IsComplete => completed;

    /// <summary>Seconds of one pass (the speed until a speed-based tween starts).</summary>
    public float Duration { get { Refresh(); return duration; } }

    public float Delay => delay;

    /// <summary>Number of passes, -1 for ever.</summary>
    public int Loops => loops;

    public int CompletedLoops => completedLoops;

    bool IWait.KeepWaiting => !killed && !completed;

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end (a looping tween to the end of
    /// its loop: a yoyo lands on its start value) and raises its callbacks. Safe to call again or from callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Finish();
        MarkKilled();
    }

    /// <summary>Jumps to the end and raises the completion; the tween ends unless auto-kill was off when it was made.
    /// A tween inside a sequence is completed and taken out of it.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (parent is not null) { Kill(true); return; }
        Finish();
        if (autoKill) MarkKilled();
    }

    /// <summary>Stops advancing until <see cref="Play"/>. Tweens inside a sequence follow their sequence.</summary>
    public void Pause() => paused = true;

    public void Play() => paused = false;

    internal void MarkKilled()
    {
        if (killed) return;
        killed = true;
        generation++;
        OnKilled();
    }

    private protected virtual void OnKilled() { }

    /// <summary>Reads start (and end) values; called once, when the tween first reaches the end of its delay.</summary>
    private protected abstract void ReadValues();

    /// <summary>Shows the state at <paramref name="local"/> seconds into pass <paramref name="pass"/>.</summary>
    private protected abstract void RenderPass(int pass, double local);

    /// <summary>Brings derived settings up to date (a sequence's layout).</summary>
    private protected virtual void Refresh() { }

    private protected virtual void OnFinished() { }

    /// <summary>True when the tween must end silently: its target object was destroyed, or its owner was destroyed
    /// or deactivated since <see cref="TweenSettings.LinkTo"/>.</summary>
    internal bool ShouldDrop()
    {
        if (target is EngineObject eo && eo.destroyed) return true;
        var o = owner;
        return o is not null && (o.destroyed || !o.activeInHierarchy || o.deactivations != ownerDeactivations);
    }

    /// <summary>Seconds a sequence reserves for this tween: its delay and every pass.</summary>
    internal float SlotLength
    {
        get { Refresh(); return delay + duration * Math.Max(1, loops); }
    }

    private void Finish()
    {
        if (completed) return;
        generation++;
        Goto(position, force: true);
    }

    internal static void Fire(Action? callback, Tween source)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback failed ({source.GetType().Name} on {source.target ?? "no target"}): {e}"); }
    }

    private void StartNow()
    {
        started = true;
        int gen = generation;
        Fire(onStart, this);
        if (gen != generation) return;
        ReadValues();
    }

    /// <summary>Number of passes a forced completion ends after: all of them, or for an endless tween the current one
    /// (rounded up to an even count for a yoyo, so it lands on its start value).</summary>
    private int FinalPassCount()
    {
        if (loops >= 0) return loops;
        int k = completedLoops + 1;
        if (loopType == LoopType.Yoyo && (k & 1) == 1) k++;
        return k;
    }

    /// <summary>Moves the tween to <paramref name="pos"/> seconds (delay included). Forward moves raise the callbacks
    /// of what they pass; backward moves (a sequence playing back or restarting) only show the state.
    /// <paramref name="force"/> runs to the end of the final pass.</summary>
    internal void Goto(double pos, bool force)
    {
        Refresh();
        int gen = generation;
        if (!force && pos < position)
        {
            GoBack(pos);
            return;
        }
        if (!force && pos < delay) { position = pos; return; }
        if (!started)
        {
            StartNow();
            if (gen != generation || killed) return;
            Refresh();
        }
        if (completed) { position = pos; return; }
        atRest = false;

        double t = Math.Max(0, pos - delay);
        int passes;
        bool finished;
        if (force)
        {
            passes = FinalPassCount();
            finished = true;
            pos = delay + (double)duration * passes;
        }
        else if (duration <= 0)
        {
            passes = loops < 0 ? completedLoops + 1 : loops;
            finished = loops >= 0;
        }
        else
        {
            double k = Math.Floor((t + Epsilon) / duration);
            if (loops >= 0 && k >= loops) { passes = loops; finished = true; }
            else { passes = k > int.MaxValue ? int.MaxValue : (int)k; finished = false; }
        }
        position = pos;

        while (completedLoops < passes)
        {
            RenderPass(completedLoops, duration);
            if (gen != generation) return;
            completedLoops++;
            if (finished && completedLoops == passes)
            {
                Fire(onUpdate, this);
                if (gen != generation) return;
            }
            Fire(onStepComplete, this);
            if (gen != generation) return;
        }
        if (finished)
        {
            completed = true;
            OnFinished();
            if (gen != generation) return;
            Fire(onComplete, this);
            return;
        }
        RenderPass(completedLoops, t - (double)completedLoops * duration);
        if (gen != generation) return;
        Fire(onUpdate, this);
    }

    private void GoBack(double pos)
    {
        position = pos;
        if (!started) return;
        if (pos < delay)
        {
            if (atRest) return;
            atRest = true;
            completedLoops = 0;
            completed = false;
            RenderPass(0, 0);
            return;
        }
        atRest = false;
        double t = pos - delay;
        int k = duration <= 0 ? int.MaxValue : (int)Math.Min(int.MaxValue, Math.Floor((t + Epsilon) / duration));
        if (loops >= 0 && k >= loops)
        {
            // still at or past the end: nothing to show again
            if (completed) return;
            completedLoops = loops;
            completed = true;
            RenderPass(loops - 1, duration);
            return;
        }
        completed = false;
        completedLoops = k;
        RenderPass(k, t - (double)k * duration);
    }

    /// <summary>Direction and curve position of a pass at a given time.</summary>
    private protected float CurveAt(int pass, double local)
    {
        float f = duration > 0 ? (float)Math.Clamp(local / duration, 0, 1) : 1f;
        if (loopType == LoopType.Yoyo && (pass & 1) == 1) f = 1f - f;
        return Eases.Evaluate(ease, f, amplitude, period);
    }

    public override string ToString() =>
        $"{GetType().Name} on {target ?? "no target"} ({(killed ? "killed" : completed ? "complete" : paused ? "paused" : "running")})";
}

/// <summary>The fluent settings of tweens. Each returns the tween it was called on, keeping its type.</summary>
public static class TweenSettings
{
    /// <summary>The curve; <see cref="Ease.Default"/> is <see cref="Eases.DefaultCurve"/>.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>The curve with its parameters (see <see cref="Eases.Evaluate"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period = float.NaN) where T : Tween
    {
        tween.ease = ease;
        tween.amplitude = amplitude;
        tween.period = period;
        return tween;
    }

    /// <summary>Seconds before the first pass; start values are read when it is over. A kill cancels the pending start.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f;
        tween.parent?.Invalidate();
        return tween;
    }

    /// <summary>Number of passes (-1 or any negative: for ever; 0 counts as 1) and how they follow each other.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        tween.loopType = type;
        tween.parent?.Invalidate();
        return tween;
    }

    /// <summary>The end value is an offset from the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.relative = relative;
        return tween;
    }

    /// <summary>The duration given is a speed in units (degrees for rotations) per second; the duration follows from
    /// the distance when the tween starts. Ignored inside sequences, whose layout needs durations up front.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        tween.speedBased = speedBased;
        return tween;
    }

    /// <summary>Runs on real time (while the time scale is 0). Tweens are scaled by default, delayed calls unscaled.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Raised once, when the delay is over, before the start values are read.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Raised after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Raised at the end of every pass, the last one too.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Raised once, when the last pass ends (never for endless loops unless completed by hand).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="owner"/>: it ends silently, without callbacks, when the owner is
    /// destroyed or deactivated (or is inactive when the tween next updates).</summary>
    public static T LinkTo<T>(this T tween, GameObject owner) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(owner);
        tween.owner = owner;
        tween.ownerDeactivations = owner.deactivations;
        return tween;
    }
}
