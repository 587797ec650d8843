/*
 * Flattens the active scene hierarchy into draw commands, and walks it the same way to answer UI
 * hit tests. SceneCollector numbers the active objects and lists what can be drawn; CameraPass
 * picks and sorts a camera's share, EmitGroup replays it group by group, and VisitUi descends each
 * canvas tree. RaycastAll runs the same passes with hitMode set, so VisitUi records hit entries in
 * paint order instead of painting; UiRaycast is the static way in. The passes share the collector,
 * the entry buffer and worldToScreen, so one Build or RaycastAll has to finish before another
 * starts.
 */
using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Turns the scene into <see cref="List"/> once per frame, after LateUpdate: canvases are sized and laid out,
/// then each enabled camera (by depth) draws what it sees, ordered by sorting order, then hierarchy (sorting groups
/// and world or camera canvases are single units in that order); overlay canvases follow, by sorting order, then
/// hierarchy. Visibility notifications go out after the list is built.</summary>
public sealed class DrawSystem : EngineSystem
{
    private enum Kind : byte { Renderer, Group, Canvas }

    /// <summary>
    /// One thing to draw in a camera pass. Entries sort by Group, then Key, so the members of a
    /// group form one unbroken run.
    /// </summary>
    private struct SortEntry
    {
        public long Key;
        /// <summary>
        /// 0 is the top level; n stands for scene.Groups[n - 1], so the group at index 2 owns the
        /// entries marked 3.
        /// </summary>
        public int Group;
        /// <summary>
        /// Position in the collector list that Kind selects: Renderers, Groups or Canvases.
        /// </summary>
        public int Index;
        public Kind Kind;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<SortEntry> entryOrder =
        static (a, b) => a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Key.CompareTo(b.Key);

    private readonly SceneCollector scene = new();
    private SortEntry[] entries = new SortEntry[256];
    private int entryCount;
    /// <summary>
    /// Where each group's run starts in the sorted entries, and its length, indexed by group
    /// number. Entries of groups 0, 0, 1, 1, 2 give starts 0, 2, 4 and counts 2, 2, 1.
    /// </summary>
    private int[] groupStart = new int[8], groupCount = new int[8];
    private readonly List<int> overlay = new();
    /// <summary>
    /// Renderers seen in this Build and in the one before. UpdateVisibility compares the two and
    /// swaps them, so both lists keep their capacity.
    /// </summary>
    private List<Renderer> visibleNow = new(), visibleLast = new();
    private readonly List<(Renderer r, bool visible)> visibilityChanges = new();
    private readonly List<IVisibilityHandler> visibilityHandlers = new();
    private readonly List<HitEntry> hits = new();
    /// <summary>
    /// Number of the current Build. A renderer whose seenStamp equals it was already seen by a
    /// camera in this Build.
    /// </summary>
    private int stamp;
    /// <summary>
    /// Set while RaycastAll runs: VisitUi then fills hits and leaves List alone, so the last drawn
    /// frame stays intact.
    /// </summary>
    private bool hitMode;
    private Matrix3x2 worldToScreen;

    public DrawSystem() => ContentLoaders.Register();

    /// <summary>Drawing runs after every other system of the draw phase.</summary>
    public override int Order => 1000;

    /// <summary>The draw commands of the last drawn frame.</summary>
    public DrawList List { get; } = new();

    public static DrawSystem? Current => Engine.GetSystem<DrawSystem>();

    protected internal override void Draw()
    {
        // Build reads rects and world matrices, so layout has to be settled first.
        Canvas.ForceUpdateCanvases();
        Build();
    }

    protected internal override void Shutdown()
    {
        // Lets go of textures, sources and renderers; no invisibility notifications are sent here.
        List.Clear();
        visibleNow.Clear(); visibleLast.Clear();
    }

