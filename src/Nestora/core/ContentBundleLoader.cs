using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>Loads a game's assets from the current mini-game's bundle, or from built-in content when no mini-game is
/// current. Bundle paths are "assets/_games/" + the mini-game's folder + "/editor/resources/" + the name and the
/// extension, all in lower case.</summary>
public static class ContentBundleLoader
{
    /// <summary>Extension of template descriptions inside bundles.</summary>
    public const string TemplateExtension = ".json";
    /// <summary>Extension of data assets inside bundles.</summary>
    public const string AssetExtension = ".json";

    private static MiniGameSO? Current
    {
        get
        {
            var services = ServiceManager.instance;
            if (!services.IsAlive() || !services!.configurationManager.IsAlive()) return null;
            var m = services.configurationManager.currentMiniGameSO;
            return m.IsAlive() ? m : null;
        }
    }

    private static string Prefix(MiniGameSO m) => "assets/_games/" + m.gamePath + "/editor/resources/";

    public static T? ResourcesLoad<T>(string assetName, string extension, string? gameName = null) where T : class
    {
        var current = Current;
        if (current is null) return Resources.Load<T>(assetName);
        var bundle = current.mainAsset?.contentBundle;
        if (bundle is null || !bundle.IsLoaded) return null;
        var path = (Prefix(current) + assetName + extension).ToLowerInvariant();
        return bundle.Contains(path) ? bundle.LoadAsset<T>(path) : null;
    }

    public static T[] ResourcesLoadAll<T>(string assetName, string? gameName = null) where T : class
    {
        var current = Current;
        if (current is null) return Resources.LoadAll<T>(assetName).ToArray();
        var bundle = current.mainAsset?.contentBundle;
        if (bundle is null || !bundle.IsLoaded) return Array.Empty<T>();
        return bundle.LoadAllContaining<T>((Prefix(current) + assetName).ToLowerInvariant()).ToArray();
    }
}
