/*
 * Covers the way from command-line arguments to a running loop in two stages. Parse turns the
 * argument array into options, or into null with a message; CreateLoop then reads the script, if
 * one was named, and picks the kind of loop or reports why it cannot. The last test needs real
 * script files and keeps them in a temporary folder with a unique name, deleted even when an
 * assertion fails.
 */
namespace Tovrin.Nestora.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Reads_every_option_in_any_order()
    {
        // The script path is a single array element, so its blank must survive parsing.
        var o = AppOptions.Parse(new[] { "--scene", "Gallery", "--headless", "--seed", "42", "--script", "run/a b.txt" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal("run/a b.txt", o.ScriptPath);
        Assert.Equal("Gallery", o.Scene);
        Assert.Equal(42, o.Seed);

        // No arguments at all is a valid start: options come back, with null for the script and
        // the scene.
        var none = AppOptions.Parse(Array.Empty<string>(), out error);
        Assert.Null(error);
        Assert.False(none!.Headless);
        Assert.Null(none.ScriptPath);
        Assert.Null(none.Scene);
    }

    [Theory]
    [InlineData("--script", "--script needs a value")]
    [InlineData("--script --headless", "--script needs a value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--seed soon", "--seed needs a whole number")]
    [InlineData("--headless --fullscreen", "unknown argument '--fullscreen'")]
    [InlineData("Gallery", "unknown argument 'Gallery'")]
    public void Refuses_unknown_arguments_and_missing_values(string args, string expected)
    {
        // Splitting at blanks makes each row an argument array. The row "--script --headless"
        // shows that a following option is not taken as the missing value.
        Assert.Null(AppOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_script_that_cannot_be_read_or_parsed_stops_the_start_with_its_reason()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nestora-options-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var bad = Path.Combine(dir, "bad.txt");
            File.WriteAllText(bad, "wait 1\njump 3\n");
            var missing = Path.Combine(dir, "missing.txt");

            // Parse accepts the path without complaint; the script's faults only show in
            // CreateLoop, which returns null and names the file and the line, counted from 1.
            Assert.Null(AppOptions.Parse(new[] { "--script", bad }, out _)!.CreateLoop(TextWriter.Null, out var error));
            Assert.Equal($"script '{bad}': line 2: unknown step 'jump'", error);
            Assert.Null(AppOptions.Parse(new[] { "--script", missing }, out _)!.CreateLoop(TextWriter.Null, out error));
            Assert.Equal($"script '{missing}' cannot be read", error);

            File.WriteAllText(bad, "wait 1\n");
            var loop = AppOptions.Parse(new[] { "--headless", "--script", bad }, out _)!.CreateLoop(TextWriter.Null, out error);
            Assert.IsType<ScriptedLoop>(loop);
            Assert.True(loop!.Headless);
            // IsType demands the exact type, so a ScriptedLoop would not pass here even if it
            // derived from AppLoop.
            Assert.IsType<AppLoop>(AppOptions.Parse(Array.Empty<string>(), out _)!.CreateLoop(TextWriter.Null, out _));
        }
        finally { Directory.Delete(dir, true); }
    }
}