    /// <summary>Rebuilds <see cref="List"/> from the scene as it is now (layout not re-run).</summary>
    public void Build()
    {
        List.Clear();
        stamp++;
        hitMode = false;
        scene.Collect();
        var cams = scene.Cameras;
        for (int ci = 0; ci < cams.Count; ci++)
        {
            var cam = cams[ci];
            var px = cam.PixelRect;
            // An empty viewport or an orthographicSize of 0 has no usable world-to-pixel scale, so
            // the camera gets no View command either.
            if (px.Width <= 0 || px.Height <= 0 || cam.UnitsPerPixel <= 0) continue;
            List.View(px, cam.clearColor, cam.backgroundColor, cam);
            CameraPass(cam, px, true);
        }
        OverlayPass(true);
        UpdateVisibility();
    }

    // ---------------------------------------------------------------- passes

    private void CameraPass(Camera cam, Rect px, bool withRenderers)
    {
        worldToScreen = cam.WorldToScreenMatrix;
        entryCount = 0;
        if (withRenderers)
        {
            var view = cam.WorldView;
            var rs = scene.Renderers;
            for (int i = 0; i < rs.Count; i++)
            {
                var item = rs[i];
                var r = item.Renderer;
                if (!cam.SeesLayer(r.GameObject.Layer)) continue;
                var b = r.Bounds;
                // Bounds empty on both axes are dropped here; a flat line, with only one axis at
                // 0, goes on to the overlap test.
                if ((b.Width <= 0 && b.Height <= 0) || !b.Overlaps(view)) continue;
                // A renderer seen by two cameras enters the list once, but is still sorted and
                // emitted for each.
                if (r.seenStamp != stamp) { r.seenStamp = stamp; visibleNow.Add(r); }
                Add(Kind.Renderer, i, r.sortingOrder, item.Order, item.Group);
            }
            var gs = scene.Groups;
            // Groups are added without culling; one with nothing visible inside ends up with a
            // count of 0 and EmitGroup passes over it.
            for (int i = 0; i < gs.Count; i++) Add(Kind.Group, i, gs[i].Group.sortingOrder, gs[i].Order, gs[i].Parent);
        }
        var cs = scene.Canvases;
        for (int i = 0; i < cs.Count; i++)
        {
            // The root canvas decides the mode and camera, also for a nested canvas that sorts on
            // its own. A world canvas is drawn by each camera that sees its layer, but takes hits
            // through its EventCamera alone. Overlay canvases match no camera and wait for
            // OverlayPass.
            var c = cs[i];
            var mode = c.Root.EffectiveMode;
            bool mine = mode == RenderMode.ScreenSpaceCamera ? ReferenceEquals(c.Root.worldCamera, cam)
                : mode == RenderMode.WorldSpace && (hitMode ? ReferenceEquals(c.Root.EventCamera, cam) : cam.SeesLayer(c.Canvas.GameObject.Layer));
            // Canvases sort at the top level, even when they lie under a sorting group.
            if (mine) Add(Kind.Canvas, i, c.Canvas.sortingOrder, c.Order, 0);
        }
        if (entryCount == 0) return;
        new Span<SortEntry>(entries, 0, entryCount).Sort(entryOrder);
        int groups = scene.Groups.Count + 1;
        if (groupStart.Length < groups) { groupStart = new int[groups * 2]; groupCount = new int[groups * 2]; }
        Array.Clear(groupCount, 0, groups);
        // Walking backwards leaves each start at the lowest index of its run. Starts are not
        // cleared, so a start means something only where the count is above 0.
        for (int i = entryCount - 1; i >= 0; i--) { groupStart[entries[i].Group] = i; groupCount[entries[i].Group]++; }
        EmitGroup(0, px);
    }

