namespace Tovrin.Platform;

/// <summary>Plays named keyframe clips on tracks (0 and up; a higher track overrides what a lower one animates), with
/// queues, delays, mixing to empty, completion events, speed, tint and hiding.
/// <para>The pose is the setup pose (what the parts were before any animation touched them) with the tracks applied
/// in order; whatever no entry animates any more goes back to the setup pose, at once after
/// <see cref="ClearTrack"/>, over the mix after <see cref="SetEmptyAnimation"/>.</para>
/// <para>Its parts are the coloured components below it when it wakes (not those under another skeleton, not objects
/// parented later): their drawn colour is their animated colour × <see cref="Color"/>, with alpha 0 while
/// <see cref="Hidden"/>. A copy plays <see cref="startingAnimation"/> when it wakes.</para>
/// <para>An unknown animation name is logged as a warning and changes nothing: the set/add call returns null.</para></summary>
public sealed class SkeletalAnimation : AnimationPlayer, IColored
{
    public const int MaxTracks = 8;

    /// <summary>The animations it knows, found by name.</summary>
    public List<AnimationClip> animations = new();
    /// <summary>Set on track 0 when it wakes (and so by every copy); empty for none.</summary>
    public string startingAnimation = "";
    public bool startingLoop = true;

    [Field] private float timeScale = 1f;
    [Field] private Color color = Color.White;
    [Field] private bool hidden;
    [Field] private SetupPose pose = new();

    private sealed class Track
    {
        public TrackEntry? current;
        public TrackEntry? mixingFrom;
        public double mixTime;
    }

    private readonly List<Track?> tracks = new();
    private readonly Dictionary<(Transform, AnimatedProperty), float> frameValues = new();
    private readonly Dictionary<Transform, Sprite?> frameSprites = new();
    private readonly List<Color> partBase = new();
    private bool applying;

    /// <summary>Raised when any entry completes (after the entry's own event), at every loop end of a looping entry.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Playback speed of every track (1 normal, 0.5 half); never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>Tint of every part, alpha included.</summary>
    public Color Color
    {
        get => color;
        set { color = value; ApplyIfAwake(); }
    }

    /// <summary>Draws every part with alpha 0; the animation goes on.</summary>
    public bool Hidden
    {
        get => hidden;
        set { hidden = value; ApplyIfAwake(); }
    }

    public AnimationClip? FindAnimation(string name)
    {
        foreach (var a in animations) if (a is not null && a.Name == name) return a;
        return null;
    }

    public bool HasAnimation(string name) => FindAnimation(name) is not null;

    /// <summary>The entry playing (or waiting for its delay) on a track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track]?.current : null;

