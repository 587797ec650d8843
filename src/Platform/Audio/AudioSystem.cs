namespace Tovrin.Platform;

public enum AudioLogKind { Play, OneShot, Stop, Pause, Resume }

/// <summary>One line of the play log. A play's loop, mute and volume are those its source has at the end of the frame
/// it started in, so "play, then set looping" logs the looping play.</summary>
public sealed class AudioLogEntry
{
    internal AudioLogEntry(AudioLogKind kind, AudioSource source, AudioClip? clip, AudioVoice? voice)
    {
        Time = Platform.Time.UnscaledTimeAsDouble;
        Kind = kind;
        Source = source;
        SourceName = source.Owner?.Name ?? "";
        Clip = clip;
        ClipName = clip.IsAlive() ? clip!.Name : "";
        Voice = voice;
        Capture();
    }

    /// <summary>Unscaled seconds.</summary>
    public double Time { get; }
    public AudioLogKind Kind { get; }
    public AudioSource Source { get; }
    /// <summary>The source's object name (a sound channel's name).</summary>
    public string SourceName { get; }
    public AudioClip? Clip { get; }
    /// <summary>"" when the clip was missing.</summary>
    public string ClipName { get; }
    public bool Loop { get; private set; }
    public bool Mute { get; private set; }
    /// <summary>The source's volume times a one-shot's scale.</summary>
    public float Volume { get; private set; }
    internal AudioVoice? Voice { get; }

    internal void Capture()
    {
        if (!Source.IsAlive()) return;
        Loop = Voice is not null ? Voice.Loop : Source.Loop;
        Mute = Source.Mute;
        Volume = Source.Volume * (Voice?.VolumeScale ?? 1f);
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time:0.###} {Kind} {SourceName} '{ClipName}' loop={Loop} mute={Mute} vol={Volume:0.##}");
}

/// <summary>Plays the sources' voices against the clock (unscaled time, as sound does): a voice ends when its clip's
/// length has elapsed, loops wrap. Forwards every change to <see cref="Backend"/> and keeps a play log.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> voices = new();
    private readonly List<AudioLogEntry> pendingCapture = new();
    private IAudioBackend backend = new SilentAudioBackend();
    private int nextVoiceId = 1;

    public static AudioSystem? Current => Engine.GetSystem<AudioSystem>();

    /// <summary>Raised when the output device changes (a backend calls <see cref="RaiseConfigurationChanged"/>; the
    /// headless engine never does). The argument tells whether the device itself changed.</summary>
    public static event Action<bool>? ConfigurationChanged;

    public static void RaiseConfigurationChanged(bool deviceWasChanged) => ConfigurationChanged?.Invoke(deviceWasChanged);

    /// <summary>Where voices are heard; silent by default. Replacing it hands the running voices to the new one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            var old = backend;
            backend = value ?? new SilentAudioBackend();
            foreach (var v in voices) old.Stop(v);
            old.Shutdown();
            foreach (var v in voices)
            {
                backend.Play(v);
                if (v.Position > 0) backend.Seek(v, v.Position);
                if (v.Paused) backend.Pause(v);
            }
        }
    }

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Plays, one-shots, stops, pauses and resumes, oldest first.</summary>
    public BoundedLog<AudioLogEntry> Log { get; } = new();

    /// <summary>Sources playing (not paused) right now.</summary>
    public IEnumerable<AudioSource> PlayingSources => voices.Where(v => !v.OneShot && !v.Paused).Select(v => v.Source);

    /// <summary>Stops every voice of every source.</summary>
    public void StopAll()
    {
        foreach (var s in voices.Select(v => v.Source).Distinct().ToList()) s.Stop();
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, bool loop, double position)
    {
        var v = new AudioVoice(nextVoiceId++, source, clip, oneShot, volumeScale) { Loop = loop, Position = position };
        voices.Add(v);
        backend.Play(v);
        if (position > 0) backend.Seek(v, position);
        return v;
    }

    internal void End(AudioVoice v)
    {
        if (v.Finished) return;
        v.Finished = true;
        voices.Remove(v);
        backend.Stop(v);
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.Finished || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) backend.Pause(v); else backend.Resume(v);
    }

    internal void SetLoop(AudioVoice v, bool loop)
    {
        if (v.Finished || v.Loop == loop) return;
        v.Loop = loop;
        backend.SetLoop(v, loop);
    }

    internal void Seek(AudioVoice v, double seconds)
    {
        if (v.Finished) return;
        v.Position = seconds;
        backend.Seek(v, seconds);
    }

    internal void VolumeChanged(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source) backend.SetVolume(v, v.EffectiveVolume);
    }

    internal void Record(AudioLogKind kind, AudioSource source, AudioClip? clip, AudioVoice? voice = null)
    {
        var e = new AudioLogEntry(kind, source, clip, voice);
        Log.Add(e);
        if (kind is AudioLogKind.Play or AudioLogKind.OneShot) pendingCapture.Add(e);
    }

    protected internal override void EarlyUpdate()
    {
        double dt = Time.UnscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var v = voices[i];
            if (v.Paused) continue;
            if (!v.Source.IsAlive()) { End(v); continue; }
            double length = v.Clip.LengthSeconds;
            v.Position += dt;
            if (v.Position + 1e-6 < length) continue;
            if (v.Loop && length > 0)
            {
                v.Position %= length;
                continue;
            }
            End(v);
            v.Source.VoiceEnded(v);
        }
        backend.Update();
    }

    protected internal override void EndOfFrame()
    {
        foreach (var e in pendingCapture) e.Capture();
        pendingCapture.Clear();
    }

    protected internal override void Shutdown()
    {
        foreach (var v in voices.ToList()) End(v);
        backend.Shutdown();
        ConfigurationChanged = null;
    }
}
