using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Told when an object's renderer becomes visible to some camera or invisible to all (from its bounds).</summary>
public interface IVisibilityHandler
{
    void OnBecameVisible();
    void OnBecameInvisible();
}

/// <summary>Called on the components of a renderer's object each frame it is about to be drawn by a camera.</summary>
public interface IWillRenderHandler
{
    void OnWillRenderObject();
}

/// <summary>Something drawn in the world by cameras: ordered by <see cref="sortingOrder"/>, then hierarchy.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingOrder;

    internal bool visible;
    internal int seenStamp;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>True while some camera sees the renderer's bounds (updated each drawn frame).</summary>
    public bool IsVisible => visible;

    /// <summary>The world-space bounding rectangle (x, y); zero size when there is nothing to draw.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Appends the renderer's drawing for a camera whose world → screen map is <paramref name="worldToScreen"/>.</summary>
    internal abstract void Emit(DrawList list, in Matrix3x2 worldToScreen);

    /// <summary>Bounds of a local rectangle under this object's transform.</summary>
    protected Rect WorldBoundsOf(Rect local) => Affine.Bounds(local, Affine.From(Transform.LocalToWorld));
}

/// <summary>Draws its object's subtree as one unit among its siblings: the renderers below are sorted among
/// themselves, and the whole group by the group's own sorting order.</summary>
public sealed class SortingGroup : Behaviour
{
    public int sortingOrder;
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
}

/// <summary>Draws a sprite at its object's transform; negative scale flips it, zero scale draws nothing.</summary>
public sealed class SpriteRenderer : Renderer, IColored, ISpriteTarget
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX, flipY;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public bool FlipX { get => flipX; set => flipX = value; }
    public bool FlipY { get => flipY; set => flipY = value; }

    public override Rect Bounds => sprite is null ? default : WorldBoundsOf(LocalRect(sprite));

    /// <summary>The sprite's rectangle, mirrored about the pivot by the flips.</summary>
    private Rect LocalRect(Sprite s)
    {
        var r = s.LocalBounds;
        if (flipX) r.X = -r.XMax;
        if (flipY) r.Y = -r.YMax;
        return r;
    }

    internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        var s = sprite;
        if (s is null || !s.Texture.IsAlive() || color.A <= 0) return;
        var m = Affine.From(Transform.LocalToWorld) * worldToScreen;
        if (Affine.IsDegenerate(m)) return;
        var uv = s.Uv;
        if (flipX) { uv.X += uv.Width; uv.Width = -uv.Width; }
        if (flipY) { uv.Y += uv.Height; uv.Height = -uv.Height; }
        list.Quad(s.Texture, LocalRect(s), uv, color, m, this);
    }
}
