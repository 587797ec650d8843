/*
 * Builds small scenes for drawing tests and reads back what a frame drew. The builders create
 * GameObjects and return the component a test is likely to adjust. Frame then steps the host and
 * returns the current draw list, which DrawnNames and Corners turn into names and screen points,
 * and Near compares numbers with a tolerance.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Small builders for drawing and UI tests.</summary>
internal static class Fx
{
    /// <summary>
    /// Filled on first use of Font and kept, so the font file is read once and tests share one
    /// instance.
    /// </summary>
    private static Font? font;

    public static string FixturePath(string relative) => Path.Combine(AppContext.BaseDirectory, "Fixtures", relative);

    /// <summary>DejaVu Sans from the fixtures (it has a kerning table).</summary>
    public static Font Font => font ??= Font.FromBytes(File.ReadAllBytes(FixturePath("Fonts/DejaVuSans.ttf")), "DejaVuSans");

    /// <summary>
    /// At the default 100 pixels per unit, a 100 by 100 sprite covers one world unit.
    /// </summary>
    public static Sprite Sprite(int width, int height, float pixelsPerUnit = 100f, string name = "s") =>
        new(new Texture2D(width, height, name: name), pixelsPerUnit: pixelsPerUnit, name: name);

    public static Canvas Overlay(string name = "Canvas", int sortingOrder = 0, bool scaler = false)
    {
        var go = new GameObject(name, true);
        if (scaler) go.AddComponent<CanvasScaler>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A UI child with a component, centred on its parent at <paramref name="position"/>.</summary>
    public static T Ui<T>(string name, Transform parent, Vector2 size, Vector2 position = default) where T : Component, new()
    {
        // The true argument gives the object a RectTransform, which the lines below rely on. The
        // component is added last, when parent, size and position are already set.
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go.AddComponent<T>();
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static SpriteRenderer SpriteAt(string name, Vector3 position, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite(100, 100, name: name);
        r.sortingOrder = sortingOrder;
        return r;
    }

    /// <summary>
    /// size is half the visible height in world units: 5 shows 10 units, or 72 pixels per unit on a
    /// 720 pixel screen.
    /// </summary>
    public static Camera Camera(string name = "Main Camera", float depth = 0, float size = 5f)
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        c.orthographicSize = size;
        return c;
    }

    /// <summary>Runs a frame and returns its draw list.</summary>
    public static DrawList Frame(HeadlessHost host)
    {
        host.Step();
        // This is the draw system's own List, not a copy made here, so read it before running
        // another frame.
        return DrawSystem.Current!.List;
    }

    /// <summary>Names of the objects whose drawing commands are in the list, in order.</summary>
    public static List<string> DrawnNames(DrawList list) =>
        list.DrawnSources().Select(s => s is Component c ? c.GameObject.Name : s?.Name ?? "?").ToList();

    /// <summary>The screen corners of a quad command: bottom-left, bottom-right, top-right, top-left of its local rect.</summary>
    public static Vector2[] Corners(in DrawCommand c)
    {
        // Corners follow the local rect, not the screen: under a negative x scale, index 0 is
        // still the local bottom-left but can lie to the right of index 1.
        var r = c.Rect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.XMin, r.YMin), c.Transform), Vector2.Transform(new Vector2(r.XMax, r.YMin), c.Transform),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), c.Transform), Vector2.Transform(new Vector2(r.XMin, r.YMax), c.Transform),
        };
    }

    /// <summary>
    /// The bound is inclusive, and NaN fails because its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures straight-line distance, not each axis: 0.0008 off on both axes is about 0.0011 and
    /// fails the default.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
