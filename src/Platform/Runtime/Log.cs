namespace Tovrin.Platform;

public enum LogLevel { Debug, Warning, Error }

/// <summary>The app's logger. <see cref="Enabled"/> is the global switch for debug and warning lines;
/// errors are always written so refused input keeps its reason.</summary>
public static class Log
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Receives every line that passes the switch (tests record here).</summary>
    public static event Action<LogLevel, string>? Line;

    /// <summary>Where lines go besides <see cref="Line"/>; stderr by default, null for nowhere.</summary>
    public static TextWriter? Output { get; set; } = Console.Error;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled && level != LogLevel.Error) return;
        Line?.Invoke(level, message);
        var o = Output;
        if (o != null)
        {
            lock (o) o.WriteLine(level switch { LogLevel.Debug => "[debug] ", LogLevel.Warning => "[warn] ", _ => "[error] " } + message);
        }
    }

    internal static void Reset()
    {
        Enabled = true;
        Line = null;
        Output = Console.Error;
    }
}
