namespace Tovrin.Platform;

/// <summary>Checks content paths: relative, "/"-separated, no "." or ".." segments, no drive or scheme, resolved
/// under their root. Anything else is a missing asset.</summary>
public static class ContentPath
{
    /// <summary>The normalised path ("/" separators, no leading or trailing "/"), or null when it is not acceptable.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (path.IndexOf('\0') >= 0) return null;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':')) return null;
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var part in parts)
            if (part == "." || part == "..") return null;
        return string.Join('/', parts);
    }

    /// <summary>The full file path of <paramref name="path"/> under <paramref name="root"/>, or null when it escapes.</summary>
    public static string? Resolve(string root, string? path)
    {
        var n = Normalize(path);
        if (n is null) return null;
        var fullRoot = System.IO.Path.GetFullPath(root);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(fullRoot, n));
        var rootWithSep = fullRoot.EndsWith(System.IO.Path.DirectorySeparatorChar) ? fullRoot : fullRoot + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Path without its extension ("UI/SubUI.json" → "UI/SubUI").</summary>
    public static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 0 && dot > 0 ? path[..dot] : path;
    }

    public static string FileName(string path)
    {
        var slash = path.LastIndexOf('/');
        return WithoutExtension(slash >= 0 ? path[(slash + 1)..] : path);
    }
}
