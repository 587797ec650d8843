/*
 * Checks how settings are put together: defaults from the class's field initialisers, then the
 * JSON file, then key=value overrides. Most tests write a file into the host's data folder, load
 * it through SettingsFile.Load and compare the fields, reading the host's log where input is bad.
 * LaunchOptions is tested as the source of overrides from the command line and of the data folder.
 */
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = new(); // tr-TR culture: a decimal comma would show a culture-bound parse
    public void Dispose() => host.Dispose();

    public enum Mode { Slow, Fast }

    public class Server
    {
        public int port = 80;
        public string host = "";
    }

    public sealed class TestSettings : AppSettings
    {
        public float volume = 1f;
        public double ratio;
        public long big;
        public bool adsFail;
        public Mode mode;
        public Server server = new();
        /// <summary>
        /// Left null so that an override of spare.host has to create the object before it can set
        /// the field.
        /// </summary>
        public Server? spare;
    }

    private string WriteSettings(string json)
    {
        var path = Path.Combine(host.DataDir, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Splits at the first '=', so a value may hold more of them: "a=b=c" gives key "a" and value
    /// "b=c". An entry without '=' throws here.
    /// </summary>
    private static List<KeyValuePair<string, string>> Sets(params string[] kv) =>
        kv.Select(s => new KeyValuePair<string, string>(s[..s.IndexOf('=')], s[(s.IndexOf('=') + 1)..])).ToList();

    [Fact]
    public void The_file_is_read_and_each_override_set_with_invariant_numbers()
    {
        var path = WriteSettings("""
            { "packageId": "org.example", "volume": 0.5, "server": { "port": 8080, "host": "a" },
              "remoteConfigDefaults": { "androidVersion": "2.4" } }
            """);
        // The list covers an exponent, a long beyond the range of int, an enum name, a nested
        // field and an object that starts as null. It also changes one dictionary entry and adds
        // another.
        var s = SettingsFile.Load<TestSettings>(path, Sets(
            "volume=2.5", "ratio=1e-3", "big=9000000000", "adsFail=true", "mode=Fast", "server.port=9000",
            "spare.host=b", "remoteConfigDefaults.androidVersion=2.5", "remoteConfigDefaults.iOSVersion=3", "contentAddress=http://127.0.0.1:1/x=y"));

        Assert.Equal(("org.example", 2.5f, 1e-3, 9_000_000_000L, true, Mode.Fast), (s.packageId, s.volume, s.ratio, s.big, s.adsFail, s.mode));
        // The host "a" comes from the file and survives the override of its sibling port, so an
        // override sets one field and doesn't replace the object.
        Assert.Equal((9000, "a", "b"), (s.server.port, s.server.host, s.spare!.host));
        Assert.Equal("http://127.0.0.1:1/x=y", s.contentAddress);
        Assert.Equal(new Dictionary<string, string> { ["androidVersion"] = "2.5", ["iOSVersion"] = "3" }, s.remoteConfigDefaults);
    }

    /// <summary>
    /// The bad inputs are an unknown key, a comma decimal (which the host's culture would accept),
    /// NaN, a fraction for an int, a plain value for an object or dictionary, an undefined enum
    /// name or number, and a path that goes on below a number.
    /// </summary>
    [Theory]
    [InlineData("nothing=1")]
    [InlineData("volume=2,5")]
    [InlineData("volume=NaN")]
    [InlineData("server.port=1.5")]
    [InlineData("server=1")]
    [InlineData("mode=Medium")]
    [InlineData("mode=7")]
    [InlineData("volume.x=1")]
    [InlineData("remoteConfigDefaults=1")]
    public void A_bad_override_is_logged_and_changes_nothing(string set)
    {
        var s = SettingsFile.Load<TestSettings>(WriteSettings("{}"), Sets(set));
        // A new instance supplies the expected defaults, so the test holds if an initialiser
        // changes.
        var fresh = new TestSettings();
        Assert.Equal((fresh.volume, fresh.server.port, fresh.mode), (s.volume, s.server.port, s.mode));
        Assert.Empty(s.remoteConfigDefaults);
        Assert.True(host.Logged(LogLevel.Error, "ignored"));
    }

    /// <summary>
    /// Null stands for a file that doesn't exist, and "[]" is valid JSON of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[]")]
    public void A_missing_or_broken_file_gives_defaults_and_the_overrides_still_apply(string? content)
    {
        var path = content is null ? Path.Combine(host.DataDir, "none.json") : WriteSettings(content);
        var s = SettingsFile.Load<TestSettings>(path, Sets("volume=0.25"));
        Assert.Equal((0.25f, 80), (s.volume, s.server.port));
        // The message has to name the path, so that a reader of the log can tell which file
        // failed.
        Assert.Contains(host.LogLines, l => l.level >= LogLevel.Warning && l.text.Contains(path));
    }

    [Fact]
    public void Launch_options_take_the_data_folder_and_sets_and_leave_the_rest_in_order()
    {
        var dir = Path.Combine(host.DataDir, "state");
        // "bad" has no '=' and the last --set has nothing after it. Both are logged and dropped,
        // while the unknown arguments stay in Rest in their order.
        var o = LaunchOptions.Parse(new[] { "--headless", "--set", "volume=0.75", "--data-dir", dir, "--script", "s.txt", "--set", "bad", "--set" });
        Assert.Equal(new[] { "--headless", "--script", "s.txt" }, o.Rest);
        Assert.True(host.Logged(LogLevel.Error, "not key=value"));
        Assert.True(host.Logged(LogLevel.Error, "--set needs a value"));

        var s = SettingsFile.Load<TestSettings>(o, WriteSettings("{}"));
        Assert.Equal(0.75f, s.volume);
        // The separator at the end keeps a sibling folder such as "state2" from passing as a
        // match.
        Assert.StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, AppFolders.PersistentData);
        Assert.StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, AppFolders.Cache);
    }

    [Fact]
    public void The_shipped_settings_file_reads_without_complaint()
    {
        // Climbs from the test's output folder to the one that holds the solution file. With no
        // such folder above, GetDirectoryName ends in null and Path.Combine throws.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Nestora.sln"))) root = Path.GetDirectoryName(root)!;
        var s = SettingsFile.Load<AppSettings>(Path.Combine(root, "data", SettingsFile.FileName));
        Assert.NotEqual("", s.packageId);
        Assert.DoesNotContain(host.LogLines, l => l.level >= LogLevel.Warning);
    }
}
