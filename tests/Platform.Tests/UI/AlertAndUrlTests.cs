/*
 * Checks the alert dialogs and the opening of web and mail addresses. The dialog tests use the
 * canvas, button helper and host of UiFixture, and act through simulated taps or a button's click
 * event. The address tests create their own host, whose recording opener stands in for the system
 * one, so they can check both what was passed on and what was logged. Only the last test builds
 * the system opener itself.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class AlertDialogTests : UiFixture
{
    [Fact]
    public void An_alert_blocks_what_is_below_and_each_button_closes_it_and_runs_its_own_callback_once()
    {
        // At 1280 by 720 the button lies beneath both points tapped later, so a click count of 0
        // means the dialog took the taps.
        var below = MakeButton("below", canvas.Transform, 1280, 720);
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        var log = new List<string>();
        Alerts.Show("Alert", "Delete all the downloaded activities.", "Delete", () => log.Add("delete"), "Cancel", () => log.Add("cancel"));
        var dialog = Assert.Single(AlertDialog.Open);
        Assert.Equal(("Alert", "Delete all the downloaded activities.", "Delete", "Cancel"),
            (dialog.Title, dialog.Message, dialog.FirstLabel, dialog.SecondLabel));

        host.Tap(Screen(-500, 300)); // on the shade, away from the panel
        host.Tap(Screen(0, 0));      // on the panel
        Assert.Equal(0, belowClicks);
        Assert.Empty(log);

        host.Tap("Alert Dialog/Panel/First");
        Assert.Equal(new[] { "delete" }, log);
        Assert.Null(host.Find("Alert Dialog"));
        Assert.Empty(AlertDialog.Open);
        // Choosing the second button on a dialog that is already closed must run nothing,
        // otherwise "cancel" would join the log.
        dialog.Choose(1);
        Assert.Equal(new[] { "delete" }, log);

        // The same point now reaches the button, which proves that the dialog, and not a missed
        // target, kept the count at 0 before.
        host.Tap(Screen(0, 0));
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void A_callback_may_open_the_next_alert_above_the_first()
    {
        var log = new List<string>();
        // The second alert is opened while the first is still handling its click, so closing the
        // first must not take the new one with it.
        var first = AlertDialog.Show("One", "m", "Next", () =>
            AlertDialog.Show("Two", "m", "Ok", () => log.Add("ok"), "No", null), "No", null);
        first.firstButton!.onClick.Invoke();
        host.Step();
        var second = Assert.Single(AlertDialog.Open);
        Assert.Equal("Two", second.Title);
        // The path fits both dialogs by name, but only "Two" is left to match. Its second button
        // has a null callback, so the tap just closes it.
        host.Tap("Alert Dialog/Panel/Second");
        Assert.Empty(log);
        Assert.Empty(AlertDialog.Open);
    }
}

[Collection("engine")]
public class OpenUrlTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The opener must receive the exact text: the upper-case scheme is accepted without being
    /// rewritten, and empty mail fields are kept.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("HTTP://EXAMPLE.COM")]
    [InlineData("https://example.com/a?b=c&d=%20e#top")]
    [InlineData("mailto:help@example.com?subject=User%20Feedback&body=")]
    [InlineData("mailto:?subject=&body=")]
    public void Web_and_mail_addresses_are_handed_to_the_opener_as_written(string address)
    {
        Assert.True(OpenUrl.Open(address));
        Assert.Equal(new[] { address }, host.Opener.Opened);
    }

    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("javascript:alert(1)", "scheme")]
    [InlineData("file:///etc/passwd", "scheme")]
    [InlineData("ftp://example.com/x", "scheme")]
    [InlineData("www.example.com", "absolute")]
    [InlineData("/tmp/x", "scheme")]
    [InlineData("https:example.com", "absolute")]
    [InlineData("https://exa mple.com", "blanks")]
    [InlineData("https://example.com/\n--new-window", "control")]
    [InlineData("mailto:a@example.com?attach=/home/user/.ssh/id_rsa", "mail field")]
    [InlineData("mailto:a@example.com?subject=x&%61ttach=y", "mail field")]
    public void Anything_else_is_refused_logged_and_not_opened(string? address, string reason)
    {
        Assert.False(OpenUrl.Open(address));
        Assert.Empty(host.Opener.Opened);
        Assert.True(host.Logged(LogLevel.Error, "Refused to open an address"));
        // The joined log lines are the failure message, so a wrong reason can be read straight
        // from the test output.
        Assert.True(host.LogLines.Any(l => l.text.Contains(reason, StringComparison.Ordinal)), string.Join("\n", host.LogLines));
    }

    [Fact]
    public void An_engine_reset_inside_a_test_keeps_the_recording_opener()
    {
        // The reset must leave the host's opener in place; with another one the address would not
        // appear in the recording.
        Engine.Reset();
        Assert.True(OpenUrl.Open("https://example.com"));
        Assert.Same(host.Opener, OpenUrl.Opener);
        Assert.Single(host.Opener.Opened);
    }

    [Fact]
    public void Mail_subjects_and_bodies_are_percent_encoded_with_no_plus_signs()
    {
        // A space becomes %20 and a real plus %2B, because mail links, unlike web forms, do not
        // read a plus as a space. The ampersand must become %26 or it would start a new field.
        var address = OpenUrl.Mailto("help@example.com", "User Feedback [1.2.0] - Nestora", "a+b & c\nd");
        Assert.Equal("mailto:help@example.com?subject=User%20Feedback%20%5B1.2.0%5D%20-%20Nestora&body=a%2Bb%20%26%20c%0Ad", address);
        Assert.True(OpenUrl.IsAllowed(address, out _));
        Assert.Equal("mailto:help@example.com?subject=&body=", OpenUrl.Mailto("help@example.com", "", ""));
    }

    [Fact]
    public void The_system_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        var opener = new SystemUrlOpener();
        // StartInfo only builds the process description, so nothing is launched here. The shell
        // characters must stay inside the single ArgumentList entry, with Arguments left empty.
        var info = opener.StartInfo("https://example.com/$(id);`id`|id");
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { "https://example.com/$(id);`id`|id" }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        // A program that does not exist makes the start fail; Open must turn that into false and a
        // log entry instead of an exception.
        opener.Command = "/nonexistent/opener";
        Assert.False(opener.Open("https://example.com"));
        Assert.True(host.Logged(LogLevel.Error, "Could not start"));
    }
}
