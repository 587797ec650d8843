/*
 * Checks text file access through Files and JSON conversion through JsonUtil. File tests work on
 * real files below the host's data directory, with paths built by In; JSON tests convert the small
 * nested types declared here and compare exact text or read it back. Both helpers share one
 * contract: bad input or a failing operation comes back as null or false and does not throw. The
 * host is needed throughout, as it supplies the directory and collects the log lines that some
 * tests inspect.
 */
using System.Text;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class FilesAndJsonTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private string In(string name) => Path.Combine(host.DataDir, name);

    public static TheoryData<string> Encodings => new() { "utf-8", "utf-8-bom", "utf-16LE", "utf-16BE", "utf-32LE" };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Reading_drops_the_byte_order_mark_of_any_encoding(string encoding)
    {
        var text = "héllo\r\nwörld\nend";
        // GetBytes never writes a byte order mark, so the preamble is put in front by hand; plain
        // "utf-8" is the case without one.
        byte[] bytes = encoding switch
        {
            "utf-8" => Encoding.UTF8.GetBytes(text),
            "utf-8-bom" => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)],
            _ => [.. Encoding.GetEncoding(encoding).GetPreamble(), .. Encoding.GetEncoding(encoding).GetBytes(text)],
        };
        File.WriteAllBytes(In("t.txt"), bytes);
        Assert.Equal(text, Files.ReadAllText(In("t.txt")));
        // Lines split at both \r\n and \n, whereas ReadAllText above returns the line endings
        // untouched.
        Assert.Equal(new[] { "héllo", "wörld", "end" }, Files.ReadAllLines(In("t.txt")));
    }

    [Fact]
    public void Writes_replace_the_file_whole_create_folders_and_leave_no_temporary()
    {
        var path = In("sub/dir/list.txt");
        Assert.True(Files.WriteAllText(path, "old content that is longer"));
        // Shorter than the first content on purpose: an overwrite in place without truncation
        // would leave the old tail behind.
        Assert.True(Files.WriteAllLines(path, new[] { "a", "b" }));
        // Read with the framework's own File class, so the check doesn't lean on the code under
        // test. Each line ends in \n, the last one too, whatever the platform.
        Assert.Equal("a\nb\n", File.ReadAllText(path));
        Assert.Equal(new[] { "list.txt" }, Directory.GetFiles(In("sub/dir")).Select(Path.GetFileName));
        Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith(Encoding.UTF8.Preamble));
    }

    [Fact]
    public void Missing_and_failing_files_report_instead_of_throwing()
    {
        Assert.Null(Files.ReadAllText(In("missing.txt")));
        Assert.Null(Files.ReadAllLines(In("missing.txt")));
        Assert.False(Files.Delete(In("missing.txt")));
        Directory.CreateDirectory(In("folder"));
        // A directory already holds the target name, so the write must fail.
        Assert.False(Files.WriteAllText(In("folder"), "x"));
        // GetFiles lists files and not folders, so an empty result means that the failed write
        // left no temporary file behind.
        Assert.Empty(Directory.GetFiles(host.DataDir));
        File.WriteAllText(In("x.txt"), "x");
        Assert.True(Files.Exists(In("x.txt")));
        Assert.True(Files.Delete(In("x.txt")));
        Assert.False(Files.Exists(In("x.txt")));
    }

    public class GameMetric
    {
        public float playTime;
        public float progress;
        public float Ignored { get; set; } = 5; // properties are not members
    }

    /// <summary>
    /// Has one field of each kind the converter must handle. The initial values matter: parsing
    /// keeps them for members the text lacks, and the tests compare against them.
    /// </summary>
    public class Derived : GameMetric
    {
        public double ratio = 1.5;
        public int count = 3;
        public string label = "a<b> & \"c\" é";
        public List<float> marks = new() { 1f, 2.25f };
        public Level level = Level.Hard;
        [NonSerialized] public int skipped = 9;
    }

    public enum Level { Easy, Hard }

    [Fact]
    public void Compact_json_has_the_fields_in_declaration_order_base_first_and_floats_with_a_fraction()
    {
        // A whole float still gets a fraction, 12.0, so it can be told from an int.
        Assert.Equal("{\"playTime\":12.0,\"progress\":0.0}", JsonUtil.ToJson(new GameMetric { playTime = 12 }));
        // Base fields come before derived ones, 0.1f is written in its shortest form, the enum by
        // name, and just the quotes are escaped, not <, >, & or é. The property and the
        // [NonSerialized] field are absent.
        Assert.Equal("{\"playTime\":0.1,\"progress\":1E-07,\"ratio\":1.5,\"count\":3,\"label\":\"a<b> & \\\"c\\\" é\",\"marks\":[1.0,2.25],\"level\":\"Hard\"}",
            JsonUtil.ToJson(new Derived { playTime = 0.1f, progress = 1e-7f }));
    }

    [Fact]
    public void Parsing_makes_new_objects_keeps_defaults_for_missing_members_and_reads_what_it_wrote()
    {
        // An integer for a float, a number for the enum and an unknown nested object are each
        // accepted; the unknown one is skipped.
        var text = "{\"playTime\":30,\"count\":7,\"level\":0,\"unknown\":{\"x\":1}}";
        var a = JsonUtil.FromJson<Derived>(text)!;
        var b = JsonUtil.FromJson<Derived>(text)!;
        Assert.NotSame(a, b);
        // 1.5 and 9 come from the field initialisers, as the text has no value for them.
        Assert.Equal((30f, 7, Level.Easy, 1.5, 9), (a.playTime, a.count, a.level, a.ratio, a.skipped));

        var back = JsonUtil.FromJson<Derived>(JsonUtil.ToJson(new Derived { playTime = 0.1f, label = "ü", marks = new() { float.MaxValue } }))!;
        Assert.Equal((0.1f, "ü", float.MaxValue), (back.playTime, back.label, back.marks[0]));
    }

    /// <summary>
    /// The cases in order: empty, not JSON, cut short, an array where an object is due, a string
    /// for a float, and a fraction for an int, which is refused and not rounded.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"playTime\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"playTime\":\"abc\"}")]
    [InlineData("{\"count\":1.5}")]
    public void Invalid_text_gives_the_default_and_is_logged(string text)
    {
        Assert.Null(JsonUtil.FromJson<Derived>(text));
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Warning && l.text.Contains(nameof(Derived)));
    }

    [Fact]
    public void Key_value_lists_are_indented_arrays_with_exactly_key_then_value()
    {
        var pairs = new List<KeyValuePair<string, string>> { new("tile_1", "/cache/DLCs/a b.bundle"), new("tile_2", "x") };
        var text = JsonUtil.ToIndentedArray(pairs);
        // The raw literal takes its line endings from the source file, so both sides are
        // normalised before comparing.
        Assert.Equal("""
            [
              {
                "Key": "tile_1",
                "Value": "/cache/DLCs/a b.bundle"
              },
              {
                "Key": "tile_2",
                "Value": "x"
              }
            ]
            """.ReplaceLineEndings("\n"), text.ReplaceLineEndings("\n"));
        // KeyValuePair exposes read-only properties and no public fields, so it works despite the
        // fields-only rule that GameMetric shows.
        Assert.Equal(pairs, JsonUtil.FromArray<KeyValuePair<string, string>>(text));
        Assert.Equal("[]", JsonUtil.ToIndentedArray(new List<KeyValuePair<string, string>>()));
        Assert.Empty(JsonUtil.FromArray<KeyValuePair<string, string>>("[]")!);
    }

    /// <summary>
    /// One name starts in lower case and the other in upper case, so a naming policy that changed
    /// either would show.
    /// </summary>
    public class Row
    {
        public string widgetID = "";
        public int Count;
    }

    [Fact]
    public void Record_arrays_keep_the_exact_member_names()
    {
        var text = JsonUtil.ToIndentedArray(new[] { new Row { widgetID = "w", Count = 2 } });
        Assert.Contains("\"widgetID\": \"w\"", text);
        Assert.Contains("\"Count\": 2", text);
        // A single object is not taken as a list of one; the result is null.
        Assert.Null(JsonUtil.FromArray<Row>("{\"widgetID\":\"w\"}"));
        var rows = JsonUtil.FromArray<Row>(text)!;
        Assert.Equal(("w", 2), (rows[0].widgetID, rows[0].Count));
    }
}
