/*
 * Checks that preferences reach disk, come back with their kinds, and survive damaged files,
 * failed writes and interrupted saves. Tests write through the static Prefs front and then open
 * another store on the same file to see what was really saved. Delayed saves run on the host's
 * frame clock, so time passes only when a test runs the host. Saves are counted on the store,
 * which shows skipped writes as well as completed ones.
 */
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

[Collection("engine")]
public class PrefsStoreTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Worked out on each use, so it follows whatever data folder is current at that moment.
    /// </summary>
    private string PrefsPath => Path.Combine(AppFolders.PersistentData, FilePrefsStore.DefaultFileName);

    /// <summary>
    /// Stands for an application start: a new store reads the file and takes over as the one behind
    /// Prefs. Calling it again is how a test reopens the data, so changes must be saved first.
    /// </summary>
    private FilePrefsStore Open()
    {
        var store = new FilePrefsStore();
        Prefs.Store = store;
        return store;
    }

    /// <summary>
    /// Returns bare file names in ordinal order. Comparing the whole list also catches leftover
    /// temporary files and copies set aside.
    /// </summary>
    private string[] FilesInDataFolder() =>
        Directory.GetFiles(AppFolders.PersistentData).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Values_survive_a_reopen_with_their_kinds()
    {
        Open();
        Prefs.SetInt("CURRENT_PLAYER_PROFILE", 1);
        Prefs.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so this value tests that the store carries it in some other
        // form.
        Prefs.SetFloat("odd", float.NaN);
        Prefs.SetString("SelectedGame", "Ünïcode \"quoted\" ✓");
        Prefs.SetString("empty", "");
        Prefs.Save();

        Open();
        Assert.Equal(1, Prefs.GetInt("CURRENT_PLAYER_PROFILE"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("odd")));
        Assert.Equal("Ünïcode \"quoted\" ✓", Prefs.GetString("SelectedGame"));
        Assert.True(Prefs.HasKey("empty"));
        // The kind is kept: an int read as a float (or text) gives the default.
        Assert.Equal(-1f, Prefs.GetFloat("CURRENT_PLAYER_PROFILE", -1f));
        Assert.Equal("none", Prefs.GetString("volume", "none"));
        Assert.Equal(new[] { FilePrefsStore.DefaultFileName }, FilesInDataFolder());
    }

    /// <summary>
    /// Brackets the delay between 2.8 and 3.1 seconds after the first change. The change to b comes
    /// at 2.8, so a timer restarted by it would still be waiting at 3.1 and the count would be 0.
    /// </summary>
    [Fact]
    public void Changes_are_saved_a_few_seconds_later_on_the_frame_clock_and_only_once()
    {
        var store = Open();
        Prefs.SetInt("a", 1);
        host.Run(2.8f);
        Assert.Equal(0, store.SaveCount);
        Assert.False(File.Exists(PrefsPath));
        Prefs.SetInt("b", 2); // a second change does not push the save back
        host.Run(0.3f);
        Assert.Equal(1, store.SaveCount);
        Assert.False(store.IsDirty);

        host.Run(10f);
        Assert.Equal(1, store.SaveCount);
        // Neither an equal value nor the removal of an absent key marks the store dirty, so five
        // more seconds bring no save.
        Prefs.SetInt("a", 1); // same value: nothing to write
        Prefs.DeleteKey("missing");
        host.Run(5f);
        Assert.Equal(1, store.SaveCount);

        Prefs.DeleteKey("b");
        host.Run(3.1f);
        Assert.Equal(2, store.SaveCount);
        // Reads the disk directly through a store that never becomes the active one.
        var reopened = new FilePrefsStore();
        Assert.True(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    /// <summary>
    /// The second Save finds nothing changed and leaves the count at 1. The later change is never
    /// saved by hand, so only the engine reset can bring the count to 2.
    /// </summary>
    [Fact]
    public void Engine_shutdown_writes_pending_changes_and_save_skips_when_nothing_changed()
    {
        var store = Open();
        Prefs.SetString("k", "v");
        Prefs.Save();
        Prefs.Save();
        Assert.Equal(1, store.SaveCount);

        Prefs.SetString("k", "w");
        Engine.Reset();
        Assert.Equal(2, store.SaveCount);
        Assert.True(new FilePrefsStore().TryGet("k", out var v) && v.Text == "w");
    }

    /// <summary>
    /// Each case fails at a different depth: the bytes, the top-level shape, the format number, the
    /// entry, its kind, or the type of its value. The later ones hold a key "a", so a store that
    /// loaded a bad entry would be noticed.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "{\"format\":1,\"values\":{"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "binary", new byte[] { 0xFF, 0xFE, 0x00, 0x41, 0x80 } },
        { "array", "[1,2,3]"u8.ToArray() },
        { "unknown format", "{\"format\":9,\"values\":{}}"u8.ToArray() },
        { "value not an object", "{\"format\":1,\"values\":{\"a\":5}}"u8.ToArray() },
        { "unknown kind", "{\"format\":1,\"values\":{\"a\":{\"kind\":\"bool\",\"value\":true}}}"u8.ToArray() },
        { "int that is text", "{\"format\":1,\"values\":{\"a\":{\"kind\":\"int\",\"value\":\"5\"}}}"u8.ToArray() },
        { "int with a fraction", "{\"format\":1,\"values\":{\"a\":{\"kind\":\"int\",\"value\":1.5}}}"u8.ToArray() },
        { "null text", "{\"format\":1,\"values\":{\"a\":{\"kind\":\"text\",\"value\":null}}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        Directory.CreateDirectory(AppFolders.PersistentData);
        File.WriteAllBytes(PrefsPath, content);

        var store = Open();

        Assert.False(Prefs.HasKey("a"), what);
        Assert.False(File.Exists(PrefsPath), what);
        var aside = Directory.GetFiles(AppFolders.PersistentData, FilePrefsStore.DefaultFileName + ".damaged-*");
        Assert.Single(aside);
        // The copy must match byte for byte, so that nothing is lost of what could not be read.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.True(host.Logged(LogLevel.Error, "kept as"), what);

        Prefs.SetInt("fresh", 3);
        Prefs.Save();
        // The -1 stands for an absent key. Reading 3 from a separate store shows that saving works
        // again after the damaged file was moved.
        Assert.Equal(3, new FilePrefsStore().TryGet("fresh", out var v) ? (int)v.Int : -1);
        Assert.Equal(1, store.SaveCount);
    }

    /// <summary>
    /// The two openings follow each other closely, so the names of the kept copies must differ even
    /// within a short time. The contents are sorted because directory listings promise no order.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_kept_copy()
    {
        Directory.CreateDirectory(AppFolders.PersistentData);
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        var kept = Directory.GetFiles(AppFolders.PersistentData, "*.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void A_file_that_cannot_be_written_keeps_the_changes_and_retries()
    {
        Directory.CreateDirectory(PrefsPath); // a folder where the file should be: every write fails
        var store = Open();
        Prefs.SetInt("a", 1);
        Prefs.Save();
        // A failed save must leave the store dirty; a cleared flag would drop the change, as no
        // later save would have a reason to run.
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.SaveCount);
        Assert.True(host.Logged(LogLevel.Error, "Cannot write"));

        Directory.Delete(PrefsPath);
        // No value changes after the folder is removed, so the save can come only from the store's
        // own retry. The file list then shows that the failed attempt left no temporary behind.
        host.Run(3.1f);
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(new[] { FilePrefsStore.DefaultFileName }, FilesInDataFolder());
    }

    [Fact]
    public void A_write_interrupted_before_its_rename_leaves_the_old_file_and_its_temporary_is_cleared()
    {
        Open();
        Prefs.SetInt("a", 1);
        Prefs.Save();
        // Half a JSON text under a temporary name beside the real file. Opening must ignore its
        // content, load the intact file and delete the leftover.
        File.WriteAllText(PrefsPath + ".tmp-0badc0de", "{\"format\":1,\"val"); // a crash mid-write

        Open();
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal(new[] { FilePrefsStore.DefaultFileName }, FilesInDataFolder());
    }
}
