using System.Numerics;
using Tovrin.Platform;
using RL = Raylib_cs.Raylib;

namespace Tovrin.Platform.Raylib;

/// <summary>Connects the window's input and sound to the engine: <see cref="Input.Backend"/> reads the Raylib mouse,
/// keys and text (mouse points scaled to framebuffer pixels, as <see cref="Screen"/> is), and the audio system plays
/// through <see cref="RaylibAudio"/> (silent without a sound device). Re-attaches itself after an engine reset, and
/// shuts the sound down when the window closes.</summary>
public sealed class RaylibBackends : IBackendModule
{
    private readonly RaylibInput input = new(PixelScale);
    private IAudioBackend? audio;
    private AudioSystem? audioSystem;

    /// <summary>Window points to framebuffer pixels (2 on a double-density display).</summary>
    public static Vector2 PixelScale()
    {
        var s = RL.GetWindowScaleDPI();
        return new Vector2(s.X > 0 ? s.X : 1f, s.Y > 0 ? s.Y : 1f);
    }

    public void Start() => Attach();

    public void BeforeTick() => Attach();

    private void Attach()
    {
        if (!ReferenceEquals(Input.Backend, input)) Input.Backend = input;
        var system = AudioSystem.Current;
        if (system is null || ReferenceEquals(system, audioSystem)) return;
        // A reset engine shut the previous backend down with its old audio system; open the device again.
        audioSystem = system;
        audio = RaylibAudio.Create();
        system.Backend = audio;
    }

    public void Stop()
    {
        if (ReferenceEquals(Input.Backend, input)) Input.Backend = null;
        var system = AudioSystem.Current;
        if (system is not null && audio is not null && ReferenceEquals(system.Backend, audio))
            system.Backend = new SilentAudioBackend(); // shuts the device down; running voices go on silently
        audio = null;
        audioSystem = null;
    }
}
