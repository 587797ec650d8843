/*
 * Pins down the order in which the engine calls component hooks, from creation and activation
 * through frames to destruction, along with cloning, templates, delayed destruction and sequences.
 * Probe writes each hook it receives into one static journal, and the tests compare that journal
 * with the expected order. The LifecycleTests constructor replaces the journal before each test,
 * and Make labels a probe before adding it. Hooks run inside AddComponent, SetActive and
 * Instantiate, while Start, Update and deferred destruction wait for host.Step.
 */
using System.Collections;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Records its hooks into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Shared by the probes so that the order between different objects can be read from one list.
    /// </summary>
    public static List<string> Journal = new();
    /// <summary>
    /// Picked up by the label initialiser of the next probe built. Awake already runs inside
    /// AddComponent on an active object, so a label assigned after that call would come too late
    /// for the first entry.
    /// </summary>
    public static string NextLabel = "p";
    public string label = NextLabel;
    /// <summary>
    /// -1 means that Start has not run; Start overwrites it with the value it finds at that moment.
    /// </summary>
    public int seenInStart = -1;
    public int value;
    public bool deactivateInAwake;
    public Probe? other;

    /// <summary>
    /// The entry is written before the deactivation, so anything the deactivation triggers is
    /// journalled after it.
    /// </summary>
    protected internal override void Awake() { Journal.Add(label + ".Awake"); if (deactivateInAwake) GameObject.SetActive(false); }
    protected internal override void OnEnable() => Journal.Add(label + ".OnEnable");
    protected internal override void Start() { Journal.Add(label + ".Start"); seenInStart = value; }
    protected internal override void Update() => Journal.Add(label + ".Update");
    protected internal override void OnDisable() => Journal.Add(label + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(label + ".OnDestroy");
}

