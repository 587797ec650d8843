using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovrin.Nestora;
using Tovrin.Platform;

#pragma warning disable CA1050 // these types have no namespace by design

/// <summary>The single entry through which the app reports what happens.</summary>
public class Analytics : Behaviour
{
    public GameObject[] _androidObjects = Array.Empty<GameObject>();
    public GameObject[] _iOSObjects = Array.Empty<GameObject>();

    /// <summary>Format of "LAUNCH_FIRST_TIME_DATETIME": ISO 8601 local date and time.</summary>
    public const string LaunchDateTimeFormat = "yyyy-MM-ddTHH:mm:ss";

    protected override void OnEnable()
    {
        foreach (var o in _androidObjects) if (o.IsAlive()) o.SetActive(true);
    }

    /// <summary>Starts the back end and runs the user-data step 2 s later (unscaled).</summary>
    public static void Initialize()
    {
        AnalyticsBackend.Initialize(AnalyticsBackend.OnInitialization);
        Tweens.DelayedCall(2f, SetUserProperties);
    }

    public static void SetUserProperties()
    {
        var now = WallClock.Now;
        string date;
        int days, total;
        if (Prefs.HasKey("INSTALL_DATE"))
        {
            date = Prefs.GetString("INSTALL_DATE");
            days = Prefs.GetInt("DAYS_AFTER_INSTALL", -1) + 1;
            total = Prefs.GetInt("TOTAL_GAMES", 0);
        }
        else
        {
            date = string.Create(CultureInfo.InvariantCulture, $"{now.Year}-{now.Month}-{now.Day}");
            days = 1;
            total = 0;
        }
        Prefs.SetString("INSTALL_DATE", date);
        Prefs.SetInt("DAYS_AFTER_INSTALL", days);
        Prefs.SetInt("TOTAL_GAMES", total);
        if (Constants.LaunchFirstTime) ReportFirstLaunch();
    }

    /// <summary>The first-launch event is sent once the back end can take it; the flag is cleared only then.</summary>
    private static void ReportFirstLaunch()
    {
        if (AnalyticsBackend.initialized)
        {
            if (!Constants.LaunchFirstTime) return;
            LogEvent(GameEvents.Launch_first_time);
            Constants.LaunchFirstTime = false;
            Prefs.SetString("LAUNCH_FIRST_TIME_DATETIME", WallClock.Now.ToString(LaunchDateTimeFormat, CultureInfo.InvariantCulture));
            return;
        }
        AnalyticsBackend.Initialize(_ => MainThread.Post(() =>
        {
            if (AnalyticsBackend.initialized) ReportFirstLaunch();
        }));
    }

    /// <summary>Reads "LAUNCH_FIRST_TIME_DATETIME": ISO 8601 first, then the older culture-dependent texts.</summary>
    public static DateTime? ParseLaunchDateTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, LaunchDateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out d)) return d;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out d)) return d;
        foreach (var c in new[] { "en-US", "en-GB" })
            if (DateTime.TryParse(text, CultureInfo.GetCultureInfo(c), DateTimeStyles.None, out d)) return d;
        return null;
    }

    public static void LogEvent(GameEvents eventName, params (string key, string value)[]? property)
    {
        var name = eventName.ToString();
        if (property is null || property.Length == 0)
        {
            AnalyticsBackend.LogEvent(name, Array.Empty<KeyValuePair<string, string>>());
            return;
        }
        var ps = new KeyValuePair<string, string>[property.Length];
        for (int i = 0; i < property.Length; i++) ps[i] = new(property[i].key, property[i].value ?? "");
        AnalyticsBackend.LogEvent(name, ps);
    }

    /// <summary>A progression event: to the back end without parameters and to the second service as "GameData".</summary>
    public static void LogEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        AnalyticsBackend.LogEvent(eventName, Array.Empty<KeyValuePair<string, string>>());
        SecondaryAnalytics.ReportCustomEvent(AnalyticsType.GameData, eventName.Split('_'));
    }
}

/// <summary>Wraps the analytics back end: dependency check on a worker thread under a re-entrant lock.</summary>
public static class AnalyticsBackend
{
    static AnalyticsBackend() => Statics.Register(Reset);

    private static volatile bool initializedFlag;
    public static DependencyStatus dependencyStatus;
    public static List<Action<DependencyStatus>> initializedCallbacks = new();

    /// <summary>Written once under the lock (worker thread), read without it on the main thread.</summary>
    public static bool initialized => initializedFlag;

