/*
 * Builds a mixed scene of sorted world sprites and masked, laid-out UI rows, then times the draw
 * list over it. Nothing in the scene is changed between iterations, so the figures show the cost
 * of rebuilding an unchanged picture. The scene is stepped before DrawSystem.Current is read; the
 * first measurement calls Build alone, the second also forces the canvases to update, so the two
 * can be compared.
 */
using System.Numerics;
using Tovrin.Platform;
using Tovrin.Platform.Testing;

namespace Tovrin.Bench;

/// <summary>Building the draw list: a UI screen of about 300 elements over a world of 2,000 sprites.</summary>
public static class DrawCases
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var font = Font.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")), "DejaVuSans");
        Font.Default = font;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().orthographicSize = 5;

        var tex = new Texture2D(64, 64);
        var sprite = new Sprite(tex);
        var groups = new Transform[10];
        for (int g = 0; g < groups.Length; g++)
        {
            var go = new GameObject("Group" + g);
            // Orders repeat 0, 1, 2, so several groups share an order and ties occur in the
            // sorting.
            go.AddComponent<SortingGroup>().sortingOrder = g % 3;
            groups[g] = go.Transform;
        }
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("s" + i);
            // Multiples of 4 modulo 10 give 0, 4, 8, 2 and 6, so 500 sprites are spread over the
            // five even groups and 1500 stay at the root.
            if (i % 4 == 0) go.Transform.SetParent(groups[i % groups.Length], false);
            // The integer division picks the row: i = 165 is column 5, row 2, at x = -7 and y =
            // -4.2. The 80 by 25 grid spans x -8 to 7.8 and y -5 to 4.6.
            go.Transform.Position = new Vector3(i % 80 * 0.2f - 8, i / 80 * 0.4f - 5, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = i % 7;
        }

        var canvasGo = new GameObject("Canvas", true);
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        int elements = 0;
        for (int row = 0; row < 12; row++)
        {
            var view = Child(canvasGo.Transform, "Row" + row, new Vector2(1800, 80), new Vector2(0, 500 - row * 85));
            view.GameObject.AddComponent<RectMask2D>();
            // The content is 200 units wider than the masked row that holds it.
            var content = Child(view, "Content", new Vector2(2000, 80), Vector2.Zero);
            var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 10;
            layout.childForceExpandWidth = false;
            elements += 2;
            for (int t = 0; t < 8; t++)
            {
                var tile = Child(content, "Tile", new Vector2(200, 80), Vector2.Zero);
                var img = tile.GameObject.AddComponent<Image>();
                img.sprite = sprite;
                var fill = Child(tile, "Fill", new Vector2(180, 20), new Vector2(0, -20)).GameObject.AddComponent<Image>();
                fill.type = ImageType.Filled;
                fill.fillMethod = t % 2 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
                // Runs from 0.2 to 0.9 across a row, so no fill is empty or full and each needs
                // partial geometry.
                fill.FillAmount = 0.2f + t * 0.1f;
                var label = Child(tile, "Label", new Vector2(180, 40), new Vector2(0, 15)).GameObject.AddComponent<Text>();
                label.fontSize = 24;
                label.alignment = TextAnchor.MiddleCenter;
                label.text = "tile " + row + ":" + t;
                // With two elements per row and three per tile, 12 * (2 + 8 * 3) gives 312, the
                // "about 300" of the measurement's name.
                elements += 3;
            }
        }
        host.Step(3);
        var system = DrawSystem.Current!;
        Console.WriteLine($"draw scene: {elements} UI elements, 2000 sprites, {system.List.Count} commands");
        Harness.Measure("draw list: build (300 UI elements, 2000 sprites)", system.Build, 500, 100, "< 1000 us, 0 B");
        Harness.Measure("draw phase: canvases, layout and build", () => { Canvas.ForceUpdateCanvases(); system.Build(); }, 300, 50);
    }

    /// <summary>
    /// Makes a UI object under the parent; the constructor's true gives it the RectTransform that
    /// the next lines rely on.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = position;
        return go.Transform;
    }
}
