namespace Tovrin.Platform;

/// <summary>Backing store of the preference facade.</summary>
public interface IPrefsStore
{
    bool TryGet(string key, out PrefValue value);
    void Set(string key, PrefValue value);
    bool Delete(string key);
    void DeleteAll();
    bool HasKey(string key);
    /// <summary>Writes to disk now (no-op for memory stores).</summary>
    void Save();
    /// <summary>Number of writes to disk so far (tests).</summary>
    int SaveCount { get; }
}

public enum PrefKind { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, long Int, double Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>An in-memory store (tests, and the fallback when the disk store cannot be used).</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    public int SaveCount { get; private set; }
    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);
    public void Set(string key, PrefValue value) => values[key] = value;
    public bool Delete(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public bool HasKey(string key) => values.ContainsKey(key);
    public void Save() => SaveCount++;
}

/// <summary>The key-value preference store: int, float and text by key, with a default on read.
/// A value of another kind reads as the default.</summary>
public static class Prefs
{
    static Prefs() => Statics.Register(() => Store = new MemoryPrefsStore());

    public static IPrefsStore Store { get; set; } = new MemoryPrefsStore();

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? (int)v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? (float)v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => Store.Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => Store.Set(key, PrefValue.Of(value ?? ""));
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
