using System.Text.Json;

namespace Tovrin.Platform;

/// <summary>Result of the analytics back end's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>The analytics back end: an asynchronous dependency check, then named events with text parameters.</summary>
public interface IAnalyticsBackendClient
{
    /// <summary>May complete on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void LogEvent(string name);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}

public sealed record AdRevenueRecord(double Revenue, string Currency, string AdType, string AdNetwork, string AdUnitId, string? Placement);

/// <summary>The second analytics service: custom events carrying a JSON value, and ad-revenue records.</summary>
public interface ISecondaryAnalyticsClient
{
    void CustomEvent(string name, string jsonValue);
    void AdRevenue(AdRevenueRecord record);
}

/// <summary>The ad-revenue attribution service.</summary>
public interface IAttributionClient
{
    void TrackAdRevenue(string source, double revenue, string currency);
}

/// <summary>Local back end: events go to analytics/backend.jsonl; nothing leaves the machine. The dependency check
/// completes on a worker thread after <see cref="CheckDelay"/>.</summary>
public sealed class LocalAnalyticsBackend : IAnalyticsBackendClient
{
    public JsonLinesFile File { get; } = new("analytics/backend.jsonl");
    public TimeSpan CheckDelay { get; set; } = TimeSpan.FromMilliseconds(50);
    public DependencyStatus Result { get; set; } = DependencyStatus.Available;

    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        await Task.Delay(CheckDelay).ConfigureAwait(false);
        return Result;
    }

    public void LogEvent(string name) => File.Append(w => w.WriteString("event", name));

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => File.Append(w =>
    {
        w.WriteString("event", name);
        w.WriteStartArray("parameters");
        foreach (var p in parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Key);
            w.WriteString("value", p.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });
}

/// <summary>Local second service: analytics/secondary.jsonl.</summary>
public sealed class LocalSecondaryAnalytics : ISecondaryAnalyticsClient
{
    public JsonLinesFile File { get; } = new("analytics/secondary.jsonl");

    public void CustomEvent(string name, string jsonValue) => File.Append(w =>
    {
        w.WriteString("event", name);
        w.WriteString("value", jsonValue);
    });

    public void AdRevenue(AdRevenueRecord r) => File.Append(w =>
    {
        w.WriteString("event", "ad_revenue");
        w.WriteNumber("revenue", r.Revenue);
        w.WriteString("currency", r.Currency);
        w.WriteString("adType", r.AdType);
        w.WriteString("adNetwork", r.AdNetwork);
        w.WriteString("adUnitId", r.AdUnitId);
        if (r.Placement is not null) w.WriteString("placement", r.Placement);
    });
}

/// <summary>Local attribution service: analytics/revenue.jsonl.</summary>
public sealed class LocalAttribution : IAttributionClient
{
    public JsonLinesFile File { get; } = new("analytics/revenue.jsonl");

    public void TrackAdRevenue(string source, double revenue, string currency) => File.Append(w =>
    {
        w.WriteString("source", source);
        w.WriteNumber("revenue", revenue);
        w.WriteString("currency", currency);
    });
}

/// <summary>The outside services the app talks to; local implementations by default, swappable in tests.</summary>
public static partial class OutsideServices
{
    static OutsideServices() => Statics.Register(ResetAnalytics);

    public static IAnalyticsBackendClient AnalyticsBackend { get; set; } = new LocalAnalyticsBackend();
    public static ISecondaryAnalyticsClient SecondaryAnalytics { get; set; } = new LocalSecondaryAnalytics();
    public static IAttributionClient Attribution { get; set; } = new LocalAttribution();

    private static void ResetAnalytics()
    {
        AnalyticsBackend = new LocalAnalyticsBackend();
        SecondaryAnalytics = new LocalSecondaryAnalytics();
        Attribution = new LocalAttribution();
    }
}
