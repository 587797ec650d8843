/*
 * Drives the tween system frame by frame through HeadlessHost, so each test decides how much time
 * passes and then checks values, flags and callback times. A test builds tweens, delayed calls or
 * sequences, advances the host with Run or Step, and reads what the callbacks left in the shared
 * log. Note writes to that log, TimeOf reads it back and Near compares with about one frame of
 * slack. The untargeted tweens made by Value animate one shared float. xUnit builds a new instance
 * per test, so host, log and value start fresh, while the "engine" collection keeps these tests
 * from running in parallel with others that use the same static engine state.
 */
using System.Collections;
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>A coloured component for colour and alpha tweens.</summary>
public sealed class Swatch : Component, IColored
{
    /// <summary>
    /// Starts white, so the end colour (1, 0, 0, 0) checked later can only come from a tween having
    /// written it.
    /// </summary>
    public Color Color { get; set; } = Color.White;
}

/// <summary>Timing, loops, callbacks and control of tweens on the manual clock (60 frames a second).</summary>
[Collection("engine")]
public class TweenTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Must exist before a test creates objects or tweens; it is the clock that moves them.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<(string what, float at)> log = new();
    private float value;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The null target means that calls which select by target or scene do not match this tween;
    /// only its handle, a link or KillAll reaches it.
    /// </summary>
    private Tweener<float> Value(float end, float duration) => Tweens.To(null, () => value, v => value = v, end, duration);

    /// <summary>
    /// The time is read when the returned action runs, not when Note is called, so an entry carries
    /// the moment of the callback. It is game time, which stands still at time scale 0.
    /// </summary>
    private Action Note(string what) => () => log.Add((what, Time.GameTime));

    /// <summary>
    /// Takes the first entry of that name and throws if there is none, so a callback that did not
    /// run fails the test here.
    /// </summary>
    private float TimeOf(string what) => log.First(l => l.what == what).at;

    /// <summary>
    /// The default slack is one frame plus 1% for float rounding, because a callback can only fire
    /// on a frame and may land one frame beside the exact time.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = Frame * 1.01f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_not_at_creation()
    {
        var go = new GameObject("mover");
        var tween = go.Transform.TweenPositionX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(Note("done"));
        host.Run(0.25f);
        Assert.Equal(0f, go.Transform.Position.X);
        go.Transform.Position = new Vector3(4, 0, 0);
        // Time is now 1.0, which is 0.5 into the tween after its 0.5 delay. From the moved start
        // of 4 that gives 4 + (10 - 4) * 0.5 = 7; a start read at creation would give 5. One frame
        // moves X by 0.1, hence the slack of 0.15.
        host.Run(0.25f + 0.5f);
        Assert.Equal(4f, tween.StartValue);
        Near(7f, go.Transform.Position.X, 0.15f);
        host.Run(1f);
        Assert.Equal(10f, go.Transform.Position.X);
        Near(1.5f, TimeOf("done"));
    }

    [Fact]
    public void A_move_to_a_transform_reads_the_destination_when_it_starts()
    {
        var mover = new GameObject("mover").Transform;
        var goal = new GameObject("goal").Transform;
        mover.TweenPosition(goal, 0.5f).SetDelay(0.5f);
        host.Run(0.25f);
        // The goal moves at 0.25, inside the delay, so the mover can only arrive here if the
        // destination is read after that.
        goal.Position = new Vector3(3, 2, 1);
        host.Run(1.5f);
        Assert.Equal(new Vector3(3, 2, 1), mover.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(Frame)]
    public void Zero_or_one_frame_tweens_complete_on_the_next_frame_with_every_callback(float duration)
    {
        Value(1f, duration).OnStart(Note("start")).OnUpdate(Note("update")).OnStepComplete(Note("step")).OnComplete(Note("complete"));
        Assert.Equal(0f, value);
        host.Step();
        Assert.Equal(1f, value);
        Assert.Equal(new[] { "start", "update", "step", "complete" }, log.Select(l => l.what));
        // Three more frames must add nothing: each callback has fired once and the tween is
        // finished.
        host.Step(3);
        Assert.Equal(4, log.Count);
    }

    private sealed class StartsTweenInUpdate : Behaviour
    {
        public float seen = -1;
        public Tween? tween;
        public float x;
        protected internal override void Update()
        {
            // The null check makes the tween once, in the first Update. Its zero duration would
            // finish it at once if it were updated in the same frame, so x still being 0 after
            // that frame shows that it waits.
            if (tween is null) tween = Tweens.To(this, () => x, v => x = v, 1f, 0f);
            else if (seen < 0) seen = x;
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_updates_in_the_next_frame()
    {
        var b = new GameObject("b").AddComponent<StartsTweenInUpdate>();
        host.Step(); // Start + Update: the tween is made
        Assert.Equal(0f, b.x);
        host.Step();
        Assert.Equal(1f, b.x);
    }

    /// <summary>
    /// Scale starts at 1 and a pass goes to 2. Four yoyo passes visit 2, 1, 2, 1 and three stop at
    /// 2; restart ends each pass at 2; incremental adds 1 per pass, so three passes give 2, 3, 4.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 4, 1f)]        // back to the start scale
    [InlineData(LoopType.Yoyo, 3, 2f)]
    [InlineData(LoopType.Restart, 2, 2f)]
    [InlineData(LoopType.Incremental, 3, 4f)]
    public void Finite_loops_end_where_their_type_says_and_raise_a_step_per_pass(LoopType type, int count, float endScale)
    {
        var t = new GameObject("s").Transform;
        int steps = 0;
        t.TweenScale(2f, 0.25f).SetLoops(count, type).OnStepComplete(() => steps++).OnComplete(Note("done"));
        host.Run(2f);
        Assert.Equal(new Vector3(endScale), t.LocalScale);
        Assert.Equal(count, steps);
        Near(0.25f * count, TimeOf("done"));
    }

    [Fact]
    public void Yoyo_plays_the_way_back_in_reverse()
    {
        // InQuad squares the progress, so halfway out is 0.5 * 0.5 = 0.25. Easing the way back
        // afresh would give 1 - 0.25 = 0.75 at 1.5 seconds, while the reversed curve gives 0.25
        // again.
        Value(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Run(0.5f);
        Near(0.25f, value, 0.02f);
        host.Run(1f); // halfway back: the reversed curve shows the same value
        Near(0.25f, value, 0.02f);
    }

    [Fact]
    public void Endless_loops_never_complete_and_step_at_each_loop_end()
    {
        var tween = Value(1f, 0.5f).SetLoops(-1, LoopType.Restart).OnStepComplete(Note("step")).OnComplete(Note("done"));
        // Loop ends fall at 0.5, 1.0, 1.5, 2.0 and 2.5. The extra 0.1 keeps the fifth clear of
        // frame rounding without reaching a sixth.
        host.Run(2.6f);
        Assert.True(tween.IsActive);
        Assert.DoesNotContain(log, l => l.what == "done");
        var steps = log.Where(l => l.what == "step").Select(l => l.at).ToArray();
        Assert.Equal(5, steps.Length);
        for (int i = 0; i < steps.Length; i++) Near(0.5f * (i + 1), steps[i]);
    }

    [Fact]
    public void Kill_without_complete_stops_in_place_and_with_complete_lands_on_the_end()
    {
        float a = 0, b = 0;
        var ta = Tweens.To(null, () => a, v => a = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(Note("a"));
        var tb = Tweens.To(null, () => b, v => b = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(Note("b"));
        host.Run(0.5f);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(10f, b);
        // The exact value depends on the frame, so it is stored and compared after another second;
        // the range 4 to 6 only confirms the kill came about halfway.
        float stopped = a;
        host.Run(1f);
        Assert.Equal(stopped, a);
        Assert.InRange(a, 4f, 6f);
        Assert.Equal(new[] { "b" }, log.Select(l => l.what));
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        ta.Kill(true); // again: nothing
        // The cast picks the overload that takes a tween handle rather than a target object.
        // Neither this nor the repeated kill may add a log entry.
        Tweens.Kill((Tween?)null);
        Assert.Single(log);
    }

    /// <summary>
    /// A pass lasts 0.25, so 0.1 is on the way out and 0.3 is in the second pass. An endless yoyo
    /// completes at the start scale of 1 from either, three yoyo passes complete at 2, where the
    /// last would end, and a restart loop completes at 2.
    /// </summary>
    [Theory]
    [InlineData(-1, LoopType.Yoyo, 0.1f, 1f)]       // endless yoyo: the loop ends back at the start value
    [InlineData(-1, LoopType.Yoyo, 0.3f, 1f)]       // killed on the way back
    [InlineData(3, LoopType.Yoyo, 0.3f, 2f)]
    [InlineData(-1, LoopType.Restart, 0.3f, 2f)]
    public void Kill_completing_a_looping_tween_lands_on_its_loop_end(int loops, LoopType type, float killAt, float expected)
    {
        var t = new GameObject("s").Transform;
        var tween = t.TweenScale(2f, 0.25f).SetLoops(loops, type).OnComplete(Note("done"));
        host.Run(killAt);
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(expected), t.LocalScale);
        Assert.Single(log);
    }

    [Fact]
    public void A_kill_during_the_delay_cancels_the_start()
    {
        var tween = Value(1f, 0.5f).SetDelay(1f).OnStart(Note("start"));
        host.Run(0.5f);
        tween.Kill();
        // Runs well past the 1.5 seconds at which the tween would have ended, so a start that was
        // only postponed would show up in the log.
        host.Run(2f);
        Assert.Empty(log);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Killing_from_callbacks_and_starting_tweens_from_callbacks_are_safe()
    {
        var t = new GameObject("chain").Transform;
        // Declared before the assignment because the lambda captures the variable and reads it
        // only when the tween completes.
        Tween? self = null;
        self = t.TweenPositionX(1f, 0.25f).OnComplete(() =>
        {
            // Completing a tween from its own completion callback must not fire that callback
            // again, or this would recurse. The kill by target also comes before the next tween is
            // made, so the chain goes on: three moves of 0.25 end at 0.75.
            self!.Kill(true);
            Tweens.Kill(t);
            t.TweenPositionX(2f, 0.25f).OnComplete(() => t.TweenPositionX(3f, 0.25f).OnComplete(Note("third")));
        });
        Tween? killer = null;
        // Stops itself from inside its own update on the first frame above 1. The kill does not
        // complete it, so value stays a little over 1 instead of jumping to 5.
        killer = Value(5f, 1f).OnUpdate(() => { if (value > 1f) killer!.Kill(); });
        host.Run(1f);
        Assert.Equal(3f, t.Position.X);
        Near(0.75f, TimeOf("third"));
        Assert.False(killer.IsActive);
        Assert.InRange(value, 1f, 2f);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_silently_and_an_inactive_one_keeps_running()
    {
        var gone = new GameObject("gone");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var tg = gone.Transform.TweenPositionX(1f, 1f).OnComplete(Note("gone"));
        hidden.Transform.TweenPositionX(1f, 0.5f).OnComplete(Note("hidden"));
        // One frame lets both tweens get under way, so the destroy hits a running tween and not
        // one still waiting for its first update.
        host.Step();
        EngineObject.Destroy(gone);
        host.Run(1.5f);
        Assert.False(tg.IsActive);
        Assert.Equal(new[] { "hidden" }, log.Select(l => l.what));
        Assert.Equal(1f, hidden.Transform.Position.X);
    }

    /// <summary>
    /// Nothing is the control case: it shows that the call and the tween do run when the owner is
    /// left alone.
    /// </summary>
    public enum OwnerChange { Destroy, Deactivate, HideAndShowInOneFrame, Nothing }

    [Theory]
    [InlineData(OwnerChange.Destroy, false)]
    [InlineData(OwnerChange.Deactivate, false)]
    [InlineData(OwnerChange.HideAndShowInOneFrame, false)]
    [InlineData(OwnerChange.Nothing, true)]
    public void Linked_calls_and_tweens_are_dropped_with_their_owner(OwnerChange change, bool runs)
    {
        var owner = new GameObject("owner");
        // LinkTo ties lifetime to the owner without making it the target; neither the call nor the
        // tween animates the owner.
        var call = Tweens.DelayedCall(1f, Note("call")).LinkTo(owner);
        var tween = Value(1f, 1f).OnComplete(Note("tween")).LinkTo(owner);
        host.Run(0.5f);
        switch (change)
        {
            case OwnerChange.Destroy: EngineObject.Destroy(owner); break;
            case OwnerChange.Deactivate: owner.SetActive(false); break;
            // Both changes happen between two frames, so the owner is active again by the next
            // update. The link must still count as broken, which a check of the active flag once
            // per frame would miss.
            case OwnerChange.HideAndShowInOneFrame: owner.SetActive(false); owner.SetActive(true); break;
        }
        host.Run(1f);
        Assert.Equal(runs ? 2 : 0, log.Count);
        Assert.Equal(runs, value == 1f);
        // Inactive in every case, either dropped with the owner or finished at 1 second, since 1.5
        // seconds have passed by now.
        Assert.False(call.IsActive);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delayed_calls_are_unscaled_by_default_and_scaled_ones_freeze_at_time_scale_0()
    {
        Time.TimeScale = 0f;
        // Logs unscaled time directly, because Note would record game time, which does not advance
        // at scale 0.
        Tweens.DelayedCall(1f, () => log.Add(("real", Time.UnscaledTime)));
        Tweens.DelayedCall(1f, Note("scaled")).SetUnscaled(false);
        var tween = Value(1f, 0.5f);
        var realTween = Tweens.To(null, () => 0f, _ => log.Add(("real tween", Time.UnscaledTime)), 1f, 0.5f).SetUnscaled();
        host.Run(2f);
        Near(1f, TimeOf("real"));
        Assert.Contains(log, l => l.what == "real tween");
        Assert.DoesNotContain(log, l => l.what == "scaled");
        Assert.Equal(0f, value);
        Time.TimeScale = 1f;
        // The scaled call and tween have lost none of their time to the freeze, so 1.1 seconds
        // covers the full 1 second and 0.5 seconds they still need.
        host.Run(1.1f);
        Assert.Contains(log, l => l.what == "scaled");
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delayed_calls_run_after_the_tweens_of_their_frame_and_cancel_by_handle()
    {
        // Registered before the tween and due at once, yet it must see 1. The order within a frame
        // therefore goes by kind, tweens first and calls after, and not by order of creation.
        Tweens.DelayedCall(0f, () => log.Add(("call sees " + value, 0)));
        var cancelled = Tweens.DelayedCall(0.5f, Note("cancelled"));
        Value(1f, 0f);
        host.Step();
        Assert.Equal("call sees 1", log.Single().what);
        cancelled.Kill();
        host.Run(1f);
        Assert.Single(log);
        Assert.Equal(0, Tweens.PendingCalls);
    }

    [Fact]
    public void Sequence_appends_in_order_joins_together_and_reads_start_values_when_reached()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // The joined tween starts with the one before it, so a runs 0 to 0.5 and b, after its own
        // delay, 0.25 to 0.5. The interval reaches 0.75, where the callback and the last tween
        // share a time, and 0.75 + 0.5 gives the length of 1.25.
        var seq = Tweens.Sequence()
            .Append(a.TweenPositionX(1f, 0.5f).OnStart(Note("a start")).OnComplete(Note("a done")))
            .Join(b.TweenPositionX(2f, 0.25f).SetDelay(0.25f).OnStart(Note("b start")))
            .AppendInterval(0.25f)
            .AppendCallback(Note("callback"))
            .Append(a.TweenPositionY(3f, 0.5f).OnStart(Note("c start")));
        seq.OnComplete(Note("seq done"));
        Assert.Equal(1.25f, seq.Duration, 4);
        host.Run(0.1f);
        b.Position = new Vector3(-2, 0, 0); // b starts after its delay, from here
        host.Run(1.5f);
        Near(0f, TimeOf("a start"));
        Near(0.25f, TimeOf("b start"));
        Near(0.5f, TimeOf("a done"));
        Near(0.75f, TimeOf("callback"));
        Near(0.75f, TimeOf("c start"));
        Near(1.25f, TimeOf("seq done"));
        Assert.Equal(new Vector3(1, 3, 0), a.Position);
        Assert.Equal(2f, b.Position.X);
    }

    [Fact]
    public void Sequence_insert_places_a_tween_at_a_time_and_the_sequence_is_waitable()
    {
        var t = new GameObject("t").Transform;
        // The inserted tween ends at 0.5 + 0.25 = 0.75, inside the first tween, so the length
        // stays 1.
        var seq = Tweens.Sequence()
            .Append(t.TweenPositionX(1f, 1f))
            .Insert(0.5f, t.TweenScale(2f, 0.25f).OnStart(Note("scale start")));
        Assert.Equal(1f, seq.Duration, 4);
        var waiter = new GameObject("w").AddComponent<Waiter>();
        waiter.StartSequence(waiter.WaitFor(seq, log));
        host.Run(1.5f);
        Near(0.5f, TimeOf("scale start"));
        // Allows two frames after the end: one for the sequence to finish on a frame and one for
        // the waiting routine to be resumed.
        Assert.InRange(TimeOf("resumed"), 1f, 1f + 2 * Frame);
    }

    private sealed class Waiter : Behaviour
    {
        public IEnumerator WaitFor(Tween tween, List<(string, float)> into)
        {
            // Yielding the tween itself suspends the routine until that tween is over, so the
            // entry marks the time of resuming.
            yield return tween;
            into.Add(("resumed", Time.GameTime));
        }
    }

    [Fact]
    public void Sequence_restart_loops_put_tweens_back_and_yoyo_loops_play_back()
    {
        var r = new GameObject("r").Transform;
        var y = new GameObject("y").Transform;
        int calls = 0, starts = 0;
        // The callback at time zero sits on the loop boundary, where it is easily skipped or run
        // twice; starts must equal the three passes.
        Tweens.Sequence().AppendCallback(() => starts++)
            .Append(r.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear)).AppendCallback(() => calls++)
            .Append(r.TweenPositionY(1f, 0.5f).SetEase(Ease.Linear)).SetLoops(3, LoopType.Restart);
        Tweens.Sequence().Append(y.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(y.TweenPositionY(1f, 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // A pass lasts 1 second, so this is 0.25 into the second. Restart has put r back, giving X
        // 0.5 and Y 0. Yoyo undoes the last tween first, so y has X still at 1 and Y halfway down
        // at 0.5.
        host.Run(1.25f); // second pass of each, a quarter in
        Near(0.5f, r.Position.X, 0.05f);
        Assert.Equal(0f, r.Position.Y, 3);
        Near(0.5f, y.Position.Y, 0.05f);
        Assert.Equal(1f, y.Position.X, 3);
        host.Run(2f);
        Assert.Equal(3, calls);
        Assert.Equal(3, starts);
        Assert.Equal(new Vector3(1, 1, 0), r.Position);
        Assert.Equal(Vector3.Zero, y.Position);
    }

    [Fact]
    public void Endless_sequences_loop_and_kill_completing_them_fires_nested_completions()
    {
        var t = new GameObject("t").Transform;
        int passes = 0;
        var seq = Tweens.Sequence().Append(t.TweenScale(1.5f, 0.25f)).Append(t.TweenScale(1f, 0.25f).OnComplete(Note("inner done")));
        seq.SetLoops(-1).OnStepComplete(() => passes++);
        // A pass takes 0.5, so three are done and the fourth is 0.1 in, with its inner completion
        // still to come. Killing with completion must finish that pass, adding exactly one entry
        // and leaving the scale at 1.
        host.Run(1.6f);
        Assert.Equal(3, passes);
        int before = log.Count;
        seq.Kill(complete: true);
        Assert.Equal(before + 1, log.Count);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Nested_sequences_follow_later_changes_and_skip_destroyed_targets()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var first = a.TweenPositionX(1f, 0.5f);
        var inner = Tweens.Sequence().Append(first);
        var late = b.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear);
        var outer = Tweens.Sequence().Append(inner).Append(late).AppendCallback(Note("end"));
        Assert.Equal(1f, outer.Duration, 4);
        // Lengths are worked out from the current children, not fixed by Append: 0.5 + 0.5 = 1,
        // this delay makes 1.5, and the interval added to the already nested inner sequence makes
        // 2.
        late.SetDelay(0.5f);
        Assert.Equal(1.5f, outer.Duration, 4);
        inner.AppendInterval(0.5f);
        Assert.Equal(2f, outer.Duration, 4);
        host.Run(0.2f);
        EngineObject.Destroy(a.GameObject);
        // Time is 1.75. The destroyed target's tween still takes up its slot, so inner ends at
        // 1.0, late starts at 1.5 after its delay, and b is halfway at 0.5. Closing the gap would
        // bring b in early.
        host.Run(1.55f);
        Near(0.5f, b.Position.X, 0.05f);
        host.Run(0.5f);
        Near(2f, TimeOf("end"));
        Assert.Equal(1f, b.Position.X);
        Assert.False(first.IsActive);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Control_by_target_matches_the_target_object_only()
    {
        var go = new GameObject("ui", ui: true);
        var rect = go.RectTransform!;
        var swatch = go.AddComponent<Swatch>();
        var move = rect.TweenAnchoredPositionX(100f, 1f).SetEase(Ease.Linear);
        var fade = swatch.TweenAlpha(0f, 2f).OnComplete(Note("fade done"));
        var nested = Tweens.Sequence().Append(swatch.TweenColor(new Color(1, 0, 0, 0), 2f)).Append(rect.TweenWidth(10f, 1f));
        host.Run(0.5f);

        // Only the free-standing move is counted, although the sequence also holds a width tween
        // on rect. GetTweens and Kill on swatch do reach the colour tween inside the sequence,
        // hence their counts of 2.
        Assert.Equal(1, Tweens.Pause(rect));
        host.Run(0.5f);
        Near(50f, rect.AnchoredPosition.X, 2f);
        Assert.Equal(2, Tweens.GetTweens(swatch).Count); // the fade and the colour inside the sequence
        Assert.Equal(2, Tweens.Kill(swatch, complete: true));
        Assert.Equal(new Color(1, 0, 0, 0), swatch.Color);
        Assert.Contains(log, l => l.what == "fade done");
        Assert.False(fade.IsActive);
        // Killing a child leaves its sequence running, and the paused move on the other target is
        // untouched.
        Assert.True(nested.IsActive);
        Assert.True(move.IsActive);

        Tweens.Play(rect);
        // The move has 0.5 left, so it finishes. The sequence is at about 1.6, before its width
        // tween is reached at 2, and that waiting tween still counts as tweening rect.
        host.Run(0.6f);
        Assert.Equal(100f, rect.AnchoredPosition.X);
        Assert.Equal(0, Tweens.Kill((object?)null));
        Assert.False(Tweens.IsTweening(swatch));
        Assert.True(Tweens.IsTweening(rect)); // the width inside the sequence
    }

    [Fact]
    public void Queries_report_running_tweens_and_their_resolved_end_values()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 0);
        var move = t.TweenPosition(new Vector3(2, 0, 0), 1f).SetRelative();
        // Before the start this is still the offset as given. After the first step it is resolved
        // against the start: (1, 1, 0) + (2, 0, 0) = (3, 1, 0).
        Assert.Equal(new Vector3(2, 0, 0), move.EndValue);
        host.Step();
        var found = Assert.Single(Tweens.GetTweens(t));
        Assert.Same(move, found);
        Assert.Equal(new Vector3(3, 1, 0), ((Tweener<Vector3>)found).EndValue);
        host.Run(1.1f);
        Assert.Empty(Tweens.GetTweens(t));
        Assert.Equal(new Vector3(3, 1, 0), t.Position);
    }

    [Fact]
    public void With_auto_kill_off_a_completed_tween_stays_active_until_killed()
    {
        Tweens.AutoKill = false;
        var kept = Value(1f, 0.25f);
        // The setting is taken when a tween is made, so switching it back on does not change the
        // tween created above.
        Tweens.AutoKill = true;
        var gone = Value(1f, 0.25f);
        host.Run(0.5f);
        Assert.True(kept.IsActive);
        Assert.True(kept.IsComplete);
        Assert.False(kept.IsPlaying);
        Assert.False(gone.IsActive);
        Tweens.Kill(kept);
        Assert.False(kept.IsActive);
    }

    [Fact]
    public void Kill_all_and_kill_scene()
    {
        var game = new GameObject("game");
        var shell = new GameObject("shell");
        // Moves shell out of the game scene, which is what spares its tween from KillScene.
        EngineObject.DontDestroyOnLoad(shell);
        Value(1f, 1f).OnComplete(Note("untargeted"));
        game.Transform.TweenPositionX(1f, 1f).OnComplete(Note("game tween"));
        Tweens.DelayedCall(0.5f, Note("game call")).LinkTo(game);
        Tweens.DelayedCall(0.5f, Note("shell timer"));
        shell.Transform.TweenPositionX(1f, 1f).OnComplete(Note("shell tween"));

        // Counts the tween that targets game and the call linked to it. The timer and the Value
        // tween have neither target nor link, so they belong to no scene and survive.
        Assert.Equal(2, Tweens.KillScene(game.Scene!));
        host.Run(1.1f);
        Assert.Equal(new[] { "shell timer", "shell tween", "untargeted" }, log.Select(l => l.what).Order().ToArray());

        log.Clear();
        Tweens.DelayedCall(0.5f, Note("pending call"));
        Value(5f, 1f).OnComplete(Note("completed"));
        // The count includes the pending call, but completing applies to tweens only: value lands
        // on 5 with its callback, while the call is dropped without running.
        Assert.Equal(2, Tweens.KillAll(complete: true));
        host.Run(1f);
        Assert.Equal(new[] { "completed" }, log.Select(l => l.what));
        Assert.Equal(5f, value);
        Assert.Equal(0, Tweens.RunningCount + Tweens.PendingCalls);
    }

    [Fact]
    public void Speed_based_tweens_take_their_duration_from_the_distance_at_start()
    {
        var t = new GameObject("balloon").Transform;
        t.Position = new Vector3(0, 4, 0);
        // With SetSpeedBased the 8 is units per second. The distance from 4 to 20 is 16, so the
        // move takes 2 seconds and stands at 12 after one.
        t.TweenPositionY(20f, 8f).SetSpeedBased().SetEase(Ease.Linear).OnComplete(Note("up"));
        host.Run(1f);
        Near(12f, t.Position.Y, 0.2f);
        host.Run(1.5f);
        Near(2f, TimeOf("up"));
        Assert.Equal(20f, t.Position.Y);
    }

    [Fact]
    public void Callback_exceptions_are_logged_and_the_tween_goes_on()
    {
        // The update callback throws each time it runs, so reaching "done" shows that an exception
        // ends neither the tween nor the host's frame.
        Value(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(Note("done"));
        host.Run(0.5f);
        Assert.True(host.Logged(LogLevel.Error, "boom"));
        Assert.Single(log);
    }
}
