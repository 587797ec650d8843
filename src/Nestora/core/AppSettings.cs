using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The app's settings (data/settings.json, overridable with --set key=value); <see cref="Current"/> is the
/// instance in force.</summary>
public class NestoraSettings : AppSettings
{
    static NestoraSettings() => Statics.Register(() => current = null);

    private static NestoraSettings? current;

    /// <summary>The loaded settings; the defaults until the app has loaded its file.</summary>
    public static NestoraSettings Current
    {
        get => current ??= new NestoraSettings();
        set => current = value;
    }

    /// <summary>Store-page address prefix; the package id follows it.</summary>
    public string storePagePrefix = "https://store.example.org/apps/details?id=";
    /// <summary>Ad network name given to the second analytics service with ad revenue.</summary>
    public string adNetworkName = "house";
}
