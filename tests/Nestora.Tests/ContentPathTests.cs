/*
 * Checks the checkout on disk rather than running the app. One test pulls literal load paths out
 * of the source text with a regex and looks each one up among the templates or in data/Resources;
 * the other compares the files under data with the paths parsed from the credits table. Both find
 * the checkout through RepoRoot and collect their misses in a list, so one failing run reports
 * many at once.
 */
using System.Text.RegularExpressions;
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

/// <summary>Every content path the code names exists, and every committed asset has its licence line.</summary>
public class ContentPathTests : AppTest
{
    /// <summary>
    /// Climbs from the test binary's folder to the first parent that holds the solution file, so
    /// the result does not depend on the working directory, but the binaries must lie inside the
    /// checkout.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestora.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Only a plain string literal right after the opening parenthesis matches; a path held in a
    /// variable or built by interpolation is not checked. Templates.Load leaves the type group
    /// unset, which the test reads as GameObject.
    /// </summary>
    private static readonly Regex LoadCall = new(
        @"(?:Resources\.Load(?:All)?<(?<type>[\w.]+)>|Templates\.Load)\(\s*""(?<path>[^""]+)""", RegexOptions.Compiled);

    [Fact]
    public void Every_literal_content_path_in_the_code_exists()
    {
        var root = RepoRoot();
        var source = new FolderContentSource(Path.Combine(root, "data", "Resources"));
        Templates.Scan(typeof(Constants).Assembly);
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Nestora"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in LoadCall.Matches(File.ReadAllText(file)))
            {
                var path = m.Groups["path"].Value;
                var type = m.Groups["type"].Success ? m.Groups["type"].Value : "GameObject";
                bool all = m.Value.Contains("LoadAll");
                // LoadAll needs at least one entry listed under the path itself. A single load
                // lists the parent instead and accepts a name with or without its extension:
                // "UI/Icons/star" is sought in "UI/Icons".
                bool found = type == "GameObject"
                    ? Templates.RegisteredPaths.Contains(path) || Templates.Exists(path)
                    : all ? source.List(path).Count > 0 : source.List(Path.GetDirectoryName(path)!.Replace('\\', '/'))
                        .Any(f => ContentPath.WithoutExtension(f) == path || f == path);
                if (!found) missing.Add($"{Path.GetRelativePath(root, file)}: {type} \"{path}\"");
            }
        }
        Assert.True(missing.Count == 0, "missing content:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_committed_asset_has_a_credits_line()
    {
        var root = RepoRoot();
        // Parenthesised notes go before the split at commas, so a comma inside a note cannot cut a
        // path. A first cell "data/a.png (big, blue), data/b/" gives "data/a.png" and "data/b/".
        var credits = File.ReadAllLines(Path.Combine(root, "data", "CREDITS.md"))
            .Where(l => l.StartsWith("| data/", StringComparison.Ordinal))
            .SelectMany(l => Regex.Replace(l.Split('|')[1], @"\([^)]*\)", "").Split(',').Select(p => p.Trim()))
            .Where(p => p.StartsWith("data/", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(credits);
        var uncovered = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "data"), "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel is "data/CREDITS.md" or "data/settings.json") continue;
            if (!credits.Any(c => Covers(c, rel))) uncovered.Add(rel);
        }
        Assert.True(uncovered.Count == 0, "no credits line for:\n" + string.Join("\n", uncovered.Take(40)));
    }

    /// <summary>A credits path covers a file when it names it, a folder above it (ending in "/"), or matches it with "*".</summary>
    private static bool Covers(string pattern, string file)
    {
        if (pattern.EndsWith('/')) return file.StartsWith(pattern, StringComparison.Ordinal);
        if (!pattern.Contains('*')) return file == pattern;
        var rx = "^" + Regex.Escape(pattern).Replace(@"\*", "[^/]*") + "$";
        return Regex.IsMatch(file, rx);
    }
}
