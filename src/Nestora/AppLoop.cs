using System.Diagnostics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The app's frame loop on a real clock with the engine's frame cap. Without a window it runs headless until
/// asked to quit (Ctrl+C). <see cref="BeforeFrame"/> is the hook for automation.</summary>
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
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (BeforeFrame())
            {
                double now = clock.Elapsed.TotalSeconds;
                Engine.Tick((float)(now - last));
                last = now;
                double frame = 1.0 / Math.Max(1, Time.TargetFrameRate);
                double wait = frame - (clock.Elapsed.TotalSeconds - now);
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            Prefs.Save();
        }
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        quit = true;
    }
}
