/*
 * Checks that content bundles can be packed, loaded, searched and unloaded, and that malformed
 * ones are refused as a whole. BundleWriter makes the good bundles, and ContentBundle serves
 * assets from them, following references first in the bundle and then in the in-memory built-in
 * content given to the host. The refusal cases put zips together by hand with Zip, Manifest, E and
 * Sha, so that manifest and content can be made to disagree in one chosen way. Loaded bundles and
 * their names are shared static state, so a test that reuses a name has to unload the earlier
 * bundle first.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>A binary asset with a registered loader, standing in for sprites and clips.</summary>
public sealed class Blob : EngineObject
{
    public Blob(byte[] data, string name) { Data = data; Name = name; }
    public byte[] Data { get; }
}

/// <summary>
/// Filled from JSON by field name. A reference is written as a path string, and the type of the
/// field decides what kind of asset is loaded for it.
/// </summary>
public sealed class Deck : DataAsset
{
    public string title = "";
    public Blob? picture;
    public TextAsset? builtInText;
    public Deck? next;
    public GameObject? card;
}

/// <summary>
/// The "data" part of a template description. The builder registered under "Card" receives it with
/// its picture already loaded.
/// </summary>
public sealed class CardData
{
    public string label = "";
    public Blob? picture;
}

public sealed class CardView : Behaviour
{
    public Blob? picture;
}

[Collection("engine")]
public class ContentBundleTests : IDisposable
{
    /// <summary>
    /// Set by an initialiser, which runs before the constructor body, so the source is ready when
    /// the host is created. Tests may add entries to it later.
    /// </summary>
    private readonly MemoryContentSource builtIn = new MemoryContentSource().Add("Texts/hello.txt", "built-in");
    private readonly HeadlessHost host;

    public ContentBundleTests()
    {
        host = new HeadlessHost(content: builtIn);
        // The loader is chosen by asset type and file extension. FileName drops folder and
        // extension, so "set_10/zebra.blob" becomes "zebra".
        Resources.RegisterLoader<Blob>(new[] { ".blob" }, (s, p) => new Blob(Resources.ReadAll(s), ContentPath.FileName(p)));
        // Called when a description names the template "Card": it builds the object from the data
        // and returns it for the bundle to keep as a template.
        Templates.RegisterBuilder<CardData>("Card", d =>
        {
            var go = new GameObject(d.label);
            go.AddComponent<CardView>().picture = d.picture;
            return go;
        });
    }

    public void Dispose() => host.Dispose();

    private const string Root = "assets/_games/cards/editor/resources/";

    /// <summary>
    /// Set_10 is added before set_1, so a result in bundle order differs from a sorted one. The two
    /// references to the cat picture differ in case and in having an extension, yet must reach the
    /// same asset. The text starts with a byte order mark, which reading has to remove. The card
    /// line uses three dollar signs because its JSON ends in two closing braces, which a string
    /// with two would take for the end of an inserted value.
    /// </summary>
    private static BundleWriter Sample(string name = "cards") => new BundleWriter(name)
        .Add(Root + "Set_10/Zebra.blob", new byte[] { 1, 2, 3 })
        .Add(Root + "set_1/Cat Face!.blob", new byte[] { 4 })
        .Add(Root + "set_1/deck.json", $$"""{"title":"Animals","picture":"{{Root}}set_1/Cat Face!","builtInText":"Texts/hello","card":"{{Root}}card"}""")
        .Add(Root + "card.json", $$$"""{"template":"Card","data":{"label":"Cat card","picture":"{{{Root}}}set_1/cat face!.blob"}}""")
        .Add(Root + "notes.txt", "\uFEFFnotes ✓");

    /// <summary>
    /// A refused bundle comes back as null. Turning that into an exception stops the test at the
    /// load and not at some later null.
    /// </summary>
    private static ContentBundle Load(BundleWriter w) => ContentBundle.LoadFromBytes(w.ToBytes()) ?? throw new Xunit.Sdk.XunitException("refused");

    [Fact]
    public void A_loaded_bundle_lists_its_paths_in_bundle_order_and_finds_them_lower_cased()
    {
        var file = Path.Combine(host.DataDir, "cards.bundle");
        Assert.True(Sample().WriteTo(file));
        var b = ContentBundle.LoadFromFile(file)!;

        Assert.Equal(new[] { Root + "set_10/zebra.blob", Root + "set_1/cat face!.blob", Root + "set_1/deck.json", Root + "card.json", Root + "notes.txt" }, b.AssetPaths);
        // Name comes from the manifest and Source from the path it was loaded from.
        Assert.Equal(("cards", file), (b.Name, b.Source));
        Assert.Same(b, Assert.Single(ContentBundle.LoadedBundles));
        // The query is lower-cased like the stored paths, so case does not matter. Other
        // characters do: the next line leaves out the "!" and finds nothing.
        Assert.True(b.Contains("ASSETS/_Games/Cards/Editor/Resources/SET_1/Cat Face!.BLOB"));
        Assert.False(b.Contains(Root + "set_1/cat face.blob"));
        Assert.Equal(new byte[] { 1, 2, 3 }, b.ReadBytes(Root + "Set_10/ZEBRA.blob"));
        Assert.Equal("notes ✓", b.ReadText(Root + "notes.txt"));
        Assert.Equal("notes ✓", b.LoadAsset<TextAsset>(Root + "notes.txt")!.Text);
        Assert.Null(b.ReadText(Root + "missing.txt"));
    }

    [Fact]
    public void Folder_look_up_matches_any_path_containing_the_text_in_bundle_order()
    {
        var b = Load(Sample());
        // This is a plain text match and not a folder match, so "set_1" finds set_10 as well. Add
        // a trailing slash to the text to keep to one folder.
        Assert.Equal(new[] { Root + "set_10/zebra.blob", Root + "set_1/cat face!.blob", Root + "set_1/deck.json" }, b.PathsContaining(Root + "SET_1"));
        Assert.Equal(new[] { "zebra", "cat face!" }, b.LoadAllContaining<Blob>(Root + "set_1").Select(x => x.Name));
        Assert.Empty(b.PathsContaining("set_2"));
    }

    [Fact]
    public void Data_assets_resolve_references_in_the_bundle_then_built_in_and_load_once()
    {
        var b = Load(Sample());
        var deck = b.LoadAsset<Deck>(Root + "set_1/deck.json")!;
        Assert.Equal("Animals", deck.title);
        // The same instance, because an asset is loaded once per bundle and then shared, whether
        // it is reached directly or through a reference.
        Assert.Same(b.LoadAsset<Blob>(Root + "set_1/cat face!.blob"), deck.picture);
        // The bundle holds no Texts/hello, so the look-up goes on to the built-in content.
        Assert.Equal("built-in", deck.builtInText!.Text);
        Assert.Same(deck, b.LoadAsset<Deck>(Root + "set_1/DECK.json"));
        Assert.Equal("Cat card", deck.card!.Name);
        Assert.Equal(Root + "set_1/deck.json", Resources.PathOf(deck));

        // An asset that exists but cannot be loaded as the requested type gives null, just as a
        // missing path does.
        Assert.Null(b.LoadAsset<Blob>(Root + "notes.txt")); // no Blob loader for .txt
        Assert.Null(b.LoadAsset<Deck>(Root + "set_1/cat face!.blob"));
        Assert.Null(b.LoadAsset<Deck>(Root + "nothing.json"));
    }

    [Fact]
    public void A_built_in_asset_reached_from_a_bundle_resolves_its_own_references_in_built_in_content()
    {
        // The path Pics/cat exists on both sides with different bytes, so the data shows which
        // source a reference was resolved in.
        builtIn.Add("Pics/cat.blob", new byte[] { 9 }).Add("SO/Shared.json", """{"title":"shared","picture":"Pics/cat"}""");
        var b = Load(new BundleWriter("mixed")
            .Add("pics/cat.blob", new byte[] { 1 })
            .Add("deck.json", """{"title":"local","picture":"Pics/cat","next":"SO/Shared"}"""));
        var deck = b.LoadAsset<Deck>("deck.json")!;
        Assert.Equal(new byte[] { 1 }, deck.picture!.Data);
        // Shared.json lives in built-in content, so its own picture comes from there as well (9)
        // and not from the bundle that led to it (1).
        Assert.Equal(new byte[] { 9 }, deck.next!.picture!.Data);
        Assert.Same(Resources.Load<Deck>("SO/Shared"), deck.next);
    }

    [Fact]
    public void A_template_description_builds_a_registered_template_outside_every_scene()
    {
        var b = Load(Sample().Add("bad/unknown.json", """{"template":"Rocket","data":{}}""").Add("bad/plain.json", """{"title":"x"}"""));
        var template = b.LoadAsset<GameObject>(Root + "card.json")!;
        // The template belongs to no scene and is not active, so it takes no part in the running
        // game. Clones made from it are active.
        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        Assert.Same(template, b.LoadAsset<GameObject>(Root + "card.json"));

        var clone = EngineObject.Instantiate(template);
        // The clone points to the very picture the bundle holds: instantiating copies the object
        // and not the assets it refers to.
        Assert.Same(b.LoadAsset<Blob>(Root + "set_1/cat face!.blob"), clone.GetComponent<CardView>()!.picture);
        Assert.True(clone.ActiveInHierarchy);

        Assert.Null(b.LoadAsset<GameObject>("bad/unknown.json"));
        Assert.True(host.Logged(LogLevel.Error, "'Rocket', which is not a registered template builder"));
        // A JSON file without a template name is no description, so asking for it as a GameObject
        // gives null.
        Assert.Null(b.LoadAsset<GameObject>("bad/plain.json"));
    }

    [Fact]
    public void Unloading_destroys_what_was_loaded_and_frees_the_name()
    {
        var b = Load(Sample());
        var deck = b.LoadAsset<Deck>(Root + "set_1/deck.json")!;
        var template = b.LoadAsset<GameObject>(Root + "card.json")!;
        // Fetched before the unload, so the test can check that an asset loaded through a
        // reference is destroyed along with the one that refers to it.
        var picture = deck.picture!;

        b.Unload();
        Assert.False(deck.IsAlive());
        Assert.False(picture.IsAlive());
        Assert.False(template.IsAlive());
        Assert.Empty(ContentBundle.LoadedBundles);
        Assert.False(b.IsLoaded);
        // An unloaded bundle can still be asked: it answers with false, null or an empty list and
        // does not throw.
        Assert.False(b.Contains(Root + "notes.txt"));
        Assert.Null(b.LoadAsset<TextAsset>(Root + "notes.txt"));
        Assert.Empty(b.PathsContaining(""));

        // The name is free again, and loading the same content gives new objects instead of the
        // destroyed ones.
        var again = Load(Sample());
        Assert.NotSame(deck, again.LoadAsset<Deck>(Root + "set_1/deck.json"));
    }

    [Fact]
    public void A_background_unload_stops_serving_at_once_and_destroys_its_objects_by_the_next_frame()
    {
        var b = Load(Sample());
        var text = b.LoadAsset<TextAsset>(Root + "notes.txt")!;
        var op = b.UnloadAsync();
        // The bundle stops serving as soon as the call returns, while objects already handed out
        // live until the next frame. Code holding such an object has that long to let go of it.
        Assert.Empty(ContentBundle.LoadedBundles);
        Assert.Null(b.LoadAsset<TextAsset>(Root + "notes.txt"));
        Assert.False(op.IsDone);
        Assert.True(text.IsAlive());

        host.Step();
        Assert.True(op.IsDone);
        Assert.False(text.IsAlive());
        // Unloading a bundle that is already gone gives an operation that is finished from the
        // start.
        Assert.True(b.UnloadAsync().IsDone);
    }

    [Fact]
    public void A_second_bundle_of_a_loaded_name_is_refused()
    {
        Load(Sample());
        // Same name, same content: the name alone decides. The first bundle stays loaded.
        Assert.Null(ContentBundle.LoadFromBytes(Sample().ToBytes()));
        Assert.True(host.Logged(LogLevel.Error, "already loaded"));
        Assert.Single(ContentBundle.LoadedBundles);
    }

    [Fact]
    public void References_that_loop_back_are_refused_instead_of_recursing()
    {
        var b = Load(new BundleWriter("loop")
            .Add("a.json", """{"title":"a","next":"b"}""")
            .Add("b.json", """{"title":"b","next":"a"}"""));
        var a = b.LoadAsset<Deck>("a.json")!;
        Assert.Equal("b", a.next!.title);
        // While b is being loaded for a, a itself is not finished yet. The reference back to it is
        // left null and logged, so a and b both load without endless recursion.
        Assert.Null(a.next.next);
        Assert.True(host.Logged(LogLevel.Error, "refers to itself"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Texts/../../secret")]
    [InlineData("{data}/secret")]
    [InlineData("C:/secret")]
    public void A_content_path_escaping_its_root_is_a_missing_asset(string path)
    {
        // The data folder is known at run time only, so the case carries a placeholder that is
        // replaced here by an absolute path.
        path = path.Replace("{data}", host.DataDir);
        var root = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Texts"));
        // The file exists one level above the content root, exactly where "../secret" leads. A
        // null result therefore means the path was refused and not that the file was missing.
        File.WriteAllText(Path.Combine(host.DataDir, "secret.txt"), "secret");
        Resources.BuiltIn = new FolderContentSource(root);
        File.WriteAllText(Path.Combine(root, "Texts", "ok.txt"), "ok");
        // Shows that the source works and adds the extension, so the null below cannot be blamed
        // on the set-up.
        Assert.Equal("ok", Resources.Load<TextAsset>("Texts/ok")!.Text);

        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Load(Sample()).LoadAsset<TextAsset>(path));
    }

    [Fact]
    public void Packing_a_folder_is_deterministic_and_lower_cases_paths()
    {
        var src = Path.Combine(host.DataDir, "src", "Letters");
        Directory.CreateDirectory(Path.Combine(src, "Set 1"));
        File.WriteAllText(Path.Combine(src, "b.txt"), "b");
        File.WriteAllText(Path.Combine(src, "Set 1", "A!.TXT"), "a");
        // The bundle takes its name from the last folder, "Letters".
        var first = BundleWriter.FromFolder(src).ToBytes();
        // Changes nothing but the file's time. The bytes must stay equal, so file times must not
        // get into the bundle.
        File.SetLastWriteTimeUtc(Path.Combine(src, "b.txt"), new DateTime(2030, 5, 5, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(first, BundleWriter.FromFolder(src).ToBytes());

        var b = ContentBundle.LoadFromBytes(first)!;
        Assert.Equal("Letters", b.Name);
        Assert.Equal(new[] { "b.txt", "set 1/a!.txt" }, b.AssetPaths);
        using var zip = new ZipArchive(new MemoryStream(first));
        // The manifest is the first entry, and all entries carry one fixed time, which is part of
        // what keeps the output the same from run to run.
        Assert.Equal(BundleManifest.EntryName, zip.Entries[0].FullName);
        Assert.All(zip.Entries, e => Assert.Equal(BundleWriter.EntryTime.DateTime, e.LastWriteTime.DateTime));

        // B.TXT and b.txt both become b.txt when lower-cased. Packing stops with an exception
        // instead of dropping one of them.
        File.WriteAllText(Path.Combine(src, "B.TXT"), "clash");
        Assert.Throws<ArgumentException>(() => BundleWriter.FromFolder(src));
    }

    // ---------- refused bundles

    private static byte[] Zip(params (string name, byte[] data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when it is disposed, so it has to be closed before
        // ToArray. The last argument leaves the stream open for that. ZipArchive accepts repeated
        // and odd entry names, which the refusal cases rely on.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Lower-case hex, the form in which the manifests here carry the hash.
    /// </summary>
    private static string Sha(byte[] d) => Convert.ToHexStringLower(SHA256.HashData(d));

    /// <summary>
    /// Wraps ready-made entry JSON in a manifest. The defaults give an acceptable one, so a case
    /// overrides just the part it wants to get wrong.
    /// </summary>
    private static byte[] Manifest(string entries, string name = "bad", int format = 1) =>
        Encoding.UTF8.GetBytes($$"""{"name":"{{name}}","formatVersion":{{format}},"entries":[{{entries}}]}""");

    /// <summary>
    /// Size and hash are taken from the data unless a case passes its own. The path goes into the
    /// JSON unescaped, so a backslash has to arrive doubled: a\\b.txt in the JSON names a\b.txt in
    /// the zip.
    /// </summary>
    private static string E(string path, byte[] d, long? size = null, string? sha = null) =>
        $$"""{"path":"{{path}}","size":{{size ?? d.Length}},"sha256":"{{sha ?? Sha(d)}}"}""";

    /// <summary>
    /// Files 0.txt to 10.txt with correct hashes, one more than the limit of 10 the test sets, so
    /// the count is the thing to object to.
    /// </summary>
    private static byte[] ElevenEntries()
    {
        var names = Enumerable.Range(0, 11).Select(i => $"{i}.txt").ToList();
        var manifest = Manifest(string.Join(",", names.Select(n => E(n, Data))));
        return Zip(names.Select(n => (n, Data)).Prepend(("manifest.json", manifest)).ToArray());
    }

    private static readonly byte[] Data = Encoding.UTF8.GetBytes("some entry data");
    private static readonly byte[] Other = Encoding.UTF8.GetBytes("other data");

    /// <summary>
    /// Each row holds a label, the bundle's bytes and a piece of the expected reason. The sizes fit
    /// the limits set in the test: 2000 exceeds 1024 for one entry, and three times 900 is 2700,
    /// over the total of 2048 though each entry is within bounds. Zeros compress well, so those
    /// files stay under 4096; the file limit case uses random bytes, which do not shrink.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "not a zip", Encoding.UTF8.GetBytes("PK but not really a zip file"), "not a zip" },
        { "empty", Array.Empty<byte>(), "not a zip" },
        { "truncated zip", Sample().ToBytes()[..200], "" },
        { "no manifest", Zip(("a.txt", Data)), "no manifest.json" },
        { "manifest not JSON", Zip(("manifest.json", "{\"name\":"u8.ToArray()), ("a.txt", Data)), "not valid JSON" },
        { "manifest without entries", Zip(("manifest.json", "{\"name\":\"x\",\"formatVersion\":1}"u8.ToArray())), "no entries" },
        { "manifest of another format", Zip(("manifest.json", Manifest(E("a.txt", Data), format: 2)), ("a.txt", Data)), "format version 2" },
        { "manifest without a name", Zip(("manifest.json", Manifest(E("a.txt", Data), name: "")), ("a.txt", Data)), "name is empty" },
        { "hash mismatch", Zip(("manifest.json", Manifest(E("a.txt", Data, sha: Sha(Other)))), ("a.txt", Data)), "does not match its SHA-256" },
        { "hash not hex", Zip(("manifest.json", Manifest(E("a.txt", Data, sha: "xyz"))), ("a.txt", Data)), "no valid SHA-256" },
        { "size mismatch", Zip(("manifest.json", Manifest(E("a.txt", Data, size: 3))), ("a.txt", Data)), "the manifest says 3" },
        { "absolute path", Zip(("manifest.json", Manifest(E("/etc/a.txt", Data))), ("/etc/a.txt", Data)), "is absolute" },
        { "parent path", Zip(("manifest.json", Manifest(E("a/../../a.txt", Data))), ("a/../../a.txt", Data)), "\"..\" segment" },
        { "parent path only in the zip", Zip(("manifest.json", Manifest(E("a.txt", Data))), ("a.txt", Data), ("../b.txt", Other)), "\"..\" segment" },
        { "backslash path", Zip(("manifest.json", Manifest(E("a\\\\b.txt", Data))), ("a\\b.txt", Data)), "not a lower-case relative path" },
        { "upper-case path", Zip(("manifest.json", Manifest(E("A.txt", Data))), ("A.txt", Data)), "not a lower-case relative path" },
        { "duplicate in manifest", Zip(("manifest.json", Manifest(E("a.txt", Data) + "," + E("a.txt", Data))), ("a.txt", Data)), "listed twice" },
        { "duplicate in zip", Zip(("manifest.json", Manifest(E("a.txt", Data))), ("a.txt", Data), ("a.txt", Other)), "holds 'a.txt' twice" },
        { "entry not in manifest", Zip(("manifest.json", Manifest(E("a.txt", Data))), ("a.txt", Data), ("b.txt", Other)), "'b.txt' is not in the manifest" },
        { "listed entry missing", Zip(("manifest.json", Manifest(E("a.txt", Data) + "," + E("b.txt", Other))), ("a.txt", Data)), "does not hold" },
        { "manifest lists itself", Zip(("manifest.json", Manifest(E("manifest.json", Data)))), "reserved" },
        { "entry over the limit", Zip(("manifest.json", Manifest(E("big.bin", new byte[2000]))), ("big.bin", new byte[2000])), "entry limit" },
        { "total over the limit", Zip(("manifest.json", Manifest(E("a.bin", new byte[900]) + "," + E("b.bin", new byte[900]) + "," + E("c.bin", new byte[900]))), ("a.bin", new byte[900]), ("b.bin", new byte[900]), ("c.bin", new byte[900])), "total limit" },
        { "too many entries", ElevenEntries(), "more than 10 entries" },
        { "file over the limit", Zip(("manifest.json", Manifest(E("z.bin", new byte[1000]))), ("z.bin", RandomNumberGenerator.GetBytes(1000)), ("pad.bin", RandomNumberGenerator.GetBytes(4000))), "exceed the limit of 4096" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_bundle_is_refused_with_a_reason_and_nothing_of_it_is_used(string what, byte[] bytes, string reason)
    {
        // Small limits let the cases go over them with a few kilobytes. They must be set before
        // the load.
        ContentBundle.Limits = new BundleLimits { MaxEntryBytes = 1024, MaxTotalBytes = 2048, MaxEntries = 10, MaxFileBytes = 4096 };
        Assert.Null(ContentBundle.LoadFromBytes(bytes, what));
        Assert.Empty(ContentBundle.LoadedBundles);
        // Exactly one error may be logged for a refusal. Single fails if a bad bundle sets off
        // several.
        var line = Assert.Single(host.LogLines, l => l.level == LogLevel.Error).text;
        Assert.StartsWith($"Bundle '{what}' refused: ", line);
        Assert.Contains(reason, line);

        // The same bytes go through the file route, which has to refuse them too and leave nothing
        // loaded.
        var file = Path.Combine(host.DataDir, "bad.bundle");
        File.WriteAllBytes(file, bytes);
        Assert.Null(ContentBundle.LoadFromFile(file));
        Assert.Empty(ContentBundle.LoadedBundles);
        // The name of a refused bundle is not taken.
        Assert.NotNull(ContentBundle.LoadFromBytes(new BundleWriter("bad").Add("a.txt", Data).ToBytes()));
    }

    [Fact]
    public void A_missing_bundle_file_is_refused()
    {
        Assert.Null(ContentBundle.LoadFromFile(Path.Combine(host.DataDir, "none.bundle")));
        Assert.True(host.Logged(LogLevel.Error, "does not exist"));
    }

    [Fact]
    public void A_tampered_entry_is_refused_even_when_the_zip_itself_is_consistent()
    {
        // Same sizes, other content: only the hash can tell.
        var good = Zip(("manifest.json", Manifest(E("a.txt", Data))), ("a.txt", Data));
        // Shows that a zip built by hand is accepted when its parts agree, so the later refusal is
        // due to the changed content.
        Assert.NotNull(ContentBundle.LoadFromBytes(good));
        // Both zips use the name "bad". Without this the second would be refused because the name
        // is taken, and the hash would not be tested.
        ContentBundle.UnloadAll();
        // The manifest still has the hash of the lower-case text. The new content is also 15 bytes
        // long, and the zip's own checksum is computed from it, so size and archive checks both
        // pass.
        var tampered = Zip(("manifest.json", Manifest(E("a.txt", Data))), ("a.txt", Encoding.UTF8.GetBytes("SOME ENTRY DATA")));
        Assert.Null(ContentBundle.LoadFromBytes(tampered));
        Assert.True(host.Logged(LogLevel.Error, "does not match its SHA-256"));
    }
}
