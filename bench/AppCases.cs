/*
 * Times the app's boot, two scene builds and the way from a tile tap to gameplay, on a
 * HeadlessHost stepped by hand. RunStart boots twice with Engine.Reset between, so the second
 * figure leaves out first-use costs such as JIT compilation. Run boots on its own host, waits for
 * the home scene, measures the builders through Harness, then plays ten taps.
 */
using System.Diagnostics;
using System.Globalization;
using Tovrin.Nestora;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Bench;

/// <summary>The app's road: start to the first splash frame, building the home and selection scenes, a tile tap to the
/// first frame of the gameplay scene.</summary>
public static class AppCases
{
    /// <summary>Run first, while the process is fresh: the cold start is what a child waits for.</summary>
    public static void RunStart()
    {
        // Taken before any other work here, so it holds the time spent before this method; the
        // total printed after the cold boot includes it.
        var sinceProcess = DateTime.Now - Process.GetCurrentProcess().StartTime;
        using var host = new HeadlessHost();
        Log.Output = null;
        Harness.Once("app: boot to the first splash frame (cold)", () =>
        {
            Tovrin.Nestora.Program.Boot(LaunchOptions.Parse(Array.Empty<string>()));
            host.Step();
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"app: process start to the first splash frame",-60} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds,12:F2} ms   (runtime start: {sinceProcess.TotalMilliseconds:F0} ms)"));
        Engine.Reset();
        Harness.Once("app: boot to the first splash frame (warm)", () =>
        {
            Tovrin.Nestora.Program.Boot(LaunchOptions.Parse(Array.Empty<string>()));
            host.Step();
        });
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        Log.Output = null;
        Tovrin.Nestora.Program.Boot(LaunchOptions.Parse(Array.Empty<string>()));
        host.RunUntil(() => SceneManager.ActiveScene.Name == AppScenes.Home, 10);
        host.Run(1.5f);
        Harness.Measure("app: build the home scene \"Init\"", () => SceneManager.LoadScene(AppScenes.Home), 50, 5, "< 50 ms");
        Harness.Measure("app: build the selection scene \"Selection_ABC\"", () => SceneManager.LoadScene(AppScenes.Selection), 50, 5, "< 50 ms");

        // A bare object under this path keeps the building of a real mini-game out of the tap
        // figure.
        Templates.Register("Prefabs/Hygiene", () => new GameObject("BenchGame"));
        Prefs.SetString("SelectedGame", "Hygiene");
        var times = new List<(double wall, double simulated)>();
        for (int i = 0; i < 10; i++)
        {
            SceneManager.LoadScene(AppScenes.Home);
            host.Run(1.5f);
            // BuildHome names the box by its widget id and adds the Widget's picture before the
            // label, so child 0 is the one to click.
            var tile = GameObject.Find("petcare:hygiene:routine")!.Transform.GetChild(0).GameObject.GetComponent<Widget>()!;
            double t0 = Time.UnscaledTimeAsDouble;
            var sw = Stopwatch.StartNew();
            tile.OnClick();
            while (SceneManager.ActiveScene.Name != AppScenes.GamePlay) host.Step();
            // The loop ends once the scene's name changes; this step adds the new scene's first
            // frame to the time.
            host.Step();
            sw.Stop();
            times.Add((sw.Elapsed.TotalMilliseconds, (Time.UnscaledTimeAsDouble - t0) * 1000));
            ServiceManager.instance!.loadingManager.OnCancelButton();
            host.Run(0.5f);
        }
        // Drops the first tap, which pays for first use, then takes the fastest of the other nine
        // with that same tap's simulated delay.
        var best = times.Skip(1).OrderBy(t => t.wall).First();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"app: tile tap to the first frame of \"02-GamePlay\"",-60} {best.wall,12:F2} ms of work over {best.simulated:F0} ms of specified delays   budget < 100 ms of work"));
    }
}
