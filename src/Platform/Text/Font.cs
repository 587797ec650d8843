using System.Buffers.Binary;

namespace Tovrin.Platform;

/// <summary>A TrueType font read in managed code: the character map, horizontal metrics, glyph boxes and the
/// legacy kerning table. Text layout uses only these numbers, so metrics are the same with or without a window;
/// the backend rasterises the same file (<see cref="Data"/>) and draws glyphs where the layout put them.</summary>
public sealed class Font : EngineObject
{
    private static Font? defaultFont;
    private static bool defaultTried;
    static Font() => Statics.Register(() => { defaultFont = null; defaultTried = false; DefaultPath = "Fonts/Andika-Regular"; });

    private readonly int[] asciiGlyphs = new int[128];
    private readonly Dictionary<int, int> glyphs = new();
    private readonly ushort[] advances;
    private readonly short[]? boxes;
    private readonly Dictionary<uint, short>? kerning;

    /// <summary>Content path of the font used where a text names none.</summary>
    public static string DefaultPath { get; set; } = "Fonts/Andika-Regular";

    /// <summary>The font used by texts without one: set here, or loaded from <see cref="DefaultPath"/>, else the first
    /// font under "Fonts" (ordinal order). Null when there is none.</summary>
    public static Font? Default
    {
        get
        {
            if (defaultFont.IsAlive()) return defaultFont;
            if (defaultTried) return null;
            defaultTried = true;
            defaultFont = Resources.Load<Font>(DefaultPath);
            if (defaultFont is null)
            {
                var all = Resources.LoadAll<Font>("Fonts");
                defaultFont = all.Count > 0 ? all[0] : null;
            }
            if (defaultFont is null) Log.Warning($"No default font at '{DefaultPath}' or under 'Fonts'");
            return defaultFont;
        }
        set { defaultFont = value; defaultTried = value is not null; }
    }

    /// <summary>The font file as loaded (for the backend's rasteriser).</summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    /// <summary>Above the baseline, font units (hhea).</summary>
    public int Ascender { get; }
    /// <summary>Below the baseline, font units, negative (hhea).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }
    public bool HasKerning => kerning is not null;

    /// <summary>Backend cache slot (rasterised faces).</summary>
    public object? BackendHandle { get; set; }

    private Font(byte[] data, string name, int unitsPerEm, int ascender, int descender, int lineGap, int glyphCount,
        ushort[] advances, short[]? boxes, Dictionary<uint, short>? kerning)
    {
        Data = data; Name = name; UnitsPerEm = unitsPerEm; Ascender = ascender; Descender = descender; LineGap = lineGap;
        GlyphCount = glyphCount; this.advances = advances; this.boxes = boxes; this.kerning = kerning;
    }

    /// <summary>Reads a TrueType (or the first face of a collection). Throws <see cref="FormatException"/> on a damaged file.</summary>
    public static Font FromBytes(byte[] data, string name = "")
    {
        try { return Parse(data, name); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new FormatException($"Damaged font '{name}': {e.Message}", e);
        }
    }

