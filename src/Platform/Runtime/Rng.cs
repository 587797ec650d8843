namespace Tovrin.Platform;

/// <summary>A source of random numbers; swap it to script picks in tests.</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [0, 1).</summary>
    double NextDouble();
    /// <summary>Uniform in [min, maxExclusive); min when the range is empty.</summary>
    int Next(int min, int maxExclusive);
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;
    public SeededRandom(int seed) => random = new Random(seed);
    public double NextDouble() => random.NextDouble();
    public int Next(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
}

/// <summary>The one random generator of the app. Every pick goes through it so a seed replays a run.</summary>
public static class Rng
{
    public static IRandomSource Source { get; set; } = new SeededRandom(Environment.TickCount);

    public static void Seed(int seed) => Source = new SeededRandom(seed);

    /// <summary>Integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => Source.Next(min, maxExclusive);

    /// <summary>Integer in [min, maxInclusive].</summary>
    public static int RangeInclusive(int min, int maxInclusive) => Source.Next(min, maxInclusive + 1);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>Float in [0, 1).</summary>
    public static float Value => (float)Source.NextDouble();

    /// <summary>A random element, or default for an empty list.</summary>
    public static T? Pick<T>(IReadOnlyList<T> items) => items.Count == 0 ? default : items[Range(0, items.Count)];

    /// <summary>Fisher-Yates shuffle in place.</summary>
    public static void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
