/*
 * Serves built-in content by relative path: Resources tries a loader's extensions through Open and
 * walks a folder through List. Both sources put the paths they are asked for through ContentPath,
 * so a refused path reads like a missing one: null, false or an empty list. Listed paths are
 * relative to the source's root, not to the listed folder, so they can be passed back to Open.
 */
namespace Tovrin.Platform;

/// <summary>Where built-in content comes from: a folder on disk in the app, memory in tests.</summary>
public interface IContentSource
{
    /// <summary>Opens a file by its checked path with extension, or null when missing.</summary>
    Stream? Open(string path);
    bool Exists(string path);
    /// <summary>Every file path (with extension) under the folder, recursive, ordinal order.</summary>
    IReadOnlyList<string> List(string folder);
}

public sealed class FolderContentSource : IContentSource
{
    public FolderContentSource(string root) => Root = System.IO.Path.GetFullPath(root);

    public string Root { get; }

    public Stream? Open(string path)
    {
        var full = ContentPath.Resolve(Root, path);
        if (full is null || !File.Exists(full)) return null;
        // The file can vanish or be locked after the check above; a failed open then counts as
        // missing, and Resources tries the next extension.
        try { return File.OpenRead(full); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public bool Exists(string path)
    {
        var full = ContentPath.Resolve(Root, path);
        return full is not null && File.Exists(full);
    }

    public IReadOnlyList<string> List(string folder)
    {
        // Resolve refuses an empty path, so listing the root needs its own case.
        var dir = folder.Length == 0 ? Root : ContentPath.Resolve(Root, folder);
        if (dir is null || !Directory.Exists(dir)) return Array.Empty<string>();
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            list.Add(System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}

public sealed class MemoryContentSource : IContentSource
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemoryContentSource Add(string path, byte[] data)
    {
        // The array is kept, not copied, and adding the same normalised path again replaces the
        // earlier data.
        files[ContentPath.Normalize(path) ?? throw new ArgumentException($"Bad content path: {path}")] = data;
        return this;
    }

    public MemoryContentSource Add(string path, string text) => Add(path, System.Text.Encoding.UTF8.GetBytes(text));

    public Stream? Open(string path)
    {
        var n = ContentPath.Normalize(path);
        return n is not null && files.TryGetValue(n, out var d) ? new MemoryStream(d, false) : null;
    }

    public bool Exists(string path)
    {
        var n = ContentPath.Normalize(path);
        return n is not null && files.ContainsKey(n);
    }

    public IReadOnlyList<string> List(string folder)
    {
        // The added slash keeps "UI" from matching "UI2/a.json". Normalize refuses any path
        // holding "\0", so no key starts with that prefix and a refused folder lists nothing.
        var prefix = folder.Length == 0 ? "" : (ContentPath.Normalize(folder) ?? "\0") + "/";
        var list = files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
