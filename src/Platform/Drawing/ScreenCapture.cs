namespace Tovrin.Platform;

/// <summary>Screenshot requests. A windowed backend saves each pending request as a PNG after drawing the frame it was
/// asked in; without a window requests stay pending.</summary>
public static class ScreenCapture
{
    private static readonly List<string> pending = new();
    static ScreenCapture() => Statics.Register(() => { lock (pending) pending.Clear(); Saved = null; });

    /// <summary>Raised by the backend with the path and whether the file was written.</summary>
    public static event Action<string, bool>? Saved;

    /// <summary>Asks for the current frame to be saved to <paramref name="path"/> (a PNG file).</summary>
    public static void CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path", nameof(path));
        lock (pending) pending.Add(path);
    }

    public static int PendingCount { get { lock (pending) return pending.Count; } }

    /// <summary>Moves the pending requests into <paramref name="into"/> (for the backend).</summary>
    public static void TakePending(List<string> into)
    {
        lock (pending) { into.AddRange(pending); pending.Clear(); }
    }

    /// <summary>Reports a finished capture (for the backend).</summary>
    public static void ReportSaved(string path, bool ok) => Saved?.Invoke(path, ok);
}
