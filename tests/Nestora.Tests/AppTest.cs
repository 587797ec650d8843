using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Nestora.Tests;

/// <summary>Base of app tests: a fresh headless host (engine, statics, temp data folder) per test.</summary>
public abstract class AppTest : IDisposable
{
    protected readonly HeadlessHost host;

    protected AppTest(IContentSource? content = null)
    {
        host = new HeadlessHost(content: content);
    }

    public virtual void Dispose() => host.Dispose();
}

/// <summary>An analytics back end whose dependency check completes when the test says so; records what it gets.</summary>
public sealed class RecordingBackend : IAnalyticsBackendClient
{
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly List<(string name, KeyValuePair<string, string>[] parameters)> Events = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;
    public void LogEvent(string name) { lock (Events) Events.Add((name, Array.Empty<KeyValuePair<string, string>>())); }
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) { lock (Events) Events.Add((name, parameters.ToArray())); }

    /// <summary>Completes the check and waits (briefly, real time) for the worker-thread continuation to land.</summary>
    public void Complete(DependencyStatus status = DependencyStatus.Available)
    {
        Check.TrySetResult(status);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            var queue = AnalyticsBackend.initializedCallbacks;
            lock (queue) return AnalyticsBackend.initialized && queue.Count == 0;
        }, 5000), "dependency check continuation did not run");
    }
}

public sealed class RecordingSecondary : ISecondaryAnalyticsClient
{
    public readonly List<(string name, string json)> Events = new();
    public readonly List<AdRevenueRecord> Revenue = new();
    public void CustomEvent(string name, string jsonValue) => Events.Add((name, jsonValue));
    public void AdRevenue(AdRevenueRecord record) => Revenue.Add(record);
}
