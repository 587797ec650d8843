/*
 * Plays short clips on a fox with one coloured head part and checks start times, completion
 * events, mixing, track priority, tint and copying. The constructor builds the fox and its clips.
 * The tests queue or set animations on tracks, advance the host, then read the head's transform
 * and colour, the entries and the AnimationSystem log. Run lengths are multiples of the 1/8 s
 * frame, which is why most times can be compared exactly.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class SkeletalAnimationTests : IDisposable
{
    // 1/8 s frames: exact in binary, so ends land on frames.
    private readonly HeadlessHost host = new(frameDelta: 0.125f);
    private readonly SkeletalAnimation fox;
    private readonly Paint head;

    public SkeletalAnimationTests()
    {
        var go = new GameObject("Fox");
        head = new GameObject("Head").AddComponent<Paint>();
        // Not white, so a tint that replaced the colour instead of multiplying it would show.
        head.color = new Color(1, 0.5f, 0.5f, 1);
        head.Transform.SetParent(go.Transform);
        fox = go.AddComponent<SkeletalAnimation>();
        // Idle and Tilt hold constant angles of 40 and 80, so one reading of the head's angle
        // tells which clip is applied and how strongly. The two Rocket clips have no curves and
        // serve only for their lengths.
        fox.animations.AddRange(new[]
        {
            new AnimationClip("Idle", 1f).Curve("Head", AnimatedProperty.RotationZ, (0, 40), (1, 40)),
            new AnimationClip("Tilt", 1f).Curve("Head", AnimatedProperty.RotationZ, (0, 80), (1, 80)),
            new AnimationClip("Jump", 0.5f).Curve("Head", AnimatedProperty.PositionY, (0, 0), (0.5f, 1)),
            new AnimationClip("Rocket_start", 1f),
            new AnimationClip("Rocket_Push", 2f),
            new AnimationClip("Blink", 0.25f).Alpha("Head", (0, 1), (0.25f, 0)),
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads this fox's start records from the system's log, with the tracks mixed together in log
    /// order. Times come from the log, so a start between two checks is still dated correctly.
    /// </summary>
    private List<(double time, string name, int track)> Starts() =>
        AnimationSystem.Current!.Log.Where(e => e.Kind == AnimationLogKind.StartEntry && e.Player == fox)
            .Select(e => (e.Time, e.Name, e.Track)).ToList();

    [Fact]
    public void Queued_animations_start_at_the_previous_end_or_after_their_delay()
    {
        fox.SetAnimation(0, "Jump", false);
        fox.AddAnimation(0, "Idle", true);                  // at Jump's end
        fox.AddAnimation(0, "Tilt", false);                 // at the end of Idle's pass in progress: 1.5
        var blink = fox.AddAnimation(1, "Blink", true, 1f)!; // empty track: after 1 s
        // A delayed entry on an empty track is returned at once but isn't current until its delay
        // has passed.
        Assert.False(blink.IsCurrent);
        host.Run(2f);
        Assert.Equal(new[] { (0.0, "Jump", 0), (0.5, "Idle", 0), (1.0, "Blink", 1), (1.5, "Tilt", 0) }, Starts());

        fox.SetAnimation(0, "Rocket_start", false);
        fox.AddAnimation(0, "Rocket_Push", false, 0.3f);    // 0.3 s after Rocket_start began
        // Three frames. The 0.3 s delay runs out between the second and the third, so the change
        // happens at 0.375 s and the new entry begins with the remaining 0.075 s already played.
        host.Run(0.375f);
        Assert.Equal("Rocket_Push", fox.GetCurrent(0)!.AnimationName);
        Assert.Equal(0.075f, fox.GetCurrent(0)!.TrackTime, 4);   // the overshoot past 0.3 s
    }

    [Fact]
    public void Completion_is_raised_at_every_loop_end_and_once_for_a_single_play()
    {
        var all = new List<(float, string)>();
        var own = new List<float>();
        // The player's event covers all its entries, the one on idle below just that entry. That
        // is why Jump's completion shows up in all but not in own.
        fox.Complete += e => all.Add((Time.GameTime, e.AnimationName));
        var idle = fox.SetAnimation(0, "Idle", true)!;
        idle.Complete += _ => own.Add(Time.GameTime);
        host.Run(3f);
        Assert.Equal(new[] { 1f, 2f, 3f }, own);

        fox.SetAnimation(0, "Jump", false);
        host.Run(2f);
        Assert.Equal(new[] { (1f, "Idle"), (2f, "Idle"), (3f, "Idle"), (3.5f, "Jump") }, all);
        Assert.Equal(1f, head.Transform.LocalPosition.Y, 4);   // held at the end

        // The clock is at 5 s here. At half speed a 1 s pass takes 2 s, so the loop ends come at 7
        // and 9 s.
        fox.TimeScale = 0.5f;
        fox.SetAnimation(0, "Idle", true);
        all.Clear();
        host.Run(4f);
        Assert.Equal(new[] { 7f, 9f }, all.Select(a => a.Item1));

        fox.TimeScale = 1;
        fox.SetAnimation(0, "Blink", true);   // 0.25 s passes: a long frame crosses three loop ends
        all.Clear();
        // Raises the limit on frame time so that the 0.8125 s frame isn't cut short. That is 3.25
        // passes of Blink, and the three loop ends inside it must each raise the event.
        Time.MaximumDeltaTime = 1f;
        host.Step(1, 0.8125f);
        Assert.Equal(3, all.Count);
    }

    [Fact]
    public void A_loop_turned_off_ends_at_the_end_of_its_pass()
    {
        var ends = new List<float>();
        var idle = fox.SetAnimation(0, "Idle", true)!;
        idle.Complete += _ => ends.Add(Time.GameTime);
        host.Run(2.25f);
        // Turned off at 2.25 s, a quarter into the third pass. The pass still plays out, so the
        // last completion and the start of Jump both fall at 3 s.
        idle.Loop = false;
        fox.AddAnimation(0, "Jump", false);
        host.Run(1f);
        Assert.Equal(new[] { 1f, 2f, 3f }, ends);
        Assert.Equal(("Jump", 3.0), (Starts()[^1].name, Starts()[^1].time));
        Assert.Equal(1f, idle.Duration);
    }

    [Fact]
    public void Mixing_to_empty_fades_back_to_the_setup_pose_and_a_delayed_queue_follows_it()
    {
        fox.SetAnimation(0, "Idle", true);
        host.Step();
        Assert.Equal(40f, head.Transform.LocalAngleZ, 3);
        // The mix lasts 0.5 s, so halfway through the angle is half of Idle's 40, and at the end
        // it is the setup pose's 0. The mix time also becomes the empty entry's duration.
        var empty = fox.SetEmptyAnimation(0, 0.5f)!;
        host.Run(0.25f);
        Assert.Equal(20f, head.Transform.LocalAngleZ, 3);
        host.Run(0.25f);
        Assert.Equal(0f, head.Transform.LocalAngleZ, 3);
        Assert.True(fox.GetCurrent(0)!.IsEmpty);
        Assert.Equal(0.5f, empty.Duration);

        fox.SetAnimation(0, "Idle", true);
        fox.SetEmptyAnimation(0, 0.25f);
        // The delay counts from the start of the empty entry and equals its mix time, so Tilt
        // begins as the fade ends and shows its full 80 at once.
        fox.AddAnimation(0, "Tilt", true, 0.25f);
        var at = Time.GameTime;
        host.Run(0.25f);
        Assert.Equal(("Tilt", (double)at + 0.25), (Starts()[^1].name, Starts()[^1].time));
        Assert.Equal(80f, head.Transform.LocalAngleZ, 3);
    }

    [Fact]
    public void A_higher_track_overrides_and_clearing_a_track_restores_what_only_it_animated()
    {
        fox.SetAnimation(0, "Idle", true);
        fox.SetAnimation(1, "Tilt", true);
        host.Step();
        Assert.Equal(80f, head.Transform.LocalAngleZ, 3);
        // Both tracks drive the same angle. Clearing the upper one lets Idle's 40 through; once
        // track 0 is cleared too, nothing drives the angle and the setup value 0 comes back.
        fox.ClearTrack(1);
        host.Step();
        Assert.Equal(40f, head.Transform.LocalAngleZ, 3);
        fox.ClearTrack(0);
        host.Step();
        Assert.Equal(0f, head.Transform.LocalAngleZ, 3);
        Assert.Null(fox.GetCurrent(0));
    }

    [Fact]
    public void An_unknown_animation_or_track_changes_nothing()
    {
        var idle = fox.SetAnimation(0, "Idle", true);
        Assert.Null(fox.SetAnimation(0, "Nope", true));
        Assert.Null(fox.AddAnimation(0, "Nope", false, 1f));
        Assert.Null(fox.SetAnimation(-1, "Idle", true));
        // MaxTracks is a count, so as an index it is the first one out of range.
        Assert.Null(fox.SetAnimation(SkeletalAnimation.MaxTracks, "Idle", true));
        // Runs past the 1 s delay of the refused queue entry, so anything queued by mistake would
        // have replaced idle by now.
        host.Run(1.5f);
        Assert.Same(idle, fox.GetCurrent(0));
        Assert.True(host.Logged(LogLevel.Warning, "no animation 'Nope'"));
    }

    [Fact]
    public void Handlers_may_remove_themselves_or_switch_the_animation_while_raised()
    {
        int a = 0, b = 0;
        // Removes itself while the event is being raised. The handler added after it must still be
        // called in that round: Jump completes at 0.5 and 1 s, which gives a = 1 and b = 2.
        void A(TrackEntry _) { a++; fox.Complete -= A; }
        fox.Complete += A;
        fox.Complete += _ => b++;
        fox.SetAnimation(0, "Jump", true);
        host.Run(1f);
        Assert.Equal((1, 2), (a, b));

        // the fox pattern: a one-shot returns to the idle loop when it completes
        void BackToIdle(TrackEntry e) { if (e.AnimationName == "Jump") fox.SetAnimation(0, "Idle", true); }
        fox.Complete += BackToIdle;
        fox.SetAnimation(0, "Jump", false);
        host.Run(0.5f);
        Assert.Equal("Idle", fox.GetCurrent(0)!.AnimationName);
        // The handler starts Idle during the frame in which Jump ends, and the new entry isn't
        // advanced in that same frame.
        Assert.Equal(0f, fox.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void Tint_and_hiding_colour_the_parts_over_their_own_animated_colour()
    {
        fox.Color = new Color(0, 0, 1, 0.5f);
        // No frame has run, so the tint is applied on assignment. It multiplies per channel: (1,
        // 0.5, 0.5, 1) by (0, 0, 1, 0.5) gives (0, 0, 0.5, 0.5).
        Assert.Equal(new Color(0, 0, 0.5f, 0.5f), head.color);
        fox.Hidden = true;
        Assert.Equal(0f, head.color.A);
        fox.Hidden = false;
        fox.SetAnimation(0, "Blink", false);
        host.Run(0.125f);
        // Halfway through Blink the animated alpha is 0.5, and the tint's 0.5 brings it to 0.25.
        Assert.Equal(new Color(0, 0, 0.5f, 0.25f), head.color);
        fox.Color = Color.White;
        host.Run(0.5f);
        // White leaves the animated colour as it is. Blink has ended and holds its last alpha of 0
        // until the track is cleared.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0), head.color);
        fox.ClearTrack(0);
        host.Step();
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), head.color);
    }

    [Fact]
    public void A_copy_plays_its_own_starting_animation_from_the_setup_pose()
    {
        fox.startingAnimation = "Jump";
        fox.startingLoop = true;
        fox.Color = new Color(1, 1, 1, 0.5f);
        fox.SetAnimation(0, "Jump", true);
        host.Run(0.25f);
        Assert.Equal(0.5f, head.Transform.LocalPosition.Y, 4);

        var copy = EngineObject.Instantiate(fox);
        var copyHead = copy.Transform.Find("Head")!.GameObject.GetComponent<Paint>()!;
        // No frame has passed since Instantiate. The copy begins its starting animation at time 0
        // instead of taking over the source's 0.25 s, and its head is at 0 while the source's is
        // at 0.5.
        Assert.Equal(("Jump", true, 0f), (copy.GetCurrent(0)!.AnimationName, copy.GetCurrent(0)!.Loop, copy.GetCurrent(0)!.TrackTime));
        Assert.Equal(0f, copyHead.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.5f, copyHead.color.A, 5);
        // One frame moves both by a quarter of Jump's 0.5 s, the copy to 0.25 and the source to
        // 0.75, so they share no playback state.
        host.Run(0.125f);
        Assert.Equal(0.25f, copyHead.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.75f, head.Transform.LocalPosition.Y, 4);
    }
}
