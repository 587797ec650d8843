using System.Globalization;
using System.Reflection;

namespace Tovrin.Platform;

/// <summary>The settings the engine layer reads from data/settings.json. The app derives its own settings class from
/// this one to add its keys; every public field is a key, named exactly as the field.</summary>
public class AppSettings
{
    /// <summary>The app's package identifier.</summary>
    public string packageId = "";
    /// <summary>Base address of the content server (bundles, remote configuration); empty: the app starts its
    /// embedded server on the loopback.</summary>
    public string contentAddress = "";
    /// <summary>Remote configuration values in force until a fetch succeeds.</summary>
    public Dictionary<string, string> remoteConfigDefaults = new(StringComparer.Ordinal);
}

/// <summary>The options the platform takes from the command line: "--data-dir DIR" and "--set key=value"
/// (repeatable). Everything else is left, in order, for the app.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; private set; }
    public List<KeyValuePair<string, string>> Overrides { get; } = new();
    public List<string> Rest { get; } = new();

    /// <summary>Reads the arguments; a malformed option is logged and skipped.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "--data-dir" or "--set")
            {
                if (i + 1 >= args.Count)
                {
                    Log.Error($"{a} needs a value");
                    continue;
                }
                var value = args[++i];
                if (a == "--data-dir") o.DataDir = value;
                else
                {
                    int eq = value.IndexOf('=');
                    if (eq <= 0) Log.Error($"--set '{value}' is not key=value");
                    else o.Overrides.Add(new(value[..eq].Trim(), value[(eq + 1)..]));
                }
            }
            else o.Rest.Add(a);
        }
        return o;
    }

    /// <summary>Puts every writable folder under the --data-dir folder, when one was given.</summary>
    public void ApplyFolders()
    {
        if (DataDir is not null) AppFolders.UseDataDir(DataDir);
    }
}

/// <summary>Reads settings.json into a typed settings object and applies "--set" overrides.</summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The default file: settings.json in the built-in data folder.</summary>
    public static string DefaultPath => Path.Combine(AppFolders.DataRoot, FileName);

    /// <summary>Applies the launch options' folders, then reads the settings with their overrides.</summary>
    public static T Load<T>(LaunchOptions options, string? path = null) where T : class, new()
    {
        options.ApplyFolders();
        return Load<T>(path, options.Overrides);
    }

    /// <summary>The settings from the file (defaults, logged, when it is missing or not valid), then each override.</summary>
    public static T Load<T>(string? path = null, IEnumerable<KeyValuePair<string, string>>? overrides = null) where T : class, new()
    {
        path ??= DefaultPath;
        T? settings = null;
        var text = Files.ReadAllText(path);
        if (text is null) Log.Warning($"Settings file '{path}' is missing; using defaults");
        else
        {
            settings = JsonUtil.FromJson<T>(text);
            if (settings is null) Log.Error($"Settings file '{path}' is not valid; using defaults");
        }
        settings ??= new T();
        foreach (var (key, value) in overrides ?? Array.Empty<KeyValuePair<string, string>>()) Apply(settings, key, value);
        return settings;
    }

    /// <summary>Sets one key ("field", "field.nested" or "dictionaryField.key") from text parsed with the invariant
    /// culture. False (logged) when the key is unknown or the text does not fit the field.</summary>
    public static bool Apply(object settings, string key, string value)
    {
        var parts = key.Split('.');
        object target = settings;
        for (int i = 0; i < parts.Length; i++)
        {
            var field = target.GetType().GetField(parts[i], BindingFlags.Public | BindingFlags.Instance);
            if (field is null || !AssetJson.IsMember(field))
                return Fail(key, "is not a setting");
            bool last = i == parts.Length - 1;
            if (field.FieldType == typeof(Dictionary<string, string>) && i == parts.Length - 2)
            {
                var dict = (Dictionary<string, string>?)field.GetValue(target);
                if (dict is null) field.SetValue(target, dict = new Dictionary<string, string>(StringComparer.Ordinal));
                dict[parts[i + 1]] = value;
                return true;
            }
            if (last)
            {
                if (!TryParse(value, field.FieldType, out var parsed)) return Fail(key, $"cannot be set to '{value}'");
                field.SetValue(target, parsed);
                return true;
            }
            if (field.FieldType.IsValueType || field.FieldType == typeof(string)) return Fail(key, "is not a setting");
            var next = field.GetValue(target);
            if (next is null)
            {
                if (field.FieldType.GetConstructor(Type.EmptyTypes) is null) return Fail(key, "is not a setting");
                field.SetValue(target, next = Activator.CreateInstance(field.FieldType)!);
            }
            target = next;
        }
        return Fail(key, "is not a setting");
    }

    private static bool Fail(string key, string why)
    {
        Log.Error($"Setting '{key}' {why}; ignored");
        return false;
    }

    private static bool TryParse(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        var t = Nullable.GetUnderlyingType(type) ?? type;
        bool ok;
        if (t == typeof(string)) { value = text; ok = true; }
        else if (t == typeof(bool)) { ok = bool.TryParse(text, out var v); value = v; }
        else if (t == typeof(int)) { ok = int.TryParse(text, NumberStyles.Integer, inv, out var v); value = v; }
        else if (t == typeof(long)) { ok = long.TryParse(text, NumberStyles.Integer, inv, out var v); value = v; }
        else if (t == typeof(float)) { ok = float.TryParse(text, NumberStyles.Float, inv, out var v) && float.IsFinite(v); value = v; }
        else if (t == typeof(double)) { ok = double.TryParse(text, NumberStyles.Float, inv, out var v) && double.IsFinite(v); value = v; }
        else if (t.IsEnum) { ok = Enum.TryParse(t, text, false, out var v) && Enum.IsDefined(t, v!); value = v; }
        else ok = false;
        return ok;
    }
}
