using System.Diagnostics;
using Tovrin.Platform;
using Tovrin.Platform.Raylib;

namespace Tovrin.Nestora;

/// <summary>The app's frame loop: in a window through the Raylib backend when a display is there, otherwise headless
/// on a real clock with the engine's frame cap until asked to quit (Ctrl+C); with <see cref="Headless"/>, without a
/// window on a fast manual clock. <see cref="BeforeFrame"/> is the hook for automation.</summary>
public class AppLoop
{
    /// <summary>Seconds per frame of the manual clock.</summary>
    public const float ManualStep = 1f / 60f;

    private volatile bool quit;

    /// <summary>No window: frames of <see cref="ManualStep"/> one after another, as fast as they run.</summary>
    public bool Headless { get; init; }

    /// <summary>In a window, seconds per frame fed to the engine instead of the measured time (repeatable runs).</summary>
    public float? FixedDelta { get; init; }

    public void Quit() => quit = true;

    /// <summary>Called before each frame; false ends the loop.</summary>
    protected virtual bool BeforeFrame() => !quit;

    /// <summary>Called once the window is open, before its first frame.</summary>
    protected virtual void WindowOpened() { }

    /// <summary>What <see cref="Run"/> returns once the loop has ended.</summary>
    protected virtual int ExitCode() => 0;

    public virtual int Run()
    {
        Console.CancelKeyPress += OnCancel;
        try
        {
            if (Headless) RunManualClock();
            else if (!HasDisplay() || !RunWindowed()) RunHeadless();
            return ExitCode();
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
        using var window = new RaylibHost(new WindowOptions { Title = "Nestora", FixedDelta = FixedDelta }, new RaylibBackends());
        if (!window.Open()) return false;
        WindowOpened();
        window.Run(BeforeFrame);
        return true;
    }

    protected void RunManualClock()
    {
        while (BeforeFrame()) Engine.Tick(ManualStep);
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
