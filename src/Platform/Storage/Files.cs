using System.Text;

namespace Tovrin.Platform;

/// <summary>Plain file helpers. Reads drop a byte-order mark (UTF-8, UTF-16, UTF-32; UTF-8 without one); writes are
/// atomic: a temporary file beside the target, flushed to disk, then renamed over it, so a reader sees the old
/// content or the new one, never a part. Failures are logged and reported by the result, never thrown.</summary>
public static class Files
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Removes the file; false when there was none or it could not be removed (logged).</summary>
    public static bool Delete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot delete '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The whole file as text, or null when it is missing or cannot be read (logged).</summary>
    public static string? ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        return bytes is null ? null : DecodeText(bytes);
    }

    /// <summary>The file's lines (without their line ends), or null when it is missing or cannot be read.</summary>
    public static string[]? ReadAllLines(string path)
    {
        var text = ReadAllText(path);
        if (text is null) return null;
        var lines = new List<string>();
        using var reader = new StringReader(text);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine()) lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>The file's bytes, or null when it is missing or cannot be read (a missing file is not logged).</summary>
    public static byte[]? ReadAllBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Text from bytes: a byte-order mark picks the encoding and is dropped; otherwise UTF-8.</summary>
    public static string DecodeText(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith(Encoding.UTF8.Preamble)) return Encoding.UTF8.GetString(b[3..]);
        if (b.StartsWith(Encoding.UTF32.Preamble)) return Encoding.UTF32.GetString(b[4..]);
        if (b.StartsWith(Encoding.Unicode.Preamble)) return Encoding.Unicode.GetString(b[2..]);
        if (b.StartsWith(Encoding.BigEndianUnicode.Preamble)) return Encoding.BigEndianUnicode.GetString(b[2..]);
        return Encoding.UTF8.GetString(b);
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark, atomically. False when it failed (logged); the
    /// old file is then left as it was.</summary>
    public static bool WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Writes the lines, each ended by "\n", atomically.</summary>
    public static bool WriteAllLines(string path, IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var line in lines) sb.Append(line).Append('\n');
        return WriteAllText(path, sb.ToString());
    }

    /// <summary>Writes the bytes atomically (temporary file, flush to disk, rename). Creates the folder if needed.</summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            temp = full + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot write '{path}': {e.Message}");
            return false;
        }
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
