/*
 * Arranges child rects into rows and columns and sizes rects to fit their content. LayoutEngine
 * gathers the enabled groups and fitters under a root, then finishes the width axis before the
 * height axis, so heights can depend on settled widths. On each axis, fitters resize their own
 * rects first, then groups divide their size among their children. Both ask LayoutUtility for
 * sizes, and a group answers by summing its children through Sizes, so one query can recurse down
 * nested groups. Nothing is cached: each query measures again.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Padding of a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;

    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public readonly float Horizontal => left + right;
    public readonly float Vertical => top + bottom;
}

/// <summary>Places the active child rects of its object. Runs every drawn frame (and on
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>), so toggling a child re-lays its siblings.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => padding; set => padding = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    public new RectTransform RectTransform => (RectTransform)Transform;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        // The casts of Transform to RectTransform in this class rely on this call.
        owner.EnsureRectTransform();
    }

    /// <summary>
    /// Reused buffer: each LayoutChildren call on this group refills the list that earlier callers
    /// still hold.
    /// </summary>
    private readonly List<RectTransform> children = new();

    /// <summary>The active child rects, in order.</summary>
    internal List<RectTransform> LayoutChildren()
    {
        children.Clear();
        // Inactive or destroyed children are left out here, so they take neither room nor spacing.
        foreach (var c in Transform.children)
            if (c is RectTransform rt && c.GameObject.activeInHierarchy && !c.destroyed) children.Add(rt);
        return children;
    }

    /// <summary>Sizes and places the children along one axis (0 horizontal, 1 vertical).</summary>
    internal abstract void SetLayout(int axis);
    /// <summary>
    /// Min and preferred include the group's padding; flexible is a weight for sharing spare room,
    /// not a length.
    /// </summary>
    internal abstract void Sizes(int axis, out float min, out float preferred, out float flexible);

    /// <summary>
    /// Each of these six properties runs a full Sizes pass over the children and keeps one of its
    /// three results.
    /// </summary>
    float ILayoutElement.MinWidth { get { Sizes(0, out var m, out _, out _); return m; } }
    float ILayoutElement.PreferredWidth { get { Sizes(0, out _, out var p, out _); return p; } }
    float ILayoutElement.FlexibleWidth { get { Sizes(0, out _, out _, out var f); return f; } }
    float ILayoutElement.MinHeight { get { Sizes(1, out var m, out _, out _); return m; } }
    float ILayoutElement.PreferredHeight { get { Sizes(1, out _, out var p, out _); return p; } }
    float ILayoutElement.FlexibleHeight { get { Sizes(1, out _, out _, out var f); return f; } }

    /// <summary>Where the block of children starts on an axis, from padding, surplus and alignment.</summary>
    private protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        // With width 200, padding 10 on both sides and content 100, required is 120 and surplus
        // 80; centred, the block starts at 10 + 80 * 0.5 = 50. A negative surplus moves the start
        // back by the same share, so centred content overflows both ends equally.
        float required = requiredWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Width : RectTransform.Height;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOn(axis);
    }

    /// <summary>
    /// Relies on the numeric order of TextAnchor, three columns to a row. Value 5 gives 5 % 3 = 2,
    /// so 1 (right), and 5 / 3 = 1 in integer division, so 0.5 (middle).
    /// </summary>
    private protected float AlignmentOn(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Anchors the child to the parent's left (x) or top (y) edge at <paramref name="pos"/> with a size;
    /// writes only what changed.</summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var aMin = child.anchorMin; var aMax = child.anchorMax; var ap = child.anchoredPosition; var sd = child.sizeDelta;
        if (axis == 0)
        {
            // The anchored position refers to the pivot, so the pivot's share of the size is
            // added: pos 10, size 40 and pivot 0.5 give 30.
            aMin.X = 0; aMax.X = 0; sd.X = size; ap.X = pos + size * child.pivot.X;
        }
        else
        {
            // Canvas y points up while pos counts down from the top edge, hence the minus signs:
            // pos 10, size 40 and pivot 0.5 give -30.
            aMin.Y = 1; aMax.Y = 1; sd.Y = size; ap.Y = -pos - size * (1 - child.pivot.Y);
        }
        if (aMin == child.anchorMin && aMax == child.anchorMax && ap == child.anchoredPosition && sd == child.sizeDelta) return;
        child.anchorMin = aMin; child.anchorMax = aMax; child.anchoredPosition = ap; child.sizeDelta = sd;
        child.Recalc();
    }
}

/// <summary>Lays children out in a row or a column: padding, spacing, alignment, optional control of the children's
/// sizes (from their preferred sizes) and expansion into spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// Expansion gives each child a flexible weight of at least 1 on that axis, even if its size is
    /// not controlled; then only its slot grows.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    /// <summary>
    /// While control is off, children keep their current size on that axis and are only moved.
    /// </summary>
    public bool childControlWidth;
    public bool childControlHeight;

    public float Spacing { get => spacing; set => spacing = value; }

    /// <summary>True for a column (children top to bottom), false for a row (left to right).</summary>
    public abstract bool IsVertical { get; }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (!control)
        {
            // An uncontrolled child cannot shrink or grow, so its current size serves as both min
            // and preferred.
            min = preferred = axis == 0 ? child.Width : child.Height;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    internal override void Sizes(int axis, out float min, out float preferred, out float flexible)
    {
        var kids = LayoutChildren();
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        // True on the axis the children follow one another: horizontal for a row, vertical for a
        // column. Sizes add up there; across it the largest child decides.
        bool along = IsVertical == (axis == 1);
        min = preferred = flexible = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out var m, out var p, out var f);
            p = MathF.Max(m, p);
            if (along)
            {
                // Spacing goes only between children: sizes 30 and 50 with spacing 10 and total
                // padding 10 come to 100.
                min += m + (i > 0 ? spacing : 0);
                preferred += p + (i > 0 ? spacing : 0);
                flexible += f;
            }
            else
            {
                min = MathF.Max(min, m); preferred = MathF.Max(preferred, p); flexible = MathF.Max(flexible, f);
            }
        }
        min += pad; preferred += pad;
    }

    internal override void SetLayout(int axis)
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var rt = RectTransform;
        float size = axis == 0 ? rt.Width : rt.Height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float align = AlignmentOn(axis);
        if (IsVertical != (axis == 1))
        {
            float inner = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
            foreach (var child in kids)
            {
                ChildSizes(child, axis, out var m, out var p, out var f);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // none goes below its min. With inner 180, min 20 and preferred 50 the result is
                // 50, or 180 if flexible. The inner Max keeps the upper bound from falling below
                // m, which would make Math.Clamp throw.
                float required = Math.Clamp(inner, m, MathF.Max(m, f > 0 ? size : p));
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.Width : child.Height;
                    // The child keeps its own size and is aligned inside the slot it was given.
                    SetChildAlongAxis(child, axis, start + (required - own) * align, own);
                }
            }
            return;
        }
        // Must run before the loop below: it refills the very list kids refers to, and changing a
        // list while it is enumerated throws.
        Sizes(axis, out var totalMin, out var totalPreferred, out var totalFlexible);
        float pos = axis == 0 ? padding.left : padding.top;
        float perFlexible = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // Without flexible children the whole block is aligned in the spare room. StartOffset
            // adds the padding itself, so it is taken off here to avoid counting it twice.
            // Otherwise the room is split by weight: surplus 100 with weights 1 and 3 gives 25 and
            // 75.
            if (totalFlexible <= 0) pos = StartOffset(axis, totalPreferred - (axis == 0 ? padding.Horizontal : padding.Vertical));
            else perFlexible = surplus / totalFlexible;
        }
        // How far children grow from min to preferred: totals 100 and 200 in a size of 150 give
        // 0.5, so a child of 40 to 80 gets 60. Equal totals would divide by zero; 0 is right there
        // because min and preferred coincide. Below the total min, children stay at min and run
        // past the end.
        float lerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0;
        foreach (var child in kids)
        {
            ChildSizes(child, axis, out var m, out var p, out var f);
            float childSize = Mathf.LerpUnclamped(m, MathF.Max(m, p), lerp) + f * perFlexible;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.Width : child.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * align, own);
            }
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override bool IsVertical => true;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to the min or preferred size of the layout elements on its object (a layout group's
/// content, a text's lines).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    /// <summary>
    /// The default is Unconstrained, which leaves that axis untouched.
    /// </summary>
    public FitMode horizontalFit;
    public FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        owner.EnsureRectTransform();
    }

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)Transform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float current = axis == 0 ? rt.Width : rt.Height;
        // The tolerance keeps rounding differences from rewriting the rect on each pass. A parent
        // group that controls this axis runs after the fitters and can overwrite the size.
        if (MathF.Abs(size - current) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis == 0 ? Axis.Horizontal : Axis.Vertical, size);
    }
}

/// <summary>Sizes read from the layout elements of an object (the largest of its enabled elements; 0 without any).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Read(rect, axis, 0);

    /// <summary>The preferred size, never below the min size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Read(rect, axis, 0), Read(rect, axis, 1));

    public static float GetFlexibleSize(RectTransform rect, int axis) => MathF.Max(0, Read(rect, axis, 2));

    private static float Read(RectTransform rect, int axis, int which)
    {
        // Flexible starts at -1, which GetFlexibleSize raises to 0; min and preferred start at 0,
        // so negative values there have no effect.
        float best = which == 2 ? -1 : 0;
        var comps = rect.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Disabled behaviours are skipped; an element that is not a Behaviour has no enabled
            // state and counts.
            if (comps[i] is not ILayoutElement e || (comps[i] is Behaviour b && !b.IsActiveAndEnabled)) continue;
            float v = (axis, which) switch
            {
                (0, 0) => e.MinWidth, (0, 1) => e.PreferredWidth, (0, _) => e.FlexibleWidth,
                (_, 0) => e.MinHeight, (_, 1) => e.PreferredHeight, _ => e.FlexibleHeight,
            };
            best = MathF.Max(best, v);
        }
        return best;
    }
}

/// <summary>
/// Sizes can be read as soon as the call returns. Groups and fitters above the given rect are not
/// run, so a change in its size does not move its siblings.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree of <paramref name="rect"/> now instead of at the next drawn frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => LayoutEngine.RunSubtree(rect);
}

/// <summary>The layout pass: per axis (width first, then height), size fitters deepest first, then layout groups
/// from the top down.</summary>
internal static class LayoutEngine
{
    /// <summary>
    /// Shared by all passes, so one pass must end before another begins.
    /// </summary>
    private static readonly List<Behaviour> found = new();

    internal static void Run()
    {
        var canvases = Canvas.AllEnabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are reached by the walk from their root, so starting from them too
            // would repeat the work.
            if (c.IsRootCanvas) RunSubtree(c.Transform);
        }
    }

    internal static void RunSubtree(Transform root)
    {
        found.Clear();
        Collect(root);
        if (found.Count == 0) return;
        for (int axis = 0; axis < 2; axis++)
        {
            // The list holds parents before their descendants, so walking it backwards fits inner
            // rects before an outer fitter measures them.
            for (int i = found.Count - 1; i >= 0; i--)
                if (found[i] is ContentSizeFitter f) f.Fit(axis);
            // Forwards, because a group must receive its size from its parent before dividing it
            // among its own children.
            for (int i = 0; i < found.Count; i++)
                if (found[i] is LayoutGroup g) g.SetLayout(axis);
        }
        found.Clear();
    }

    private static void Collect(Transform t)
    {
        // An inactive object ends the walk for its whole subtree, whereas a disabled group or
        // fitter is only left out itself and its children are still visited.
        if (!t.GameObject.activeInHierarchy) return;
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup or ContentSizeFitter && ((Behaviour)comps[i]).IsActiveAndEnabled) found.Add((Behaviour)comps[i]);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i]);
    }
}
