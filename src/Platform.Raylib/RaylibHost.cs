using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovrin.Platform.Raylib;

/// <summary>A part of the backend that runs with the window: input feeds the engine before each tick, audio mixes
/// after it. Modules are started once the window is open and stopped before it closes.</summary>
public interface IBackendModule
{
    void Start() { }
    /// <summary>Before <see cref="Engine.Tick"/> (input snapshot).</summary>
    void BeforeTick() { }
    /// <summary>After the frame was drawn and presented.</summary>
    void AfterFrame() { }
    void Stop() { }
}

public sealed class WindowOptions
{
    public string Title { get; set; } = "Nestora";
    /// <summary>Landscape size in window units; portrait swaps it.</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Resizable { get; set; } = true;
    public bool HighDpi { get; set; } = true;
    public bool Antialias { get; set; } = true;
    /// <summary>Seconds per frame fed to the engine instead of the measured frame time (repeatable runs).</summary>
    public float? FixedDelta { get; set; }
}

/// <summary>The window and the frame loop: each frame runs the modules' input step, <see cref="Engine.Tick"/>, then
/// draws the engine's draw list, serves screenshot requests and presents. The frame cap follows
/// <see cref="Time.TargetFrameRate"/>; a portrait orientation (<see cref="Screen.IsPortrait"/>) makes the window tall.</summary>
public sealed class RaylibHost : IDisposable
{
    private readonly WindowOptions options;
    private readonly List<string> shots = new();
    private int fps = -1;
    private bool portrait;
    private bool open;

    public RaylibHost(WindowOptions? options = null, params IBackendModule[] modules)
    {
        this.options = options ?? new WindowOptions();
        Modules = modules.ToList();
    }

    public List<IBackendModule> Modules { get; }
    public RaylibRenderer Renderer { get; } = new();
    public int FrameCount { get; private set; }
    public bool IsOpen => open;

    /// <summary>Opens the window; false when no display is available.</summary>
    public bool Open()
    {
        if (open) return true;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        portrait = Screen.IsPortrait;
        var (w, h) = WindowSize(portrait);
        RL.InitWindow(w, h, options.Title);
        if (!RL.IsWindowReady()) return false;
        open = true;
        FitToMonitor();
        RL.SetWindowMinSize(320, 240);
        UpdateScreen();
        foreach (var m in Modules) m.Start();
        return true;
    }

    /// <summary>Runs frames until the window is closed or <paramref name="keepRunning"/> says stop.</summary>
    public void Run(Func<bool>? keepRunning = null)
    {
        if (!Open()) throw new InvalidOperationException("No window could be opened (is a display available?)");
        while (!RL.WindowShouldClose() && (keepRunning is null || keepRunning())) RunFrame();
    }

    /// <summary>One frame: input, engine tick, draw, screenshots, present.</summary>
    public void RunFrame()
    {
        if (!open) throw new InvalidOperationException("The window is not open");
        ApplySettings();
        UpdateScreen();
        foreach (var m in Modules) m.BeforeTick();
        float dt = options.FixedDelta ?? (FrameCount == 0 ? 0f : RL.GetFrameTime());
        Engine.Tick(dt);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var system = DrawSystem.Current;
        if (system is not null) Renderer.Draw(system.List, Screen.Width, Screen.Height);
        shots.Clear();
        ScreenCapture.TakePending(shots);
        foreach (var path in shots)
        {
            bool ok = RaylibRenderer.SaveScreenshot(path);
            if (!ok) Log.Error($"Screenshot '{path}' could not be written");
            ScreenCapture.ReportSaved(path, ok);
        }
        RL.EndDrawing();
        FrameCount++;
        foreach (var m in Modules) m.AfterFrame();
    }

    private (int w, int h) WindowSize(bool tall) => tall ? (options.Height, options.Width) : (options.Width, options.Height);

    /// <summary>Shrinks the window (keeping its shape) when the monitor is smaller.</summary>
    private static void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        float k = MathF.Min(mw / (float)w, mh / (float)h);
        RL.SetWindowSize(Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }

    private void ApplySettings()
    {
        if (Time.TargetFrameRate != fps)
        {
            fps = Time.TargetFrameRate;
            RL.SetTargetFPS(Math.Max(0, fps));
        }
        bool tall = Screen.IsPortrait;
        if (tall != portrait)
        {
            portrait = tall;
            var (w, h) = WindowSize(tall);
            RL.SetWindowSize(w, h);
            FitToMonitor();
        }
    }

    private static void UpdateScreen()
    {
        Screen.Width = Math.Max(1, RL.GetRenderWidth());
        Screen.Height = Math.Max(1, RL.GetRenderHeight());
        var scale = RL.GetWindowScaleDPI();
        Screen.Dpi = 96f * (scale.X > 0 ? scale.X : 1f);
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var m in Modules)
        {
            try { m.Stop(); } catch (Exception e) { Log.Error($"{m.GetType().Name} failed to stop: {e}"); }
        }
        Renderer.Dispose();
        RL.CloseWindow();
        open = false;
    }
}
