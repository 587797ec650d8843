using System.Reflection;

namespace Tovrin.Platform;

/// <summary>Facts about the running app: its version text, product name and package id. The version and product
/// name come from the entry assembly (its informational version without build metadata, its product attribute); the
/// package id from the settings (<see cref="Apply"/>). Each can be set, and an engine reset puts them back.</summary>
public static class AppInfo
{
    static AppInfo() => Statics.Register(ResetToDefaults);

    public static string Version { get; set; } = DefaultVersion(Assembly.GetEntryAssembly());
    public static string ProductName { get; set; } = DefaultProductName(Assembly.GetEntryAssembly());
    public static string PackageId { get; set; } = "";

    /// <summary>Takes the package id from the settings.</summary>
    public static void Apply(AppSettings settings) => PackageId = settings.packageId ?? "";

    /// <summary>The assembly's informational version without "+build" metadata, else its version as major.minor[.build];
    /// "0.0" without an assembly.</summary>
    public static string DefaultVersion(Assembly? assembly)
    {
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        var v = assembly?.GetName().Version;
        if (v is null) return "0.0";
        return v.Build > 0 ? v.ToString(3) : v.ToString(2);
    }

    /// <summary>The assembly's product attribute, else its name; "" without an assembly.</summary>
    public static string DefaultProductName(Assembly? assembly)
    {
        var product = assembly?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        return !string.IsNullOrWhiteSpace(product) ? product : assembly?.GetName().Name ?? "";
    }

    private static void ResetToDefaults()
    {
        var entry = Assembly.GetEntryAssembly();
        Version = DefaultVersion(entry);
        ProductName = DefaultProductName(entry);
        PackageId = "";
    }
}
