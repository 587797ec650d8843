using System.Numerics;

namespace Tovrin.Platform;

/// <summary>An orthographic camera looking down +z. Screen points are pixels with y down from the window's top-left.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> all = new();
    static Camera() => Statics.Register(() => all.Clear());

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Normalised viewport (0..1), origin bottom-left of the window.</summary>
    public Rect viewport = new(0, 0, 1, 1);
    public float depth;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Clear the viewport with the background colour before drawing.</summary>
    public bool clearColor = true;
    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int cullingMask = -1;

    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }
    public Rect Viewport { get => viewport; set => viewport = value; }
    public float Depth { get => depth; set => depth = value; }

    /// <summary>The main camera: the enabled camera tagged "MainCamera" with the lowest depth, else any enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.IsActiveAndEnabled && c.CompareTag("MainCamera") && (best is null || c.depth < best.depth)) best = c;
            if (best is not null) return best;
            foreach (var c in all) if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in depth order.</summary>
    public static List<Camera> AllEnabled() => all.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.depth).ToList();

    /// <summary>Every camera that has been active once (inactive ones now included); `FindObjectsOfType<Camera>(true)` also
    /// reaches cameras whose object was never active.</summary>
    public static IReadOnlyList<Camera> AllCameras => all;

    protected internal override void Awake() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDestroy() => all.Remove(this);

    /// <summary>The viewport in window pixels, y down.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            return new Rect(viewport.X * w, (1 - viewport.Y - viewport.Height) * h, viewport.Width * w, viewport.Height * h);
        }
    }

    public float Aspect
    {
        get { var r = PixelRect; return r.Height <= 0 ? 1 : r.Width / r.Height; }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel
    {
        get { var r = PixelRect; return r.Height <= 0 ? 0 : orthographicSize * 2 / r.Height; }
    }

    /// <summary>Screen pixel (y down) to a world point; z of the result is the camera's z plus <paramref name="depthFromCamera"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depthFromCamera = 10f)
    {
        var r = PixelRect;
        var cam = Transform.Position;
        float u = UnitsPerPixel;
        float x = cam.X + (screen.X - (r.X + r.Width / 2)) * u;
        float y = cam.Y - (screen.Y - (r.Y + r.Height / 2)) * u;
        return new Vector3(x, y, cam.Z + depthFromCamera);
    }

    /// <summary>World point to a screen pixel (y down).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var cam = Transform.Position;
        float u = UnitsPerPixel;
        if (u <= 0) return Vector2.Zero;
        return new Vector2(r.X + r.Width / 2 + (world.X - cam.X) / u, r.Y + r.Height / 2 - (world.Y - cam.Y) / u);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldView
    {
        get
        {
            var cam = Transform.Position;
            float h = orthographicSize * 2, w = h * Aspect;
            return new Rect(cam.X - w / 2, cam.Y - h / 2, w, h);
        }
    }

    public bool ContainsScreenPoint(Vector2 p) => PixelRect.Contains(p);

    /// <summary>World x, y to screen pixels (y down) as an affine map.</summary>
    public System.Numerics.Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var r = PixelRect;
            float u = UnitsPerPixel;
            var cam = Transform.Position;
            return Affine.WorldToScreen(new Vector2(cam.X, cam.Y), u <= 0 ? 0 : 1 / u, r.Center);
        }
    }

    public bool SeesLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;
}
