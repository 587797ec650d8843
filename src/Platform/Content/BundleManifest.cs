/*
 * Holds the list of a bundle's entries and converts it to and from JSON. BundleWriter builds a
 * manifest and calls ToJson; Parse goes the other way and checks the structure, each path, size
 * and hash text, and the limits in BundleLimits, throwing BundleRefusedException at the first
 * breach. Parse sees only the manifest's bytes, so comparing the sizes and hashes with the actual
 * entry data is left to its caller. NormalizePath is the shared rule for paths: the writer applies
 * it, while CheckPath demands that it changes nothing.
 */
using System.Text.Json;

namespace Tovrin.Platform;

/// <summary>The manifest of a content bundle, the zip entry "manifest.json":
/// {"name":NAME,"formatVersion":1,"entries":[{"path":PATH,"size":BYTES,"sha256":HEX}, ...]} with the asset paths in
/// bundle order. Paths are lower case, "/"-separated and relative; the manifest does not list itself.</summary>
public sealed class BundleManifest
{
    public const string EntryName = "manifest.json";
    /// <summary>
    /// ToJson writes this number and Parse accepts no other, so raising it makes bundles with the
    /// earlier number unreadable.
    /// </summary>
    public const int CurrentFormat = 1;

    /// <summary>
    /// As BundleWriter fills it, Size is the uncompressed length and Sha256 the lower-case hex
    /// digest of the uncompressed data.
    /// </summary>
    public sealed record Entry(string Path, long Size, string Sha256);

    /// <summary>
    /// Checks nothing and keeps the given list itself; the rules on paths and limits are applied in
    /// Parse.
    /// </summary>
    public BundleManifest(string name, IReadOnlyList<Entry> entries)
    {
        Name = name;
        Entries = entries;
    }

