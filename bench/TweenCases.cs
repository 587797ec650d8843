/*
 * Supplies the tween load for CoreCases; the tweens loop without end, so the load stays the same
 * through warm-up and measurement.
 */
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Bench;

public static partial class BenchExtras
{
    /// <summary>Starts <paramref name="count"/> endless tweens (moves, scales, turns) on the active scene's first objects.</summary>
    static partial void AddTweensImpl(int count)
    {
        var roots = SceneManager.ActiveScene.GetRootGameObjects();
        // Stops at the shorter of the count and the roots, one tween per object; 1000 gives 334
        // moves, 333 scales and 333 turns.
        for (int i = 0; i < count && i < roots.Length; i++)
        {
            var t = roots[i].Transform;
            switch (i % 3)
            {
                case 0: t.TweenLocalPositionX(5f, 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(new Vector3(1.5f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                default: t.TweenLocalRotation(new Vector3(0, 0, 90), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental); break;
            }
        }
    }
}