    /// <summary>
    /// With draw false no View command is written; RaycastAll uses that to gather hits without
    /// touching List.
    /// </summary>
    private void OverlayPass(bool draw)
    {
        overlay.Clear();
        var cs = scene.Canvases;
        // Nested canvases with their own sorting are listed separately, so they can land above or
        // below unrelated overlay canvases.
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].Root.EffectiveMode == RenderMode.ScreenSpaceOverlay) overlay.Add(i);
        if (overlay.Count == 0) return;
        // Few canvases: insertion sort by sorting order, then hierarchy.
        for (int i = 1; i < overlay.Count; i++)
            for (int j = i; j > 0 && KeyOf(overlay[j]) < KeyOf(overlay[j - 1]); j--) (overlay[j], overlay[j - 1]) = (overlay[j - 1], overlay[j]);
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        if (draw) List.View(screen, false, Color.Clear, null);
        worldToScreen = Canvas.OverlayWorldToScreen;
        foreach (var i in overlay) VisitCanvas(cs[i], screen);
    }

    private long KeyOf(int canvasIndex) => Key(scene.Canvases[canvasIndex].Canvas.sortingOrder, scene.Canvases[canvasIndex].Order);

    /// <summary>
    /// Puts the signed sorting order in the high half and the hierarchy order in the low half, so
    /// one comparison settles both. Sorting order -1 with order 5 gives -4294967291, below the 0 of
    /// sorting order 0 with order 0. The uint cast keeps the low half from spreading sign bits into
    /// the high one.
    /// </summary>
    private static long Key(int sortingOrder, int order) => ((long)sortingOrder << 32) | (uint)order;

    private void Add(Kind kind, int index, int sortingOrder, int order, int group)
    {
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[entryCount++] = new SortEntry { Kind = kind, Index = index, Key = Key(sortingOrder, order), Group = group };
    }

    /// <summary>
    /// Emits a group's run in order and recurses where a nested group sits, so nothing outside a
    /// group can come between its members.
    /// </summary>
    private void EmitGroup(int group, Rect viewClip)
    {
        int start = groupStart[group], n = groupCount[group];
        for (int i = start; i < start + n; i++)
        {
            var e = entries[i];
            switch (e.Kind)
            {
                case Kind.Renderer:
                    var r = scene.Renderers[e.Index].Renderer;
                    WillRender(r);
                    r.Emit(List, worldToScreen);
                    break;
                case Kind.Group:
                    if (e.Index + 1 < groupCount.Length && groupCount[e.Index + 1] > 0) EmitGroup(e.Index + 1, viewClip);
                    break;
                case Kind.Canvas:
                    VisitCanvas(scene.Canvases[e.Index], viewClip);
                    break;
            }
        }
    }

    /// <summary>
    /// Runs just before the renderer's Emit, so changes made by a handler show in this frame. It is
    /// called once per camera that sees the renderer, and a handler that throws is logged without
    /// stopping the draw.
    /// </summary>
    private static void WillRender(Renderer r)
    {
        var comps = r.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IWillRenderHandler h) continue;
            try { h.OnWillRenderObject(); }
            catch (Exception ex) { Log.Error($"OnWillRenderObject of {comps[i].GetType().Name} failed: {ex}"); }
        }
    }

    // ---------------------------------------------------------------- UI trees

    private void VisitCanvas(in SceneCollector.CanvasItem item, Rect clip)
    {
        // Group values are read from the parent because VisitUi applies the groups on the canvas's
        // own object. A root canvas starts at alpha 1, whatever lies above it. The clip is the
        // whole view, so masks above a nested canvas that sorts on its own do not cut it.
        var c = item.Canvas;
        // A nested canvas drawn on its own still takes the canvas groups above it.
        var parent = ReferenceEquals(c, item.Root) ? null : c.Transform.Parent;
        float alpha = parent is null ? 1f : CanvasGroup.AlphaAt(parent);
        bool blocks = parent is null || CanvasGroup.BlocksRaycastsAt(parent);
        VisitUi(c.Transform, c, alpha, blocks, clip);
    }

    /// <summary>
    /// Paints an object, then its children in order, so later siblings and deeper objects land on
    /// top. Alpha, blocks and clip are passed by value: changes reach this object and its
    /// descendants, not its siblings.
    /// </summary>
    private void VisitUi(Transform t, Canvas canvas, float alpha, bool blocks, Rect clip)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        bool isMask = false, hideOwn = false, hasGraphic = false;
        Shadow? shadow = null;
        // All components are read before anything is painted, so a group, mask or shadow counts
        // wherever it stands in the component list. With several enabled shadows the last one is
        // used.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not Behaviour b || !b.IsActiveAndEnabled) continue;
            switch (comp)
            {
                case Canvas nested when !ReferenceEquals(t, canvas.Transform) && nested.overrideSorting:
                    // This canvas has its own entry from the collector; going on would draw its
                    // subtree twice.
                    return;
                case CanvasGroup g:
                    // Nested groups multiply: 0.5 inside 0.5 gives 0.25. With ignoreParentGroups
                    // the inner one stays at 0.5.
                    alpha = g.ignoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D:
                    isMask = true;
                    break;
                case Mask m:
                    isMask = true;
                    hideOwn = !m.showMaskGraphic;
                    break;
                case Shadow s:
                    shadow = s;
                    break;
                case Graphic:
                    hasGraphic = true;
                    break;
            }
        }
        var outer = clip;
        Matrix3x2 m2s = default;
        // Row vectors apply the left matrix first: local to world, then world to screen.
        if (isMask || hasGraphic) m2s = Affine.From(t.LocalToWorld) * worldToScreen;
        if (isMask && t is RectTransform mrt)
        {
            // Clips are upright rectangles, so a turned mask cuts to its bounding box: a 100-pixel
            // square at 45 degrees clips to about 141 by 141.
            clip = Affine.Intersect(clip, Affine.Bounds(mrt.Rect, m2s));
            if (!hitMode) List.PushClip(clip, t);
        }
        if (hasGraphic)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                if (hitMode)
                {
                    // Recorded before the alpha and hideOwn tests, so a fully transparent graphic
                    // or a hidden mask graphic still takes hits.
                    if (g.raycastTarget && blocks) hits.Add(new HitEntry(g, m2s, clip));
                    continue;
                }
                if (hideOwn || alpha <= 0 || Affine.IsDegenerate(m2s)) continue;
                if (shadow is not null)
                {
                    var sc = shadow.effectColor;
                    if (shadow.useGraphicAlpha) sc.A *= g.color.A;
                    // Painted before the graphic so that it lies behind. The offset is applied in
                    // local units ahead of m2s, so it scales and turns with the object.
                    g.Paint(List, Matrix3x2.CreateTranslation(shadow.effectDistance) * m2s, alpha, true, sc);
                }
                g.Paint(List, m2s, alpha, false, default);
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) VisitUi(kids[i], canvas, alpha, blocks, clip);
        if (isMask && !hitMode) List.PopClip(outer);
    }

    // ---------------------------------------------------------------- visibility

    private void UpdateVisibility()
    {
        // Flags and lists are brought up to date before any handler runs, so handlers see the
        // finished state of all renderers.
        visibilityChanges.Clear();
        foreach (var r in visibleNow)
            if (!r.visible) { r.visible = true; visibilityChanges.Add((r, true)); }
        foreach (var r in visibleLast)
            if (r.seenStamp != stamp && r.visible) { r.visible = false; visibilityChanges.Add((r, false)); }
        (visibleLast, visibleNow) = (visibleNow, visibleLast);
        visibleNow.Clear();
        foreach (var (r, v) in visibilityChanges)
        {
            // An earlier handler may have destroyed this renderer.
            if (!r.IsAlive()) continue;
            visibilityHandlers.Clear();
            r.GameObject.GetComponents(visibilityHandlers);
            foreach (var h in visibilityHandlers)
            {
                try { if (v) h.OnBecameVisible(); else h.OnBecameInvisible(); }
                catch (Exception ex) { Log.Error($"Visibility handler {h.GetType().Name} failed: {ex}"); }
            }
        }
        visibilityChanges.Clear();
    }

    // ---------------------------------------------------------------- hit tests

    internal readonly record struct HitEntry(Graphic Graphic, Matrix3x2 ToScreen, Rect Clip);

    /// <summary>Every graphic under the screen point that takes hits, topmost first: raycast targets that are active and
    /// enabled, not under a canvas group that lets hits through, inside their clips and their rects.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        hits.Clear();
        hitMode = true;
        try
        {
            // Collected afresh, since the hierarchy may have changed since the last Build.
            scene.Collect();
            var cams = scene.Cameras;
            for (int ci = 0; ci < cams.Count; ci++)
            {
                var px = cams[ci].PixelRect;
                if (px.Width <= 0 || px.Height <= 0 || cams[ci].UnitsPerPixel <= 0) continue;
                CameraPass(cams[ci], px, false);
            }
            OverlayPass(false);
        }
        finally { hitMode = false; }
        // Hits were recorded in paint order, so reading backwards puts the topmost first: painted
        // A then B gives B, A.
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            // The clip is tested in screen pixels, the graphic in its own local space, hence the
            // inverse. A transform squashed flat has no inverse and covers no area.
            if (!h.Clip.Contains(screenPoint) || Affine.IsDegenerate(h.ToScreen) || !Matrix3x2.Invert(h.ToScreen, out var inv)) continue;
            if (h.Graphic.HitsLocal(Vector2.Transform(screenPoint, inv))) results.Add(h.Graphic);
        }
        hits.Clear();
    }
}