    public string Name { get; }
    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>The bundle path form of a path: checked like a content path and lower-cased whole (invariant);
    /// null when it is not acceptable. Spaces and "!" are kept.</summary>
    public static string? NormalizePath(string? path) => ContentPath.Normalize(path)?.ToLowerInvariant();

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers, so it has to be disposed before ms.ToArray is called or the end of
        // the JSON would be missing. The relaxed encoder keeps most non-ASCII letters in paths
        // readable, while quotes and backslashes are still escaped.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteNumber("formatVersion", CurrentFormat);
            w.WriteStartArray("entries");
            foreach (var e in Entries)
            {
                w.WriteStartObject();
                w.WriteString("path", e.Path);
                w.WriteNumber("size", e.Size);
                w.WriteString("sha256", e.Sha256);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads and checks a manifest; throws <see cref="BundleRefusedException"/> with the reason.</summary>
    public static BundleManifest Parse(ReadOnlyMemory<byte> json, BundleLimits limits)
    {
        JsonDocument doc;
        // Default options apply, so comments and trailing commas are refused here, unlike in
        // AssetJson.
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new BundleRefusedException($"the manifest is not valid JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new BundleRefusedException("the manifest is not an object");
            var name = RequireString(root, "name", "the manifest");
            if (name.Length == 0 || name.Length > 200) throw new BundleRefusedException("the manifest's name is empty or too long");
            // TryGetInt32 also turns down fractions and numbers outside the int range, such as
            // 1.5.
            if (!root.TryGetProperty("formatVersion", out var fv) || fv.ValueKind != JsonValueKind.Number || !fv.TryGetInt32(out var format))
                throw new BundleRefusedException("the manifest has no format version");
            if (format != CurrentFormat) throw new BundleRefusedException($"format version {format} is not supported (expected {CurrentFormat})");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new BundleRefusedException("the manifest has no entries array");
            // Checked before the loop, so an oversized list is refused without building any
            // entries.
            if (list.GetArrayLength() > limits.MaxEntries)
                throw new BundleRefusedException($"{list.GetArrayLength()} entries exceed the limit of {limits.MaxEntries}");

            var entries = new List<Entry>();
            // Ordinal comparison is enough, because CheckPath has already refused paths with
            // upper-case letters.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            long total = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw new BundleRefusedException("a manifest entry is not an object");
                var path = RequireString(e, "path", "a manifest entry");
                CheckPath(path);
                if (!seen.Add(path)) throw new BundleRefusedException($"the path '{path}' is listed twice");
                // Zero is a valid size, for an empty file.
                if (!e.TryGetProperty("size", out var sz) || sz.ValueKind != JsonValueKind.Number || !sz.TryGetInt64(out var size) || size < 0)
                    throw new BundleRefusedException($"the entry '{path}' has no valid size");
                if (size > limits.MaxEntryBytes)
                    throw new BundleRefusedException($"the entry '{path}' of {size} bytes exceeds the entry limit of {limits.MaxEntryBytes}");
                // Each size is capped above and the sum is tested at every step, so with the
                // default limits the total cannot overflow. Eight entries of 64 MiB reach exactly
                // 512 MiB and pass; one more byte is refused.
                total += size;
                if (total > limits.MaxTotalBytes)
                    throw new BundleRefusedException($"the entries exceed the total limit of {limits.MaxTotalBytes} bytes");
                var hash = RequireString(e, "sha256", $"the entry '{path}'");
                // A SHA-256 digest has 32 bytes, hence 64 digits. Upper-case digits are refused,
                // so a digest has just one accepted spelling.
                if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigitLower))
                    throw new BundleRefusedException($"the entry '{path}' has no valid SHA-256 (64 lower-case hex digits)");
                entries.Add(new Entry(path, size, hash));
            }
            return new BundleManifest(name, entries);
        }
    }

    /// <summary>Refuses a path that is not already in bundle form (relative, no "." or "..", "/" only, lower case).</summary>
    internal static void CheckPath(string path)
    {
        // The specific tests come first to give a clearer reason than the general one further
        // down. A colon is refused anywhere, so both 'c:/x' and 'a:b' end here.
        if (path.StartsWith('/') || path.StartsWith('\\') || path.Contains(':'))
            throw new BundleRefusedException($"the path '{path}' is absolute");
        // Backslashes count as separators here, so 'a\..\b' is caught. Only whole segments match:
        // 'a..b' gets past this test.
        if (path.Replace('\\', '/').Split('/').Any(p => p is "." or ".."))
            throw new BundleRefusedException($"the path '{path}' has a \".\" or \"..\" segment");
        // Covers whatever else normalizing would alter or reject: 'Img/a.png' differs from its
        // lower-case form, and a null result never equals the path.
        if (NormalizePath(path) != path)
            throw new BundleRefusedException($"the path '{path}' is not a lower-case relative path");
        if (path == EntryName) throw new BundleRefusedException($"the path '{EntryName}' is reserved for the manifest");
    }

    private static string RequireString(JsonElement obj, string member, string what)
    {
        if (!obj.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.String)
            throw new BundleRefusedException($"{what} has no \"{member}\" text");
        return v.GetString()!;
    }
}

/// <summary>Size limits a content bundle must keep to be loaded.</summary>
public sealed record BundleLimits
{
    /// <summary>The bundle file itself.</summary>
    public long MaxFileBytes { get; init; } = 640L << 20;
    /// <summary>One entry, uncompressed.</summary>
    public long MaxEntryBytes { get; init; } = 64L << 20;
    /// <summary>All entries together, uncompressed.</summary>
    public long MaxTotalBytes { get; init; } = 512L << 20;
    public int MaxEntries { get; init; } = 20_000;
    /// <summary>
    /// 4 MiB, or 4,194,304 bytes. Parse applies neither this nor MaxFileBytes, as it receives JSON
    /// that is already in memory.
    /// </summary>
    public int MaxManifestBytes { get; init; } = 4 << 20;
}

/// <summary>Why a bundle was refused (inside the loader; callers get null and a logged reason).</summary>
public sealed class BundleRefusedException : Exception
{
    public BundleRefusedException(string reason) : base(reason) { }
}
