namespace Tovrin.Platform;

/// <summary>One playing sound: a source's clip, or a one-shot on it. The audio system owns its timing; a backend only
/// makes it heard.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = id;
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public int Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool OneShot { get; }
    public float VolumeScale { get; }
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    /// <summary>True once it ended or was stopped.</summary>
    public bool Finished { get; internal set; }
    /// <summary>What should be heard: 0 when muted, else the source's volume × <see cref="VolumeScale"/>.</summary>
    public float EffectiveVolume => Source.Mute ? 0f : Source.Volume * VolumeScale;

    /// <summary>Backend's handle (set by the backend).</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>Makes voices heard. The audio system calls it on the main thread; positions and ends come from the system's
/// clock, so a backend never decides whether something is playing.</summary>
public interface IAudioBackend
{
    void Play(AudioVoice voice);
    /// <summary>Stopped, or ended on the clock: release whatever the voice holds.</summary>
    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    void SetVolume(AudioVoice voice, float volume);
    void SetLoop(AudioVoice voice, bool loop);
    void Seek(AudioVoice voice, double seconds);
    /// <summary>Once per frame (stream refills).</summary>
    void Update();
    void Shutdown();
}

/// <summary>Plays nothing: the headless default, and the Raylib backend's fallback without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void SetVolume(AudioVoice voice, float volume) { }
    public void SetLoop(AudioVoice voice, bool loop) { }
    public void Seek(AudioVoice voice, double seconds) { }
    public void Update() { }
    public void Shutdown() { }
}
