/*
 * Runs the benchmark cases in one process; AppCases.RunStart must stay first, because later cases
 * would already have warmed up the engine's code.
 */
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        Log.Output = null;
        Console.WriteLine($"Nestora benchmark, {Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd}");
        AppCases.RunStart();
        CoreCases.Run();
        StorageCases.Run();
        PhysicsCases.Run();
        DrawCases.Run();
        AppCases.Run();
    }
}
