using System.Numerics;

namespace Tovrin.Platform;

/// <summary>One slice of a <see cref="PieChart"/>.</summary>
public struct PieSlice
{
    public string category;
    public float value;
    public Color color;

    public PieSlice(string category, float value, Color color) { this.category = category; this.value = value; this.color = color; }
}

/// <summary>A pie chart in the rect's inscribed circle: one slice per category, sized by its share of the total, in
/// the order the categories were first added, starting at <see cref="startAngle"/> and going round clockwise (as seen
/// on screen) unless told otherwise. Slices are drawn as fans of triangles. Only the circle takes pointer hits. While
/// the pointer is over it the chart raises <see cref="onSliceHovered"/> with the category of the slice under it
/// whenever that changes, and <see cref="onNothingHovered"/> when it leaves the slices (or the chart). A category that
/// is set for the first time joins the set at the end with the next palette colour.</summary>
public sealed class PieChart : Graphic, IPointerEnterHandler, IPointerExitHandler
{
    public List<PieSlice> slices = new();
    /// <summary>Where the first slice starts, in degrees anticlockwise from the right (90 is the top).</summary>
    public float startAngle = 90f;
    public bool clockwise = true;
    /// <summary>Triangles of a full circle (a slice gets its share, at least one).</summary>
    public int segments = 96;
    /// <summary>Colours given to categories added without one, in turn.</summary>
    public Color[] palette =
    {
        Color.Hex("#4E79A7"), Color.Hex("#F28E2B"), Color.Hex("#E15759"), Color.Hex("#76B7B2"), Color.Hex("#59A14F"),
        Color.Hex("#EDC948"), Color.Hex("#B07AA1"), Color.Hex("#FF9DA7"), Color.Hex("#9C755F"), Color.Hex("#BAB0AC"),
    };
    public EventList<string> onSliceHovered = new();
    public EventList onNothingHovered = new();

    private bool pointerOver;
    private int hovered = -1;

    public EventList<string> OnSliceHovered => onSliceHovered;
    public EventList OnNothingHovered => onNothingHovered;

    /// <summary>The categories in order.</summary>
    public IReadOnlyList<string> Categories => slices.Select(s => s.category).ToList();

    /// <summary>The category under the pointer, or null.</summary>
    public string? HoveredCategory => hovered >= 0 && hovered < slices.Count ? slices[hovered].category : null;

    public float Total
    {
        get
        {
            float t = 0;
            foreach (var s in slices) t += s.value;
            return t;
        }
    }

    private int IndexOf(string category) => slices.FindIndex(s => string.Equals(s.category, category, StringComparison.Ordinal));

    /// <summary>Adds a category with its colour (a known one keeps its place and takes the colour).</summary>
    public void AddCategory(string category, Color color)
    {
        ArgumentNullException.ThrowIfNull(category);
        int i = IndexOf(category);
        if (i < 0) slices.Add(new PieSlice(category, 0, color));
        else { var s = slices[i]; s.color = color; slices[i] = s; }
    }

    /// <summary>Sets a category's value (negative or not a number counts as 0); a new category joins at the end.</summary>
    public void SetValue(string category, float value)
    {
        ArgumentNullException.ThrowIfNull(category);
        if (float.IsNaN(value) || value < 0) value = 0;
        int i = IndexOf(category);
        if (i < 0)
        {
            var colour = palette is { Length: > 0 } ? palette[slices.Count % palette.Length] : Color.Grey;
            slices.Add(new PieSlice(category, value, colour));
            return;
        }
        var s = slices[i];
        s.value = value;
        slices[i] = s;
    }

    /// <summary>The category's value, 0 when unknown.</summary>
    public float GetValue(string category)
    {
        int i = IndexOf(category);
        return i < 0 ? 0 : slices[i].value;
    }

    // ---------------------------------------------------------------- geometry

    private Vector2 Centre => RectTransform.Rect.Center;
    private float Radius { get { var r = RectTransform.Rect; return MathF.Min(r.Width, r.Height) / 2; } }

    public override bool HitsLocal(Vector2 local) => Vector2.Distance(local, Centre) <= Radius;

    /// <summary>The index of the slice under a point in the chart's local space, or -1 (outside, or no values).</summary>
    public int SliceIndexAtLocal(Vector2 local)
    {
        var d = local - Centre;
        float total = Total;
        if (total <= 0 || Radius <= 0 || d.Length() > Radius) return -1;
        float theta = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        float swept = Mathf.Repeat360(clockwise ? startAngle - theta : theta - startAngle);
        float at = 0;
        for (int i = 0; i < slices.Count; i++)
        {
            float sweep = slices[i].value / total * 360f;
            if (sweep <= 0) continue;
            at += sweep;
            if (swept < at) return i;
        }
        return LastWithValue();
    }

    private int LastWithValue()
    {
        for (int i = slices.Count - 1; i >= 0; i--) if (slices[i].value > 0) return i;
        return -1;
    }

    /// <summary>The category of the slice under a screen point, or null.</summary>
    public string? CategoryAt(Vector2 screen)
    {
        if (!UiPointer.ScreenToLocal(RectTransform, screen, out var local)) return null;
        int i = SliceIndexAtLocal(local);
        return i < 0 ? null : slices[i].category;
    }

    /// <summary>The middle direction of a slice, in degrees anticlockwise from the right, or NaN for an empty one.</summary>
    public float MidAngle(int index)
    {
        float total = Total;
        if (index < 0 || index >= slices.Count || total <= 0 || slices[index].value <= 0) return float.NaN;
        float before = 0;
        for (int i = 0; i < index; i++) before += slices[i].value;
        float mid = (before + slices[index].value / 2) / total * 360f;
        return Mathf.Repeat360(clockwise ? startAngle - mid : startAngle + mid);
    }