    /// <summary>Glyph index of a codepoint (0, the missing glyph, when absent).</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 128) return asciiGlyphs[codepoint];
        return glyphs.TryGetValue(codepoint, out var g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width in font units.</summary>
    public int Advance(int glyph) => advances.Length == 0 ? 0 : advances[Math.Min(Math.Max(glyph, 0), advances.Length - 1)];

    /// <summary>Kerning between two glyphs in font units (0 without a kerning table).</summary>
    public int Kerning(int left, int right) =>
        kerning is not null && kerning.TryGetValue(((uint)left << 16) | (uint)(right & 0xFFFF), out var v) ? v : 0;

    /// <summary>The glyph's outline box in font units; false for empty glyphs (space) or fonts without outlines.</summary>
    public bool TryGetBounds(int glyph, out int xMin, out int yMin, out int xMax, out int yMax)
    {
        xMin = yMin = xMax = yMax = 0;
        if (boxes is null || glyph < 0 || glyph * 4 + 3 >= boxes.Length) return false;
        xMin = boxes[glyph * 4]; yMin = boxes[glyph * 4 + 1]; xMax = boxes[glyph * 4 + 2]; yMax = boxes[glyph * 4 + 3];
        return xMax > xMin || yMax > yMin;
    }

    /// <summary>Baseline-to-baseline distance at an em size, before line spacing.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    /// <summary>Width of a single line of plain text at an em size (kerning applied).</summary>
    public float MeasureWidth(string text, float size)
    {
        float w = 0;
        int prev = -1;
        foreach (var r in text.EnumerateRunes())
        {
            int g = GlyphIndex(r.Value);
            if (prev >= 0) w += Kerning(prev, g);
            w += Advance(g);
            prev = g;
        }
        return w * size / UnitsPerEm;
    }

    // ---------------------------------------------------------------- parsing

    private static Font Parse(byte[] data, string name)
    {
        var d = new ReadOnlySpan<byte>(data);
        int fontStart = 0;
        if (d.Length >= 16 && d[0] == 't' && d[1] == 't' && d[2] == 'c' && d[3] == 'f') fontStart = (int)U32(d, 12);
        int numTables = U16(d, fontStart + 4);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1, loca = -1, glyf = -1, kern = -1, glyfLength = 0;
        for (int i = 0; i < numTables; i++)
        {
            int rec = fontStart + 12 + i * 16;
            uint tag = U32(d, rec);
            int offset = (int)U32(d, rec + 8), length = (int)U32(d, rec + 12);
            if (offset < 0 || length < 0 || offset > d.Length || offset + length > d.Length) throw new FormatException("table outside the file");
            switch (tag)
            {
                case 0x68656164: head = offset; break;  // head
                case 0x68686561: hhea = offset; break;  // hhea
                case 0x686D7478: hmtx = offset; break;  // hmtx
                case 0x6D617870: maxp = offset; break;  // maxp
                case 0x636D6170: cmap = offset; break;  // cmap
                case 0x6C6F6361: loca = offset; break;  // loca
                case 0x676C7966: glyf = offset; glyfLength = length; break;  // glyf
                case 0x6B65726E: kern = offset; break;  // kern
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0) throw new FormatException("missing a required table");
        int upem = U16(d, head + 18);
        if (upem <= 0) throw new FormatException("bad units per em");
        int locFormat = I16(d, head + 50);
        int ascender = I16(d, hhea + 4), descender = I16(d, hhea + 6), lineGap = I16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        int numGlyphs = U16(d, maxp + 4);

        var advances = new ushort[Math.Max(numGlyphs, 1)];
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            if (g < numHMetrics) last = U16(d, hmtx + g * 4);
            advances[g] = last;
        }

        short[]? boxes = null;
        if (loca >= 0 && glyf >= 0 && numGlyphs > 0)
        {
            boxes = new short[numGlyphs * 4];
            for (int g = 0; g < numGlyphs; g++)
            {
                int o0 = locFormat == 0 ? U16(d, loca + g * 2) * 2 : (int)U32(d, loca + g * 4);
                int o1 = locFormat == 0 ? U16(d, loca + g * 2 + 2) * 2 : (int)U32(d, loca + g * 4 + 4);
                if (o1 <= o0 || o0 + 10 > glyfLength) continue;
                int p = glyf + o0;
                boxes[g * 4] = I16(d, p + 2); boxes[g * 4 + 1] = I16(d, p + 4);
                boxes[g * 4 + 2] = I16(d, p + 6); boxes[g * 4 + 3] = I16(d, p + 8);
            }
        }

        var font = new Font(data, name, upem, ascender, descender, lineGap, numGlyphs, advances, boxes, kern >= 0 ? ReadKern(d, kern) : null);
        font.ReadCmap(d, cmap, numGlyphs);
        return font;
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap, int numGlyphs)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 5,
                (0, _, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 4) => 2,
                (_, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new FormatException("no usable character map");
        void Map(int cp, int g)
        {
            if (g <= 0 || g >= numGlyphs) return;
            if ((uint)cp < 128) asciiGlyphs[cp] = g;
            else glyphs[cp] = g;
        }
        if (U16(d, best) == 12)
        {
            int groups = (int)U32(d, best + 12);
            for (int i = 0; i < groups; i++)
            {
                int p = best + 16 + i * 12;
                int s = (int)U32(d, p), e = (int)U32(d, p + 4), g = (int)U32(d, p + 8);
                if (e < s || e > 0x10FFFF || e - s > 0x10000) continue;
                for (int c = s; c <= e; c++) Map(c, g + c - s);
            }
            return;
        }
        int segX2 = U16(d, best + 6);
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = I16(d, deltas + s * 2), rangeOffset = U16(d, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int addr = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    g = U16(d, addr);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                Map(c, g);
            }
        }
    }

    private static Dictionary<uint, short>? ReadKern(ReadOnlySpan<byte> d, int kern)
    {
        if (U16(d, kern) != 0) return null;
        int n = U16(d, kern + 2);
        Dictionary<uint, short>? pairs = null;
        int p = kern + 4;
        for (int t = 0; t < n; t++)
        {
            int length = U16(d, p + 2), coverage = U16(d, p + 4);
            bool horizontal = (coverage & 1) != 0, minimum = (coverage & 2) != 0, cross = (coverage & 4) != 0;
            if ((coverage >> 8) != 0) { if (length <= 0) break; p += length; continue; }
            // Format 0; its 16-bit length overflows on big tables, so step by the pair count.
            int count = U16(d, p + 6);
            if (horizontal && !minimum && !cross)
            {
                pairs ??= new Dictionary<uint, short>(count);
                for (int i = 0; i < count; i++)
                {
                    int q = p + 14 + i * 6;
                    pairs[((uint)U16(d, q) << 16) | U16(d, q + 2)] = I16(d, q + 4);
                }
            }
            p += 14 + count * 6;
        }
        return pairs;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static short I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
