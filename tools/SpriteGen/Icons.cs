/*
 * Pairs the game and category names of a Look with drawing methods from Pictures and yields one
 * SpriteDef for each pair. All only describes the sprites; the painting happens when a
 * definition's callback is given a Gfx, and then Tile or Disc paints the background and runs the
 * picture inside Gfx.Local. A new name in the look therefore needs an entry in the matching
 * dictionary here.
 */
using SkiaSharp;

namespace Tovrin.Tools.SpriteGen;

/// <summary>The icon of every game line (a rounded tile in the line's colour) and of every statistics category
/// (a round badge in the category's colour). File names are the enum member names.</summary>
public static class Icons
{
    /// <summary>
    /// Keys have to match the names in look.Games exactly, including case. An entry without such a
    /// name yields no sprite.
    /// </summary>
    private static readonly Dictionary<string, Action<Gfx>> GamePictures = new()
    {
        ["runelo"] = Pictures.Letters,
        ["numora"] = Pictures.Numbers,
        ["puzzle"] = Pictures.Jigsaw,
        ["magic"] = Pictures.Wand,
        ["tintaro"] = Pictures.Palette,
        ["motrava_car"] = Pictures.Car,
        ["motrava_monster"] = Pictures.MonsterTruck,
        ["sound"] = Pictures.Phone,
        ["melvara"] = Pictures.Piano,
        ["crumbelo_pizza"] = Pictures.Pizza,
        ["crumbelo_cake"] = Pictures.Cake,
        ["petcare"] = Pictures.Puppy,
        ["rhymes"] = Pictures.Book,
    };

    private static readonly Dictionary<string, Action<Gfx>> TagPictures = new()
    {
        ["Nestora"] = Pictures.NestBird,
        ["Creativity"] = Pictures.Rainbow,
        ["Numeracy"] = Pictures.Numbers,
        ["MusicAndSounds"] = Pictures.NoteBig,
        ["Language"] = Pictures.SpeechBubble,
        ["Puzzle"] = Pictures.Jigsaw,
        ["Adventure"] = Pictures.Balloon,
        ["PetCare"] = Pictures.Paw,
        ["Rhymes"] = Pictures.Book,
    };

    public static IEnumerable<SpriteDef> All(Look look)
    {
        foreach (var (name, _) in look.Games)
        {
            // As All is an iterator, this is thrown during enumeration, after the sprites before
            // the bad name have been handed out.
            if (!GamePictures.TryGetValue(name, out var picture)) throw new InvalidOperationException($"No picture for game line '{name}'");
            yield return new($"UI/Icons/Games/{name}", 200, 200, g => Tile(g, g.Look.Game(name), picture));
        }
        foreach (var (name, _) in look.Tags)
        {
            if (!TagPictures.TryGetValue(name, out var picture)) throw new InvalidOperationException($"No picture for category '{name}'");
            yield return new($"UI/Icons/Tags/{name}", 120, 120, g => Disc(g, g.Look.Tag(name), picture));
        }
    }

    /// <summary>A rounded tile with a soft sunburst behind the picture.</summary>
    public static void Tile(Gfx g, SKColor colour, Action<Gfx> picture)
    {
        var r = g.Box;
        var radius = g.Look.Radii["tile"];
        var face = g.Candy(r, radius, colour, ButtonState.Normal, gloss: false);
        g.Canvas.Save();
        // The clip confines the rays to the face, and Restore lifts it before the halo, outline
        // and picture are drawn.
        using var clip = Gfx.RoundRect(face, radius);
        g.Canvas.ClipPath(clip, antialias: true);
        // On a square face the corners lie 0.707 widths from the centre, so a reach of 0.75 gets
        // past them and the clip trims the rest.
        Sunburst(g, face.MidX, face.MidY, face.Width * 0.75f, g.Look.Mix(colour, SKColors.White, 0.14f));
        g.Canvas.Restore();
        using var halo = Gfx.Circle(face.MidX, face.MidY, face.Width * 0.36f);
        g.Fill(halo, g.Look.Mix(colour, SKColors.White, 0.3f));
        using var outline = Gfx.RoundRect(r, radius);
        g.Stroke(outline, g.Thick);
        g.Local(face.MidX, face.MidY + 2, face.Width * 0.78f, () => picture(g));
    }

    public static void Sunburst(Gfx g, float cx, float cy, float reach, SKColor c)
    {
        // Steps of two over twelve 30 degree slots give six rays with equal gaps: 0 to 30, 60 to
        // 90 and so on.
        for (int i = 0; i < 12; i += 2)
        {
            var a0 = i * MathF.PI / 6; var a1 = (i + 1) * MathF.PI / 6;
            using var ray = Gfx.Poly((cx, cy), (cx + reach * MathF.Cos(a0), cy + reach * MathF.Sin(a0)), (cx + reach * MathF.Cos(a1), cy + reach * MathF.Sin(a1)));
            g.Fill(ray, c);
        }
    }

    /// <summary>A round badge: white rim, coloured disc, picture.</summary>
    public static void Disc(Gfx g, SKColor colour, Action<Gfx> picture)
    {
        var r = g.Box;
        using var inner = g.RimmedDisc(9, g.Look.Mix(colour, SKColors.White, 0.22f), colour);
        g.Local(r.MidX, r.MidY + 1, r.Width * 0.74f, () => picture(g), inkWeight: 0.7f);
    }
}