/// <summary>UI hit tests over the current scene.</summary>
public static class UiRaycast
{
    /// <summary>Graphics under the screen point, topmost first (see <see cref="DrawSystem.RaycastAll"/>).</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        var system = DrawSystem.Current;
        // Cleared so that the caller does not read hits left from an earlier call.
        if (system is null) { results.Clear(); return; }
        system.RaycastAll(screenPoint, results);
    }

    /// <summary>The topmost graphic under the screen point that takes hits, or null.</summary>
    public static Graphic? Topmost(Vector2 screenPoint)
    {
        var list = new List<Graphic>();
        RaycastAll(screenPoint, list);
        return list.Count > 0 ? list[0] : null;
    }
}

/// <summary>What a frame draws, collected in hierarchy order: cameras, world renderers, sorting groups and the
/// canvases drawn as units (root canvases and nested ones that sort on their own).</summary>
internal sealed class SceneCollector
{
    internal readonly record struct RendererItem(Renderer Renderer, int Order, int Group);
    internal readonly record struct GroupItem(SortingGroup Group, int Order, int Parent);
    internal readonly record struct CanvasItem(Canvas Canvas, Canvas Root, int Order);

    public readonly List<Camera> Cameras = new();
    public readonly List<RendererItem> Renderers = new();
    public readonly List<GroupItem> Groups = new();
    public readonly List<CanvasItem> Canvases = new();
    /// <summary>
    /// Next hierarchy number. Parents are numbered before their children, and all components of one
    /// object share its number.
    /// </summary>
    private int counter;

