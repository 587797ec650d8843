/*
 * Exercises the animator end to end on a headless engine that advances only when a test steps it.
 * A test builds game objects, gives one an Animator through Animate, drives it with triggers,
 * bools or Play, then steps the host and reads back transforms, Paint fields or the events
 * EventProbe collected. Machine supplies a small state graph shared by the transition, warning and
 * reset tests. Expected numbers follow from the 0.125 s frame: four steps make half a second,
 * eight make a second. The host is created before and disposed after each test, because the engine
 * state it sets up is static.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>A coloured, sprite-showing part (stands in for a renderer).</summary>
public sealed class Paint : Component, IColored, ISpriteTarget
{
    public Color color = Color.White;
    public Sprite? sprite;
    /// <summary>
    /// Explicit implementations let the animation code write through the interfaces, while the
    /// tests read the public fields that hold the same values.
    /// </summary>
    Color IColored.Color { get => color; set => color = value; }
    Sprite? ISpriteTarget.Sprite { get => sprite; set => sprite = value; }
}

/// <summary>Records the animation events its object receives, with the game time.</summary>
public sealed class EventProbe : Behaviour, IAnimationEventReceiver
{
    /// <summary>
    /// Entries stay in arrival order, so tests compare the whole list or take the last entry. The
    /// time is the engine's game clock, not the clip's own time, and the two differ once the
    /// animator has been disabled or a clip has looped.
    /// </summary>
    public readonly List<(float time, string function, string text)> Seen = new();
    public void OnAnimationEvent(AnimationEvent e) => Seen.Add((Time.GameTime, e.function, e.stringParameter));
}

/// <summary>
/// xUnit constructs the class anew for each test, so every test gets its own host and content
/// source. Sharing the collection name keeps these tests from running alongside others that use the
/// same static engine.
/// </summary>
[Collection("engine")]
public class AnimatorTests : IDisposable
{
    // 1/8 s frames: exact in binary, so clip times land on frames.
    private readonly MemoryContentSource content = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// The content source is handed over empty and filled later by the test that loads assets, so
    /// it must be the same instance the test adds to.
    /// </summary>
    public AnimatorTests() => host = new HeadlessHost(frameDelta: 0.125f, content: content);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Assigning the controller is enough to make the animator usable: clips can be listed and
    /// states played before the first step.
    /// </summary>
    private static Animator Animate(GameObject go, AnimatorController c)
    {
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// Order matters here: Idle is added first and is the state the animator starts in, and the
    /// reset test reaches Idle and Jump as states[0] and states[1]. Jump has no loop and leaves by
    /// its exit transition when its 0.5 s are over. Happy can be entered from any state while its
    /// bool is true and left only when it turns false. A new controller is built on each call, so a
    /// test may add curves to the clips without affecting another.
    /// </summary>
    private static AnimatorController Machine() => new AnimatorController()
        .AddState("Idle", new AnimationClip("Idle", 1f, loop: true))
        .AddState("Jump", new AnimationClip("Jump", 0.5f))
        .AddState("Happy", new AnimationClip("Happy", 1f, loop: true), speed: 2f)
        .AddTrigger("Jump").AddBool("Happy")
        .AddTransition("Idle", "Jump", AnimatorCondition.If("Jump"))
        .AddExitTransition("Jump", "Idle")
        .AddTransition(AnimatorController.AnyState, "Happy", AnimatorCondition.If("Happy"))
        .AddTransition("Happy", "Idle", AnimatorCondition.IfNot("Happy"));

    [Fact]
    public void A_clip_poses_the_object_and_its_children_by_path()
    {
        var a = new Sprite(new Texture2D(1, 1), name: "a");
        var b = new Sprite(new Texture2D(1, 1), name: "b");
        var hero = new GameObject("Hero");
        // Paint sits on the children, so the colour and sprite tracks must find their target by
        // path. The hierarchy is Hero/Body/Hat plus Hero/Sparkle, and paths in the clip are
        // relative to Hero, which carries the animator.
        var body = new GameObject("Body").AddComponent<Paint>();
        body.Transform.SetParent(hero.Transform);
        var hat = new GameObject("Hat").AddComponent<Paint>();
        hat.Transform.SetParent(body.Transform);
        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.SetParent(hero.Transform);
        // Sparkle starts inactive, so the Active track has to find an inactive child in order to
        // switch it on.
        sparkle.SetActive(false);

        // An empty path addresses the animator's own object. Position, rotation, scale, colour and
        // alpha blend between keys, whereas sprite and active tracks hold a key's value until the
        // next key. The last curve names a child that does not exist and must not disturb the
        // others.
        var clip = new AnimationClip("Show", 1f)
            .Position("Body", (0, Vector3.Zero), (1, new Vector3(2, 4, 0)))
            .RotationZ("Body/Hat", (0, 0), (1, 90))
            .Scale("", (0, Vector3.One), (1, new Vector3(3, 3, 1)))
            .Colors("Body", (0, Color.White), (1, Color.Red))
            .Alpha("Body/Hat", (0, 1), (1, 0))
            .Sprites("Body", (0, a), (0.5f, b))
            .Active("Sparkle", (0, false), (0.5f, true))
            .Curve("Missing/Child", AnimatedProperty.PositionX, (0, 1), (1, 2));
        var animator = Animate(hero, new AnimatorController().AddState("Show", clip));

        // Three steps bring the clip to 0.375 s, just before the 0.5 s keys, so the sprite is
        // still a and Sparkle is still off.
        host.Step(3);
        Assert.Same(a, body.sprite);
        Assert.False(sparkle.ActiveSelf);
        // The fourth step lands exactly on 0.5 s: blended tracks are halfway, for example (2, 4,
        // 0) gives (1, 2, 0) and 90 degrees gives 45, and the stepped tracks take their second
        // key.
        host.Step();
        Assert.Equal(new Vector3(1, 2, 0), body.Transform.LocalPosition);
        Assert.Equal(45f, hat.Transform.LocalAngleZ, 3);
        Assert.Equal(new Vector3(2, 2, 1), hero.Transform.LocalScale);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), body.color);
        Assert.Equal(0.5f, hat.color.A, 5);
        Assert.Same(b, body.sprite);
        Assert.True(sparkle.ActiveSelf);
        // Two more seconds take the state time to 2.5 s on a 1 s clip that does not loop, which is
        // where the normalised time of 2.5 comes from.
        host.Run(2f);
        Assert.Equal(new Vector3(2, 4, 0), body.Transform.LocalPosition);
        Assert.Equal(2.5f, animator.NormalizedTime, 4);   // the pose holds at the end; the state time goes on
    }

    [Fact]
    public void Triggers_and_bools_drive_transitions_and_an_unused_trigger_waits_until_used()
    {
        var animator = Animate(new GameObject("Kid"), Machine());
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", animator.CurrentStateName);
        // Taking the transition consumes the trigger. GetBool can read it because triggers and
        // bools share one set of parameters.
        Assert.False(animator.GetBool("Jump"));
        // The state was entered at time 0 in the previous step, so four more frames complete the
        // 0.5 s clip and the exit transition fires on the last of them.
        host.Run(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("Happy", true);
        host.Step();
        Assert.Equal(("Happy", 2f), (animator.CurrentStateName, animator.CurrentStateSpeed));
        animator.SetTrigger("Jump");          // no transition from Happy uses it: it stays set
        host.Step(3);
        Assert.True(animator.GetBool("Jump"));
        // Only one transition is taken per step: the first step goes from Happy to Idle, and the
        // waiting Jump trigger is used by the step after it.
        animator.SetBool("Happy", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        host.Step();
        Assert.Equal("Jump", animator.CurrentStateName);

        // One second is ample for Jump to finish and return to Idle, so the checks below start
        // from Idle with no trigger pending.
        host.Run(1f);
        animator.SetTrigger("Jump");
        // SetBool false clears the trigger just set under the same name, so the next step finds
        // nothing to act on.
        animator.SetBool("Jump", false);      // one name as trigger and bool
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        // EnterState entries are filtered out because they come from transitions; what remains is
        // the exact sequence of calls made by the test, with true stored as 1 and false or a reset
        // as 0.
        var calls = AnimationSystem.Current!.Log.Where(e => e.Player == animator && e.Kind != AnimationLogKind.EnterState).Select(e => (e.Kind, e.Name, e.Value));
        Assert.Equal(new[]
        {
            (AnimationLogKind.SetTrigger, "Jump", 1f), (AnimationLogKind.SetBool, "Happy", 1f), (AnimationLogKind.SetTrigger, "Jump", 1f),
            (AnimationLogKind.SetBool, "Happy", 0f), (AnimationLogKind.SetTrigger, "Jump", 1f), (AnimationLogKind.SetBool, "Jump", 0f),
            (AnimationLogKind.SetTrigger, "Jump", 1f), (AnimationLogKind.ResetTrigger, "Jump", 0f),
        }, calls);
    }

    [Fact]
    public void Unknown_names_states_and_layers_are_ignored_with_a_warning()
    {
        var animator = Animate(new GameObject("Kid"), Machine());
        animator.SetTrigger("Nope");
        animator.SetBool("Nope", true);
        animator.Play("Nope");
        // Jump is a real state, so only the layer index 1 can cause this call to be ignored.
        animator.Play("Jump", 1, 0f);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Nope"));
        Assert.True(host.Logged(LogLevel.Warning, "no parameter 'Nope'"));
        Assert.True(host.Logged(LogLevel.Warning, "no state 'Nope'"));
        Assert.True(host.Logged(LogLevel.Warning, "only layer 0"));

        // An animator without a controller accepts the same calls; it simply has no clip and
        // reports a length of 0.
        var bare = new GameObject("Bare").AddComponent<Animator>();
        bare.SetTrigger("x");
        bare.Play("x");
        host.Step();
        Assert.Null(bare.CurrentClip);
        Assert.Equal(0f, bare.CurrentClipLength);
    }

    [Fact]
    public void Playing_at_a_normalised_time_with_speed_zero_scrubs_and_clip_facts_are_readable()
    {
        var fill = new AnimationClip("A-Fill", 2f).Curve("", AnimatedProperty.PositionX, (0, 0), (2, 10));
        var go = new GameObject("Stroke");
        var animator = Animate(go, new AnimatorController().AddState("Idle", new AnimationClip("Idle", 1f)).AddState("A-Fill", fill));
        Assert.Equal(new[] { ("Idle", 1f), ("A-Fill", 2f) }, animator.Clips.Select(c => (c.Name, c.Length)));

        // Play poses the object at once, so the position is checked before any step. Normalised
        // 0.25 of 2 s is 0.5 s, and a curve rising from 0 to 10 over 2 s gives 2.5 there.
        animator.Play("A-Fill", 0, 0.25f);
        animator.Speed = 0;
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 4);
        // With speed 0 frames still run, but the state time must not move.
        host.Step(5);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
        Assert.Equal(("A-Fill", 2f), (animator.CurrentClip!.Name, animator.CurrentClipLength));
        animator.Play("A-Fill", 0, 0.75f);
        Assert.Equal(7.5f, go.Transform.LocalPosition.X, 4);
        animator.Speed = 1;
        // From 0.75 of the clip, which is 1.5 s, a quarter second at normal speed reaches 1.75 s,
        // hence 8.75.
        host.Run(0.25f);
        Assert.Equal(8.75f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Events_fire_at_their_clip_times_every_loop_and_on_demand()
    {
        var clip = new AnimationClip("Brush", 1f, loop: true).Event(0, "Start").Event(0.5f, "Mid", "half");
        var go = new GameObject("Kid");
        var probe = go.AddComponent<EventProbe>();
        var animator = Animate(go, new AnimatorController().AddState("Brush", clip));
        var registered = new List<float>();
        animator.AddEventHandler("Mid", _ => registered.Add(Time.GameTime));

        // Sixteen frames cover two loops. The event at clip time 0 is delivered during the first
        // frame, so it is stamped 0.125; later ones fall on their exact times, including the Start
        // of the third loop at 2 s.
        host.Run(2f);
        Assert.Equal(new[] { (0.125f, "Start", ""), (0.5f, "Mid", "half"), (1f, "Start", ""), (1.5f, "Mid", "half"), (2f, "Start", "") }, probe.Seen);
        Assert.Equal(new[] { 0.5f, 1.5f }, registered);

        animator.Enabled = false;
        // While disabled the animator stands still although game time runs on, so the count stays
        // at five.
        host.Run(1f);
        Assert.Equal(5, probe.Seen.Count);
        animator.Enabled = true;
        host.Run(0.5f);
        // The clip has played 2.5 s but the clock also counted the disabled second, so Mid is
        // stamped 3.5.
        Assert.Equal((2.5f + 1f, "Mid"), (probe.Seen[^1].time, probe.Seen[^1].function));

        // A raised event need not exist in the clip; it reaches receivers and the log without a
        // step.
        animator.RaiseEvent("PlayConfettiSound");
        Assert.Equal("PlayConfettiSound", probe.Seen[^1].function);
        Assert.Contains(AnimationSystem.Current!.Log, e => e.Kind == AnimationLogKind.Event && e.Name == "PlayConfettiSound");
    }

    [Fact]
    public void Reset_returns_to_the_initial_state_its_parameters_and_its_pose()
    {
        var c = Machine();
        // Jump shrinks ScaleY from 1 to 0 over 0.5 s, so half way it is 0.5. Idle holds it at 1,
        // which makes a pose left over from Jump visible after the reset.
        c.states[1].clip!.Curve("", AnimatedProperty.ScaleY, (0, 1), (0.5f, 0));
        c.states[0].clip!.Curve("", AnimatedProperty.ScaleY, (0, 1), (1, 1));
        var go = new GameObject("Water");
        var animator = Animate(go, c);
        // No step follows, so the Happy transition is not evaluated and Play decides the state.
        animator.SetBool("Happy", true);
        animator.Play("Jump", 0, 0.5f);
        Assert.Equal(0.5f, go.Transform.LocalScale.Y, 4);
        animator.ResetToInitialState();
        Assert.Equal(("Idle", false), (animator.CurrentStateName, animator.GetBool("Happy")));
        Assert.Equal(1f, go.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Controllers_and_clips_read_from_json_data_assets()
    {
        content.Add("Anim/Wave.json", """
            { "length": 1, "loop": true,
              "curves": [ { "path": "Arm", "property": "RotationZ", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } ],
              "events": [ { "time": 0.5, "function": "Ping", "stringParameter": "hi" } ] }
            """);
        // Both ways of giving a clip are covered: an inline object with its own name, and a
        // content path without extension. The clip loaded by path has no name in its JSON and
        // takes Wave from the path.
        content.Add("Anim/Hero.json", """
            { "parameters": [ { "name": "Go", "type": "Trigger" } ],
              "states": [ { "name": "Idle", "clip": { "name": "Rest", "length": 2 } }, { "name": "Wave", "clip": "Anim/Wave", "speed": 1 } ],
              "transitions": [ { "from": "Idle", "to": "Wave", "conditions": [ { "parameter": "Go", "mode": "If" } ] } ] }
            """);
        var controller = Resources.Load<AnimatorController>("Anim/Hero");
        Assert.NotNull(controller);
        Assert.Equal(new[] { ("Rest", 2f), ("Wave", 1f) }, controller!.Clips.Select(c => (c.Name, c.Length)));

        var hero = new GameObject("Hero");
        var probe = hero.AddComponent<EventProbe>();
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(hero.Transform);
        var animator = Animate(hero, controller);
        animator.SetTrigger("Go");
        host.Run(0.5f);
        Assert.Equal("Wave", animator.CurrentStateName);
        // The first of the four frames makes the transition and enters Wave at time 0, leaving
        // three frames of 0.125 s: 0.375 of 90 degrees is 33.75. The next step reaches 0.5 s and
        // fires Ping.
        Assert.Equal(33.75f, arm.Transform.LocalAngleZ, 3);
        host.Step();
        Assert.Equal(("Ping", "hi"), (probe.Seen.Single().function, probe.Seen.Single().text));
    }
}
