/*
 * Lays out a scrolling sheet of sprites and keeps only the pictures near the window loaded. Build
 * asks Folders for the groups of each root and moves a cursor down the content, placing a heading
 * and then rows of tiles. The content's height and the sprite count are known only after the last
 * group, so both are set at the end. Tile makes an empty picture and attaches a SheetPicture,
 * which from then on checks its own place every frame and calls Show or Release.
 */
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The debug scene "ContentSheet": every UI sprite under data/Resources/UI and every picture under
/// data/Resources/Pictures in a scrollable grid, a heading per folder and each sprite's name under it, so the art can
/// be looked at in a real window. Reached only with "--scene ContentSheet".</summary>
internal static class ContentSheet
{
    public const string Name = "ContentSheet";
    public static readonly string[] Roots = { "UI", "Pictures" };

    private const int Columns = 8;
    private static readonly Vector2 Cell = new(220, 250);
    private const float PictureSize = 180, HeadingHeight = 80, Margin = 40, TitleHeight = 110;

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().backgroundColor = UiBuild.Hex("#FFF6E4");

        var canvas = UiBuild.Canvas("Canvas", 0).Transform;
        var title = UiBuild.Box("Title", canvas, new Vector2(UiBuild.Reference.X, TitleHeight), Vector2.Zero).RectTransform!;
        title.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TitleHeight));
        UiBuild.Backdrop("Band", title, null, UiBuild.Hex("#BDEBFF"));
        var heading = UiBuild.Label("Heading", title, "", 56, new Vector2(1800, TitleHeight), Vector2.Zero);

        var viewport = UiBuild.Fill("Viewport", canvas).RectTransform!;
        viewport.Stretch(top: TitleHeight);
        viewport.GameObject.AddComponent<RectMask2D>();
        viewport.GameObject.AddComponent<Image>().color = Color.Clear; // takes the drags between the tiles
        var content = new GameObject("Content", true).RectTransform!;
        content.Transform.SetParent(viewport, false);

        int count = 0;
        // The top edge of whatever is placed next, measured from the content's top; it grows more
        // negative down the sheet.
        float y = -Margin;
        foreach (var root in Roots)
            foreach (var (folder, files) in Folders(root))
            {
                var label = UiBuild.Label(folder, content, folder, 44, new Vector2(Columns * Cell.X, HeadingHeight), Vector2.Zero);
                Place(label.RectTransform, new Vector2(0, y - HeadingHeight / 2));
                label.alignment = TextAnchor.MiddleLeft;
                y -= HeadingHeight;
                for (int i = 0; i < files.Count; i++)
                {
                    // Centres the eight columns on x = 0 and takes the row by integer division.
                    // For i = 9 the column is 1, x = (1 - 3.5) * 220 = -550, and the row is 1, 375
                    // below y.
                    var at = new Vector2((i % Columns - (Columns - 1) / 2f) * Cell.X, y - (i / Columns + 0.5f) * Cell.Y);
                    Tile(content, files[i], at);
                }
                // Rounds the row count up so that a part-filled last row gets its full height: 9
                // files give (9 + 7) / 8 = 2 rows, 500 plus the margin of 40.
                y -= (files.Count + Columns - 1) / Columns * Cell.Y + Margin;
                count += files.Count;
            }
        // The cursor ends below zero, so its negation is the full height of the content.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, -y));
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = Cell.Y / 2;
        heading.text = $"Content sheet: {count} sprites";
    }

    /// <summary>The sprite paths (without extension) under a content folder, grouped by their folder, ordinal order.</summary>
    public static List<(string folder, List<string> files)> Folders(string root)
    {
        var groups = new List<(string, List<string>)>();
        foreach (var file in Resources.BuiltIn.List(root))
        {
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) continue;
            var path = ContentPath.WithoutExtension(file);
            // A path without a slash gives -1, which Max turns into an empty folder name instead
            // of a failing range.
            var folder = path[..Math.Max(0, path.LastIndexOf('/'))];
            // Compares with the last group only, so a folder's files must follow one another in
            // the listing to share one heading.
            if (groups.Count == 0 || groups[^1].Item1 != folder) groups.Add((folder, new List<string>()));
            groups[^1].Item2.Add(path);
        }
        return groups;
    }

    /// <summary>Anchors a rect at the top centre of the content, its centre at <paramref name="at"/>.</summary>
    private static void Place(RectTransform rect, Vector2 at)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.AnchoredPosition = at;
    }

    private static void Tile(RectTransform content, string path, Vector2 at)
    {
        var tile = UiBuild.Box(ContentPath.FileName(path), content.Transform, Cell, Vector2.Zero).RectTransform!;
        Place(tile, at);
        var frame = UiBuild.Box("Frame", tile, new Vector2(PictureSize + 16), new Vector2(0, 25)).AddComponent<Image>();
        frame.color = UiBuild.Hex("#EDE4F5");
        frame.raycastTarget = false;
        var picture = UiBuild.Box("Picture", frame.Transform, new Vector2(PictureSize), Vector2.Zero).AddComponent<Image>();
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        // Stays off until SheetPicture has a sprite for it; an enabled image without a sprite
        // would draw as a plain rectangle.
        picture.Enabled = false;
        var name = UiBuild.Label("Name", tile, ContentPath.FileName(path), 20, new Vector2(Cell.X - 10, 40), new Vector2(0, -Cell.Y / 2 + 22));
        name.font = Resources.Load<Font>("Fonts/Quicksand-Medium");
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        var lazy = tile.GameObject.AddComponent<SheetPicture>();
        lazy.path = path;
        lazy.image = picture;
    }
}

/// <summary>Loads its picture while the tile is within a screen of the window and lets it go when it is further, so a
/// sheet of hundreds of large sprites holds only those near the view.</summary>
internal sealed class SheetPicture : Behaviour
{
    public string path = "";
    public Image? image;
    private Sprite? loaded;
    /// <summary>
    /// Set when a load gives no live sprite. It stops Show from trying again, and warning again, on
    /// every frame the tile is near.
    /// </summary>
    private bool failed;

    protected override void LateUpdate()
    {
        if (!image.IsAlive()) return;
        var rect = Affine.Bounds(image!.RectTransform.Rect, UiSpace.LocalToScreen(image.Transform, null));
        // Reaches one window beyond each side: for a window 1000 high, y runs from -1000 to 2000.
        var near = new Rect(-Screen.Width, -Screen.Height, Screen.Width * 3, Screen.Height * 3);
        if (rect.Overlaps(near)) Show();
        else Release();
    }

    private void Show()
    {
        if (loaded.IsAlive() || failed) return;
        loaded = Resources.Load<Sprite>(path);
        failed = !loaded.IsAlive();
        if (failed) Log.Warning($"Content sheet: '{path}' did not load");
        image!.sprite = loaded;
        image.Enabled = loaded.IsAlive();
    }

    /// <summary>
    /// Takes the sprite off the image before destroying it, so nothing draws a dead texture, and
    /// reads Texture before the sprite itself goes. Clearing the field lets Show load again later.
    /// The image is checked because OnDestroy also comes here, when it may already be gone.
    /// </summary>
    private void Release()
    {
        if (!loaded.IsAlive()) return;
        if (image.IsAlive())
        {
            image!.sprite = null;
            image.Enabled = false;
        }
        Resources.Unload(loaded!);
        Destroy(loaded!.Texture);
        Destroy(loaded);
        loaded = null;
    }

    protected override void OnDestroy() => Release();
}
