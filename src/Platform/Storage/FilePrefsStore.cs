using System.Globalization;
using System.Text.Json;

namespace Tovrin.Platform;

/// <summary>The preference store on disk: one JSON file (prefs.json in <see cref="AppFolders.PersistentData"/>) that
/// keeps each value with its kind. It is read once when the store is made, and written atomically by
/// <see cref="Save"/>, by <see cref="Tick"/> a few seconds after a change (the frame loop drives it) and at process
/// exit. A file that cannot be read or is not of the expected shape is moved aside (prefs.json.damaged-TIME), logged,
/// and the store starts empty.</summary>
/// <remarks>File shape: {"format":1,"values":{"KEY":{"kind":"int"|"float"|"text","value":...}}}, keys in ordinal
/// order. A float that is not finite is written as the string "NaN", "Infinity" or "-Infinity".</remarks>
public sealed class FilePrefsStore : IPrefsStore
{
    public const string DefaultFileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly object gate = new();
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private bool dirty;
    private float pending;

    static FilePrefsStore() =>
        AppDomain.CurrentDomain.ProcessExit += (_, _) => (Prefs.Store as FilePrefsStore)?.SaveIfChanged();

    /// <summary>Opens the store at <paramref name="path"/> (default prefs.json in the persistent data folder) and reads it.</summary>
    public FilePrefsStore(string? path = null)
    {
        FilePath = Path.GetFullPath(path ?? Path.Combine(AppFolders.PersistentData, DefaultFileName));
        Load();
    }

    public string FilePath { get; }

    /// <summary>Seconds of real time between the first unsaved change and the automatic save.</summary>
    public float AutoSaveDelay { get; set; } = 3f;

    /// <summary>True while a change has not been written.</summary>
    public bool IsDirty { get { lock (gate) return dirty; } }

    public int SaveCount { get; private set; }

    public bool TryGet(string key, out PrefValue value)
    {
        lock (gate) return values.TryGetValue(key, out value);
    }

    public void Set(string key, PrefValue value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            MarkDirty();
        }
    }

    public bool Delete(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return false;
            MarkDirty();
            return true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            MarkDirty();
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>Writes now, unless nothing changed since the last write and the file is there.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty && File.Exists(FilePath)) return;
            Write();
        }
    }

    /// <summary>Writes when something changed since the last write (exit, engine shutdown).</summary>
    public void SaveIfChanged()
    {
        lock (gate)
        {
            if (dirty) Write();
        }
    }

    /// <summary>Advances the automatic save by a frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        lock (gate)
        {
            if (!dirty) return;
            pending += unscaledDelta;
            if (pending + 1e-4f >= AutoSaveDelay) Write();
        }
    }

    private void MarkDirty()
    {
        if (!dirty) pending = 0;
        dirty = true;
    }

    private void Write()
    {
        pending = 0;
        if (!Files.WriteAllBytes(FilePath, Serialize())) return; // logged; stays dirty and retries after the delay
        dirty = false;
        SaveCount++;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int:
                        w.WriteString("kind", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case PrefKind.Float:
                        w.WriteString("kind", "float");
                        if (double.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                        else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("kind", "text");
                        w.WriteString("value", v.Text ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        RemoveStaleTemporaries();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            values.Clear();
            SetAside($"is damaged ({e.Message})");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version) || version != FormatVersion)
            throw new FormatException("unknown format");
        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("no values object");
        foreach (var entry in list.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("kind", out var kind) || !e.TryGetProperty("value", out var value))
                throw new FormatException($"value '{entry.Name}' is not a kind and a value");
            values[entry.Name] = kind.GetString() switch
            {
                "int" => new PrefValue(PrefKind.Int, value.GetInt64(), 0, null),
                "float" => new PrefValue(PrefKind.Float, 0, ReadFloat(value), null),
                "text" => new PrefValue(PrefKind.String, 0, 0, value.GetString() ?? throw new FormatException($"text '{entry.Name}' is null")),
                _ => throw new FormatException($"value '{entry.Name}' has an unknown kind"),
            };
        }
    }

    private static double ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number) return value.GetDouble();
        return value.GetString() switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => throw new FormatException("a float is not a number"),
        };
    }

    /// <summary>Moves the unusable file aside for inspection; the store starts empty.</summary>
    private void SetAside(string reason)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FilePath + ".damaged-" + stamp;
        for (int i = 2; File.Exists(target); i++) target = FilePath + ".damaged-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, target);
            Log.Error($"Preference file '{FilePath}' {reason}; kept as '{target}', starting with no preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference file '{FilePath}' {reason} and could not be moved aside ({e.Message}); starting with no preferences");
        }
    }

    private void RemoveStaleTemporaries()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (dir is null || !Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".tmp-*")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Drives the automatic save of a file preference store once per frame, and saves on engine shutdown.</summary>
internal sealed class PrefsAutoSave : EngineSystem
{
    protected internal override void EndOfFrame() => (Prefs.Store as FilePrefsStore)?.Tick(Time.UnscaledDeltaTime);
    protected internal override void Shutdown() => (Prefs.Store as FilePrefsStore)?.SaveIfChanged();
}
