/*
 * Checks loading, caching, unloading and path rules of the static Resources API. The constructor
 * fills an in-memory source and starts a HeadlessHost over it, and Dispose ends that host; xUnit
 * repeats this pair for each test case. Because Resources is shared static state, the "engine"
 * collection keeps these tests from running in parallel with others in it.
 */
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public enum Flavour { Plain, Sweet }

public class ShelfSO : DataAsset
{
    public string title = "";
    public Flavour flavour;
    public List<int> counts = new();
    public ShelfSO? next;
}

[Collection("engine")]
public class ContentTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly MemoryContentSource source = new();

    public ContentTests()
    {
        // Entry b comes before a, so the A, B order expected from LoadAll cannot come from
        // insertion order. The enum is written once by name and once as a number, and "next" is an
        // asset path without its extension.
        source.Add("SO/Shelves/b.json", """{ "title": "B", "flavour": "Sweet", "counts": [1, 2], "next": "SO/Shelves/a" }""")
              .Add("SO/Shelves/a.json", """{ "title": "A", "flavour": 0 }""")
              .Add("SO/Shelves/broken.json", "{ not json")
              .Add("UI/widgets.csv", "\uFEFFid,tag\n");
        host = new HeadlessHost(content: source);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Data_assets_load_once_per_path_with_references_and_enum_names()
    {
        var b = Resources.Load<ShelfSO>("SO/Shelves/b")!;
        Assert.Same(b, Resources.Load<ShelfSO>("SO/Shelves/b"));
        Assert.Equal(Flavour.Sweet, b.flavour);
        Assert.Equal(new[] { 1, 2 }, b.counts);
        Assert.Same(Resources.Load<ShelfSO>("SO/Shelves/a"), b.next);
        Assert.Equal("b", b.Name);
    }

    [Fact]
    public void LoadAll_is_ordinal_and_skips_damaged_assets_with_a_log_line()
    {
        var all = Resources.LoadAll<ShelfSO>("SO/Shelves");
        Assert.Equal(new[] { "A", "B" }, all.Select(s => s.title));
        Assert.True(host.Logged(LogLevel.Error, "broken"));
    }

    [Fact]
    public void Unloading_unused_assets_keeps_the_ones_still_in_use_and_unloading_one_reads_it_again()
    {
        var b = Resources.Load<ShelfSO>("SO/Shelves/b")!;
        // b and the asset it references must both survive the sweep as the same instances.
        Resources.UnloadUnusedAssets();
        Assert.Same(b, Resources.Load<ShelfSO>("SO/Shelves/b"));
        Assert.Same(b.next, Resources.Load<ShelfSO>("SO/Shelves/a"));

        Resources.Unload(b);
        var fresh = Resources.Load<ShelfSO>("SO/Shelves/b")!;
        Assert.NotSame(b, fresh);
        Assert.Equal(b.title, fresh.title);
        // A sweep between load and unload must not stop the explicit Unload from dropping the
        // cached instance.
        Resources.UnloadUnusedAssets();
        Resources.Unload(fresh);
        Assert.NotSame(fresh, Resources.Load<ShelfSO>("SO/Shelves/b"));
    }

    [Fact]
    public void Bundle_folders_sit_in_the_writable_cache_and_the_read_only_streaming_folder()
    {
        var cached = AppFolders.CachedBundles;
        Assert.True(Directory.Exists(cached));
        Assert.StartsWith(host.DataDir, cached);
        Assert.Equal("DLCs", Path.GetFileName(cached));
        Assert.Equal(Path.Combine(AppFolders.DataRoot, "StreamingAssets", "DLCs"), AppFolders.StreamingBundles);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside")]
    [InlineData("SO/../../x")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void Paths_that_escape_are_missing(string path)
    {
        Assert.Null(ContentPath.Normalize(path));
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void Folder_source_resolves_only_under_its_root()
    {
        var root = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        File.WriteAllText(Path.Combine(root, "UI", "a.txt"), "\uFEFFhello");
        // This file really exists, so the False for "../secret.txt" comes from the path rule and
        // not from a missing file.
        File.WriteAllText(Path.Combine(host.DataDir, "secret.txt"), "no");
        var folder = new FolderContentSource(root);
        Assert.True(folder.Exists("UI/a.txt"));
        Assert.False(folder.Exists("../secret.txt"));
        // From here Resources reads the disk folder; the loaded text must come back without its
        // byte order mark.
        Resources.BuiltIn = folder;
        Assert.Equal("hello", Resources.Load<TextAsset>("UI/a")!.Text);
        Assert.Equal(new[] { "UI/a.txt" }, folder.List(""));
    }
}
