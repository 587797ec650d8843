/*
 * Tests playback as the game sees it, without real sound: an AudioSource asks the AudioSystem for
 * voices, and stepping the host moves their positions. Source makes a game object with one source
 * on it, and the tests check its state, the system's live voices and its log. RecordingBackend
 * replaces the output device in one test to show which calls reach it. With frames of 0.0625 s, a
 * half-second clip lasts eight frames and a one-second clip sixteen.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Records what the audio system asks of a backend.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    /// <summary>
    /// Numbers are formatted with the invariant culture and at most two decimals, so the expected
    /// strings hold on any machine. Update records nothing, which keeps stepping the host from
    /// adding entries.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Play(AudioVoice v) => Calls.Add(FormattableString.Invariant($"play {v.Clip.Name} vol={v.EffectiveVolume:0.##} loop={v.Loop}"));
    public void Stop(AudioVoice v) => Calls.Add($"stop {v.Clip.Name}");
    public void Pause(AudioVoice v) => Calls.Add($"pause {v.Clip.Name}");
    public void Resume(AudioVoice v) => Calls.Add($"resume {v.Clip.Name}");
    public void SetVolume(AudioVoice v, float volume) => Calls.Add(FormattableString.Invariant($"volume {v.Clip.Name} {volume:0.##}"));
    public void SetLoop(AudioVoice v, bool loop) => Calls.Add($"loop {v.Clip.Name} {loop}");
    public void Seek(AudioVoice v, double seconds) => Calls.Add(FormattableString.Invariant($"seek {v.Clip.Name} {seconds:0.##}"));
    public void Update() { }
    public void Shutdown() => Calls.Add("shutdown");
}

[Collection("engine")]
public class AudioSourceTests : IDisposable
{
    // 1/16 s frames: exact in binary, so clip ends land on a frame.
    private readonly HeadlessHost host = new(frameDelta: 0.0625f);
    /// <summary>
    /// Field initialisers run in textual order, and the host must exist before the current audio
    /// system is read, so keep this below the host.
    /// </summary>
    private readonly AudioSystem audio = AudioSystem.Current!;
    private readonly AudioClip half = AudioClip.Create("half", 0.5);
    private readonly AudioClip one = AudioClip.Create("one", 1.0);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object name matters only where the log is checked, since it is reported there as the
    /// source name. A null clip is allowed.
    /// </summary>
    private static AudioSource Source(string name = "channel", AudioClip? clip = null)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void Is_playing_ends_when_the_clip_length_has_elapsed_and_a_loop_wraps()
    {
        var once = Source("once", half);
        var looped = Source("looped", half);
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Seven frames, one short of the clip's end. The next step reaches 0.5 s, which stops the
        // single play and sets its time back to 0.
        host.Run(0.4375f);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.4375f, once.Time, 4);
        host.Step();
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        // The looped source has now run 0.75 s in all, and one 0.5 s pass is taken off, leaving
        // 0.25.
        host.Run(0.25f);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.25f, looped.Time, 4);
    }

    [Fact]
    public void A_real_file_clip_plays_for_its_exact_length()
    {
        var clip = AudioClip.FromBytes(AudioFixtures.Bytes("click.wav"), "click", out _)!;
        var s = Source(clip: clip);
        s.Play();
        Assert.True(host.RunUntil(() => !s.IsPlaying, 5));
        // The clip has 2400 samples at 8000 Hz, or 0.3 s. That is not a whole number of frames, so
        // the end is noticed at the fifth, at 0.3125 s, and the range allows one frame of delay.
        Assert.InRange(Time.UnscaledTime, 0.3f, 0.3f + 0.0625f);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_it()
    {
        var s = Source(clip: one);
        s.Play();
        host.Run(0.25f);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Two seconds are longer than the clip, so a pause that let time run would end it here.
        host.Run(2f);
        Assert.Equal(0.25f, s.Time, 4);
        s.Resume();
        Assert.True(s.IsPlaying);
        // 0.25 s before the pause plus 0.6875 s after it makes 0.9375 s, one frame short of the
        // end.
        host.Run(0.6875f);
        Assert.True(s.IsPlaying);
        host.Step();
        Assert.False(s.IsPlaying);
        // Resume applies to a paused source only; after the clip has ended it must not start it
        // again.
        s.Resume();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_play_starts_and_time_scale_does_not_slow_sound()
    {
        var s = Source(clip: one);
        s.Time = 0.75f;
        s.Play();
        // Stopping game time must leave audio running on unscaled time: three frames move the
        // position from 0.75 to 0.9375, and a fourth ends the clip.
        Time.TimeScale = 0;
        host.Run(0.1875f);
        Assert.Equal(0.9375f, s.Time, 4);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_belong_to_the_source_and_a_missing_clip_is_silent()
    {
        var s = Source(clip: half);
        s.Mute = true;
        s.Volume = 0.3f;
        s.Play();
        // Changing the clip stops what was playing, so the single voice checked below belongs to
        // the second Play.
        s.Clip = one;
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.Equal((true, 0.3f), (s.Mute, s.Volume));
        // The source keeps its own volume of 0.3 while muted; muting only makes the voice's
        // effective volume 0.
        Assert.Equal(0f, audio.Voices.Single().EffectiveVolume);

        s.Clip = Resources.Load<AudioClip>("Sounds/none.mp3");
        // Playing without a clip creates no voice and does not throw, yet the attempt is still
        // logged.
        s.Play();
        Assert.Null(s.Clip);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.ClipLength);
        Assert.Empty(audio.Voices);
        Assert.Equal("", audio.Log[^1].ClipName);
        // Values above 1 are clamped to 1.
        s.Volume = 2f;
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void Play_on_enable_starts_on_each_activation_and_deactivation_stops()
    {
        var go = new GameObject("music");
        // The object is deactivated before the source is added, so that PlayOnEnable can be set
        // before the first activation.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = one;
        s.PlayOnEnable = true;
        Assert.False(s.IsPlaying);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        host.Run(0.5f);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
        // An explicit Play on an inactive object is refused with a warning.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(host.Logged(LogLevel.Warning, "not active"));
        go.SetActive(true);
        // The earlier run stopped at 0.5 s; activation starts the clip from the beginning instead
        // of continuing there.
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Many_sources_play_at_once_on_one_object_and_stop_all_stops_them()
    {
        var go = new GameObject("channels");
        var sources = Enumerable.Range(0, 20).Select(_ => go.AddComponent<AudioSource>()).ToList();
        foreach (var s in sources) { s.Clip = one; s.Play(); }
        host.Step();
        Assert.Equal(20, sources.Count(s => s.IsPlaying));
        Assert.Equal(20, audio.PlayingSources.Count());
        // The system-wide stop is logged once per source, which is why twenty Stop entries are
        // expected.
        audio.StopAll();
        Assert.DoesNotContain(sources, s => s.IsPlaying);
        Assert.Equal(20, audio.Log.Count(e => e.Kind == AudioLogKind.Stop));
    }

    [Fact]
    public void One_shots_overlay_the_clip_and_a_clip_at_a_point_removes_its_object_when_done()
    {
        var s = Source(clip: one);
        // A one-shot has its own voice and does not count as the source playing. Stop on the
        // source, however, also ends its one-shots, as the empty voice list shows.
        s.PlayOneShot(half, 0.5f);
        Assert.False(s.IsPlaying);
        Assert.Single(audio.Voices);
        s.Play();
        s.PlayOneShot(half);
        s.Stop();
        Assert.Empty(audio.Voices);

        // The call creates a game object to carry the sound. It lives for the seven frames before
        // the clip's end and is destroyed on the eighth; a null clip creates nothing and returns
        // null.
        var at = AudioSource.PlayClipAtPoint(half, new Vector3(1, 2, 0), 0.8f)!;
        var go = at.GameObject;
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.Position);
        host.Run(0.4375f);
        Assert.True(go.IsAlive());
        host.Step();
        Assert.False(go.IsAlive());
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void The_log_keeps_what_was_heard_and_the_backend_gets_every_change()
    {
        var backend = new RecordingBackend();
        audio.Backend = backend;
        var s = Source("gameplaySounds", half);
        // One step before Play puts the logged time at 0.0625 rather than 0.
        host.Step();
        s.Play();
        s.Loop = true;          // set right after play: logged as a looping play
        host.Step();
        s.Volume = 0.5f;
        s.Pause();
        s.Resume();
        s.Stop();

        var play = audio.Log.First(e => e.Kind == AudioLogKind.Play);
        // The log entry takes in the Loop set in the same frame, but the volume lowered a frame
        // later leaves it at 1.
        Assert.Equal(("gameplaySounds", "half", true, false, 1f), (play.SourceName, play.ClipName, play.Loop, play.Mute, play.Volume));
        Assert.Equal(0.0625, play.Time, 6);
        Assert.Equal(new[] { AudioLogKind.Play, AudioLogKind.Pause, AudioLogKind.Resume, AudioLogKind.Stop }, audio.Log.Select(e => e.Kind));
        // The backend hears of changes as they happen, so it sees a play without loop followed by
        // a loop change. It also gets the volume change, which the log has no entry for.
        Assert.Equal(new[] { "play half vol=1 loop=False", "loop half True", "volume half 0.5", "pause half", "resume half", "stop half" }, backend.Calls);
    }

    [Fact]
    public void Configuration_changed_reaches_its_listeners_and_is_dropped_on_reset()
    {
        int calls = 0;
        AudioSystem.ConfigurationChanged += _ => calls++;
        AudioSystem.RaiseConfigurationChanged(true);
        // The event is static, so without this clearing a handler would outlive its test. Only the
        // first of the two raises is counted.
        Engine.Reset();
        AudioSystem.RaiseConfigurationChanged(true);
        Assert.Equal(1, calls);
    }
}
