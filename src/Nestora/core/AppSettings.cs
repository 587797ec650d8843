namespace Tovrin.Nestora;

/// <summary>The app's configured addresses and ids (data/settings.json, overridable from the command line).</summary>
public static class AppSettings
{
    static AppSettings() => Tovrin.Platform.Statics.Register(Reset);

    public static string PackageId { get; set; } = "com.tovrin.nestora";
    public static string StorePagePrefix { get; set; } = "https://store.example.org/apps/details?id=";
    public static string AdNetworkName { get; set; } = "house";

    private static void Reset()
    {
        PackageId = "com.tovrin.nestora";
        StorePagePrefix = "https://store.example.org/apps/details?id=";
        AdNetworkName = "house";
    }
}
