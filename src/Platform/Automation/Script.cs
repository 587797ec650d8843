/*
 * Turns script text into checked steps that ScriptRunner executes. Parse goes line by line: Split
 * cuts the line into words, Arity gives the allowed argument count for the first word, and numeric
 * arguments are tried before a ScriptStep is made. The first bad line throws a FormatException
 * with its 1-based number, so a partial list is never returned.
 */
using System.Globalization;
using System.Text;

namespace Tovrin.Platform.Automation;

/// <summary>One step of an automation script.</summary>
public sealed record ScriptStep(int Line, string Verb, IReadOnlyList<string> Args, string Text)
{
    public string Arg(int i) => Args[i];
    public float Number(int i) => float.Parse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture);
    public override string ToString() => $"line {Line}: {Text}";
}

/// <summary>Parses automation scripts: one step per line, words split at blanks, a text with blanks in double quotes
/// (\" and \\ escape inside), '#' starts a comment outside quotes.</summary>
public static class ScriptParser
{
    /// <summary>
    /// Doubles as the list of known verbs. A verb added here also needs a case in
    /// ScriptRunner.Execute, whose switch does nothing for a verb it does not match.
    /// </summary>
    private static readonly Dictionary<string, (int min, int max)> Arity = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1), ["frames"] = (1, 1), ["tap"] = (1, 1), ["tapat"] = (2, 2), ["drag"] = (4, 4),
        ["dragat"] = (5, 5), ["type"] = (1, 1), ["key"] = (1, 1), ["expect-scene"] = (1, 1), ["expect-active"] = (1, 1),
        ["expect-inactive"] = (1, 1), ["expect-text"] = (2, 2), ["expect-pref"] = (2, 2), ["screenshot"] = (1, 1),
        ["quit"] = (0, 0),
    };

    private static readonly HashSet<string> NumericFrom0 = new() { "wait", "frames", "tapat", "dragat" };

    public static IReadOnlyCollection<string> Verbs => Arity.Keys;

    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var words = Split(lines[i], i + 1);
            if (words.Count == 0) continue;
            var verb = words[0];
            if (!Arity.TryGetValue(verb, out var arity))
                throw new FormatException($"line {i + 1}: unknown step '{verb}'");
            var args = words.Skip(1).ToList();
            if (args.Count < arity.min || args.Count > arity.max)
                throw new FormatException($"line {i + 1}: '{verb}' takes {arity.min}{(arity.max != arity.min ? "-" + arity.max : "")} argument(s), got {args.Count}");
            // Index of the first numeric argument. In 'drag a/b 10 0 1' index 0 is an object path,
            // so checking starts at 1; int.MaxValue keeps the loop from running for verbs that
            // take only text.
            int firstNumber = verb == "drag" ? 1 : NumericFrom0.Contains(verb) ? 0 : int.MaxValue;
            // The sign matters just for wait and frames; coordinates and drag offsets may be
            // negative.
            for (int a = firstNumber; a < args.Count; a++)
                if (!float.TryParse(args[a], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v) || v < 0 && verb is "wait" or "frames")
                    throw new FormatException($"line {i + 1}: '{args[a]}' is not a valid number for '{verb}'");
            steps.Add(new ScriptStep(i + 1, verb, args, lines[i].Trim()));
        }
        return steps;
    }

    private static List<string> Split(string line, int lineNo)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        // any marks that a word has begun even if sb is still empty, so "" yields an empty
        // argument instead of none. Quotes may also sit inside a word: a"b c"d becomes ab cd.
        bool inQuotes = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuotes)
            {
                if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[++i]); continue; }
                if (c == '"') { inQuotes = false; continue; }
                sb.Append(c);
                continue;
            }
            // Ends the line even in the middle of an unquoted word: 'tap a#b' gives tap and a.
            if (c == '#') break;
            if (c == '"') { inQuotes = true; any = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (any) { words.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(c);
            any = true;
        }
        if (inQuotes) throw new FormatException($"line {lineNo}: unterminated quote");
        if (any) words.Add(sb.ToString());
        return words;
    }
}
