using System.IO.Compression;
using System.Security.Cryptography;

namespace Tovrin.Platform;

/// <summary>Builds a content bundle: the manifest first, then the entries in the order added. The output depends only
/// on the name and the entries (fixed timestamps and attributes), so the same input gives the same bytes.</summary>
public sealed class BundleWriter
{
    /// <summary>The timestamp of every entry (the earliest a zip can hold).</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Extensions stored without compression (already compressed formats).</summary>
    private static readonly string[] Stored = { ".png", ".jpg", ".jpeg", ".ogg", ".mp3", ".zip" };

    private const int RegularFileAttributes = unchecked((int)0x81A40000); // regular file, rw-r--r--

    private readonly List<(string path, byte[] data)> entries = new();
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);

    public BundleWriter(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A bundle needs a name");
        Name = name;
    }

    public string Name { get; }

    public int Count => entries.Count;

    /// <summary>Adds an entry under the path in bundle form (lower-cased). Throws on a path that is not acceptable,
    /// is reserved or is already there (two paths that differ only in case are the same path).</summary>
    public BundleWriter Add(string path, byte[] data)
    {
        var n = BundleManifest.NormalizePath(path) ?? throw new ArgumentException($"Not an acceptable bundle path: '{path}'");
        if (n == BundleManifest.EntryName) throw new ArgumentException($"'{BundleManifest.EntryName}' is reserved for the manifest");
        if (!paths.Add(n)) throw new ArgumentException($"The bundle already holds '{n}'");
        entries.Add((n, data));
        return this;
    }

    public BundleWriter Add(string path, string text) => Add(path, System.Text.Encoding.UTF8.GetBytes(text));

    public BundleManifest Manifest() => new(Name, entries.Select(e =>
        new BundleManifest.Entry(e.path, e.data.LongLength, Convert.ToHexStringLower(SHA256.HashData(e.data)))).ToList());

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleManifest.EntryName, Manifest().ToJson());
            foreach (var (path, data) in entries) Write(zip, path, data);
        }
        return ms.ToArray();
    }

    /// <summary>Writes the bundle file atomically; false when it failed (logged).</summary>
    public bool WriteTo(string file) => Files.WriteAllBytes(file, ToBytes());

    private static void Write(ZipArchive zip, string path, byte[] data)
    {
        var level = Stored.Any(e => path.EndsWith(e, StringComparison.Ordinal)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = EntryTime;
        entry.ExternalAttributes = RegularFileAttributes;
        using var s = entry.Open();
        s.Write(data);
    }

    /// <summary>A writer holding every file under <paramref name="folder"/>, recursively, at its relative path in
    /// bundle form, in ordinal order of those paths. Throws when two files map to the same path.</summary>
    public static BundleWriter FromFolder(string folder, string? name = null)
    {
        var root = Path.GetFullPath(folder);
        var writer = new BundleWriter(name ?? Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)));
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (file: f, path: BundleManifest.NormalizePath(Path.GetRelativePath(root, f))
                ?? throw new ArgumentException($"Not an acceptable bundle path: '{f}'")))
            .OrderBy(x => x.path, StringComparer.Ordinal);
        foreach (var (file, path) in files) writer.Add(path, File.ReadAllBytes(file));
        return writer;
    }
}
