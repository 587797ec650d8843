/*
 * Checks that one services object outlives a repeated load of the first scene, that start-up
 * readies its managers, and that shared dependencies beneath it replace one another. Each test
 * boots through the ShellTest base and then steps the host by hand, since destruction and
 * notification set-up are asserted only after further frames. Services and Config read through the
 * static ServiceManager.instance, so Boot has to come first in every test.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class ServiceTests : ShellTest
{
    /// <summary>Counts the enabling of managers of any services object.</summary>
    private sealed class EnableProbe : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a single clone and must be zeroed just before the instantiation
        /// being measured.
        /// </summary>
        public static int Count;
        protected override void OnEnable() => Count++;
    }

    [Fact]
    public void Entering_the_first_scene_again_keeps_the_one_services_object()
    {
        Boot();
        var first = Services;
        // Kept by reference: finding the same object after the reload shows that the surviving
        // manager did not replace its tables.
        var tables = Config.gameBundles;
        SceneManager.LoadScene(0);
        Assert.Single(EngineObject.FindObjectsOfType<ServiceManager>(true));
        host.Step(2);
        Assert.Same(first, ServiceManager.instance);
        Assert.Same(tables, Config.gameBundles);
        Assert.Single(SceneManager.PersistentScene.GetRootGameObjects(), r => r.GetComponent<ServiceManager>() is not null);
        Assert.Single(EngineObject.FindObjectsOfType<ConfigurationManager>(true));
    }

    [Fact]
    public void A_second_services_object_is_switched_off_before_any_manager_is_enabled()
    {
        Boot();
        var template = Resources.Load<GameObject>(ServicesTemplate.Path)!;
        template.AddComponent<EnableProbe>();
        EnableProbe.Count = 0;
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        // Zero means the copy was deactivated before the engine reached the probe's OnEnable, so
        // the other managers on it had no chance to act either.
        Assert.Equal(0, EnableProbe.Count);
        Assert.False(copy.GetComponent<ConfigurationManager>()!.IsActiveAndEnabled);
        Assert.Empty(copy.GetComponent<ConfigurationManager>()!.gameBundles);
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(Services.IsDestroyed);
    }

    [Fact]
    public void Start_up_prepares_review_and_notifications_and_silences_debug_logging()
    {
        Boot();
        Assert.True(Services.storeReviewManager.prepared);
        Assert.False(Log.Enabled);
        host.Step(2);
        Assert.True(Services.notificationManager.initialized);
        Assert.Same(Config.gameBundles[Game.Nestora], Config.currentGameSO);
    }

    private static void RegisterDependencies()
    {
        Templates.Register("Dependencies/runelo", () => new GameObject("RuneloShared"));
        Templates.Register("Dependencies/puzzle", () => new GameObject("PuzzleShared"));
    }

    [Fact]
    public void A_dependency_is_attached_once_and_replaced_in_the_same_frame()
    {
        Boot();
        RegisterDependencies();
        var holder = Services.dependencyParentTransform;
        var runelo = Services.AddDependency("Dependencies/runelo")!;
        Assert.Equal("Dependencies/runelo", runelo.Name);
        runelo.SetActive(false);
        // The attached dependency is inactive at this point, yet asking for its path again still
        // returns null, so a repeat is recognised whether or not the object is active.
        Assert.Null(Services.AddDependency("Dependencies/runelo"));
        Assert.Same(runelo.Transform, holder.GetChild(0));

        var puzzle = Services.AddDependency("Dependencies/puzzle")!;
        // No frame has run since the swap, yet the holder has one child: the old dependency leaves
        // the holder at once, while its destruction is checked after the step.
        Assert.Equal(1, holder.ChildCount);
        Assert.Same(puzzle.Transform, holder.GetChild(0));
        Assert.Null(Services.AddDependency("Dependencies/puzzle"));
        host.Step();
        Assert.True(runelo.IsDestroyed);
        Assert.False(puzzle.IsDestroyed);

        // An unknown path still empties the holder: the call returns null and logs an error, and
        // the puzzle dependency is removed all the same.
        Assert.Null(Services.AddDependency("Dependencies/none"));
        Assert.True(host.Logged(LogLevel.Error, "Dependency template 'Dependencies/none' not found"));
        Assert.Equal(0, holder.ChildCount);
        host.Step();
        Assert.True(puzzle.IsDestroyed);
    }

    [Fact]
    public void ToggleDependency_switches_the_dependency_and_does_nothing_without_one()
    {
        Boot();
        RegisterDependencies();
        // With nothing attached yet, enabling the component must simply pass without throwing.
        new GameObject("Off").AddComponent<ToggleDependency>();
        var dep = Services.AddDependency("Dependencies/runelo")!;
        var toggle = new GameObject("Toggle");
        // The object is inactive while the component is added, so isOn is set before the component
        // is enabled. Each activation then applies isOn to the dependency: false hides it, true
        // shows it.
        toggle.SetActive(false);
        toggle.AddComponent<ToggleDependency>().isOn = false;
        toggle.SetActive(true);
        Assert.False(dep.ActiveSelf);
        toggle.SetActive(false);
        toggle.GetComponent<ToggleDependency>()!.isOn = true;
        toggle.SetActive(true);
        Assert.True(dep.ActiveSelf);
    }
}
