using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>JSON values in the preference store, written to disk at once.</summary>
public static class DataStoreManager
{
    /// <summary>Stores the text and writes the store now (atomically).</summary>
    public static void SetStringFast(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.Save();
    }

    /// <summary>Compact JSON of the value's public fields, stored with <see cref="SetStringFast"/>.</summary>
    public static void SerializeData<T>(string key, T data) => SetStringFast(key, JsonUtil.ToJson(data));

    /// <summary>A new value from the text under the key; default when there is none, or when the text is not a valid
    /// value (logged, so the caller starts afresh).</summary>
    public static T? DeserializedData<T>(string key) where T : class
    {
        var text = Prefs.GetString(key, "");
        if (text.Length == 0) return null;
        var value = JsonUtil.FromJson<T>(text);
        if (value is null) Log.Error($"Stored value '{key}' is not a valid {typeof(T).Name}; starting afresh");
        return value;
    }
}
