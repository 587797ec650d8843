using System.Numerics;

namespace Tovrin.Platform;

public enum DrawKind : byte
{
    /// <summary>Starts a camera (or the overlay pass): clip to <see cref="DrawCommand.Rect"/>, clear it when asked.</summary>
    View,
    /// <summary>A textured quad: <see cref="DrawCommand.Rect"/> in local units, mapped to the screen by the transform.</summary>
    Quad,
    /// <summary>A triangle list of <see cref="DrawCommand.Count"/> vertices from <see cref="DrawList.Vertices"/>, in screen pixels.</summary>
    Triangles,
    /// <summary>A run of <see cref="DrawCommand.Count"/> glyphs from <see cref="DrawList.Glyphs"/>, in local units.</summary>
    Glyphs,
    /// <summary>Clip to <see cref="DrawCommand.Rect"/> (already intersected with the enclosing clip).</summary>
    PushClip,
    /// <summary>Back to the enclosing clip, given in <see cref="DrawCommand.Rect"/>.</summary>
    PopClip,
}

/// <summary>One drawing step. Screen space is window pixels with y down; local spaces have y up.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Quad and triangles: the texture, or null for plain colour.</summary>
    public Texture2D? Texture;
    /// <summary>Glyphs: the font.</summary>
    public Font? Font;
    /// <summary>Quad and glyphs: local → screen pixels.</summary>
    public Matrix3x2 Transform;
    /// <summary>Quad: the local rectangle. View, clips: the screen rectangle in pixels.</summary>
    public Rect Rect;
    /// <summary>Quad: texture coordinates, X/Y at the left/top edge of the quad, X+Width/Y+Height at the right/bottom
    /// (v grows downwards in the texture; a negative width or height flips).</summary>
    public Rect Uv;
    /// <summary>Quad: the tint. View: the clear colour.</summary>
    public Color Color;
    /// <summary>Triangles and glyphs: the first entry in the shared buffer.</summary>
    public int First;
    /// <summary>Triangles: vertex count (a multiple of 3). Glyphs: glyph count.</summary>
    public int Count;
    /// <summary>View: clear the rectangle with <see cref="Color"/> first.</summary>
    public bool Clear;
    /// <summary>Glyphs: screen pixels per local unit, the size glyphs are rasterised at.</summary>
    public float PixelScale;
    /// <summary>The camera, renderer or graphic that produced the command.</summary>
    public EngineObject? Source;
}

/// <summary>A vertex of a triangle list, in screen pixels.</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>A positioned glyph: its pen position on the baseline in the run's local space (y up).</summary>
public struct DrawGlyph
{
    public int Codepoint;
    public Vector2 Position;
    /// <summary>Em size in local units.</summary>
    public float Size;
    public Color Color;
    /// <summary>Drawn emboldened (the layout already widened its advance).</summary>
    public bool Bold;
}

/// <summary>The ordered draw commands of one frame, with the shared vertex and glyph buffers. Rebuilt every frame
/// by <see cref="DrawSystem"/>; buffers are reused, so a steady frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private DrawVertex[] vertices = new DrawVertex[1024];
    private DrawGlyph[] glyphs = new DrawGlyph[1024];
    private int count, vertexCount, glyphCount;

    public int Count => count;
    public ReadOnlySpan<DrawCommand> Commands => new(commands, 0, count);
    public ReadOnlySpan<DrawVertex> Vertices => new(vertices, 0, vertexCount);
    public ReadOnlySpan<DrawGlyph> Glyphs => new(glyphs, 0, glyphCount);
    public ref readonly DrawCommand this[int index] => ref commands[index];

    public ReadOnlySpan<DrawVertex> VerticesOf(in DrawCommand c) => new(vertices, c.First, c.Count);
    public ReadOnlySpan<DrawGlyph> GlyphsOf(in DrawCommand c) => new(glyphs, c.First, c.Count);

    /// <summary>The sources of the drawing commands (quads, triangles, glyphs) in order; for tests.</summary>
    public List<EngineObject?> DrawnSources()
    {
        var list = new List<EngineObject?>();
        for (int i = 0; i < count; i++)
        {
            var k = commands[i].Kind;
            if (k is DrawKind.Quad or DrawKind.Triangles or DrawKind.Glyphs) list.Add(commands[i].Source);
        }
        return list;
    }

    internal void Clear()
    {
        // Drop references so destroyed assets are not kept alive by a stale list.
        Array.Clear(commands, 0, count);
        count = vertexCount = glyphCount = 0;
    }

    private ref DrawCommand Next()
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        return ref commands[count++];
    }

    internal void View(Rect pixels, bool clear, Color color, EngineObject? source)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.View; c.Rect = pixels; c.Clear = clear; c.Color = color; c.Source = source;
    }

    internal void Quad(Texture2D? texture, Rect local, Rect uv, Color color, in Matrix3x2 transform, EngineObject? source)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.Quad; c.Texture = texture; c.Rect = local; c.Uv = uv; c.Color = color;
        c.Transform = transform; c.Source = source;
    }

    /// <summary>Starts a triangle list; add vertices with <see cref="Vertex"/>, then <see cref="EndTriangles"/>.</summary>
    internal int BeginTriangles() => vertexCount;

    internal void Vertex(Vector2 screen, Vector2 uv, Color color)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = new DrawVertex(screen, uv, color);
    }

    internal void EndTriangles(int first, Texture2D? texture, EngineObject? source)
    {
        int n = vertexCount - first;
        n -= n % 3;
        vertexCount = first + n;
        if (n == 0) return;
        ref var c = ref Next();
        c.Kind = DrawKind.Triangles; c.Texture = texture; c.First = first; c.Count = n; c.Source = source;
    }

    internal int BeginGlyphs() => glyphCount;

    internal void Glyph(in DrawGlyph g)
    {
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = g;
    }

    internal void EndGlyphs(int first, Font font, in Matrix3x2 transform, EngineObject? source)
    {
        int n = glyphCount - first;
        if (n == 0) return;
        ref var c = ref Next();
        c.Kind = DrawKind.Glyphs; c.Font = font; c.First = first; c.Count = n; c.Transform = transform;
        c.PixelScale = Affine.Scale(transform); c.Source = source;
    }

    internal void PushClip(Rect rect, EngineObject? source)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PushClip; c.Rect = rect; c.Source = source;
    }

    internal void PopClip(Rect restored)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PopClip; c.Rect = restored;
    }
}

/// <summary>2D affine helpers over <see cref="Matrix3x2"/> (row vectors: p' = p × M).</summary>
public static class Affine
{
    /// <summary>The x/y part of a 3D transform (an orthographic view along z drops z).</summary>
    public static Matrix3x2 From(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>World (y up) to screen pixels (y down) for an orthographic view.</summary>
    public static Matrix3x2 WorldToScreen(Vector2 worldCentre, float pixelsPerUnit, Vector2 screenCentre) =>
        new(pixelsPerUnit, 0, 0, -pixelsPerUnit,
            screenCentre.X - worldCentre.X * pixelsPerUnit, screenCentre.Y + worldCentre.Y * pixelsPerUnit);

    /// <summary>Geometric mean of the axis scales (square root of the absolute determinant).</summary>
    public static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>True when the transform squashes an axis to nothing (a zero scale draws nothing).</summary>
    public static bool IsDegenerate(in Matrix3x2 m) => MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-10f;

    /// <summary>Screen-space bounding box of a local rectangle.</summary>
    public static Rect Bounds(Rect local, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min, max);
    }

    /// <summary>Intersection of two rectangles (empty when apart).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