    private static void Reset()
    {
        initializedFlag = false;
        dependencyStatus = default;
        initializedCallbacks = new List<Action<DependencyStatus>>();
    }

    public static void Initialize(Action<DependencyStatus> callback)
    {
        var callbacks = initializedCallbacks;
        lock (callbacks)
        {
            if (initializedFlag)
            {
                callback(dependencyStatus);
                return;
            }
            callbacks.Add(callback);
            var client = OutsideServices.AnalyticsBackend;
            client.CheckAndFixDependenciesAsync().ContinueWith(t =>
            {
                lock (callbacks)
                {
                    if (!ReferenceEquals(callbacks, initializedCallbacks)) return; // a reset happened meanwhile
                    dependencyStatus = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
                    initializedFlag = true;
                    CallInitializedCallbacks();
                }
            }, TaskScheduler.Default);
        }
    }

    public static void OnInitialization(DependencyStatus status) { }

    public static void CallInitializedCallbacks()
    {
        var callbacks = initializedCallbacks;
        lock (callbacks)
        {
            foreach (var c in callbacks.ToArray())
            {
                try { c(dependencyStatus); }
                catch (Exception e) { Log.Error($"Analytics callback failed: {e.Message}"); }
            }
            callbacks.Clear();
        }
    }

    public static void LogEvent(string eventname, KeyValuePair<string, string>[] parameters)
    {
        if (!initializedFlag) return;
        var name = eventname.Replace(' ', '_').Replace('.', '_');
        if (parameters.Length > 0) OutsideServices.AnalyticsBackend.LogEvent(name, parameters);
        else OutsideServices.AnalyticsBackend.LogEvent(name);
    }
}

/// <summary>The second analytics service: progression events as nested JSON, and ad revenue.</summary>
public static class SecondaryAnalytics
{
    public enum AdFormat { Banner = 0, MREC = 1, Interstitial = 2, Rewarded = 3, AppOpen = 4, NativeAd = 5 }

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void ReportCustomEvent(AnalyticsType type, string[]? parts)
    {
        if (IsNullOrEmpty(parts)) return;
        OutsideServices.SecondaryAnalytics.CustomEvent(type.ToString(), GetJsonFromParams(parts!));
    }

    /// <summary>Nests the parts as JSON objects: a, b, c gives {"a":{"b":"c"}}; one part gives "a". Written with a
    /// JSON writer, so quotes and control characters in parts are escaped.</summary>
    public static string GetJsonFromParams(string[] parts)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            for (int i = 0; i < parts.Length - 1; i++)
            {
                w.WriteStartObject();
                w.WritePropertyName(parts[i]);
            }
            w.WriteStringValue(parts[^1]);
            for (int i = 0; i < parts.Length - 1; i++) w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static void ReportAdRevenue(long value, AdFormat adFormat, string adUnitId, string placement)
    {
        double revenue = (double)(decimal)((float)value / 1_000_000f);
        string? placementName = isValidPlacementName(adFormat) && !string.IsNullOrEmpty(placement)
            ? placement.ToLowerInvariant() : null;
        OutsideServices.SecondaryAnalytics.AdRevenue(new AdRevenueRecord(revenue, "USD", GetAdType(adFormat), NestoraSettings.Current.adNetworkName, adUnitId, placementName));
    }

    public static string GetAdType(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.MREC => "mrec",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "other",
        AdFormat.NativeAd => "native",
        _ => "other",
    };

    public static bool isValidPlacementName(AdFormat format) => format is AdFormat.Interstitial or AdFormat.Rewarded;

    public static bool IsNullOrEmpty(string[]? parts) => parts is null || parts.Length == 0;
}

/// <summary>The attribution service's ad-revenue report.</summary>
public static class AdRevenueReporter
{
    /// <summary>Source constant for revenue reported by the mobile ads service.</summary>
    public const string MobileAdsSource = "mobile_ads";

    public static void SendAdRevenueEvent(long value)
    {
        float revenue = (float)value / 1_000_000f;
        OutsideServices.Attribution.TrackAdRevenue(MobileAdsSource, revenue, "USD");
    }
}

/// <summary>Runs once before the first scene. The engine reports nothing of its own, so there is nothing to turn off;
/// the step stays so start-up keeps its order.</summary>
public static class EngineAnalyticsDisabler
{
    public static bool Ran { get; private set; }
    public static void Run() => Ran = true;
}
