namespace Tovrin.Platform;

/// <summary>Tweens, intervals and callbacks laid out on one timeline. Each tween takes a slot of its delay plus its
/// passes (an endless tween counts as one pass); its start values are read when the timeline reaches it. The
/// timeline itself is linear: ease the tweens, not the sequence. Callbacks run when the timeline passes them going
/// forward. With restart loops every pass puts the tweens back to their start values; with yoyo loops the timeline
/// plays back and forth (incremental loops behave as restart).</summary>
public sealed class TweenSequence : Tween
{
    private enum Kind : byte { Append, Join, Insert, Interval, Callback }

    private struct Entry
    {
        public Kind Kind;
        public float Time;
        public Tween? Tween;
    }

    private struct Slot
    {
        public float Start;
        public Tween Tween;
    }

    private readonly List<Entry> entries = new();
    private readonly List<Slot> slots = new();
    private bool dirty;
    private int renderedPass;
    private double playhead = -1;

    internal TweenSequence() { }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Add(Kind.Append, 0, tween);

    /// <summary>Adds <paramref name="tween"/> to start with the tween added last.</summary>
    public TweenSequence Join(Tween tween) => Add(Kind.Join, 0, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the start of the timeline.</summary>
    public TweenSequence Insert(float seconds, Tween tween) => Add(Kind.Insert, Math.Max(0, seconds), tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (killed) return this;
        entries.Add(new Entry { Kind = Kind.Interval, Time = seconds > 0 && float.IsFinite(seconds) ? seconds : 0 });
        Invalidate();
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (killed) return this;
        var call = new DelayedCall(0f, callback) { parent = this, unscaled = false };
        entries.Add(new Entry { Kind = Kind.Callback, Tween = call });
        Invalidate();
        return this;
    }

    private TweenSequence Add(Kind kind, float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (killed) return this;
        if (tween.killed || tween.parent is not null || ReferenceEquals(tween, this) || Contains(tween, this))
        {
            Log.Warning($"Tween not added to the sequence: it is {(tween.killed ? "killed" : "already placed")}");
            return this;
        }
        tween.parent = this;
        Invalidate();
        if (tween.loops < 0) tween.loops = 1;
        if (tween.speedBased)
        {
            Log.Warning("A speed-based tween inside a sequence runs on its value as a duration");
            tween.speedBased = false;
        }
        entries.Add(new Entry { Kind = kind, Time = time, Tween = tween });
        return this;
    }

    /// <summary>Re-lays the timeline (and the timelines holding it) before the next update.</summary>
    internal void Invalidate()
    {
        for (TweenSequence? s = this; s is not null; s = s.parent) s.dirty = true;
    }

    private static bool Contains(Tween outer, TweenSequence inner)
    {
        for (var p = inner.parent; p is not null; p = p.parent) if (ReferenceEquals(p, outer)) return true;
        return false;
    }

    /// <summary>The items in the order they were added (for queries; intervals give null).</summary>
    internal int EntryCount => entries.Count;
    internal Tween? EntryTween(int i) => entries[i].Tween;

    private protected override void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        slots.Clear();
        float cursor = 0, lastStart = 0;
        foreach (var e in entries)
        {
            switch (e.Kind)
            {
                case Kind.Interval:
                    cursor += e.Time;
                    break;
                case Kind.Callback:
                    Place(cursor, e.Tween!);
                    break;
                default:
                    float at = e.Kind == Kind.Append ? cursor : e.Kind == Kind.Join ? lastStart : e.Time;
                    lastStart = at;
                    Place(at, e.Tween!);
                    cursor = Math.Max(cursor, at + e.Tween!.SlotLength);
                    break;
            }
        }
        duration = cursor;
    }

    /// <summary>Keeps the slots ordered by start, stable for equal starts.</summary>
    private void Place(float start, Tween tween)
    {
        int i = slots.Count;
        while (i > 0 && slots[i - 1].Start > start) i--;
        slots.Insert(i, new Slot { Start = start, Tween = tween });
    }

    private protected override void ReadValues() { }

    private protected override void RenderPass(int pass, double local)
    {
        int gen = generation;
        if (pass != renderedPass)
        {
            if (loopType != LoopType.Yoyo) Rewind();
            if (gen != generation) return;
            renderedPass = pass;
        }
        bool backwards = loopType == LoopType.Yoyo && (pass & 1) == 1;
        double p = backwards ? duration - local : local;
        bool forward = p >= playhead;
        playhead = p;
        int n = slots.Count;
        if (forward)
        {
            for (int i = 0; i < n && i < slots.Count; i++)
            {
                Render(slots[i], p);
                if (gen != generation) return;
            }
        }
        else
        {
            for (int i = Math.Min(n, slots.Count) - 1; i >= 0; i--)
            {
                Render(slots[i], p);
                if (gen != generation) return;
            }
        }
    }

    private static void Render(in Slot slot, double p)
    {
        var t = slot.Tween;
        if (t.killed) return;
        if (t.ShouldDrop()) { t.MarkKilled(); return; }
        t.Goto(p - slot.Start, false);
    }

    /// <summary>Puts every tween back before its start, last first, so earlier tweens' start values win.</summary>
    private void Rewind()
    {
        int gen = generation;
        for (int i = slots.Count - 1; i >= 0; i--)
        {
            var t = slots[i].Tween;
            if (!t.killed) t.Goto(-1, false);
            if (gen != generation) return;
        }
        playhead = -1;
    }

    private protected override void OnKilled()
    {
        foreach (var e in entries) e.Tween?.MarkKilled();
    }
}
