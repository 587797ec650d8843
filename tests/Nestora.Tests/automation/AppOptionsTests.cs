namespace Tovrin.Nestora.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Reads_every_option_in_any_order()
    {
        var o = AppOptions.Parse(new[] { "--scene", "Gallery", "--headless", "--script", "run/a b.txt" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal("run/a b.txt", o.ScriptPath);
        Assert.Equal("Gallery", o.Scene);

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
    [InlineData("--headless --fullscreen", "unknown argument '--fullscreen'")]
    [InlineData("Gallery", "unknown argument 'Gallery'")]
    public void Refuses_unknown_arguments_and_missing_values(string args, string expected)
    {
        Assert.Null(AppOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(expected, error);
    }
}
