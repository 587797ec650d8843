using System.Globalization;

namespace Tovrin.Platform.Smoke;

/// <summary>Checks that screenshots show something: each file must exist, decode as a PNG, hold at least
/// <see cref="MinColours"/> distinct colours, and no single colour may cover more than <see cref="MaxShare"/> of it.
/// Usage: platform-smoke --check FILE...</summary>
public static class ShotCheck
{
    public const int MinColours = 32;
    public const double MaxShare = 0.9;

    public static int Run(IReadOnlyList<string> files)
    {
        if (files.Count == 0)
        {
            Console.Error.WriteLine("--check needs at least one file");
            return 2;
        }
        int failed = 0;
        foreach (var file in files)
        {
            var problem = Problem(file, out var summary);
            Console.WriteLine(problem is null ? $"ok   {file}: {summary}" : $"FAIL {file}: {problem}");
            if (problem is not null) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Why the screenshot looks blank, or null when it does not.</summary>
    public static string? Problem(string file, out string summary)
    {
        summary = "";
        if (!File.Exists(file)) return "missing";
        Texture2D shot;
        try
        {
            using var stream = File.OpenRead(file);
            shot = ContentLoaders.DecodeTexture(stream, Path.GetFileName(file));
        }
        catch (Exception e)
        {
            return $"not a readable PNG ({e.Message})";
        }
        var counts = new Dictionary<uint, int>();
        var px = shot.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            uint key = (uint)(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            counts[key] = counts.TryGetValue(key, out var n) ? n + 1 : 1;
        }
        double share = counts.Values.Max() / (double)(shot.Width * shot.Height);
        summary = string.Create(CultureInfo.InvariantCulture, $"{shot.Width}x{shot.Height}, {counts.Count} colours, commonest {share * 100:F0}%");
        if (counts.Count < MinColours) return $"{summary}: fewer than {MinColours} colours";
        if (share > MaxShare) return $"{summary}: mostly one colour";
        return null;
    }
}
