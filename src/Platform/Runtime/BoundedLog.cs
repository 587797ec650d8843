using System.Collections;

namespace Tovrin.Platform;

/// <summary>A record of recent events for tests and diagnostics; the oldest quarter is dropped when it is full, so a
/// long-running app never grows it without bound.</summary>
public sealed class BoundedLog<T> : IReadOnlyList<T>
{
    private readonly List<T> items = new();

    public BoundedLog(int capacity = 4096) => Capacity = Math.Max(4, capacity);

    public int Capacity { get; }
    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (items.Count >= Capacity) items.RemoveRange(0, Capacity / 4);
        items.Add(item);
    }

    public void Clear() => items.Clear();

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
