using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tovrin.Platform;

public enum EraseMode
{
    /// <summary>Marks hide the picture.</summary>
    Erase = 0,
    /// <summary>Marks bring the picture back.</summary>
    Restore = 1,
}

/// <summary>A shared input switch for the erasable masks on its object and below it: a mask scratches under the
/// pointer only while both its own switch and this one are on. Activating or deactivating the manager's object shows
/// or hides those masks with it.</summary>
public sealed class ErasableMaskManager : Behaviour
{
    public bool inputEnabled = true;

    public bool InputEnabled { get => inputEnabled; set => inputEnabled = value; }
}

/// <summary>A picture drawn through a per-pixel mask: erased pixels are hidden, present ones drawn. The picture is
/// <see cref="Sprite"/> (taken from the object's <see cref="SpriteRenderer"/> when not set); the renderer is given a
/// masked copy of it, updated once per drawn frame and only after a change (<see cref="Texture2D.Apply"/>).
/// Marks stamp a round brush of <see cref="brushRadius"/> world units, as a capsule from the previous mark of the same
/// stroke, so fast strokes leave no gaps. The pointer scratches while the primary button is held, the component is
/// active and enabled and the input switches are on (its own and its manager's); marks from code work regardless.
/// <see cref="Progress"/> is the erased share of the picture's opaque pixels, kept as pixels change.
/// A clone copies the erased pixels.</summary>
public sealed class ErasableMask : Behaviour, IWillRenderHandler
{
    public EraseMode mode = EraseMode.Erase;
    /// <summary>Brush radius in world units.</summary>
    public float brushRadius = 0.5f;

    [Field] private Sprite? picture;
    [Field] private bool inputEnabled = true;
    [Field] private EraseMaskGrid? grid;
    [Field] private Sprite? gridPicture;

    // Sprites made by masks, so a clone's renderer (which shares the original's masked sprite) is handed its own.
    private static readonly ConditionalWeakTable<Sprite, object> maskedSprites = new();

    private Sprite? builtFrom;
    private byte[]? sourcePixels;
    private Texture2D? maskedTexture;
    private Sprite? maskedSprite;
    private bool textureDirty;
    private Vector2? pointerLast, codeLast;
    private float reportedProgress;

    /// <summary>Raised with the new progress after a mark, fill or clear that changed it.</summary>
    public event Action<float>? ProgressChanged;

    public EraseMode Mode
    {
        get => mode;
        set { if (mode != value) { mode = value; EndStroke(); } }
    }

    /// <summary>Switch for scratching under the pointer (marks from code work while it is off).</summary>
    public bool InputEnabled
    {
        get => inputEnabled;
        set { inputEnabled = value; if (!value) pointerLast = null; }
    }

    /// <summary>The picture. Setting another starts a new mask with every pixel present.</summary>
    public Sprite? Sprite
    {
        get => picture ?? RendererSpriteIfPicture();
        set { picture = value; Build(); }
    }

    public SpriteRenderer? Renderer => GetComponent<SpriteRenderer>();

    /// <summary>Erased share of the picture's opaque pixels, 0..1; 0 without a picture.</summary>
    public float Progress { get { Build(); return grid?.Progress ?? 0f; } }

    /// <summary>A finger scratches this mask now: the pointer's primary button is held over no blocking UI while
    /// pointer scratching is on.</summary>
    public bool IsScratching =>
        IsActiveAndEnabled && PointerInputOn && Input.GetMouseButton(0) && !Input.IsWorldBlocked(Input.MousePosition);

    /// <summary>The pure mask; null without a picture.</summary>
    public EraseMaskGrid? Grid { get { Build(); return grid; } }

    /// <summary>The masked copy of the picture that the renderer draws, with every change so far applied.</summary>
    public Texture2D? MaskedTexture { get { Build(); FlushTexture(); return maskedTexture; } }

    /// <summary>Marks at a screen pixel (y down), through the main camera; continues the current stroke.</summary>
    public void MarkAtScreenPoint(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        MarkAtWorldPoint(cam.ScreenToWorldPoint(screen));
    }

    /// <summary>Marks at a world point (its z is ignored); continues the current stroke.</summary>
    public void MarkAtWorldPoint(Vector3 world)
    {
        Build();
        var p = WorldToPixel(world);
        if (p is null) return;
        Stamp(codeLast ?? p.Value, p.Value);
        codeLast = p;
    }

    /// <summary>Ends the current stroke: the next mark from code stamps on its own.</summary>
    public void EndStroke() { codeLast = null; pointerLast = null; }

    /// <summary>Erases everything: nothing of the picture shows. Ends the stroke.</summary>
    public void FillCompletely() => SetAll(true);

    /// <summary>Brings the whole picture back. Ends the stroke.</summary>
    public void ClearCompletely() => SetAll(false);

    protected internal override void Awake() => Build();

    protected internal override void OnDisable() => pointerLast = null;

    protected internal override void Update()
    {
        if (!IsScratching) { pointerLast = null; return; }
        var cam = Camera.Main;
        var p = cam is null ? null : WorldToPixel(cam.ScreenToWorldPoint(Input.MousePosition));
        if (p is null) { pointerLast = null; return; }
        Stamp(pointerLast ?? p.Value, p.Value);
        pointerLast = p;
    }

