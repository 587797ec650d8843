/*
 * Measures the engine's core in two separate hosts: first a steady frame over many live objects,
 * then building and destroying a tree made from a template. The first scene mixes idle objects,
 * Spinner updates, Waiter sequences and tweens added through BenchExtras, and is stepped before
 * timing so that start-up work is done. The second times Instantiate, Destroy and the following
 * step as one iteration.
 */
using System.Collections;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Bench;

/// <summary>The frame loop under load and scene build/teardown from templates.</summary>
public static class CoreCases
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += Time.DeltaTime;
    }

    private sealed class Waiter : Behaviour
    {
        protected override void Start() => StartSequence(Wait());
        private static IEnumerator Wait()
        {
            // One wait object is yielded again and again, so the sequence itself allocates nothing
            // per wait.
            var w = new WaitForSeconds(1000f);
            while (true) yield return w;
        }
    }

    public static void Run()
    {
        using (var host = new HeadlessHost())
        {
            for (int i = 0; i < 10_000; i++)
            {
                var go = new GameObject("o" + i);
                // Objects 0 to 1999 spin, 2000 to 2499 wait and the other 7500 carry no behaviour;
                // the tweens go to the first 1000, which also spin.
                if (i < 2000) go.AddComponent<Spinner>();
                else if (i < 2500) go.AddComponent<Waiter>();
            }
            BenchExtras.AddTweens(1000);
            host.Step(5);
            Harness.Measure("frame: 10k objects, 2k updates, 1k tweens, 500 waits", () => host.Step(), 500, 100, "< 1000 us, 0 B");
        }
        using (var host = new HeadlessHost())
        {
            Templates.Register("Bench/Item", () =>
            {
                var root = new GameObject("Item");
                var child = new GameObject("Child");
                child.Transform.SetParent(root.Transform);
                child.AddComponent<Spinner>();
                return root;
            });
            var template = Resources.Load<GameObject>("Bench/Item")!;
            Harness.Measure("scene of 2000 objects from templates: build + teardown", () =>
            {
                var parent = new GameObject("Scene");
                // Each copy is a root with one child, so 1000 copies make the 2000 objects, all
                // under one parent that a single Destroy takes down.
                for (int i = 0; i < 1000; i++) EngineObject.Instantiate(template, parent.Transform);
                EngineObject.Destroy(parent);
                host.Step();
            }, 20, 5, "< 20000 us");
        }
    }
}

/// <summary>Hooks for cases of other subsystems (tweens) while they are not built in.</summary>
public static partial class BenchExtras
{
    /// <summary>
    /// The partial method is private, so CoreCases reaches it through this wrapper; without an
    /// implementing body the compiler drops the call.
    /// </summary>
    public static void AddTweens(int count) => AddTweensImpl(count);
    static partial void AddTweensImpl(int count);
}
