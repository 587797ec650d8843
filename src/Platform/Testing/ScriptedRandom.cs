namespace Tovrin.Platform.Testing;

/// <summary>A random source that gives scripted values first, then those of a seeded generator: a test chooses the
/// picks that matter (<c>Rng.Source = new ScriptedRandom().Ints(2, 0)</c>) and the rest stay repeatable.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> ints = new();
    private readonly Queue<double> doubles = new();
    private readonly SeededRandom fallback;

    public ScriptedRandom(int fallbackSeed = 0) => fallback = new SeededRandom(fallbackSeed);

    /// <summary>Queues results of <see cref="Next"/> (and so of <c>Rng.Range</c> on integers and <c>Rng.Pick</c>).</summary>
    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values) ints.Enqueue(v);
        return this;
    }

    /// <summary>Queues results of <see cref="NextDouble"/> (and so of <c>Rng.Value</c> and float ranges), each in [0, 1).</summary>
    public ScriptedRandom Doubles(params double[] values)
    {
        foreach (var v in values)
        {
            if (!(v >= 0 && v < 1)) throw new ArgumentOutOfRangeException(nameof(values), v, "Scripted doubles are in [0, 1)");
            doubles.Enqueue(v);
        }
        return this;
    }

    /// <summary>Scripted values not drawn yet.</summary>
    public int PendingCount => ints.Count + doubles.Count;

    public double NextDouble() => doubles.Count > 0 ? doubles.Dequeue() : fallback.NextDouble();

    /// <summary>The next scripted integer; one outside [min, maxExclusive) is a mistake in the test and throws.</summary>
    public int Next(int min, int maxExclusive)
    {
        if (ints.Count == 0) return fallback.Next(min, maxExclusive);
        int v = ints.Dequeue();
        int max = Math.Max(min + 1, maxExclusive);
        if (v < min || v >= max)
            throw new InvalidOperationException($"Scripted pick {v} is outside [{min}, {maxExclusive})");
        return v;
    }
}