    public void Collect()
    {
        Cameras.Clear(); Renderers.Clear(); Groups.Clear(); Canvases.Clear();
        counter = 0;
        var scenes = SceneManager.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) VisitScene(scenes[i]);
        // Visited last, so at equal sorting order its objects draw over those of the loaded
        // scenes.
        VisitScene(SceneManager.PersistentScene);
        // Stable sort by depth (few cameras).
        for (int i = 1; i < Cameras.Count; i++)
            for (int j = i; j > 0 && Cameras[j].depth < Cameras[j - 1].depth; j--) (Cameras[j], Cameras[j - 1]) = (Cameras[j - 1], Cameras[j]);
    }

    private void VisitScene(Scene s)
    {
        if (!s.IsLoaded) return;
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], 0, null);
    }

    /// <summary>
    /// Group and rootCanvas are passed by value, so what an object sets holds for itself and its
    /// descendants only.
    /// </summary>
    private void Visit(GameObject go, int group, Canvas? rootCanvas)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        int order = counter++;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is SortingGroup sg && sg.IsActiveAndEnabled)
            {
                Groups.Add(new GroupItem(sg, order, group));
                // The count after adding is the new index plus one, which leaves 0 for the top
                // level. Set before the renderers are read, so those on this same object belong to
                // the group, while the group itself sorts in its parent.
                group = Groups.Count;
                break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Renderer r when r.IsActiveAndEnabled:
                    Renderers.Add(new RendererItem(r, order, group));
                    break;
                case Canvas c when c.IsActiveAndEnabled:
                    // The first canvas on the way down becomes the root. A nested one without
                    // overrideSorting is not listed, because VisitUi draws it as part of the
                    // canvas above.
                    if (rootCanvas is null) { Canvases.Add(new CanvasItem(c, c, order)); rootCanvas = c; }
                    else if (c.overrideSorting) Canvases.Add(new CanvasItem(c, rootCanvas, order));
                    break;
                case Camera cam when cam.IsActiveAndEnabled:
                    Cameras.Add(cam);
                    break;
            }
        }
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].GameObject, group, rootCanvas);
    }
}
