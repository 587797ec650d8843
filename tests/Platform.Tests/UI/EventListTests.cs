/*
 * Checks the listener list behind the controls' events: the order and isolation of its calls, and
 * what becomes of its listeners when their object tree is cloned. The first test works on a bare
 * EventList, the second on the onClick of a button inside a cloned panel. xUnit builds a new
 * instance for each test, so each gets its own host, which Dispose shuts down; the shared
 * collection keeps engine tests from running side by side.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class EventListTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private sealed class Counter : Behaviour
    {
        public int count;
        public void Bump() => count++;
    }

    /// <summary>
    /// Static, so it outlives a test instance; the test that uses it sets it to 0 first.
    /// </summary>
    private static int staticCount;
    private static void StaticBump() => staticCount++;

    [Fact]
    public void Listeners_run_in_order_on_a_snapshot_and_a_failing_one_does_not_stop_the_rest()
    {
        var list = new EventList<int>();
        var log = new List<string>();
        Action<int> a = v => log.Add("a" + v);
        Action<int> late = v => log.Add("late" + v);
        list.AddListener(a);
        list.AddListener(v => throw new InvalidOperationException("boom"));
        // Adds a listener in the middle of a call. The running Invoke(1) works on its snapshot and
        // skips it; Invoke(2) runs it once, though another copy is added during that call.
        list.AddListener(v => { log.Add("b" + v); list.AddListener(late); });
        Assert.True(list.HasListeners);
        list.Invoke(1);
        Assert.Equal(new[] { "a1", "b1" }, log);
        Assert.True(host.Logged(LogLevel.Error, "boom"));
        list.RemoveListener(a);
        list.RemoveListener(a); // gone already: nothing happens
        log.Clear();
        list.Invoke(2);
        Assert.Equal(new[] { "b2", "late2" }, log);
        list.RemoveAllListeners();
        Assert.False(list.HasListeners);
        list.Invoke(3);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_clone_rebinds_listeners_that_point_into_the_cloned_tree_and_keeps_the_others()
    {
        staticCount = 0;
        var outside = new GameObject("Outside").AddComponent<Counter>();
        var root = new GameObject("Panel", true);
        var counter = root.AddComponent<Counter>();
        var label = Fx.Ui<Text>("Label", root.Transform, new Vector2(100, 40));
        var button = Fx.Ui<Image>("Close", root.Transform, new Vector2(100, 40)).GameObject.AddComponent<Button>();
        // Four kinds of target: a method of a component in the tree, a captured component in the
        // tree, a captured one outside it, and a static method with no target.
        button.onClick.AddListener(counter.Bump);
        button.onClick.AddListener(() => label.text = "closed");
        button.onClick.AddListener(() => outside.count++);
        button.onClick.AddListener(StaticBump);

        var copy = EngineObject.Instantiate(root);
        var copyButton = copy.Transform.Find("Close")!.GameObject.GetComponent<Button>()!;
        Assert.NotSame(button.onClick, copyButton.onClick);
        Assert.Equal(4, copyButton.onClick.ListenerCount);
        copyButton.onClick.Invoke();

        Assert.Equal(1, copy.GetComponent<Counter>()!.count);
        Assert.Equal("closed", copy.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.text);
        Assert.Equal((0, ""), (counter.count, label.text));   // the original tree is untouched
        Assert.Equal((1, 1), (outside.count, staticCount));   // outside targets are shared

        // The two lists are independent: emptying the original's leaves the copy's four listeners
        // in place.
        button.onClick.RemoveAllListeners();
        Assert.Equal(4, copyButton.onClick.ListenerCount);
    }
}
