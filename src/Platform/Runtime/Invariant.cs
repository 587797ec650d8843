using System.Globalization;

namespace Tovrin.Platform;

/// <summary>Culture-independent text for numbers, versions and identifiers: what the app writes, parses, folds and
/// compares reads the same on every machine (a Turkish or German one too).</summary>
public static class Invariant
{
    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    /// <summary>The shortest text that reads back as the same value: 12 → "12", 0.5 → "0.5", never "12,0".</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number followed by "%": 37 → "37%".</summary>
    public static string Percent(float value) => Number(value) + "%";

    /// <summary>A finite decimal number ("2.5", "-1e3"); a decimal comma or thousands separators are refused.</summary>
    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static float ParseFloat(string? text, float fallback) => TryParseFloat(text, out var v) ? v : fallback;

    /// <summary>An integer with an optional sign and surrounding spaces.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static int ParseInt(string? text, int fallback) => TryParseInt(text, out var v) ? v : fallback;

    /// <summary>A version of one to four dot-separated whole numbers ("2", "2.5", "2.10.1"); missing parts are 0.</summary>
    public static bool TryParseVersion(string? text, out Version version)
    {
        version = new Version(0, 0);
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('.');
        if (parts.Length > 4) return false;
        var n = new int[4];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 0 || !p.All(char.IsAsciiDigit) || !int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
                return false;
        }
        version = new Version(n[0], n[1], n[2], n[3]);
        return true;
    }

    /// <summary>Compares two version texts part by part (2.10 is newer than 2.9, 2.5 equals 2.5.0). A text that is no
    /// version sorts before every version; two such texts are equal.</summary>
    public static int CompareVersions(string? a, string? b)
    {
        bool okA = TryParseVersion(a, out var va), okB = TryParseVersion(b, out var vb);
        if (!okA || !okB) return okA.CompareTo(okB);
        return va.CompareTo(vb);
    }

    /// <summary>Lower case without the culture's rules, for ids, paths and names: "ID" → "id" also under Turkish,
    /// where the culture would give "ıd".</summary>
    public static string Fold(string? text) => text is null ? "" : text.ToLowerInvariant();

    /// <summary>Equal letter for letter, ignoring case the same way in every culture ("FILE" = "file", "I" ≠ "ı").</summary>
    public static bool EqualsIgnoreCase(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>Order by character codes, the same in every culture (for sorting ids and paths).</summary>
    public static int CompareOrdinal(string? a, string? b) => string.CompareOrdinal(a, b);
}
