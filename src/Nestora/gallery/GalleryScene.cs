/*
 * Builds one static screen of drawing samples. Build sets up the camera and the canvas, then calls
 * Section for each cell of a four by two grid and hands the returned area to the method that fills
 * it. Positions inside an area are reference pixels from its centre, with y upwards. The mask and
 * the particles are world objects instead, so they turn an area position into a world point with
 * WorldAt, which relies on the camera size chosen in Build. No state is kept in fields; what
 * changes later, such as the tap count, lives in the listeners.
 */
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The debug scene "Gallery": every kind of drawing the app uses on one screen, in eight sections (sprites,
/// image fills, text, buttons, a scroll view, a pie chart, an erasable mask, particles), to be looked at in a real
/// window. The world sections (mask, particles) sit on the camera at 100 reference pixels per unit, under the
/// canvas's headings. Reached only with "--scene Gallery".</summary>
internal static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Section size and the centre of the top-left one, in reference pixels.</summary>
    private static readonly Vector2 SectionSize = new(450, 470);
    /// <summary>
    /// With the steps below, the column centres fall at x = -705, -235, 235 and 705 and the row
    /// centres at y = 195 and -295. The steps exceed the section size by 20 in both directions,
    /// which is the gap between neighbours.
    /// </summary>
    private static readonly Vector2 FirstSection = new(-705, 195);
    private const float ColumnStep = 470, RowStep = 490;
    private const float PixelsPerUnit = 100;

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // The orthographic size is half the visible height in world units, so this makes the
        // reference height fill the view at 100 pixels to a unit. WorldAt divides by the same
        // constant; changing only one of them would move the mask and the sparks out of their
        // sections.
        camera.orthographicSize = UiBuild.Reference.Y / 2 / PixelsPerUnit;
        camera.backgroundColor = UiBuild.Hex("#FFF6E4");

        var canvas = UiBuild.Canvas("Canvas", 0).Transform;
        UiBuild.Label("Title", canvas, "Gallery", 64, new Vector2(800, 80), new Vector2(0, 490));

        Sprites(Section(canvas, "Sprites", 0, 0));
        Fills(Section(canvas, "Fills", 1, 0));
        Texts(Section(canvas, "Text", 2, 0));
        Buttons(Section(canvas, "Buttons", 3, 0));
        Scroll(Section(canvas, "Scroll view", 0, 1));
        Pie(Section(canvas, "Pie chart", 1, 1));
        Mask(Section(canvas, "Mask", 2, 1));
        Particles(Section(canvas, "Particles", 3, 1));
    }

    /// <summary>A section: its heading and a rule under it; returns the area below (its origin at the area's centre).</summary>
    private static Transform Section(Transform canvas, string title, int column, int row)
    {
        // Rows count downwards while y grows upwards, hence the minus. Column 2, row 1 gives (-705
        // + 940, 195 - 490) = (235, -295).
        var at = FirstSection + new Vector2(column * ColumnStep, -row * RowStep);
        var section = UiBuild.Box(title, canvas, SectionSize, at).Transform;
        UiBuild.Label("Heading", section, title, 44, new Vector2(SectionSize.X, 56), new Vector2(0, SectionSize.Y / 2 - 28));
        var rule = UiBuild.Box("Rule", section, new Vector2(SectionSize.X, 4), new Vector2(0, SectionSize.Y / 2 - 60)).AddComponent<Image>();
        rule.color = UiBuild.Ink.WithAlpha(0.25f);
        rule.raycastTarget = false;
        // The area is 70 shorter than the section and moved down by half of that, so its bottom
        // edge stays on the section's. It spans y from -235 to 165, just under the rule, whose
        // centre is at 175.
        return UiBuild.Box("Area", section, SectionSize - new Vector2(0, 70), new Vector2(0, -35)).Transform;
    }

    /// <summary>The world point under a point of a section's area (the camera maps 100 reference pixels to a unit).</summary>
    private static Vector3 WorldAt(Transform area, Vector2 local)
    {
        // Adds up the anchored positions from the area to the canvas's child; the root has no
        // parent and is left out. The sum is right only while the boxes on the way are
        // centre-anchored and unscaled. For the mask's area and local (0, -10) it is (235, -295) +
        // (0, -35) + (0, -10) = (235, -340), so the world point is (2.35, -3.4).
        var p = Vector2.Zero;
        for (var t = area; t is not null && t.Parent is not null; t = t.Parent)
            p += ((RectTransform)t).AnchoredPosition;
        p += local;
        return new Vector3(p / PixelsPerUnit, 0);
    }

    private static void Sprites(Transform area)
    {
        Place(area, "UI/Buttons/button-primary-normal", new Vector2(-110, 120), 0.5f);
        Place(area, "UI/Buttons/home-normal", new Vector2(120, 120), 0.6f);
        Place(area, "UI/Stars/star-full", new Vector2(-150, 0), 0.5f);
        Place(area, "UI/Stars/star-empty", new Vector2(-60, 0), 0.5f);
        Place(area, "UI/Avatars/avatar-3", new Vector2(50, 0), 0.45f);
        Place(area, "UI/Icons/Games/runelo", new Vector2(160, 0), 0.4f);
        Place(area, "Pictures/catch/airplane", new Vector2(-150, -130), 0.4f);
        Place(area, "Pictures/words/apple", new Vector2(-40, -130), 0.4f);
        Place(area, "Pictures/letters/c_cat", new Vector2(70, -130), 0.4f);
        Place(area, "Pictures/themes/beach", new Vector2(170, -130), 0.3f);
    }

    /// <summary>An image of the sprite at <paramref name="scale"/> of its reference size, its aspect kept.</summary>
    private static Image Place(Transform area, string path, Vector2 at, float scale)
    {
        var image = UiBuild.Picture(ContentPath.FileName(path), area, path, at, new Vector2(80));
        // Multiplies the size Picture has already given the rect, so it must come after that call.
        image.RectTransform.SizeDelta *= scale;
        image.preserveAspect = true;
        return image;
    }

    private static void Fills(Transform area)
    {
        var bar = UiBuild.Sprite("UI/Loading/bar-fill");
        var round = UiBuild.Sprite("UI/Avatars/avatar-1");
        float[] amounts = { 0.25f, 0.5f, 0.75f, 1f };
        for (int i = 0; i < amounts.Length; i++)
        {
            // Gives 160, 122, 84 and 46; the bar filled from the right sits at 8, one more step of
            // 38 down.
            float y = 160 - i * 38;
            Filled(area, $"Horizontal {i}", bar, new Vector2(180, 26), new Vector2(-125, y), FillMethod.Horizontal, (int)OriginHorizontal.Left, amounts[i]);
            Caption(area, Percent(amounts[i]), new Vector2(-5, y));
        }
        Filled(area, "From the right", bar, new Vector2(180, 26), new Vector2(-125, 8), FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.6f);
        Caption(area, "60% right", new Vector2(22, 8));
        for (int i = 0; i < 3; i++)
        {
            // No sprite is given, so these are plain rectangles that get their look from the
            // colour set below. They fill to 30%, 60% and 90%, the last one from the top.
            var v = Filled(area, $"Vertical {i}", null, new Vector2(36, 150), new Vector2(105 + i * 52, 95), FillMethod.Vertical,
                i == 2 ? (int)OriginVertical.Top : (int)OriginVertical.Bottom, 0.3f + i * 0.3f);
            v.color = UiBuild.Hex("#2AAFEF");
            Caption(area, Percent(0.3f + i * 0.3f) + (i == 2 ? "\ntop" : ""), new Vector2(105 + i * 52, i == 2 ? -6 : 5));
        }
        var origins = new[] { Origin360.Bottom, Origin360.Right, Origin360.Top, Origin360.Left };
        for (int i = 0; i < origins.Length; i++)
        {
            // Runs through 25%, 45%, 65% and 85%, each from a different origin. The even ones,
            // bottom and top, fill clockwise and the other two the opposite way, so both
            // directions can be compared.
            float amount = 0.25f + i * 0.2f;
            var at = new Vector2(-165 + i * 110, -95);
            var r = Filled(area, $"Radial {origins[i]}", round, new Vector2(90, 90), at, FillMethod.Radial360, (int)origins[i], amount);
            r.fillClockwise = i % 2 == 0;
            Caption(area, $"{origins[i]}\n{Percent(amount)}", at - new Vector2(0, 78));
        }
    }

    /// <summary>
    /// Rounds first because the amounts come from float sums: 0.3f + 2 * 0.3f may miss 0.9 by a
    /// hair and should still read as 90.
    /// </summary>
    private static string Percent(float amount) => Invariant.Percent(MathF.Round(amount * 100));

    /// <summary>A small centred note in the body font.</summary>
    private static Text Caption(Transform area, string text, Vector2 at)
    {
        // The box is only 110 wide, so callers with longer text, such as the tap counter and the
        // pie's prompt, widen the returned label themselves.
        var label = UiBuild.Label("Caption", area, text, 22, new Vector2(110, 56), at);
        label.font = Resources.Load<Font>("Fonts/Quicksand-Medium");
        return label;
    }

    private static Image Filled(Transform area, string name, Sprite? sprite, Vector2 size, Vector2 at, FillMethod method, int origin, float amount)
    {
        var image = UiBuild.Box(name, area, size, at).AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Filled;
        image.fillMethod = method;
        // The origin is a plain int whose meaning depends on the fill method, so callers must cast
        // from the enum that matches: OriginHorizontal, OriginVertical or Origin360.
        image.fillOrigin = origin;
        image.FillAmount = amount;
        image.raycastTarget = false;
        return image;
    }

    private static void Texts(Transform area)
    {
        Line(area, "Andika", "Fonts/Andika-Regular", "Andika: a g Aa Gg Qq 123", 36, 160);
        Line(area, "Andika bold", "Fonts/Andika-Bold", "Andika bold: abc xyz", 36, 110);
        Line(area, "Quicksand", "Fonts/Quicksand-Medium", "Quicksand: a g Aa Gg 123", 36, 60);
        Line(area, "Quicksand bold", "Fonts/Quicksand-Bold", "Quicksand bold: Hello!", 36, 10);
        var rich = Line(area, "Rich", "Fonts/Quicksand-Medium",
            "Rich: <color=#FF5E5B>red</color>, <b>bold</b>, <size=48>big</size> and a <link=more><color=#2AAFEF>link</color></link>, wrapped onto a second line.",
            30, -100);
        // Replaces the single-line box from Line, which is 50 high, with one of 150 centred at
        // -100. It then covers y from -175 to -25 and stays clear of the line above, which ends at
        // -15.
        rich.RectTransform.SizeDelta = new Vector2(430, 150);
        rich.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    private static Text Line(Transform area, string name, string font, string text, float size, float y)
    {
        var label = UiBuild.Label(name, area, text, size, new Vector2(430, 50), new Vector2(0, y));
        label.font = Resources.Load<Font>(font);
        label.alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>Candy buttons that swap to their pressed sprite and count taps, round glyph buttons, a disabled one.</summary>
    private static void Buttons(Transform area)
    {
        var count = Caption(area, "Taps: 0", new Vector2(100, -160));
        count.RectTransform.SizeDelta = new Vector2(200, 50);
        count.fontSize = 32;
        count.GameObject.Name = "Taps";
        // Captured by the listener below, so the count lives as long as the button and starts from
        // 0 whenever the scene is built. It is raised before it is formatted, so the first tap
        // shows 1.
        int taps = 0;
        var tap = Candy(area, "Tap me", "button-primary", new Vector2(0, 130), "Tap me");
        tap.onClick.AddListener(() => count.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Taps: {++taps}"));
        // Candy has already halved the sprite's size, so the factors here multiply that: 0.8 gives
        // 0.4 of it, the glyphs' 1.1 gives 0.55 and the disabled button's 0.6 gives 0.3.
        Candy(area, "Next", "button-secondary", new Vector2(-110, 30), "Next").RectTransform.SizeDelta *= 0.8f;
        Candy(area, "Close", "button-danger", new Vector2(110, 30), "Close").RectTransform.SizeDelta *= 0.8f;
        string[] glyphs = { "home", "replay", "settings", "music" };
        for (int i = 0; i < glyphs.Length; i++)
        {
            // The music glyph is shown by its "on" sprite; passing that state also makes Candy
            // skip the pressed and disabled sprites.
            var state = glyphs[i] == "music" ? "on" : "normal";
            var glyph = Candy(area, glyphs[i], glyphs[i], new Vector2(-165 + i * 110, -65), null, state);
            glyph.RectTransform.SizeDelta *= 1.1f;
        }
        var off = Candy(area, "Disabled", "button-primary", new Vector2(-100, -160), "Off");
        off.RectTransform.SizeDelta *= 0.6f;
        off.interactable = false;
    }

    /// <summary>A button from the sprites UI/Buttons/NAME-STATE (-normal, with -pressed and -disabled), with a white label.</summary>
    private static Button Candy(Transform area, string name, string sprite, Vector2 at, string? label, string state = "normal")
    {
        var image = UiBuild.Picture(name, area, $"UI/Buttons/{sprite}-{state}", at, new Vector2(240, 90));
        image.RectTransform.SizeDelta *= 0.5f;
        image.preserveAspect = true;
        // A state sprite other than "normal" (the music switch's "on") has no pressed or disabled partner.
        var button = UiBuild.Button(image, null, state == "normal" ? $"UI/Buttons/{sprite}-pressed" : null);
        if (state == "normal") button.spriteState.disabledSprite = UiBuild.Sprite($"UI/Buttons/{sprite}-disabled");
        if (label is not null)
        {
            var text = UiBuild.Fill("Label", image.Transform).AddComponent<Text>();
            text.font = Resources.Load<Font>(UiBuild.HeadingFont);
            text.text = label;
            text.fontSize = 34;
            text.alignment = TextAnchor.MiddleCenter;
            text.color = Color.White;
            // The label covers the whole button, so it must let the pointer through to the image
            // that the button works on.
            text.raycastTarget = false;
            // Taking 6 off the bottom raises the middle of the text by 3.
            text.RectTransform.Stretch(bottom: 6);
            var rim = text.GameObject.AddComponent<Shadow>();
            rim.effectColor = UiBuild.Ink;
            rim.effectDistance = new Vector2(0, -3);
        }
        return button;
    }

    /// <summary>A vertical list of pictures with their names, clipped to its view, dragged or wheeled.</summary>
    private static void Scroll(Transform area)
    {
        var view = UiBuild.Box("View", area, new Vector2(400, 380), Vector2.Zero).AddComponent<Image>();
        view.color = Color.White.WithAlpha(0.7f);
        view.GameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", true).RectTransform!;
        content.Transform.SetParent(view.Transform, false);
        string[] words = { "apple", "ball", "crown", "donut", "earth", "bosko" };
        const float row = 110;
        // Six rows of 110 make 660, taller than the view's 380, so there are 280 to scroll.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, words.Length * row));
        for (int i = 0; i < words.Length; i++)
        {
            var item = UiBuild.Box(words[i], content, new Vector2(380, row - 10), Vector2.Zero).RectTransform!;
            item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1);
            // Puts each item in the middle of its row, counted down from the content's top: -55,
            // -165 and so on to -605. Items are 10 shorter than a row, which leaves the gap
            // between them.
            item.AnchoredPosition = new Vector2(0, -(i + 0.5f) * row);
            var picture = UiBuild.Picture("Picture", item, "Pictures/words/" + words[i], new Vector2(-120, 0), new Vector2(90));
            // Gives every picture the same square whatever its sprite's size; with the aspect
            // kept, the picture fits inside it undistorted.
            picture.RectTransform.SizeDelta = new Vector2(90);
            picture.preserveAspect = true;
            var name = UiBuild.Label("Name", item, words[i], 36, new Vector2(220, 60), new Vector2(60, 0));
            name.alignment = TextAnchor.MiddleLeft;
        }
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
    }

    /// <summary>A pie chart of the statistics categories in their colours, with a legend; hovering names the slice.</summary>
    private static void Pie(Transform area)
    {
        var chart = UiBuild.Box("Chart", area, new Vector2(250, 250), new Vector2(-85, 50)).AddComponent<PieChart>();
        (string name, string colour, float value)[] slices =
        {
            ("Language", "#FF5E5B", 5), ("Numeracy", "#2AAFEF", 3), ("Creativity", "#9A6BFF", 2), ("Puzzle", "#4CC25E", 2), ("Rhymes", "#FFC928", 1),
        };
        for (int i = 0; i < slices.Length; i++)
        {
            // The name is the key that links a category to its value, so the category is added
            // first and the names must differ. The values are weights, not percentages: they add
            // up to 13, so Language takes 5/13, about 38%, of the pie.
            chart.AddCategory(slices[i].name, UiBuild.Hex(slices[i].colour));
            chart.SetValue(slices[i].name, slices[i].value);
            var key = UiBuild.Box("Key " + slices[i].name, area, new Vector2(26, 26), new Vector2(80, 140 - i * 44)).AddComponent<Image>();
            key.color = UiBuild.Hex(slices[i].colour);
            key.raycastTarget = false;
            var label = Caption(area, slices[i].name, new Vector2(160, 140 - i * 44));
            label.alignment = TextAnchor.MiddleLeft;
            // Replaces the caption's 110 by 56 box. Centred at 160 and 120 wide, it starts at x =
            // 100, just right of the colour key, which ends at 93.
            label.RectTransform.SizeDelta = new Vector2(120, 40);
        }
        var hover = Caption(area, "Point at a slice", new Vector2(-85, -135));
        hover.RectTransform.SizeDelta = new Vector2(250, 40);
        hover.fontSize = 26;
        // The event passes the category's name, which is shown as it is; the second listener puts
        // the prompt back once no slice is under the pointer.
        chart.onSliceHovered.AddListener(c => hover.text = c);
        chart.onNothingHovered.AddListener(() => hover.text = "Point at a slice");
    }

    /// <summary>A picture under an erasable mask whose left half is scratched away.</summary>
    private static void Mask(Transform area)
    {
        var picture = Resources.Load<Sprite>("Pictures/themes/beach");
        // Scales the picture to 330 reference pixels, or 3.3 units, wide: a sprite 6.6 units wide
        // gets 0.5. Without a sprite there is no width to divide by, so 1 is used.
        float scale = picture is null ? 1 : 330 / PixelsPerUnit / picture.WorldSize.X;
        // A faint copy at the same place and scale as the card, drawn beneath it, so the erased
        // half still shows what was there.
        var ghost = new GameObject("Whole picture").AddComponent<SpriteRenderer>();
        ghost.sprite = picture;
        ghost.color = Color.White.WithAlpha(0.2f);
        ghost.Transform.Position = WorldAt(area, new Vector2(0, -10));
        ghost.Transform.LocalScale = new Vector3(scale, scale, 1);

        var go = new GameObject("Scratch card");
        go.Transform.Position = ghost.Transform.Position;
        go.Transform.LocalScale = ghost.Transform.LocalScale;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = picture;
        // Lifts the card above the faint copy, which keeps the default order.
        renderer.sortingOrder = 1;
        var mask = go.AddComponent<ErasableMask>();
        mask.brushRadius = 0.35f;
        // Keeps the pointer from erasing, so the sample shows only the strokes made below.
        mask.InputEnabled = false;
        var centre = go.Transform.Position;
        // Makes 12 level strokes, from y = -1.7 to 1.6. Each runs from x = -1.8, just outside the
        // picture's left edge at -1.65, to -0.05, just short of its middle. EndStroke closes each
        // pair of marks, so that the end of one row is not joined to the start of the next.
        for (float y = -1.7f; y <= 1.7f; y += 0.3f)
        {
            mask.MarkAtWorldPoint(centre + new Vector3(-1.8f, y, 0));
            mask.MarkAtWorldPoint(centre + new Vector3(-0.05f, y, 0));
            mask.EndStroke();
        }
    }

    /// <summary>Bursts of sparks twice a second, so some are always in flight.</summary>
    private static void Particles(Transform area)
    {
        var go = new GameObject("Burst");
        // Kept inactive until everything is set, so the system does not start with default values;
        // the last line switches it on.
        go.SetActive(false);
        go.Transform.Position = WorldAt(area, new Vector2(0, -60));
        // A quarter turn about x lays the object's z axis along the screen's vertical.
        go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var fx = go.AddComponent<ParticleSystem>();
        fx.loop = true;
        fx.duration = 1f;
        // Turns off the steady flow, so particles come only from the two bursts, at 0 and 0.5 s of
        // a loop of 1 s. Lives of 0.8 to 1.2 s outlast the half second between bursts, so the
        // screen is not empty in between, and up to three bursts, 120 sparks, can overlap.
        fx.rateOverTime = 0;
        fx.bursts.Add(new ParticleBurst(0, 40));
        fx.bursts.Add(new ParticleBurst(0.5f, 40));
        fx.startLifetime = new ParticleRange(0.8f, 1.2f);
        fx.startSpeed = new ParticleRange(1.5f, 3f);
        fx.startSize = new ParticleRange(0.15f, 0.35f);
        fx.coneAngle = 55;
        fx.radius = 0.1f;
        fx.gravityModifier = 0.3f;
        fx.sprite = Resources.Load<Sprite>("UI/Stars/star-full");
        // Ends at zero alpha, so a spark fades out instead of vanishing at full strength when its
        // life is over.
        fx.colorOverLifetime = Gradient.Between(Color.White, UiBuild.Hex("#FF9F2E").WithAlpha(0));
        go.SetActive(true);
    }
}
