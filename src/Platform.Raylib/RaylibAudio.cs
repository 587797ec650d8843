/*
 * Play gives each voice a VoiceState, kept in the voice's BackendHandle, and the other calls find
 * their Raylib objects through it. A voice that doesn't loop plays an alias of a sound cached per
 * clip; a looping one streams from its own unmanaged copy of the clip's bytes. Streams are also
 * listed in streaming, because Raylib refills their buffers only when Update is called, so Update
 * has to run regularly while music plays.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovrin.Platform;
using RL = Raylib_cs.Raylib;

namespace Tovrin.Platform.Raylib;

/// <summary>Makes the audio system's voices heard through Raylib: one-shots and plain plays as sound aliases of a
/// per-clip sound, loops as music streams. Without a sound device it is never created (see <see cref="Create"/>).</summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private sealed class VoiceState
    {
        public Sound? Alias;
        public Music? Music;
        /// <summary>
        /// Unmanaged copy of the encoded clip that Music reads while it plays; zero for a voice
        /// without a stream.
        /// </summary>
        public IntPtr Memory;
    }

    /// <summary>
    /// Keyed by clip instance, not by equality. An entry keeps its clip and samples in memory until
    /// Shutdown.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> streaming = new();

    private RaylibAudio() { }

    /// <summary>Opens the sound device; without one, a silent backend (the clock still times every clip).</summary>
    public static IAudioBackend Create()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: sound plays silently");
            return new SilentAudioBackend();
        }
        return new RaylibAudio();
    }

    private static string TypeOf(AudioClip clip) => clip.FileExtension;

    /// <summary>
    /// Decodes a clip on first use and caches the result. A clip without bytes or a known type, or
    /// one that decodes to no samples, gives null and isn't cached, so the next play tries again.
    /// </summary>
    private Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        if (clip.SourceBytes is null || clip.FileType == AudioFileType.None) return null;
        var wave = RL.LoadWaveFromMemory(TypeOf(clip), clip.SourceBytes);
        if (wave.SampleCount == 0) { RL.UnloadWave(wave); return null; }
        s = RL.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the wave can go.
        RL.UnloadWave(wave);
        sounds[clip] = s;
        return s;
    }

    public void Play(AudioVoice voice)
    {
        var state = new VoiceState();
        // Attached before anything is loaded: if the clip can't be played, the state stays empty
        // and later calls on the voice find nothing to act on.
        voice.BackendHandle = state;
        if (voice.Loop) StartMusic(voice, state);
        else
        {
            var baseSound = SoundOf(voice.Clip);
            if (baseSound is null) return;
            // An alias shares the samples but has its own position and volume, so one clip can
            // overlap itself.
            var alias = RL.LoadSoundAlias(baseSound.Value);
            state.Alias = alias;
            RL.SetSoundVolume(alias, voice.EffectiveVolume);
            RL.PlaySound(alias);
        }
    }

    private void StartMusic(AudioVoice voice, VoiceState state)
    {
        var bytes = voice.Clip.SourceBytes;
        if (bytes is null || voice.Clip.FileType == AudioFileType.None) return;
        // Raylib streams from this buffer without copying it, so it must stay at a fixed address
        // until the stream is unloaded; a managed array could be moved.
        state.Memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, state.Memory, bytes.Length);
        var type = Marshal.StringToHGlobalAnsi(TypeOf(voice.Clip));
        try
        {
            var music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)state.Memory, bytes.Length);
            music.Looping = true;
            state.Music = music;
            RL.SetMusicVolume(music, voice.EffectiveVolume);
            RL.PlayMusicStream(music);
            // Lets a voice that is already under way carry on from its position instead of the
            // start.
            if (voice.Position > 0) RL.SeekMusicStream(music, (float)voice.Position);
            streaming.Add(voice);
        }
        finally { Marshal.FreeHGlobal(type); }
    }

    private static VoiceState? StateOf(AudioVoice voice) => voice.BackendHandle as VoiceState;

    public void Stop(AudioVoice voice)
    {
        var st = StateOf(voice);
        if (st is null) return;
        Release(st);
        streaming.Remove(voice);
        // With the handle cleared, a second Stop returns early.
        voice.BackendHandle = null;
    }

    private static void Release(VoiceState st)
    {
        if (st.Alias is { } a) { RL.StopSound(a); RL.UnloadSoundAlias(a); st.Alias = null; }
        if (st.Music is { } m) { RL.StopMusicStream(m); RL.UnloadMusicStream(m); st.Music = null; }
        // Freed after the stream is unloaded, since the stream reads from it. Clearing each field
        // makes a repeated release harmless.
        if (st.Memory != IntPtr.Zero) { Marshal.FreeHGlobal(st.Memory); st.Memory = IntPtr.Zero; }
    }

    public void Pause(AudioVoice voice)
    {
        var st = StateOf(voice);
        if (st?.Alias is { } a) RL.PauseSound(a);
        if (st?.Music is { } m) RL.PauseMusicStream(m);
    }

    public void Resume(AudioVoice voice)
    {
        var st = StateOf(voice);
        if (st?.Alias is { } a) RL.ResumeSound(a);
        if (st?.Music is { } m) RL.ResumeMusicStream(m);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        var st = StateOf(voice);
        if (st?.Alias is { } a) RL.SetSoundVolume(a, volume);
        if (st?.Music is { } m) RL.SetMusicVolume(m, volume);
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        var st = StateOf(voice);
        // Having Music is what marks a voice as looping here, so a request for the present mode
        // changes nothing.
        if (st is null || loop == st.Music.HasValue) return;
        Release(st);
        streaming.Remove(voice);
        if (loop) StartMusic(voice, st);
    }

    public void Seek(AudioVoice voice, double seconds)
    {
        if (StateOf(voice)?.Music is { } m) RL.SeekMusicStream(m, (float)seconds);
    }

    public void Update()
    {
        foreach (var v in streaming)
            if (StateOf(v)?.Music is { } m) RL.UpdateMusicStream(m);
    }

    public void Shutdown()
    {
        // Works on a copy, because Stop removes voices from streaming and would break the
        // enumeration.
        foreach (var v in streaming.ToArray()) Stop(v);
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        RL.CloseAudioDevice();
    }
}