    // ---------------------------------------------------------------- hover

    public void OnPointerEnter(PointerEventData data)
    {
        pointerOver = true;
        Track(data.Position);
    }

    public void OnPointerExit(PointerEventData data)
    {
        pointerOver = false;
        SetHovered(-1);
    }

    protected internal override void Update()
    {
        if (pointerOver) Track(Input.MousePosition);
    }

    protected internal override void OnDisable()
    {
        pointerOver = false;
        hovered = -1;
    }

    private void Track(Vector2 screen)
    {
        int i = UiPointer.ScreenToLocal(RectTransform, screen, out var local) ? SliceIndexAtLocal(local) : -1;
        SetHovered(i);
    }

    private void SetHovered(int index)
    {
        if (index == hovered) return;
        hovered = index;
        if (index >= 0) onSliceHovered.Invoke(slices[index].category);
        else onNothingHovered.Invoke();
    }

    // ---------------------------------------------------------------- drawing

    internal override void Paint(DrawList list, in Matrix3x2 toScreen, float alpha, bool shadowPass, Color shadowColor)
    {
        float total = Total, radius = Radius;
        if (total <= 0 || radius <= 0) return;
        var tint = PassColor(alpha, shadowPass, shadowColor);
        if (tint.A <= 0) return;
        var centre = Centre;
        var screenCentre = Vector2.Transform(centre, toScreen);
        int first = list.BeginTriangles();
        float at = startAngle;
        float dir = clockwise ? -1 : 1;
        foreach (var s in slices)
        {
            float sweep = s.value / total * 360f;
            if (sweep <= 0) continue;
            var c = shadowPass ? tint : s.color * tint;
            int n = Math.Max(1, (int)MathF.Ceiling(Math.Max(3, segments) * sweep / 360f));
            var prev = Vector2.Transform(centre + Polar(at, radius), toScreen);
            for (int k = 1; k <= n; k++)
            {
                var next = Vector2.Transform(centre + Polar(at + dir * sweep * k / n, radius), toScreen);
                list.Vertex(screenCentre, Vector2.Zero, c);
                list.Vertex(prev, Vector2.Zero, c);
                list.Vertex(next, Vector2.Zero, c);
                prev = next;
            }
            at += dir * sweep;
        }
        list.EndTriangles(first, null, this);
    }

    private static Vector2 Polar(float degrees, float r)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}

/// <summary>Names each slice of a <see cref="PieChart"/> (on the same object unless set) with a text at the middle of
/// the slice; empty slices get none. Disable the component to switch the labels off.</summary>
public sealed class PieChartLabels : Behaviour
{
    public PieChart? chart;
    public Font? font;
    public float fontSize = 24f;
    public Color color = Color.Black;
    /// <summary>Distance of the labels from the centre, as a share of the radius.</summary>
    public float radius = 0.65f;

    private const string Prefix = "Label: ";
    private readonly List<Text> labels = new();

    private PieChart? Chart
    {
        get
        {
            if (!chart.IsAlive()) chart = GetComponent<PieChart>();
            return chart.IsAlive() ? chart : null;
        }
    }

    /// <summary>The label objects shown now, in slice order.</summary>
    public IEnumerable<Text> Shown => labels.Where(l => l.IsAlive() && l.GameObject.ActiveSelf);

    protected internal override void OnEnable() => Sync();
    protected internal override void LateUpdate() => Sync();

    protected internal override void OnDisable()
    {
        foreach (var l in labels) if (l.IsAlive()) l.GameObject.SetActive(false);
    }

    private void Sync()
    {
        var c = Chart;
        if (c is null) return;
        var r = c.RectTransform.Rect;
        float rad = MathF.Min(r.Width, r.Height) / 2 * radius;
        int used = 0;
        for (int i = 0; i < c.slices.Count; i++)
        {
            float mid = c.MidAngle(i);
            if (float.IsNaN(mid)) continue;
            var label = LabelAt(c, used++);
            label.text = c.slices[i].category;
            label.font = font;
            label.fontSize = fontSize;
            label.color = color;
            float a = mid * (MathF.PI / 180f);
            var p = r.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            var rt = label.RectTransform;
            var offset = p - r.Center;
            if (rt.AnchoredPosition != offset) rt.AnchoredPosition = offset;
            if (!label.GameObject.ActiveSelf) label.GameObject.SetActive(true);
        }
        for (int i = used; i < labels.Count; i++)
            if (labels[i].IsAlive() && labels[i].GameObject.ActiveSelf) labels[i].GameObject.SetActive(false);
    }

    private Text LabelAt(PieChart c, int index)
    {
        labels.RemoveAll(l => !l.IsAlive());
        while (labels.Count <= index)
        {
            string name = Prefix + labels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var existing = c.Transform.Find(name);
            var text = existing is not null ? existing.GameObject.GetComponent<Text>() : null;
            if (text is null)
            {
                var go = new GameObject(name, true);
                go.Transform.SetParent(c.Transform, false);
                var rt = go.RectTransform!;
                rt.SizeDelta = new Vector2(240, 48);
                text = go.AddComponent<Text>();
                text.alignment = TextAnchor.MiddleCenter;
                text.horizontalOverflow = HorizontalWrapMode.Overflow;
            }
            text.raycastTarget = false;
            labels.Add(text);
        }
        return labels[index];
    }
}
