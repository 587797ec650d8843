using System.Collections;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>A delayed call as a timed sequence: the caller starts it on one of its own components, so deactivating or
/// destroying that object drops the pending call. Waits scaled time.</summary>
public static class GenericCoroutine
{
    public static IEnumerator Get(Action? callback, float time) => Sequences.DelayThen(time, callback);
}

/// <summary>In-place Fisher-Yates shuffles from the end, drawing from the engine's global generator.</summary>
public static class ListShuffler
{
    public static void ShuffleList<T>(List<T> list) => Shuffle(list);
    public static void ShuffleArray<T>(T[] array) => Shuffle(array);

    internal static void Shuffle<T>(IList<T> items)
    {
        int n = items.Count;
        while (n > 1)
        {
            int k = Rng.Range(0, n);
            n--;
            (items[n], items[k]) = (items[k], items[n]);
        }
    }
}
