/*
 * Holds the drawing settings as an object filled once by Load, which parses a JSON file and fails
 * on a missing property or a malformed colour. Drawing code then looks up colours by name through
 * the indexer, Game and Tag, and derives shades with Mix, Dark and Light. ParseColor and Hex
 * convert between colours and their text form.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>The visual language read from look.json: palette, radii, outlines, shadow, sizes. Lengths are in
/// reference pixels (1920x1080); <see cref="Scale"/> turns them into sprite pixels.</summary>
public sealed class Look
{
    public required int ReferenceWidth { get; init; }
    public required int ReferenceHeight { get; init; }
    public required int Scale { get; init; }
    public required IReadOnlyDictionary<string, string> Fonts { get; init; }
    public required IReadOnlyDictionary<string, SKColor> Colors { get; init; }
    /// <summary>Game-line colours in file order, keyed by the line's member name.</summary>
    public required IReadOnlyList<KeyValuePair<string, SKColor>> Games { get; init; }
    /// <summary>Statistics-category colours in file order, keyed by the category's member name.</summary>
    public required IReadOnlyList<KeyValuePair<string, SKColor>> Tags { get; init; }
    public required float DarkMix { get; init; }
    public required float LightMix { get; init; }
    public required IReadOnlyDictionary<string, float> Radii { get; init; }
    public required IReadOnlyDictionary<string, float> Outline { get; init; }
    public required float ShadowDy { get; init; }
    public required float ShadowBlur { get; init; }
    public required float ShadowAlpha { get; init; }
    public required float Lip { get; init; }
    public required float Margin { get; init; }
    public required IReadOnlyDictionary<string, float> Touch { get; init; }
    public required IReadOnlyDictionary<string, float> Type { get; init; }

    public SKColor this[string color] => Colors.TryGetValue(color, out var c) ? c : throw new KeyNotFoundException($"look.json has no colour '{color}'");
    public SKColor Ink => this["ink"];
    /// <summary>
    /// Searches the list from the front, so a repeated name gives its first colour and an unknown
    /// one makes First throw InvalidOperationException.
    /// </summary>
    public SKColor Game(string name) => Games.First(g => g.Key == name).Value;
    public SKColor Tag(string name) => Tags.First(g => g.Key == name).Value;

    /// <summary>The colour mixed towards ink by the dark share: lips, inner lines.</summary>
    public SKColor Dark(SKColor c) => Mix(c, Ink, DarkMix);
    /// <summary>The colour mixed towards white by the light share: highlights, pale backgrounds.</summary>
    public SKColor Light(SKColor c) => Mix(c, SKColors.White, LightMix);

    /// <summary>
    /// Blends each channel, alpha included, in a straight line: t = 0 gives a, t = 1 gives b, and
    /// 100 towards 200 at 0.25 gives 125. Keep t within 0 to 1, since beyond it a channel can leave
    /// the range of a byte.
    /// </summary>
    public SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor ParseColor(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Eight digits can need all 32 bits, hence uint. Each cast to byte keeps the lowest eight
        // bits after the shift, so #11223380 splits into 11, 22, 33 and alpha 80 hex, which is
        // 128.
        var v = uint.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return h.Length == 6
            ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Gives text that ParseColor reads back to the same colour; the alpha digits are left out only
    /// when the colour is opaque.
    /// </summary>
    public static string Hex(SKColor c) => c.Alpha == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}");

    public static Look Load(string path)
    {
        // The document is disposed when Load returns, so everything read from it has to be copied
        // out by then. That is why the helpers below end in ToList or ToDictionary and not in a
        // lazy query.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        // A list keeps the file order that Games and Tags promise, and tolerates repeated names;
        // turning it into a dictionary for Colors throws on a repeat.
        List<KeyValuePair<string, SKColor>> Colours(string name) =>
            r.GetProperty(name).EnumerateObject().Select(p => KeyValuePair.Create(p.Name, ParseColor(p.Value.GetString()!))).ToList();
        Dictionary<string, float> Numbers(string name) =>
            r.GetProperty(name).EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle());
        var reference = r.GetProperty("reference");
        var shadow = r.GetProperty("shadow");
        var shades = r.GetProperty("shades");
        return new Look
        {
            ReferenceWidth = reference.GetProperty("width").GetInt32(),
            ReferenceHeight = reference.GetProperty("height").GetInt32(),
            Scale = reference.GetProperty("scale").GetInt32(),
            Fonts = r.GetProperty("fonts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!),
            Colors = Colours("colors").ToDictionary(p => p.Key, p => p.Value),
            Games = Colours("games"),
            Tags = Colours("tags"),
            DarkMix = shades.GetProperty("dark").GetSingle(),
            LightMix = shades.GetProperty("light").GetSingle(),
            Radii = Numbers("radii"),
            Outline = Numbers("outline"),
            ShadowDy = shadow.GetProperty("dy").GetSingle(),
            ShadowBlur = shadow.GetProperty("blur").GetSingle(),
            ShadowAlpha = shadow.GetProperty("alpha").GetSingle(),
            Lip = r.GetProperty("lip").GetSingle(),
            Margin = r.GetProperty("margin").GetSingle(),
            Touch = Numbers("touch"),
            Type = Numbers("type"),
        };
    }
}
