using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>Small builders of UI objects for the shell's scenes and templates.</summary>
internal static class UiBuild
{
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>A root of the reference size (1920 × 1080), under <paramref name="parent"/> when given.</summary>
    public static GameObject Canvas(string name, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.RectTransform!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Reference);
        return go;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static GameObject Fill(string name, Transform parent)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>A rect of <paramref name="size"/> centred at <paramref name="at"/> in its parent.</summary>
    public static GameObject Box(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
        return go;
    }
}
