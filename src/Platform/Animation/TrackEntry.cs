namespace Tovrin.Platform;

/// <summary>An animation set or queued on a track of a <see cref="SkeletalAnimation"/>. An empty entry (no animation)
/// mixes the track's previous animation out over <see cref="MixDuration"/>.</summary>
public sealed class TrackEntry
{
    private bool loop;
    internal TrackEntry? next;
    internal bool started;
    internal float wait;          // first entry on an empty track: seconds left before it starts
    internal double endBase;      // start of the pass that ends a looping entry switched to once
    internal long loopsDone;
    internal bool completedOnce;
    internal double eventCursor = -1e-9;

    internal TrackEntry(SkeletalAnimation skeleton, int track, AnimationClip? animation, bool loop, float mixDuration)
    {
        Skeleton = skeleton;
        TrackIndex = track;
        Animation = animation;
        this.loop = loop;
        MixDuration = mixDuration;
    }

    public SkeletalAnimation Skeleton { get; }
    public int TrackIndex { get; }
    /// <summary>Null for an empty entry.</summary>
    public AnimationClip? Animation { get; }
    public string AnimationName => Animation?.Name ?? "";
    public bool IsEmpty => Animation is null;
    public float MixDuration { get; }

    /// <summary>Seconds, counted on the previous entry's track time, at which this queued entry takes over (for the
    /// first entry of an empty track: seconds from when it was added).</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played since it started.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>The animation's length in seconds (an empty entry: its mix duration).</summary>
    public float Duration => Animation?.Length ?? MixDuration;

    /// <summary>Whether it repeats. Turned off while playing, the entry ends at the end of the pass it is in.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            double d = Duration;
            if (!value) endBase = d > 0 ? Math.Floor(TrackTime / d) * d : TrackTime;
            else
            {
                loopsDone = d > 0 ? (long)Math.Floor(TrackTime / d) : loopsDone;
                completedOnce = false;
            }
        }
    }

    /// <summary>Playing on its track now (not queued, not waiting for its delay).</summary>
    public bool IsCurrent => started && Skeleton.GetCurrent(TrackIndex) == this;

    /// <summary>Time in the animation for the pose.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Duration;
            if (d <= 0) return 0;
            if (loop) return (float)(TrackTime - Math.Floor(TrackTime / d) * d);
            return (float)Math.Clamp(TrackTime - endBase, 0, d);
        }
    }

    /// <summary>Raised when the animation reaches its end: once, or at every loop end when looping. Raised before the
    /// skeleton's own <see cref="SkeletalAnimation.Complete"/>.</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);

    public override string ToString() => $"{AnimationName} (track {TrackIndex}{(loop ? ", loop" : "")})";
}
