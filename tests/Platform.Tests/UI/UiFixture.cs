using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

/// <summary>Writes the pointer events of its object into <see cref="UiFixture.Journal"/> as "name.event".</summary>
public class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler
{
    private void Add(string e) => UiFixture.Journal.Add(GameObject.Name + "." + e);
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
}

/// <summary>Records begin drag, drag and end drag; optionally declines drags or hands them to another object.</summary>
public class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDragFilter
{
    public bool wants = true;
    public GameObject? handTo;
    private void Add(string e) => UiFixture.Journal.Add(GameObject.Name + "." + e);
    public bool WantsDrag(PointerEventData d) => wants;
    public void OnBeginDrag(PointerEventData d)
    {
        Add("begin");
        if (handTo is not null) d.HandDragTo(handTo);
    }
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("end");
}

/// <summary>A 1280 × 720 screen with one overlay canvas without a scaler, so canvas units are pixels: canvas point
/// (x, y) (from the centre, y up) is screen pixel (640 + x, 360 − y).</summary>
[Collection("engine")]
public abstract class UiFixture : IDisposable
{
    public static List<string> Journal = new();
    protected readonly HeadlessHost host = new();
    protected readonly Canvas canvas;

    protected UiFixture()
    {
        Journal = new List<string>();
        canvas = Fx.Overlay();
    }

    public virtual void Dispose() => host.Dispose();

    protected static Vector2 Screen(float x, float y) => new(640 + x, 360 - y);

    protected List<string> Drain()
    {
        var copy = Journal.ToList();
        Journal.Clear();
        return copy;
    }

    /// <summary>An image (a raycast target) under <paramref name="parent"/>.</summary>
    protected static Image Panel(string name, Transform parent, float w, float h, float x = 0, float y = 0) =>
        Fx.Ui<Image>(name, parent, new Vector2(w, h), new Vector2(x, y));

    protected static Button MakeButton(string name, Transform parent, float w = 100, float h = 60, float x = 0, float y = 0)
    {
        var image = Panel(name, parent, w, h, x, y);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A scroll view of <paramref name="view"/> size with a clipping viewport and content of
    /// <paramref name="contentSize"/> anchored at the viewport's top-left corner.</summary>
    protected static ScrollView MakeScroll(string name, Transform parent, Vector2 view, Vector2 contentSize, bool horizontal, bool vertical,
        float x = 0, float y = 0)
    {
        var root = Panel(name, parent, view.X, view.Y, x, y);
        var scroll = root.GameObject.AddComponent<ScrollView>();
        var viewport = Fx.Rect("Viewport", root.Transform, Vector2.Zero);
        viewport.Stretch();
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Fx.Rect("Content", viewport, contentSize);
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, contentSize);
        content.GameObject.AddComponent<Image>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        return scroll;
    }
}