    protected internal override void OnDestroy()
    {
        var r = Renderer;
        if (r.IsAlive() && maskedSprite is not null && ReferenceEquals(r!.sprite, maskedSprite)) r.sprite = builtFrom;
        Destroy(maskedTexture);
    }

    void IWillRenderHandler.OnWillRenderObject() => FlushTexture();

    private bool PointerInputOn
    {
        get
        {
            if (!inputEnabled) return false;
            var manager = GetComponentInParent<ErasableMaskManager>();
            return manager is null || manager.InputEnabled;
        }
    }

    private Sprite? RendererSpriteIfPicture()
    {
        var r = Renderer;
        if (r is null) return null;
        var s = r.sprite;
        return s is not null && !maskedSprites.TryGetValue(s, out _) ? s : null;
    }

    private void SetAll(bool erase)
    {
        Build();
        EndStroke();
        if (grid is null || grid.SetAll(erase) == 0) return;
        Changed();
    }

    private void Stamp(Vector2 from, Vector2 to)
    {
        if (grid is null || picture is null) return;
        var scale = Transform.LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return;
        float rx = brushRadius * picture.PixelsPerUnit / MathF.Abs(scale.X);
        float ry = brushRadius * picture.PixelsPerUnit / MathF.Abs(scale.Y);
        if (grid.StampCapsule(from, to, rx, ry, mode == EraseMode.Erase) > 0) Changed();
    }

    private void Changed()
    {
        textureDirty = true;
        float p = grid!.Progress;
        if (p == reportedProgress) return;
        reportedProgress = p;
        ProgressChanged?.Invoke(p);
    }

    /// <summary>A world point in the mask's pixels (x right, y down from the picture's top-left), honouring the
    /// renderer's flips; null without a picture.</summary>
    private Vector2? WorldToPixel(Vector3 world)
    {
        if (grid is null || picture is null) return null;
        var t = Transform;
        var local = t.InverseTransformPoint(world.WithZ(t.Position.Z));
        var r = Renderer;
        if (r is not null && r.flipX) local.X = -local.X;
        if (r is not null && r.flipY) local.Y = -local.Y;
        var b = picture.LocalBounds;
        float ppu = picture.PixelsPerUnit;
        return new Vector2((local.X - b.X) * ppu, (b.YMax - local.Y) * ppu);
    }

    /// <summary>Makes the masked texture for the current picture (once per picture; the grid too unless it was made for
    /// that picture, as in a clone) and hands the masked sprite to the renderer.</summary>
    private void Build()
    {
        picture ??= RendererSpriteIfPicture();
        if (!ReferenceEquals(picture, builtFrom))
        {
            builtFrom = picture;
            EndStroke();
            var shown = Renderer;
            if (shown is not null && maskedSprite is not null && ReferenceEquals(shown.sprite, maskedSprite)) shown.sprite = picture;
            Destroy(maskedTexture);
            maskedTexture = null; maskedSprite = null; sourcePixels = null;
            if (picture is not null && picture.Texture.IsAlive())
            {
                var src = picture.Texture;
                var pr = picture.PixelRect;
                int x0 = Math.Clamp((int)MathF.Round(pr.X), 0, src.Width - 1);
                int y0 = Math.Clamp((int)MathF.Round(pr.Y), 0, src.Height - 1);
                int w = Math.Clamp((int)MathF.Round(pr.Width), 1, src.Width - x0);
                int h = Math.Clamp((int)MathF.Round(pr.Height), 1, src.Height - y0);
                sourcePixels = new byte[w * h * 4];
                for (int y = 0; y < h; y++)
                    Array.Copy(src.Pixels, ((y0 + y) * src.Width + x0) * 4, sourcePixels, y * w * 4, w * 4);
                if (grid is null || !ReferenceEquals(gridPicture, picture) || grid.Width != w || grid.Height != h)
                    grid = new EraseMaskGrid(w, h, EraseMaskGrid.OpaqueFromAlpha(src, x0, y0, w, h));
                gridPicture = picture;
                maskedTexture = new Texture2D(w, h, (byte[])sourcePixels.Clone(), picture.Name + " (masked)");
                maskedSprite = new Sprite(maskedTexture, null, picture.Pivot, picture.PixelsPerUnit, maskedTexture.Name);
                maskedSprites.AddOrUpdate(maskedSprite, this);
                grid.MarkAllDirty();
                textureDirty = true;
                FlushTexture();
            }
            else
            {
                grid = null;
                gridPicture = null;
            }
            float p = grid?.Progress ?? 0f;
            if (p != reportedProgress) { reportedProgress = p; ProgressChanged?.Invoke(p); }
        }
        var r = Renderer;
        if (r is not null && maskedSprite is not null && !ReferenceEquals(r.sprite, maskedSprite)
            && (r.sprite is null || ReferenceEquals(r.sprite, picture) || maskedSprites.TryGetValue(r.sprite, out _)))
            r.sprite = maskedSprite;
    }

    private void FlushTexture()
    {
        if (!textureDirty || grid is null || maskedTexture is null || sourcePixels is null) return;
        textureDirty = false;
        if (!grid.TakeDirty(out int x0, out int y0, out int w, out int h)) return;
        var dst = maskedTexture.Pixels;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * grid.Width + x) * 4 + 3;
                dst[i] = grid.IsErased(x, y) ? (byte)0 : sourcePixels[i];
            }
        maskedTexture.Apply();
    }
}