    /// <summary>Plays an animation on a track now, dropping what plays and what is queued there.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        AnimationSystem.Record(this, AnimationLogKind.SetAnimation, name, track, loop ? 1 : 0);
        var clip = Known(name);
        var tr = TrackAt(track);
        if (clip is null || tr is null) return null;
        var e = new TrackEntry(this, track, clip, loop, 0);
        tr.current = e;
        tr.mixingFrom = null;
        StartEntry(e);
        return e;
    }

    /// <summary>Queues an animation after the last entry of a track. With <paramref name="delay"/> &gt; 0 it starts when
    /// the previous entry has played that many seconds; otherwise at the previous entry's end (a looping one: the end
    /// of its pass in progress; an empty one: the end of its mix) plus <paramref name="delay"/>. On an empty track it
    /// starts after <paramref name="delay"/> seconds, showing nothing meanwhile.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        AnimationSystem.Record(this, AnimationLogKind.AddAnimation, name, track, delay);
        var clip = Known(name);
        var tr = TrackAt(track);
        if (clip is null || tr is null) return null;
        var e = new TrackEntry(this, track, clip, loop, 0);
        if (float.IsNaN(delay)) delay = 0;
        if (tr.current is null)
        {
            e.Delay = e.wait = Math.Max(0, delay);
            tr.current = e;
            tr.mixingFrom = null;
            if (e.wait <= 0) StartEntry(e);
            return e;
        }
        var last = tr.current;
        while (last.next is not null) last = last.next;
        if (delay > 0) e.Delay = delay;
        else
        {
            double d = last.Duration, end;
            if (last.IsEmpty) end = last.MixDuration;
            else if (last.Loop && d > 0) end = (Math.Floor((last.TrackTime + 1e-6) / d) + 1) * d;
            else end = last.endBase + d;
            e.Delay = (float)Math.Max(0, end + delay);
        }
        last.next = e;
        return e;
    }

    /// <summary>Mixes the track's animation out to the setup pose over <paramref name="mixDuration"/> seconds; the
    /// track then holds an empty entry (queue after it with <see cref="AddAnimation"/>).</summary>
    public TrackEntry? SetEmptyAnimation(int track, float mixDuration)
    {
        AnimationSystem.Record(this, AnimationLogKind.SetEmpty, "", track, mixDuration);
        var tr = TrackAt(track);
        if (tr is null) return null;
        float mix = float.IsNaN(mixDuration) ? 0 : Math.Max(0, mixDuration);
        var old = tr.current;
        var e = new TrackEntry(this, track, null, false, mix);
        if (mix > 0)
        {
            if (old is { started: true, IsEmpty: false }) tr.mixingFrom = old;
            else if (old is not { IsEmpty: true }) tr.mixingFrom = null;
            // an empty entry replacing an empty one keeps mixing the same animation out, from where it is
            if (tr.mixingFrom is not null && old is { IsEmpty: true, MixDuration: > 0 })
                tr.mixTime = Math.Min(1, tr.mixTime / old.MixDuration) * mix;
            else tr.mixTime = 0;
        }
        else tr.mixingFrom = null;
        tr.current = e;
        StartEntry(e);
        return e;
    }

    /// <summary>Drops everything on a track; what only it animated goes back to the setup pose.</summary>
    public void ClearTrack(int track)
    {
        AnimationSystem.Record(this, AnimationLogKind.ClearTrack, "", track);
        if (track >= 0 && track < tracks.Count) tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Takes coloured components added below it since it woke as parts (their present colour as setup).</summary>
    public void RefreshParts() => pose.CaptureParts(this);

    private AnimationClip? Known(string name)
    {
        var clip = FindAnimation(name);
        if (clip is null) Log.Warning($"Skeleton on '{Owner?.Name}' has no animation '{name}'");
        return clip;
    }

    private Track? TrackAt(int index)
    {
        if (index < 0 || index >= MaxTracks)
        {
            Log.Warning($"Skeleton on '{Owner?.Name}': no track {index}");
            return null;
        }
        while (tracks.Count <= index) tracks.Add(null);
        return tracks[index] ??= new Track();
    }

    private void StartEntry(TrackEntry e)
    {
        e.started = true;
        e.wait = 0;
        e.TrackTime = 0;
        e.eventCursor = -1e-9;
        AnimationSystem.Record(this, AnimationLogKind.StartEntry, e.AnimationName, e.TrackIndex, e.Duration);
    }

    protected internal override void Awake()
    {
        pose.CaptureParts(this);
        if (startingAnimation.Length > 0) SetAnimation(0, startingAnimation, startingLoop);
        Apply();
    }

    internal override void Advance(float dt)
    {
        float d = dt * timeScale;
        for (int i = 0; i < tracks.Count; i++) UpdateTrack(i, d);
        if (!IsDestroyed) Apply();
    }

    private void UpdateTrack(int index, double d)
    {
        var tr = tracks[index];
        var e = tr?.current;
        if (tr is null || e is null) return;
        if (!e.started)
        {
            e.wait -= (float)d;
            if (e.wait > 0) return;
            d = -e.wait;
            StartEntry(e);
        }
        if (tr.mixingFrom is not null)
        {
            tr.mixingFrom.TrackTime += (float)d;
            tr.mixTime += d;
            if (tr.mixTime >= e.MixDuration) tr.mixingFrom = null;
        }
        while (true)
        {
            e.TrackTime += (float)d;
            if (!e.IsEmpty && e.TrackTime > e.eventCursor)
            {
                var from = e.eventCursor - e.endBase;
                e.eventCursor = e.TrackTime;
                var entry = e;
                RaiseClipEvents(e.Animation!, from, e.TrackTime - e.endBase, e.Loop, () => ReferenceEquals(tr.current, entry) && tracks[index] == tr);
            }
            if (!ReferenceEquals(tr.current, e) || tracks[index] != tr) return;
            RaiseCompletions(e, () => ReferenceEquals(tr.current, e) && tracks[index] == tr);
            if (!ReferenceEquals(tr.current, e) || tracks[index] != tr) return;
            var n = e.next;
            if (n is null || e.TrackTime + 1e-6 < n.Delay) return;
            d = Math.Max(0, e.TrackTime - n.Delay);
            tr.current = n;
            tr.mixingFrom = null;
            StartEntry(n);
            e = n;
        }
    }

    private void RaiseCompletions(TrackEntry e, Func<bool> stillCurrent)
    {
        if (e.IsEmpty) return;
        double dur = e.Duration;
        if (e.Loop)
        {
            long target = dur > 0 ? (long)Math.Floor((e.TrackTime + 1e-6) / dur) : e.loopsDone + 1;
            while (e.loopsDone < target && e.Loop)
            {
                e.loopsDone++;
                RaiseComplete(e);
                if (!stillCurrent()) return;
            }
        }
        else if (!e.completedOnce && e.TrackTime + 1e-6 >= e.endBase + dur)
        {
            e.completedOnce = true;
            RaiseComplete(e);
        }
    }

    private void RaiseComplete(TrackEntry e)
    {
        AnimationSystem.Record(this, AnimationLogKind.Complete, e.AnimationName, e.TrackIndex, e.TrackTime);
        Invoke(e.RaiseComplete, e);
        if (Complete is { } all)
            foreach (var h in all.GetInvocationList()) Invoke(() => ((Action<TrackEntry>)h)(e), e);
    }

    private void Invoke(Action a, TrackEntry e)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"Completion handler of '{e.AnimationName}' on '{Owner?.Name}' failed: {ex}"); }
    }

    private void ApplyIfAwake()
    {
        if (pose.partsCaptured && !IsDestroyed) Apply();
    }

    /// <summary>Writes the pose of every track and the tinted colours of the parts.</summary>
    private void Apply()
    {
        // Writing the active flag runs other components' hooks; one of them may set the tint: the pose being written
        // already carries it.
        if (applying) return;
        applying = true;
        try { WritePose(); }
        finally { applying = false; }
    }

    private void WritePose()
    {
        var root = Transform;
        frameValues.Clear();
        frameSprites.Clear();
        partBase.Clear();
        partBase.AddRange(pose.partColors);
        foreach (var tr in tracks)
        {
            var cur = tr?.current;
            if (tr is null || cur is null) continue;
            if (tr.mixingFrom is { } from && cur.MixDuration > 0)
                Contribute(root, from, 1f - (float)Math.Clamp(tr.mixTime / cur.MixDuration, 0, 1));
            if (cur.started && !cur.IsEmpty) Contribute(root, cur, 1f);
        }
        foreach (var ((t, p), v) in frameValues)
            if (!t.IsDestroyed) AnimationTargets.Write(t, p, v);
        foreach (var key in pose.floats.Keys.ToArray())
        {
            if (frameValues.ContainsKey(key)) continue;
            if (!key.Item1.IsDestroyed) AnimationTargets.Write(key.Item1, key.Item2, pose.floats[key]);
            pose.floats.Remove(key);
        }
        foreach (var (t, s) in frameSprites)
            if (!t.IsDestroyed) AnimationTargets.WriteSprite(t, s);
        foreach (var t in pose.sprites.Keys.ToArray())
        {
            if (frameSprites.ContainsKey(t)) continue;
            if (!t.IsDestroyed) AnimationTargets.WriteSprite(t, pose.sprites[t]);
            pose.sprites.Remove(t);
        }
        for (int i = 0; i < pose.parts.Count; i++)
        {
            if (pose.parts[i] is not IColored part || pose.parts[i].IsDestroyed) continue;
            var c = partBase[i] * color;
            if (hidden) c.A = 0;
            part.Color = c;
        }
    }

    private void Contribute(Transform root, TrackEntry e, float weight)
    {
        if (weight <= 0 || e.Animation is not { } clip) return;
        float time = e.AnimationTime;
        foreach (var curve in clip.curves)
        {
            if (curve.keys.Count == 0) continue;
            var t = AnimationTargets.Resolve(root, curve.path);
            if (t is null) continue;
            var p = curve.property;
            if (p == AnimatedProperty.Sprite)
            {
                if (!pose.sprites.ContainsKey(t)) pose.sprites[t] = AnimationTargets.ReadSprite(t);
                if (weight >= 0.5f) frameSprites[t] = curve.EvaluateSprite(time);
                continue;
            }
            float sample = curve.Evaluate(time);
            if (AnimationTargets.IsColor(p))
            {
                int part = pose.PartIndex(t.GameObject);
                if (part >= 0)
                {
                    var c = partBase[part];
                    float now = AnimationTargets.Channel(c, p);
                    partBase[part] = AnimationTargets.WithChannel(c, p, now + (sample - now) * weight);
                    continue;
                }
            }
            var key = (t, p);
            if (!frameValues.TryGetValue(key, out var v) && !pose.floats.TryGetValue(key, out v))
            {
                v = AnimationTargets.Read(t, p);
                pose.floats[key] = v;
            }
            bool angle = p is AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ;
            frameValues[key] = angle ? v + Mathf.DeltaAngle(v, sample) * weight : v + (sample - v) * weight;
            if (weight >= 1f) frameValues[key] = sample;
        }
    }

    /// <summary>The setup pose and the parts with their own colours; a copy's refers to the copy's objects.</summary>
    private sealed class SetupPose : ICloneableField
    {
        public readonly Dictionary<(Transform, AnimatedProperty), float> floats = new();
        public readonly Dictionary<Transform, Sprite?> sprites = new();
        public readonly List<Component> parts = new();
        public readonly List<Color> partColors = new();
        public bool partsCaptured;

        public int PartIndex(GameObject go)
        {
            var target = AnimationTargets.ColorTarget(go) as Component;
            return target is null ? -1 : parts.IndexOf(target);
        }

        public void CaptureParts(SkeletalAnimation owner)
        {
            for (int i = parts.Count - 1; i >= 0; i--)
                if (parts[i].IsDestroyed) { parts.RemoveAt(i); partColors.RemoveAt(i); }
            Walk(owner, owner.GameObject);
            partsCaptured = true;
        }

        private void Walk(SkeletalAnimation owner, GameObject go)
        {
            if (go != owner.GameObject && go.GetComponent<SkeletalAnimation>() is not null) return;
            if (AnimationTargets.ColorTarget(go) is Component c && !parts.Contains(c))
            {
                parts.Add(c);
                partColors.Add(((IColored)c).Color);
            }
            foreach (var child in go.Transform.Children) Walk(owner, child.GameObject);
        }

        public object CloneForInstance(Func<object?, object?> remap)
        {
            var copy = new SetupPose { partsCaptured = partsCaptured };
            foreach (var ((t, p), v) in floats)
                if (remap(t) is Transform ct && !ReferenceEquals(ct, t)) copy.floats[(ct, p)] = v;
            foreach (var (t, s) in sprites)
                if (remap(t) is Transform ct && !ReferenceEquals(ct, t)) copy.sprites[ct] = s;
            for (int i = 0; i < parts.Count; i++)
            {
                if (remap(parts[i]) is Component cc && !ReferenceEquals(cc, parts[i]))
                {
                    copy.parts.Add(cc);
                    copy.partColors.Add(partColors[i]);
                }
            }
            return copy;
        }
    }
}
