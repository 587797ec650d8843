using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Plays a clip on its object: play, stop, pause, resume, loop, mute, volume, position, one-shots.
/// Mute and volume belong to the source and survive clip changes. Disabling the source (or deactivating its object)
/// stops it; with <see cref="PlayOnEnable"/> it starts again whenever it becomes enabled and active.</summary>
public sealed class AudioSource : Behaviour
{
    [Field] private AudioClip? clip;
    [Field] private bool loop;
    [Field] private bool mute;
    [Field] private float volume = 1f;
    [Field] private bool playOnEnable;

    private AudioVoice? voice;
    private readonly List<AudioVoice> oneShots = new();
    private double startPosition;
    internal bool destroyWhenDone;

    private static AudioSystem? System => AudioSystem.Current;

    /// <summary>Setting another clip (or none) stops what plays; a missing clip makes the source silent with length 0.</summary>
    public AudioClip? Clip
    {
        get => clip.IsAlive() ? clip : null;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (voice is not null) Stop();
            clip = value;
            startPosition = 0;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null) System?.SetLoop(voice, value);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            System?.VolumeChanged(this);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (volume == v) return;
            volume = v;
            System?.VolumeChanged(this);
        }
    }

    /// <summary>Plays the clip whenever the source becomes enabled and active (its object activated).</summary>
    public bool PlayOnEnable { get => playOnEnable; set => playOnEnable = value; }

    /// <summary>The clip is playing: false when stopped, finished or paused.</summary>
    public bool IsPlaying => voice is not null && !voice.Paused;

    public bool IsPaused => voice is not null && voice.Paused;

    /// <summary>Seconds into the clip; 0 when stopped. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => voice is not null ? (float)voice.Position : (float)startPosition;
        set
        {
            var len = Clip?.LengthSeconds ?? 0;
            var t = Math.Clamp((double)(float.IsNaN(value) ? 0 : value), 0, len);
            if (voice is not null) System?.Seek(voice, t);
            else startPosition = t;
        }
    }

    /// <summary>Length of the clip in seconds, 0 without one.</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    /// <summary>Starts the clip from the beginning (or from <see cref="Time"/> set while stopped). Without a clip it
    /// stops and stays silent. Refused (logged) when the source is not enabled and active.</summary>
    public void Play()
    {
        var sys = System;
        if (sys is null || destroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Owner?.Name}' is not active; nothing plays");
            return;
        }
        if (voice is not null) sys.End(voice);
        voice = null;
        var c = Clip;
        var at = startPosition;
        startPosition = 0;
        if (c is null)
        {
            sys.Record(AudioLogKind.Play, this, null);
            return;
        }
        voice = sys.Start(this, c, false, 1f, loop, at);
        sys.Record(AudioLogKind.Play, this, c, voice);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.
    /// It does not count for <see cref="IsPlaying"/>; stop, pause and mute apply to it.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        var sys = System;
        if (sys is null || destroyed || !oneShot.IsAlive()) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Owner?.Name}' is not active; nothing plays");
            return;
        }
        var v = sys.Start(this, oneShot!, true, Mathf.Clamp01(volumeScale), false, 0);
        oneShots.Add(v);
        sys.Record(AudioLogKind.OneShot, this, oneShot, v);
    }

    /// <summary>Stops the clip and the one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        startPosition = 0;
        var sys = System;
        if (voice is null && oneShots.Count == 0) return;
        var stopped = voice?.Clip;
        if (voice is not null) sys?.End(voice);
        voice = null;
        foreach (var v in oneShots) sys?.End(v);
        oneShots.Clear();
        sys?.Record(AudioLogKind.Stop, this, stopped);
    }

    public void Pause()
    {
        var sys = System;
        if (sys is null || (voice is null && oneShots.Count == 0) || (voice?.Paused ?? false)) return;
        if (voice is not null) sys.SetPaused(voice, true);
        foreach (var v in oneShots) sys.SetPaused(v, true);
        sys.Record(AudioLogKind.Pause, this, voice?.Clip);
    }

    /// <summary>Continues a paused play where it stopped; nothing when not paused.</summary>
    public void Resume()
    {
        var sys = System;
        if (sys is null || voice is null || !voice.Paused) return;
        sys.SetPaused(voice, false);
        foreach (var v in oneShots) sys.SetPaused(v, false);
        sys.Record(AudioLogKind.Resume, this, voice.Clip);
    }

    /// <summary>Plays a clip once on a new object at <paramref name="position"/>; the object is destroyed when the clip ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (!clip.IsAlive()) return null;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.destroyWhenDone = true;
        s.Volume = volume;
        s.Clip = clip;
        s.Play();
        if (!s.IsPlaying) EngineObject.Destroy(go);
        return s;
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, voice))
        {
            voice = null;
            if (destroyWhenDone) EngineObject.Destroy(GameObject);
        }
        else oneShots.Remove(v);
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();
}
