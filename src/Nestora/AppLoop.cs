using System.Diagnostics;
using Tovrin.Platform;
using Tovrin.Platform.Raylib;

namespace Tovrin.Nestora;

/// <summary>The app's frame loop: in a window through the Raylib backend when a display is there, otherwise headless
/// on a real clock with the engine's frame cap until asked to quit (Ctrl+C). <see cref="BeforeFrame"/> is the hook for
/// automation.</summary>
public class AppLoop
{
    private volatile bool quit;

    public void Quit() => quit = true;

    /// <summary>Called before each frame; false ends the loop.</summary>
    protected virtual bool BeforeFrame() => !quit;

    public virtual int Run()
    {
        Console.CancelKeyPress += OnCancel;
        try
        {
            if (!HasDisplay() || !RunWindowed()) RunHeadless();
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            Prefs.Save();
        }
    }

    protected static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs in a window; false when none could be opened.</summary>
    protected bool RunWindowed()
    {
        using var window = new RaylibHost(new WindowOptions { Title = "Nestora" });
        if (!window.Open()) return false;
        Input.Backend = new RaylibInput();
        var audio = AudioSystem.Current;
        if (audio is not null) audio.Backend = RaylibAudio.Create();
        window.Run(BeforeFrame);
        return true;
    }

    protected void RunHeadless()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (BeforeFrame())
        {
            double now = clock.Elapsed.TotalSeconds;
            Engine.Tick((float)(now - last));
            last = now;
            double wait = 1.0 / Math.Max(1, Time.TargetFrameRate) - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        quit = true;
    }
}
