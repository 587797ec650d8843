/*
 * Builds one bundle file from each direct subfolder of a source folder and reports through the
 * exit code: 0 when nothing failed, 1 for a missing source folder or a failed bundle, 2 for bad
 * arguments. Main reads the arguments, asks DefaultSources when --src is absent, then builds,
 * loads back and writes one folder at a time. A counted failure does not stop the loop, so the
 * remaining folders are still packed.
 */
using Tovrin.Platform;

namespace Tovrin.Tools.BundlePacker;

/// <summary>Packs each folder of the bundle sources into SOURCE-NAME.bundle in the output folder.</summary>
public static class Program
{
    private const string Usage = "usage: bundle-packer --out DIR [--src DIR]   (--src defaults to data/Bundles of the checkout holding the working folder)";

    public static int Main(string[] args)
    {
        string? src = null, outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A flag given last, with no value after it, fails the when test and falls to
                // default, which prints the usage.
                case "--src" when i + 1 < args.Length: src = args[++i]; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (outDir is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        src ??= DefaultSources();
        if (!Directory.Exists(src))
        {
            Console.Error.WriteLine($"No bundle sources at '{src}'");
            return 1;
        }

        Log.Output = Console.Error;
        Log.Enabled = false; // refusals are errors and still print
        int failures = 0;
        // Ordinal sorting keeps the order of work and output independent of the file system and
        // the culture.
        var folders = Directory.GetDirectories(src).OrderBy(d => d, StringComparer.Ordinal).ToList();
        foreach (var folder in folders)
        {
            var name = Path.GetFileName(folder);
            var target = Path.Combine(outDir, name + ".bundle");
            try
            {
                var writer = BundleWriter.FromFolder(folder, name);
                var bytes = writer.ToBytes();
                // The bytes are loaded back before anything is written, so a bundle the loader
                // refuses never reaches the output folder.
                if (ContentBundle.LoadFromBytes(bytes, target) is not { } check)
                {
                    failures++;
                    continue;
                }
                check.Unload();
                if (!Files.WriteAllBytes(target, bytes)) { failures++; continue; }
                Console.WriteLine($"{target}: {writer.Count} entries, {bytes.Length} bytes");
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{name}: {e.Message}");
                failures++;
            }
        }
        if (folders.Count == 0) Console.WriteLine($"No bundle folders in '{src}'");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>data/Bundles of the checkout that holds the working folder.</summary>
    private static string DefaultSources()
    {
        // Climbs from the working folder to the root and stops at the nearest folder holding the
        // solution file; without one, the path stays relative.
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestora.sln"))) return Path.Combine(d.FullName, "data", "Bundles");
        return Path.Combine("data", "Bundles");
    }
}
