/*
 * Checks committed icons, sprites and fonts by reading files only; no host is started. Icon paths
 * are derived from enum names, sprite paths and sizes from the table in docs/look.md, and both go
 * through PngSize, which reads just the start of a file. The sprite table must also agree with the
 * generator's own list, so the document, the list and the files on disk have to change together.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace Tovrin.Nestora.Tests;

/// <summary>The committed UI art and fonts: what the code builds paths to exists, and the sprites on disk are the ones
/// the generator last wrote (its table in docs/look.md).</summary>
public class UiArtTests
{
    private static readonly string Root = FindRoot();
    private static readonly string Resources = Path.Combine(Root, "data", "Resources");

    private static string FindRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Nestora.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Width and height from a PNG's header, or null when the file is not a PNG.</summary>
    private static (int Width, int Height)? PngSize(string file)
    {
        // 24 bytes reach exactly to the end of the height: 8 signature, 4 chunk length, 4 chunk
        // type, 4 width and 4 height. A shorter file yields null.
        var head = new byte[24];
        using (var s = File.OpenRead(file))
            if (s.Read(head, 0, head.Length) != head.Length) return null;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head.AsSpan(0, 8).SequenceEqual(signature) || !head.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return null;
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    [Fact]
    public void Every_game_line_and_statistics_category_has_its_icon()
    {
        // The names come from the enums, so a new Game or GameTag member fails this test until its
        // PNG exists. Game.Nestora is the one member left out.
        var wanted = Enum.GetNames<Game>().Where(n => n != nameof(Game.Nestora)).Select(n => $"UI/Icons/Games/{n}")
            .Concat(Enum.GetNames<GameTag>().Select(n => $"UI/Icons/Tags/{n}"));
        // The existence check must come first, because PngSize opens the file and would throw on a
        // missing one.
        var missing = wanted.Where(p => !File.Exists(Path.Combine(Resources, p + ".png")) || PngSize(Path.Combine(Resources, p + ".png")) is null).ToList();
        Assert.True(missing.Count == 0, "no icon for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Sprites_on_disk_are_those_of_the_generated_table_at_their_sizes()
    {
        var doc = File.ReadAllText(Path.Combine(Root, "docs", "look.md"));
        // A row must start its line, as in | "UI/Panel" | 64 × 32 |, with the multiplication sign
        // and not the letter x. Rows in another form are passed over here and show up only in the
        // comparison with generated.txt.
        var rows = Regex.Matches(doc, @"^\| ""(?<path>UI/[^""]+)"" \| (?<w>\d+) × (?<h>\d+) \|", RegexOptions.Multiline);
        Assert.NotEmpty(rows);
        var wrong = new List<string>();
        foreach (Match m in rows)
        {
            var file = Path.Combine(Resources, m.Groups["path"].Value + ".png");
            var size = File.Exists(file) ? PngSize(file) : null;
            var expected = (int.Parse(m.Groups["w"].Value), int.Parse(m.Groups["h"].Value));
            // A null size also differs from the expected pair, so missing files and files that are
            // not PNGs are reported here too.
            if (size != expected) wrong.Add($"{m.Groups["path"].Value}: {(size is null ? "missing or not a PNG" : $"{size.Value.Width} × {size.Value.Height}")}, table says {expected.Item1} × {expected.Item2}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        var listed = File.ReadAllLines(Path.Combine(Root, "tools", "SpriteGen", "generated.txt")).Where(l => l.Length > 0);
        // Both sides are sorted, so order is free, but a path missing, added or repeated on one
        // side fails.
        Assert.Equal(listed.Order(StringComparer.Ordinal), rows.Select(m => m.Groups["path"].Value).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_font_ships_with_its_open_font_licence_beside_it()
    {
        var fonts = Directory.GetFiles(Path.Combine(Resources, "Fonts"), "*.ttf");
        // These two checks also make sure that the loop below has fonts to look at.
        Assert.Contains(fonts, f => Path.GetFileName(f).StartsWith("Andika-", StringComparison.Ordinal));
        Assert.Contains(fonts, f => Path.GetFileName(f).StartsWith("Quicksand-", StringComparison.Ordinal));
        foreach (var font in fonts)
        {
            // All styles of a family share one licence file: "Andika-Bold.ttf" gives "Andika" and
            // so needs "Andika-OFL.txt".
            var family = Path.GetFileNameWithoutExtension(font).Split('-')[0];
            var licence = Path.Combine(Path.GetDirectoryName(font)!, family + "-OFL.txt");
            Assert.True(File.Exists(licence), $"{Path.GetFileName(font)} has no {family}-OFL.txt beside it");
            Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(licence));
        }
    }
}
