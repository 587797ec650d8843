/*
 * Exercises the parental gate, which runs an action only when the sum of two random numbers is
 * answered correctly. Open scripts those numbers before it opens the gate, and the tests then move
 * the host's clock, because answers and the timeout take effect over time. The field ran counts
 * runs of the action, and Results reads the reported outcomes back from the backend events.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class GateTests : ShellTest
{
    private sealed class ScriptedRandom : IRandomSource
    {
        private readonly Queue<int> values;
        public ScriptedRandom(params int[] values) => this.values = new Queue<int>(values);
        public double NextDouble() => 0.5;
        /// <summary>
        /// Scripted numbers come out in order and ignore the requested range; once they are used
        /// up, the lowest allowed value is returned.
        /// </summary>
        public int Next(int min, int maxExclusive) => values.Count > 0 ? values.Dequeue() : min;
    }

    private ParentalControl Gate => Services.parentalControl;
    private int ran;

    public GateTests() => BootToHome();

    private void Open(params int[] numbers)
    {
        Rng.Source = new ScriptedRandom(numbers);
        Gate.OpenParentalControl(() => ran++);
    }

    private List<string> Results() => BackendEvents().Where(e => e.name == "Parents_popup_closed").Select(e => e.parameters["result"]).ToList();

    [Theory]
    [InlineData(5, 1, "correct")]
    [InlineData(4, 0, "wrong")]
    public void The_sum_runs_the_action_and_any_other_digit_does_not(int digit, int runs, string result)
    {
        Open(2, 3);
        Assert.Equal(("2", "3", 5), (Gate.Q1!.Content, Gate.Q2!.Content, Gate.CorrectAns));
        Assert.True(Services.userInterfaceManager.IsUIOpened);
        host.Run(0.5f);
        Gate.EnterDigit(digit);
        Assert.Equal(digit.ToString(), Gate.UserAnswer!.Content);
        Assert.False(Gate.KeysTappable);
        // The first digit is final. After a wrong 4 for 2 + 3, the right 5 must not rescue the
        // answer, and after a right 5 it must not run the action twice.
        Gate.EnterDigit(5);
        Assert.Equal(digit.ToString(), Gate.UserAnswer.Content);
        host.Run(1.3f);
        Assert.Equal(runs, ran);
        Assert.Equal(new[] { result }, Results());
        Assert.False(Gate.Panel.ActiveSelf);
        Assert.False(Services.userInterfaceManager.IsUIOpened);
    }

    [Fact]
    public void The_close_timer_runs_out_after_ten_seconds_whatever_happened_before()
    {
        Open(1, 1);
        host.Run(3f);
        Gate.EnterDigit(2);
        host.Run(1f);
        Assert.Equal(1, ran);
        Assert.False(Gate.Panel.ActiveSelf);
        // This brings the total to 10.5 seconds, past the ten-second timeout, which must not run
        // the action or report a result again.
        host.Run(6.5f);
        Assert.Equal(1, ran);
        Assert.Single(Results());

        Open(1, 2);
        host.Run(9.9f);
        Assert.True(Gate.Panel.ActiveSelf);
        host.Run(0.5f);
        Assert.False(Gate.Panel.ActiveSelf);
        // The gate that timed out reports nothing, so the one result is still that of the first
        // opening.
        Assert.Single(Results());
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Opening_again_keeps_only_the_second_action_and_restarts_the_timer()
    {
        int first = 0;
        // Two openings take two numbers each: 1 + 1, then 3 + 3.
        Rng.Source = new ScriptedRandom(1, 1, 3, 3);
        Gate.OpenParentalControl(() => first++);
        host.Run(6f);
        Gate.OpenParentalControl(() => ran++);
        // Twelve seconds after the first opening but six after the second, the panel is open only
        // if the timer was restarted.
        host.Run(6f);
        Assert.True(Gate.Panel.ActiveSelf);
        Gate.EnterDigit(6);
        host.Run(1f);
        Assert.Equal((0, 1), (first, ran));
    }

    [Fact]
    public void Disabling_the_gate_completes_its_own_animations_only()
    {
        var other = new GameObject("Other");
        var tween = other.Transform.TweenScale(3f, 5f);
        Open(2, 2);
        host.Run(0.1f);
        Gate.EnterDigit(3);
        host.Run(0.1f);
        Gate.Enabled = false;
        // The angle may end just below 360, so the shorter way round to zero is measured: 359.9995
        // counts as 0.0005.
        float angle = Gate.answerBox.Transform.LocalAngleZ;
        Assert.InRange(MathF.Min(angle, 360f - angle), 0f, 1e-3f);
        Assert.False(Gate.Panel.ActiveSelf);
        Assert.Equal(new[] { "wrong" }, Results());
        Assert.True(tween.IsPlaying);
        Assert.True(Gate.KeysTappable);
    }
}