[Collection("engine")]
public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// xUnit constructs the class anew for each test, so entries from an earlier test cannot leak
    /// in.
    /// </summary>
    public LifecycleTests() => Probe.Journal = new();
    public void Dispose() => host.Dispose();

    private static Probe Make(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        Probe.NextLabel = label;
        return go.AddComponent<Probe>();
    }

    [Fact]
    public void Awake_once_then_enable_on_each_activation_and_disable_before_destroy()
    {
        var p = Make("a");
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        host.Step();
        // Only marks the object: it still gets its Update in the next frame, and then OnDisable
        // and OnDestroy.
        EngineObject.Destroy(p.GameObject);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, Probe.Journal.Take(4));
        host.Step();
        // Start appears once although the component was enabled twice, because both activations
        // came before the first frame.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.Update", "a.OnDisable", "a.OnDestroy" }, Probe.Journal.Skip(4));
    }

    [Fact]
    public void Inactive_object_gets_no_awake_until_activated_and_disabled_component_no_enable()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var p = Make("x", go);
        Assert.Empty(Probe.Journal);
        p.Enabled = false;
        go.SetActive(true);
        // Awake follows the object's activity alone, while OnEnable and Start also need the
        // component to be enabled.
        Assert.Equal(new[] { "x.Awake" }, Probe.Journal);
        host.Step();
        Assert.DoesNotContain("x.Start", Probe.Journal);
        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update" }, Probe.Journal);
    }

    [Fact]
    public void Instantiate_runs_awake_and_enable_inside_the_call_and_start_sees_fields_set_after()
    {
        var template = Make("t");
        template.GameObject.SetActive(false);
        // Forgets the template's own hooks so that what follows belongs to the clone.
        Probe.Journal.Clear();
        var clone = EngineObject.Instantiate(template);
        Assert.Empty(Probe.Journal); // inactive original gives an inactive copy
        clone.GameObject.SetActive(true);
        // Set after Awake and OnEnable have run but before the first frame, so Start still sees
        // 42.
        clone.value = 42;
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Probe.Journal);
        host.Step();
        Assert.Equal(42, clone.seenInStart);
        Assert.Equal("t (Clone)", clone.GameObject.Name);
    }

    [Fact]
    public void Hooks_of_a_template_copy_run_in_component_order_object_by_object()
    {
        Templates.Register("Prefabs/Pair", () =>
        {
            var root = new GameObject("Pair");
            Make("a", root);
            Make("b", root);
            var child = new GameObject("kid");
            child.Transform.SetParent(root.Transform);
            Make("c", child);
            return root;
        });
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Pair")!);
        // Six entries and no more: the probes the builder made for the template ran no hooks, just
        // those of the copy. The labels travel with the copied fields.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        host.Step();
        EngineObject.Destroy(copy);
        host.Step();
        // The copy still gets a full round of updates in the frame that destroys it. OnDisable
        // then goes through the whole tree before the first OnDestroy.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update",
            "a.Update", "b.Update", "c.Update", "a.OnDisable", "b.OnDisable", "c.OnDisable", "a.OnDestroy", "b.OnDestroy", "c.OnDestroy",
        }, Probe.Journal);
    }

    [Fact]
    public void Start_runs_after_every_awake_of_the_frame_and_before_first_update()
    {
        var a = Make("a");
        var b = Make("b");
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_idempotent_and_reads_as_null_after()
    {
        var parent = new GameObject("parent");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        EngineObject.Destroy(parent);
        // A second request in the same frame must not run OnDestroy twice, which the count at the
        // end checks.
        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive());
        // Until the frame ends the hierarchy stays intact, so code can still walk it.
        Assert.Same(parent.Transform, child.Transform.Parent);
        host.Step();
        Assert.False(parent.IsAlive());
        // The variable still holds a reference; == treats a destroyed object as null. A pattern
        // such as "is null" ignores operator overloads and would say otherwise.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.Equal(1, Probe.Journal.Count(j => j == "c.OnDestroy"));
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        var go = new GameObject("d");
        EngineObject.Destroy(go, 2f);
        // 1.9 s falls short of the 2 s delay; another 0.2 s takes the clock past it.
        host.Run(1.9f);
        Assert.True(go.IsAlive());
        host.Run(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Deactivating_stops_sequences_and_disables()
    {
        var p = Make("s");
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        p.StartSequence(Loop());
        host.Step(3);
        p.GameObject.SetActive(false);
        var at = ticks;
        // Activating again does not resume the sequence: the tick count must stay where it was, so
        // a caller has to start it anew.
        p.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(at, ticks);
        Assert.Contains("s.OnDisable", Probe.Journal);
    }

    [Fact]
    public void An_object_deactivated_in_awake_stops_its_siblings_hooks()
    {
        var go = new GameObject("svc");
        // Built while inactive, so that no hook runs until the whole tree is ready and the single
        // SetActive below triggers them.
        go.SetActive(false);
        var first = Make("first", go);
        first.deactivateInAwake = true;
        Make("second", go);
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        Make("grandchild", child);
        go.SetActive(true);
        // Once the first Awake has turned the object off, its own OnEnable, the sibling's hooks
        // and those of the child object are skipped.
        Assert.Equal(new[] { "first.Awake" }, Probe.Journal);
    }

    [Fact]
    public void Clone_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        var outside = Make("out");
        var root = new GameObject("root");
        var inner = Make("in", root);
        var child = new GameObject("kid");
        child.Transform.SetParent(root.Transform);
        var kid = Make("kid", child);
        // One reference points inside the cloned tree and the next one outside it; the first must
        // lead to the copied kid, the second stay on the same outside probe.
        inner.other = kid;
        kid.other = outside;
        var clone = EngineObject.Instantiate(root);
        var cInner = clone.GetComponent<Probe>()!;
        var cKid = clone.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        Assert.NotSame(kid, cInner.other);
        Assert.Same(cKid, cInner.other);
        Assert.Same(outside, cKid.other);
        // The "(Clone)" suffix goes to the root of the copy; children keep their names.
        Assert.Equal("kid", cKid.GameObject.Name);
    }
}
