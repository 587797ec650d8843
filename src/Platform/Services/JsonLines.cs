/*
 * Builds each record in memory as a JSON object stamped with the time, then adds it to the file's
 * end as one line; reading parses the lines back in file order. One lock per instance keeps its
 * appends and reads apart. An append that meets an I/O or access error logs a warning and drops
 * the record.
 */
using System.Text;
using System.Text.Json;

namespace Tovrin.Platform;

/// <summary>Appends one JSON object per line to a file under the persistent data folder. Thread-safe.</summary>
public sealed class JsonLinesFile
{
    private readonly object gate = new();

    public JsonLinesFile(string relativePath) => RelativePath = relativePath;

    public string RelativePath { get; }
    public string FullPath => System.IO.Path.Combine(AppFolders.PersistentData, RelativePath);

    /// <summary>Writes one record; the writer callback fills the object's members.</summary>
    public void Append(Action<Utf8JsonWriter> members)
    {
        // The record is completed before the file is opened, so a callback that throws leaves the
        // file untouched.
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", WallClock.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            members(w);
            w.WriteEndObject();
        }
        // The default writer does not indent and escapes line breaks inside strings, so this
        // newline ends the record.
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            try
            {
                var path = FullPath;
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                // Writing left the position at the end; without the rewind CopyTo would copy
                // nothing.
                buffer.Position = 0;
                buffer.CopyTo(f);
                f.Flush(true);
            }
            catch (IOException e) { Log.Warning($"Could not append to {RelativePath}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Warning($"Could not append to {RelativePath}: {e.Message}"); }
        }
    }

    /// <summary>Every record written so far (tests and the parents' diagnostics).</summary>
    public List<JsonElement> ReadAll()
    {
        var list = new List<JsonElement>();
        lock (gate)
        {
            if (!File.Exists(FullPath)) return list;
            foreach (var line in File.ReadAllLines(FullPath, Encoding.UTF8))
            {
                if (line.Length == 0) continue;
                // A line that does not parse, such as one cut short, is skipped and the rest are
                // still read.
                try { list.Add(JsonDocument.Parse(line).RootElement.Clone()); }
                catch (JsonException) { }
            }
        }
        return list;
    }
}
