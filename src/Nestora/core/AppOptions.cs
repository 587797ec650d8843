using Tovrin.Platform;
using Tovrin.Platform.Automation;

namespace Tovrin.Nestora;

/// <summary>The app's own command-line options, read from what the platform's <see cref="Tovrin.Platform.LaunchOptions"/>
/// left: "--headless" (no window, fast manual clock), "--script FILE" (run an automation script, docs/automation.md)
/// "--scene NAME" (start in that registered scene instead of build index 0) and "--seed N" (seed the random source,
/// so a script meets the same random picks every run).</summary>
public sealed class AppOptions
{
    public const string Usage =
        "usage: nestora [--data-dir DIR] [--set key=value]... [--headless] [--script FILE] [--scene NAME] [--seed N]";

    /// <summary>Exit code of a run that could not start (bad arguments, an unreadable script, an unknown scene).</summary>
    public const int CannotStart = 2;

    public bool Headless { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? Scene { get; private set; }
    public int? Seed { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> for an unknown argument or a missing value.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--seed":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o.Seed = seed;
                    i++;
                    break;
                case "--script":
                case "--scene":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        error = $"{a} needs a value";
                        return null;
                    }
                    if (a == "--script") o.ScriptPath = args[++i];
                    else o.Scene = args[++i];
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>The frame loop these options ask for: scripted when a script was given (null with
    /// <paramref name="error"/> when it cannot be read or parsed).</summary>
    public AppLoop? CreateLoop(TextWriter output, out string? error)
    {
        error = null;
        if (ScriptPath is null) return new AppLoop { Headless = Headless };
        var text = Files.ReadAllText(ScriptPath);
        if (text is null)
        {
            error = $"script '{ScriptPath}' cannot be read";
            return null;
        }
        try { return new ScriptedLoop(ScriptParser.Parse(text), output) { Headless = Headless, FixedDelta = AppLoop.ManualStep }; }
        catch (FormatException e)
        {
            error = $"script '{ScriptPath}': {e.Message}";
            return null;
        }
    }
}
