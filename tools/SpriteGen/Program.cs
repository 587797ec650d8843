/*
 * Renders the catalogue's sprites and sends them one of two ways. With --sheet the bitmaps go to
 * Sheet.Write and the run ends there; otherwise each becomes a PNG under data/Resources. A run
 * without --only then deletes the PNGs of dropped sprites, found through generated.txt, and
 * rebuilds the tables in docs/look.md. The chosen bitmaps are all rendered before any output and
 * stay alive until it is done. The exit code is 0 on success, 1 without a repository root and 2
 * for bad arguments.
 */
using System.Text;
using SkiaSharp;
using Tovrin.Tools.SpriteGen;

// spritegen              draws every sprite into data/Resources and refreshes the tables of docs/look.md
// spritegen --sheet F    draws every sprite and lays them out on the contact sheet F; writes nothing else
// spritegen --only P,Q   limits either mode to sprites whose path starts with one of the prefixes
// spritegen --cell N     cell height of the contact sheet in pixels (200)
string? sheet = null, only = null;
int cell = 200;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        // A value that is not a whole number, or is below 40, fails this guard and ends in the
        // usage message.
        case "--cell" when i + 1 < args.Length && int.TryParse(args[i + 1], out var c) && c >= 40: cell = c; i++; break;
        default:
            Console.Error.WriteLine("usage: spritegen [--sheet FILE.png [--cell PIXELS]] [--only PREFIX[,PREFIX...]]");
            return 2;
    }
}

var root = FindRoot();
if (root is null) { Console.Error.WriteLine("Run inside the repository (Nestora.sln not found above the current folder)."); return 1; }
var resources = Path.Combine(root, "data", "Resources");
var look = Look.Load(Path.Combine(root, "tools", "SpriteGen", "look.json"));
using var fonts = new Fonts(look, resources);

var all = Catalogue.All(look);
var prefixes = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
var chosen = prefixes is null ? all : all.Where(s => prefixes.Any(p => s.Path.StartsWith(p, StringComparison.Ordinal))).ToList();
var rendered = chosen.Select(d => (Def: d, Bitmap: Catalogue.Render(d, look, fonts))).ToList();

if (sheet is not null)
{
    Sheet.Write(sheet, rendered, look, fonts, cell: cell);
    Console.WriteLine($"Contact sheet of {rendered.Count} sprites: {sheet}");
    foreach (var r in rendered) r.Bitmap.Dispose();
    return 0;
}

long bytes = 0;
foreach (var (def, bmp) in rendered)
{
    var file = Path.Combine(resources, def.Path + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var png = Catalogue.EncodePng(bmp);
    bytes += png.Length;
    // Files whose bytes already match are left alone, so an unchanged sprite keeps its timestamp.
    if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(png)) File.WriteAllBytes(file, png);
}

// Skipped under --only, because rendered then holds just a subset and the tables would lose the
// other sprites.
if (only is null)
{
    // forget sprites that the catalogue no longer makes
    var manifest = Path.Combine(root, "tools", "SpriteGen", "generated.txt");
    var now = all.Select(s => s.Path).ToHashSet(StringComparer.Ordinal);
    if (File.Exists(manifest))
        foreach (var old in File.ReadAllLines(manifest).Where(l => l.Length > 0 && !now.Contains(l)))
        {
            var stale = Path.Combine(resources, old + ".png");
            if (File.Exists(stale)) { File.Delete(stale); Console.WriteLine($"removed {old}"); }
        }
    // Written after the deletions: if one throws, the old list survives and the next full run
    // tries again.
    File.WriteAllText(manifest, string.Join('\n', all.Select(s => s.Path)) + "\n");

    var doc = Path.Combine(root, "docs", "look.md");
    var sizes = rendered.Select(r => (r.Def, r.Bitmap.Width, r.Bitmap.Height)).ToList();
    var text = File.Exists(doc) ? File.ReadAllText(doc) : "# Look\n";
    File.WriteAllText(doc, Docs.Splice(text, Docs.Block(look, sizes)), new UTF8Encoding(false));
}

foreach (var r in rendered) r.Bitmap.Dispose();
Console.WriteLine($"{rendered.Count} sprites, {bytes / 1024} KiB of PNG, in {resources}");
return 0;

static string? FindRoot()
{
    // The current folder is tried first, then the program's own folder, each climbing to the drive
    // root.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestora.sln"))) return d.FullName;
    return null;
}
