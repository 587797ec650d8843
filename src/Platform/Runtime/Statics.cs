namespace Tovrin.Platform;

/// <summary>The one place where static state is reset between test runs. Every static class that holds
/// state registers its reset here (usually from its static constructor).</summary>
public static class Statics
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) if (!resets.Contains(reset)) resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var r in copy) r();
    }
}
