/*
 * Writes a bundle into the host's data directory, then times loading it, reading a fifth of its
 * entries and unloading it.
 */
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Bench;

/// <summary>Content bundles: loading (checks and hashes included) and reading entries.</summary>
public static class StorageCases
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataDir, "bench.bundle");
        var writer = new BundleWriter("bench");
        // The fixed seed gives the same sequence of bytes on each run of the same runtime.
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            // 40 KiB each, incompressible like the PNG and OGG files bundles mostly hold.
            var data = new byte[40 * 1024];
            rng.NextBytes(data);
            writer.Add($"assets/_games/bench/editor/resources/set_{i % 20}/item_{i:D3}.png", data);
        }
        writer.WriteTo(file);
        // Every fifth of the 500 entries gives the 100 paths to read, spread over the whole
        // bundle.
        var paths = writer.Manifest().Entries.Select(e => e.Path).Where((_, i) => i % 5 == 0).ToArray();

        long read = 0;
        Harness.Measure("bundle: load 20 MB / 500 entries, read 100 entries", () =>
        {
            var bundle = ContentBundle.LoadFromFile(file) ?? throw new InvalidOperationException("bench bundle refused");
            foreach (var p in paths) read += bundle.ReadBytes(p)!.Length;
            // Unloading inside the iteration makes the next one load from the file again.
            bundle.Unload();
        }, 10, 2, "< 200000 us");
        if (read == 0) throw new InvalidOperationException("nothing read");
    }
}
