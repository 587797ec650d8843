using System.Collections;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>Free delayed calls in real time, tied to no object (they run while the time scale is 0).</summary>
public static class Timers
{
    public static TimedSequence After(float seconds, Action action) => Sequences.StartUnowned(Run(seconds, action));

    private static IEnumerator Run(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
