using System.Numerics;

namespace Tovrin.Platform;

public enum RenderMode
{
    /// <summary>Drawn over every camera, in window pixels (scaled by the canvas scaler).</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills a camera's view at <see cref="Canvas.planeDistance"/>; drawn by that camera. Without a camera it
    /// behaves as an overlay.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world, drawn by every camera that sees its layer.</summary>
    WorldSpace,
}

/// <summary>The root of a UI tree. Root canvases (and nested ones with <see cref="overrideSorting"/>) are drawn as one
/// unit each, ordered by <see cref="sortingOrder"/>, then hierarchy. Overlay canvases draw above every camera.</summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> enabled = new();
    static Canvas() => Statics.Register(() => enabled.Clear());

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>Camera of a camera canvas; event camera of a world canvas (the main camera when unset).</summary>
    public Camera? worldCamera;
    /// <summary>Distance of a camera canvas in front of its camera, in world units.</summary>
    public float planeDistance = 100f;
    /// <summary>A nested canvas sorted on its own by its sorting order.</summary>
    public bool overrideSorting;

    public RenderMode RenderMode { get => renderMode; set => renderMode = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }

    public new RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Canvas units to window pixels (the scaler's factor; 1 without a scaler).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    private Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The render mode this canvas actually draws in: a camera canvas without a live camera is an overlay;
    /// a nested canvas follows its root.</summary>
    public RenderMode EffectiveMode
    {
        get
        {
            var root = RootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceCamera && !CameraAlive(root.worldCamera)) return RenderMode.ScreenSpaceOverlay;
            return root.renderMode;
        }
    }

    /// <summary>The camera that turns screen points into this canvas's space: none for overlays.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.EffectiveMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.worldCamera,
                _ => CameraAlive(root.worldCamera) ? root.worldCamera : Camera.Main,
            };
        }
    }

    private static bool CameraAlive(Camera? c) => c.IsAlive() && c!.IsActiveAndEnabled;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        owner.EnsureRectTransform();
    }

    internal override void EngineActivate()
    {
        if (!enabled.Contains(this)) enabled.Add(this);
        UpdateRoot();
    }

    internal override void EngineDeactivate() => enabled.Remove(this);
    internal override void EngineDestroy() => enabled.Remove(this);

    /// <summary>Enabled canvases (any order).</summary>
    internal static List<Canvas> AllEnabled => enabled;

    /// <summary>Sizes every root canvas to its screen or camera and lays out every UI tree now.</summary>
    public static void ForceUpdateCanvases()
    {
        for (int i = 0; i < enabled.Count; i++) enabled[i].UpdateRoot();
        LayoutEngine.Run();
    }

    /// <summary>Local → screen pixels for the space of this canvas (root transform excluded).</summary>
    internal Matrix3x2 WorldToScreen()
    {
        var cam = EventCamera;
        return cam is null ? OverlayWorldToScreen : cam.WorldToScreenMatrix;
    }

    /// <summary>An overlay canvas's world space is window pixels with y up.</summary>
    internal static Matrix3x2 OverlayWorldToScreen => new(1, 0, 0, -1, 0, Screen.Height);

    /// <summary>Places and sizes a root overlay or camera canvas; world canvases keep their own rect.</summary>
    internal void UpdateRoot()
    {
        if (!IsRootCanvas) return;
        var scaler = GetComponent<CanvasScaler>();
        var rt = RectTransform;
        float w = Screen.Width, h = Screen.Height;
        var mode = EffectiveMode;
        if (mode == RenderMode.WorldSpace) { ScaleFactor = 1f; return; }
        Vector3 centre;
        float unitsPerPixel = 1f;
        if (mode == RenderMode.ScreenSpaceCamera)
        {
            var cam = worldCamera!;
            var px = cam.PixelRect;
            w = px.Width; h = px.Height;
            var c = cam.ScreenToWorldPoint(px.Center, planeDistance);
            centre = c;
            unitsPerPixel = cam.UnitsPerPixel;
        }
        else centre = new Vector3(w / 2, h / 2, 0);
        float s = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(new Vector2(w, h)) : 1f;
        if (s <= 0 || float.IsNaN(s)) s = 1f;
        ScaleFactor = s;
        var size = new Vector2(w / s, h / s);
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.sizeDelta != size)
        {
            rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.Zero; rt.sizeDelta = size;
            rt.Recalc();
        }
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        float k = s * unitsPerPixel;
        if (rt.LocalScale != new Vector3(k, k, k)) rt.LocalScale = new Vector3(k, k, k);
        if (rt.LocalRotation != Quaternion.Identity && rt.Parent is null) rt.LocalRotation = Quaternion.Identity;
        if (Vector3.DistanceSquared(rt.Position, centre) > 1e-8f) rt.Position = centre;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a root canvas: constant pixels, or to a reference resolution matching width, height or between.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 matches width, 1 matches height, between blends them (in log space).</summary>
    public float matchWidthOrHeight;
    /// <summary>Factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    /// <summary>Sprite pixels per canvas unit at native size (with a sprite's own pixels per unit).</summary>
    public float referencePixelsPerUnit = 100f;

    public ScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Mathf.Clamp01(value); }

    public float ComputeScaleFactor(Vector2 screen) =>
        uiScaleMode == ScaleMode.ConstantPixelSize ? scaleFactor : ScaleFor(screen, referenceResolution, matchWidthOrHeight);

    /// <summary>The scale that maps the reference resolution onto <paramref name="screen"/>: 2^lerp(log2(w/rw), log2(h/rh), match).</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(match)));
    }

    internal override void EngineActivate()
    {
        var c = GetComponent<Canvas>();
        if (c is not null && c.IsActiveAndEnabled) c.UpdateRoot();
    }
}
