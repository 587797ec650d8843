using System.Collections.Concurrent;

namespace Tovrin.Platform;

/// <summary>Brings work from worker threads back to the main thread; pumped once per frame, first thing.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Runs what was posted before this call (work posted while pumping waits for the next frame).</summary>
    public static void Pump()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Main-thread action failed: {e}"); }
        }
    }

    /// <summary>The synchronisation context that routes await continuations through <see cref="Post"/>.</summary>
    public static SynchronizationContext Context { get; } = new MainThreadContext();

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    public static void Claim()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    internal static void Reset()
    {
        while (queue.TryDequeue(out _)) { }
    }

    private sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));
        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) d(state);
            else
            {
                using var done = new ManualResetEventSlim();
                MainThread.Post(() => { try { d(state); } finally { done.Set(); } });
                done.Wait();
            }
        }
        public override SynchronizationContext CreateCopy() => this;
    }
}
