/*
 * Compares the rows of pictures.tsv with the PNG files in the checkout, in both directions. One
 * test opens each listed file and reads size and colour type straight from the header bytes,
 * without decoding the image; the other checks the form of the rows and that the picture folder
 * holds nothing unlisted. Both read the table afresh through Rows, and paths are taken relative to
 * the folder of the solution file.
 */
using System.Buffers.Binary;

namespace Tovrin.Nestora.Tests;

/// <summary>The committed pictures match their list in tools/Pictures/pictures.tsv.</summary>
public class PictureSetTests
{
    private static readonly string Root = FindRoot();
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestora.sln"))) return d.FullName;
        throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Drops the header line first, then blank lines and those starting with "#". The tests use
    /// column 0 as the id and column 2 as the output path.
    /// </summary>
    private static List<string[]> Rows() =>
        File.ReadAllLines(Path.Combine(Root, "tools", "Pictures", "pictures.tsv"))
            .Skip(1).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')).ToList();

    [Fact]
    public void EveryRowHasA512SquarePngWithTransparency()
    {
        var faults = new List<string>();
        foreach (var row in Rows())
        {
            var output = row[2];
            var file = Path.Combine(Root, output);
            if (!File.Exists(file)) { faults.Add(output + ": missing"); continue; }
            var bytes = File.ReadAllBytes(file);
            // 33 bytes are the 8-byte signature plus a whole IHDR chunk (4 length, 4 type, 13
            // data, 4 checksum), so the fixed offsets read below are in range.
            if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) { faults.Add(output + ": not a PNG"); continue; }
            var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            if (width != 512 || height != 512) faults.Add($"{output}: {width}x{height}");
            var colourType = bytes[25];
            // In PNG, colour types 4 and 6 carry an alpha channel, while a palette image (3) is
            // transparent only through a tRNS chunk.
            var alpha = colourType is 4 or 6 || (colourType == 3 && HasChunk(bytes, "tRNS"));
            if (!alpha) faults.Add(output + ": no transparency");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void IdsAreLowerCaseFileNamesAndNoPictureIsUnlisted()
    {
        var rows = Rows();
        Assert.All(rows, r =>
        {
            Assert.Equal(3, r.Length);
            Assert.Equal(r[0].ToLowerInvariant(), r[0]);
            Assert.StartsWith("data/Resources/Pictures/", r[2]);
            Assert.Equal(r[0] + ".png", Path.GetFileName(r[2]));
        });
        var listed = rows.Select(r => r[2]).ToHashSet();
        // The set merges equal paths, so a smaller count means that two rows share one output.
        Assert.Equal(rows.Count, listed.Count);
        var present = Directory.GetFiles(Path.Combine(Root, "data", "Resources", "Pictures"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'));
        Assert.DoesNotContain(present, p => !listed.Contains(p));
    }

    private static bool HasChunk(byte[] png, string type)
    {
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == type) return true;
            if (length < 0) return false;
            // A chunk is its data plus 12 bytes of length, type and checksum: an IHDR at 8 with
            // length 13 leads to the next chunk at 33.
            at += 12 + length;
        }
        return false;
    }
}
