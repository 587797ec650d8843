/*
 * Turns a string with inline tags into a flat list of characters that each carry their own colour,
 * size, weight and link, so the text layout works on styles and never sees a tag. Parse walks the
 * text once with a running style and offers what follows a '<' to TryTag. TryTag either updates
 * that style and returns true, or returns false, and the '<' is then emitted like any other
 * character. Each kind of tag has its own depth, so different kinds may close in any order. The
 * caller owns both result lists, which are appended to and not cleared here.
 */
using System.Globalization;
using System.Text;

namespace Tovrin.Platform;

/// <summary>A character with its rich-text style.</summary>
public struct StyledChar
{
    /// <summary>
    /// A whole Unicode code point: a surrogate pair takes one entry, so positions in the output do
    /// not match indexes into the string.
    /// </summary>
    public int Codepoint;
    /// <summary>Set by a colour tag; otherwise the text's own colour applies.</summary>
    public bool HasColor;
    public Color Color;
    /// <summary>Em size from a size tag, or NaN for the text's own size.</summary>
    public float Size;
    public bool Bold;
    /// <summary>Index of the link the character belongs to, or -1.</summary>
    public int Link;
}

/// <summary>The rich-text subset: &lt;color=NAME|#RGB[A]|#RRGGBB[AA]&gt;, &lt;size=N&gt;, &lt;b&gt; and &lt;link=ID&gt;
/// (ID bare or quoted), each closed by its end tag. A tag that is unknown, malformed or closes nothing open is shown
/// as it stands. Plain mode shows every character as written (for names a user typed).</summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.Hex("#00FFFF"), ["black"] = Color.Hex("#000000"), ["blue"] = Color.Hex("#0000FF"),
        ["brown"] = Color.Hex("#A52A2A"), ["cyan"] = Color.Hex("#00FFFF"), ["darkblue"] = Color.Hex("#0000A0"),
        ["fuchsia"] = Color.Hex("#FF00FF"), ["green"] = Color.Hex("#008000"), ["grey"] = Color.Hex("#808080"),
        ["gray"] = Color.Hex("#808080"), ["lightblue"] = Color.Hex("#ADD8E6"), ["lime"] = Color.Hex("#00FF00"),
        ["magenta"] = Color.Hex("#FF00FF"), ["maroon"] = Color.Hex("#800000"), ["navy"] = Color.Hex("#000080"),
        ["olive"] = Color.Hex("#808000"), ["orange"] = Color.Hex("#FFA500"), ["purple"] = Color.Hex("#800080"),
        ["red"] = Color.Hex("#FF0000"), ["silver"] = Color.Hex("#C0C0C0"), ["teal"] = Color.Hex("#008080"),
        ["white"] = Color.Hex("#FFFFFF"), ["yellow"] = Color.Hex("#FFFF00"),
    };

    /// <summary>A colour by name or hex value as colour tags accept it.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        // The first character decides; a failed hex value is not looked up as a name.
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return names.TryGetValue(value, out color);
    }

    /// <summary>Turns text into styled characters (appended to <paramref name="output"/>) and link ids (appended to
    /// <paramref name="links"/>, indexed by <see cref="StyledChar.Link"/>).</summary>
    public static void Parse(string text, bool rich, List<StyledChar> output, List<string> links)
    {
        // Open tags per kind. Bold is only on or off, so it needs a count but no stack of values.
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0, linkDepth = 0;
        // Each stack holds the values of open tags, outermost first. TryTag refuses a tag when its
        // stack is full, so a seventeenth nested colour shows as text.
        Span<Color> colors = stackalloc Color[16];
        Span<float> sizes = stackalloc float[16];
        Span<int> linkStack = stackalloc int[16];
        // Zero would be a real link index, and size is tested with IsNaN, so both "unset" values
        // must be given explicitly.
        var style = new StyledChar { Size = float.NaN, Link = -1 };
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // The comparison rules out both a missing '>' (-1) and an empty "<>", so TryTag
                // can read tag[0]. In "a<b>c", i is 1 and close is 3; the tag is "b" and reading
                // resumes at 4.
                if (close > i + 1 && TryTag(text.AsSpan(i + 1, close - i - 1), ref style, links,
                        colors, ref colorDepth, sizes, ref sizeDepth, ref boldDepth, linkStack, ref linkDepth))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                // An unpaired surrogate becomes the replacement character; ConvertFromUtf32 in
                // Plain would throw on it.
                cp = char.IsSurrogate(ch) ? 0xFFFD : ch;
                i++;
            }
            var c = style;
            c.Codepoint = cp;
            output.Add(c);
        }
    }

    /// <summary>The text without its tags (plain mode: unchanged).</summary>
    public static string Plain(string text, bool rich = true)
    {
        // Going through Parse removes exactly the tags that layout would hide; refused ones stay
        // in the result.
        var chars = new List<StyledChar>();
        Parse(text, rich, chars, new List<string>());
        var sb = new StringBuilder(chars.Count);
        foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Needs a non-empty tag without its brackets. A false return leaves the style, stacks, depths
    /// and links untouched, which lets Parse show the text as written.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref StyledChar style, List<string> links,
        Span<Color> colors, ref int colorDepth, Span<float> sizes, ref int sizeDepth, ref int boldDepth,
        Span<int> linkStack, ref int linkDepth)
    {
        // In "a<3 <b>x" the first '<' pairs with the '>' of the bold tag, giving "3 <b". Refusing
        // it lets the inner tag have its own try.
        if (tag.IndexOf('<') >= 0 || char.IsWhiteSpace(tag[0])) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && colorDepth > 0)
            {
                colorDepth--;
                style.HasColor = colorDepth > 0;
                // After the decrement the top entry is the enclosing colour: closing blue inside
                // red leaves depth 1 and restores colors[0], red.
                style.Color = colorDepth > 0 ? colors[colorDepth - 1] : default;
                return true;
            }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && sizeDepth > 0)
            {
                sizeDepth--;
                style.Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : float.NaN;
                return true;
            }
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && boldDepth > 0)
            {
                boldDepth--;
                style.Bold = boldDepth > 0;
                return true;
            }
            if (name.Equals("link", StringComparison.OrdinalIgnoreCase) && linkDepth > 0)
            {
                linkDepth--;
                style.Link = linkDepth > 0 ? linkStack[linkDepth - 1] : -1;
                return true;
            }
            return false;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            style.Bold = true;
            return true;
        }
        int eq = tag.IndexOf('=');
        // Refuses a missing '=' and an empty key. The key is not trimmed but the value is, so
        // "color= red" works and "color =red" does not.
        if (eq <= 0) return false;
        var key = tag[..eq];
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth >= colors.Length || !TryParseColor(value.ToString(), out var col)) return false;
            colors[colorDepth++] = col;
            style.HasColor = true;
            style.Color = col;
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // The negated test also refuses NaN, which parses as a number but would mean "the
            // text's own size" in the style.
            if (sizeDepth >= sizes.Length || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
                || !(size > 0) || float.IsInfinity(size)) return false;
            sizes[sizeDepth++] = size;
            style.Size = size;
            return true;
        }
        if (key.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            if (linkDepth >= linkStack.Length) return false;
            links.Add(value.ToString());
            // Every opening tag adds an entry, even for a repeated ID, so two separate links to
            // the same target keep different indexes.
            linkStack[linkDepth++] = links.Count - 1;
            style.Link = links.Count - 1;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check keeps a lone quote from matching itself as both ends, which would make
        // the slice throw.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
