using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A snapping horizontal carousel over a <see cref="ScrollView"/> (on the same object unless set): the panels
/// are the active children of the scroll view's content, laid out by the content (a horizontal layout group). The
/// scroll view follows the drag; when the drag ends the carousel tweens the content so that a panel sits in the middle
/// of the view: the next or previous one when the content moved more than <see cref="swipeThreshold"/> of the view's
/// width from the panel it started at, else the nearest. Drags handed on by a row inside it work the same way. The
/// snap runs on unscaled time with the default ease and aims at the panel's position as laid out in each frame.</summary>
public sealed class Carousel : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public ScrollView? scrollView;
    /// <summary>The panel centred when the carousel starts.</summary>
    public int startingPanel;
    /// <summary>Seconds a snap takes.</summary>
    public float snapDuration = 0.25f;
    /// <summary>Share of the view's width a drag must move the content to go on to the neighbouring panel.</summary>
    public float swipeThreshold = 0.15f;

    private readonly List<RectTransform> panels = new();
    private Tweener<float>? snap;
    private int dragStartPanel;
    private float dragStartX;
    private bool dragging;
    private int target = -1;

    private ScrollView? View
    {
        get
        {
            if (!scrollView.IsAlive()) scrollView = GetComponent<ScrollView>();
            return scrollView.IsAlive() ? scrollView : null;
        }
    }

    private RectTransform? Content
    {
        get
        {
            var v = View;
            return v is not null && v.content.IsAlive() ? v.content : null;
        }
    }

    /// <summary>The panels: the active children of the content, in order.</summary>
    public IReadOnlyList<RectTransform> Panels
    {
        get
        {
            panels.Clear();
            var c = Content;
            if (c is not null)
                foreach (var t in c.Children)
                    if (t is RectTransform rt && t.GameObject.ActiveInHierarchy) panels.Add(rt);
            return panels;
        }
    }

    /// <summary>The panel nearest the middle of the view, or -1 without panels.</summary>
    public int CurrentPanel
    {
        get
        {
            var list = Panels;
            var view = View;
            if (list.Count == 0 || view is null) return -1;
            var vr = ViewRect(view);
            float centre = vr.Rect.Center.X;
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                float d = MathF.Abs(CentreInView(list[i], vr) - centre);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
            return best;
        }
    }

    /// <summary>The panel the carousel is snapping to, or the centred one when at rest.</summary>
    public int TargetPanel => snap is not null && snap.IsActive ? target : CurrentPanel;

    protected internal override void Start()
    {
        if (View is null) Log.Error($"Carousel on '{Name}' has no scroll view");
        GoToPanel(startingPanel, animate: false);
    }

    protected internal override void OnDisable()
    {
        StopSnap();
        dragging = false;
    }

    /// <summary>Brings panel <paramref name="index"/> (clamped to the panels) to the middle: tweened, or at once.</summary>
    public void GoToPanel(int index, bool animate = true)
    {
        var view = View;
        var content = Content;
        int count = Panels.Count;
        if (view is null || content is null || count == 0) return;
        index = Math.Clamp(index, 0, count - 1);
        StopSnap();
        view.StopMovement();
        target = index;
        if (!animate || snapDuration <= 0)
        {
            Canvas.ForceUpdateCanvases();
            SetX(content, TargetX(index) ?? content.AnchoredPosition.X);
            return;
        }
        float startX = 0;
        snap = Tweens.To(this, () => 0f, t =>
            {
                var c = Content;
                if (c is null) return;
                float end = TargetX(index) ?? c.AnchoredPosition.X;
                SetX(c, startX + (end - startX) * t);
            }, 1f, snapDuration)
            .OnStart(() => { var c = Content; if (c is not null) startX = c.AnchoredPosition.X; })
            .SetUnscaled()
            .LinkTo(GameObject);
    }

    /// <summary>The content's anchored x that puts panel <paramref name="index"/> in the middle of the view.</summary>
    private float? TargetX(int index)
    {
        var list = Panels;
        var view = View;
        var content = Content;
        if (view is null || content is null || index < 0 || index >= list.Count) return null;
        var vr = ViewRect(view);
        return content.AnchoredPosition.X + vr.Rect.Center.X - CentreInView(list[index], vr);
    }

    private static RectTransform ViewRect(ScrollView v) => v.viewport.IsAlive() ? v.viewport! : v.RectTransform;

    private static float CentreInView(RectTransform panel, RectTransform view) =>
        view.InverseTransformPoint(panel.TransformPoint(new Vector3(panel.Rect.Center, 0))).X;

    private static void SetX(RectTransform rt, float x)
    {
        var p = rt.AnchoredPosition;
        if (p.X != x) rt.AnchoredPosition = new Vector2(x, p.Y);
    }

    private void StopSnap()
    {
        if (snap is not null) { snap.Kill(); snap = null; }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        var content = Content;
        if (content is null) return;
        StopSnap();
        if (dragging) return; // the same drag handed on twice
        dragging = true;
        dragStartPanel = CurrentPanel;
        dragStartX = content.AnchoredPosition.X;
    }

    public void OnEndDrag(PointerEventData data)
    {
        var content = Content;
        var view = View;
        if (content is null || view is null || !dragging) return; // no drag, or its end handed on twice
        dragging = false;
        float moved = content.AnchoredPosition.X - dragStartX;
        float width = ViewRect(view).Rect.Width;
        int next = dragStartPanel;
        if (width > 0 && MathF.Abs(moved) > swipeThreshold * width) next += moved < 0 ? 1 : -1;
        else next = CurrentPanel;
        GoToPanel(next);
    }
}
