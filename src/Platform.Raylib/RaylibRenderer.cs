/*
 * Draw walks the command list in order and turns clips, quads, triangles and glyph runs into rlgl
 * batches. TextureId and FaceFor create GPU copies when first needed and store them in the
 * BackendHandle of the texture or font, while the renderer's own lists refer back only weakly and
 * so don't keep the owners alive. Sweep, run every 300 draws, frees copies whose owner is gone.
 * All of it needs the window's graphics context, so Dispose must come before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using PColor = Tovrin.Platform.Color;
using PFont = Tovrin.Platform.Font;
using PRect = Tovrin.Platform.Rect;
using PTexture = Tovrin.Platform.Texture2D;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace Tovrin.Platform.Raylib;

/// <summary>Draws a <see cref="DrawList"/> through rlgl. Coordinates are framebuffer pixels (y down), as the list
/// gives them. Textures upload on first use and again when <see cref="PTexture.Version"/> moves; fonts are
/// rasterised per font and size bucket, growing their glyph set as texts need more characters.</summary>
public sealed class RaylibRenderer : IDisposable
{
    /// <summary>
    /// One uploaded texture. Width and Height are the uploaded size, which decides whether new
    /// pixels can go into the same GPU texture.
    /// </summary>
    private sealed class TextureSlot
    {
        public uint Id;
        public int Width, Height;
        public required WeakReference<PTexture> Owner;
    }

    /// <summary>
    /// One font rasterised at one size. Index maps a codepoint to its place in Raylib's glyph and
    /// rectangle arrays, and Codepoints is the set the atlas holds.
    /// </summary>
    private sealed class Face
    {
        public RlFont Font;
        public float Scale;          // raster pixels per font unit
        public int AscentPixels;     // as the rasteriser rounds it
        public readonly Dictionary<int, int> Index = new();
        public readonly HashSet<int> Codepoints = new();
    }

    private sealed class FontFaces
    {
        /// <summary>
        /// Keyed by the raster size from sizes, not by the size the text asked for.
        /// </summary>
        public readonly Dictionary<int, Face> BySize = new();
        public required WeakReference<PFont> Owner;
    }

    /// <summary>Raster sizes (pixel height of ascender to descender); a text is drawn from the next size up.</summary>
    private static readonly int[] sizes = { 8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 200 };

    private readonly List<TextureSlot> textures = new();
    private readonly List<FontFaces> fonts = new();
    /// <summary>
    /// Scratch list of FaceFor, kept to avoid an allocation per call; its content means nothing
    /// between calls.
    /// </summary>
    private readonly List<int> missing = new();
    private int frames;

    /// <summary>Framebuffer height, for flipping scissor rectangles into GL's bottom-up space.</summary>
    private int targetHeight;

    public void Draw(DrawList list, int width, int height)
    {
        targetHeight = height;
        // Sends out whatever is still batched before the matrix and culling change under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        // A mirroring transform reverses the winding of a quad, which culling would then hide.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Kind)
            {
                case DrawKind.View:
                    SetClip(c.Rect);
                    if (c.Clear) FillRect(c.Rect, c.Color);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    // Both kinds carry the rectangle to apply from here on, so the renderer keeps
                    // no clip stack of its own.
                    SetClip(c.Rect);
                    break;
                case DrawKind.Quad:
                    Quad(in c);
                    break;
                case DrawKind.Triangles:
                    Triangles(list.VerticesOf(c), c.Texture);
                    break;
                case DrawKind.Glyphs:
                    Glyphs(in c, list.GlyphsOf(c));
                    break;
            }
        }
        // The last batch must be drawn while its scissor is still on, or it would come out
        // unclipped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (++frames % 300 == 0) Sweep();
    }

    private void SetClip(PRect r)
    {
        // The scissor acts when a batch is drawn, not when vertices are added, so earlier geometry
        // is flushed under the old clip first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // Rounds outward so partly covered pixels stay visible. With a target height of 720, a
        // rectangle from y 10.5 to 50.2 gives y = 10 and h = 41, and the scissor's bottom edge is
        // 720 - 51 = 669. An inverted rectangle is held at size 0.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Rlgl.Scissor(x, targetHeight - (y + h), w, h);
    }

    /// <summary>Starts a primitive with a texture. rlgl resets the texture when the primitive kind changes and may
    /// reuse a stale kind when only the texture changes, so the texture is set on both sides of the begin.</summary>
    private static void Begin(DrawMode mode, uint texture, int vertices)
    {
        // Flushes a batch that has no room left. It has to happen before the begin, so that the
        // primitive isn't split.
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(texture);
    }

    private static void FillRect(PRect r, PColor color)
    {
        // The default texture is a single white pixel, so the colour comes out unchanged. The
        // corners are framebuffer pixels already and take no transform.
        Begin(DrawMode.Quads, Rlgl.GetTextureIdDefault(), 4);
        SetColor(color);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(r.X, r.YMax);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(r.XMax, r.YMax);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(r.XMax, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SetColor(PColor c) =>
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Clamps first, so an out-of-range channel saturates instead of wrapping in the cast; 0.5
    /// becomes 128.
    /// </summary>
    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private void Quad(in DrawCommand c)
    {
        uint tex = TextureId(c.Texture);
        var r = c.Rect;
        var uv = c.Uv;
        // Local space has y up, so the top-left corner takes YMax, and it is paired with the start
        // of the texture rectangle.
        TexturedQuad(tex, c.Transform, new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMin),
            new Vector2(uv.X, uv.Y), new Vector2(uv.X + uv.Width, uv.Y + uv.Height), c.Color);
    }

    /// <summary>A quad from local top-left to bottom-right (y up), with texture coordinates top-left to bottom-right.</summary>
    private static void TexturedQuad(uint tex, in Matrix3x2 m, Vector2 topLeft, Vector2 bottomRight, Vector2 uvTopLeft, Vector2 uvBottomRight, PColor color)
    {
        // Each corner is transformed by itself, so rotation and skew come out right. The corners
        // are then sent in order around the outline, as a quad needs.
        var tl = Vector2.Transform(topLeft, m);
        var bl = Vector2.Transform(new Vector2(topLeft.X, bottomRight.Y), m);
        var br = Vector2.Transform(bottomRight, m);
        var tr = Vector2.Transform(new Vector2(bottomRight.X, topLeft.Y), m);
        Begin(DrawMode.Quads, tex, 4);
        SetColor(color);
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvTopLeft.X, uvBottomRight.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvBottomRight.X, uvTopLeft.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Triangles(ReadOnlySpan<DrawVertex> vertices, PTexture? texture)
    {
        uint tex = TextureId(texture);
        // Sent in pieces so that a long list fits the batch. 300 is a multiple of 3, so no
        // triangle is cut: 750 vertices go out as 300, 300 and 150. Positions are used as given,
        // without a transform.
        for (int start = 0; start < vertices.Length; start += 300)
        {
            int n = Math.Min(300, vertices.Length - start);
            Begin(DrawMode.Triangles, tex, n);
            for (int i = start; i < start + n; i++)
            {
                var v = vertices[i];
                SetColor(v.Color);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // ---------------------------------------------------------------- textures

    private unsafe uint TextureId(PTexture? texture)
    {
        // Without a usable texture the shape is drawn in its plain vertex colour.
        if (texture is null || texture.IsDestroyed) return Rlgl.GetTextureIdDefault();
        // An update in place can't change the size, so a resized texture falls through to a new
        // upload.
        if (texture.BackendHandle is TextureSlot slot && slot.Width == texture.Width && slot.Height == texture.Height)
        {
            // Pixels are sent again only when the version has moved since the last upload.
            if (texture.BackendVersion != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                    Rlgl.UpdateTexture(slot.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                texture.BackendVersion = texture.Version;
            }
            return slot.Id;
        }
        uint id;
        fixed (byte* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        // A failed upload stores nothing, so the next use tries again.
        if (id == 0) return Rlgl.GetTextureIdDefault();
        Raylib_cs.Raylib.SetTextureFilter(new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureFilter.Bilinear);
        var created = new TextureSlot { Id = id, Width = texture.Width, Height = texture.Height, Owner = new WeakReference<PTexture>(texture) };
        textures.Add(created);
        // After a resize this replaces the old slot, which stays in textures until Sweep sees that
        // its owner no longer points to it.
        texture.BackendHandle = created;
        texture.BackendVersion = texture.Version;
        return id;
    }

    /// <summary>Frees the GPU copies of textures and fonts that are destroyed or gone.</summary>
    private void Sweep()
    {
        // Goes backwards so that RemoveAt doesn't shift entries still to be visited.
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var s = textures[i];
            // A slot stays only while its owner is alive, not destroyed and still using this very
            // slot.
            if (s.Owner.TryGetTarget(out var t) && !t.IsDestroyed && ReferenceEquals(t.BackendHandle, s)) continue;
            Rlgl.UnloadTexture(s.Id);
            textures.RemoveAt(i);
        }
        for (int i = fonts.Count - 1; i >= 0; i--)
        {
            var f = fonts[i];
            if (f.Owner.TryGetTarget(out var font) && !font.IsDestroyed) continue;
            foreach (var face in f.BySize.Values) Raylib_cs.Raylib.UnloadFont(face.Font);
            fonts.RemoveAt(i);
        }
    }

    // ---------------------------------------------------------------- text

    private unsafe void Glyphs(in DrawCommand c, ReadOnlySpan<DrawGlyph> glyphs)
    {
        var font = c.Font;
        if (font is null || font.IsDestroyed) return;
        // Text size is measured per em, raster size from ascender to descender. With ascender 950,
        // descender -250 and 1000 units per em the factor is 1.2, so size 20 at a pixel scale of 2
        // asks for a raster 48 pixels high.
        float unitsToPixels = (font.Ascender - font.Descender) / (float)font.UnitsPerEm;
        int i = 0;
        while (i < glyphs.Length)
        {
            // A stretch of glyphs of one em size shares a raster.
            float size = glyphs[i].Size;
            int end = i + 1;
            while (end < glyphs.Length && glyphs[end].Size == size) end++;
            var face = FaceFor(font, size * c.PixelScale * unitsToPixels, glyphs[i..end]);
            // Without a face this stretch is left out, and the ones after it are still drawn.
            if (face is not null) DrawStretch(face, font, in c, glyphs[i..end], size);
            i = end;
        }
    }

    private unsafe void DrawStretch(Face face, PFont font, in DrawCommand c, ReadOnlySpan<DrawGlyph> glyphs, float size)
    {
        var rl = face.Font;
        float atlasW = rl.Texture.Width, atlasH = rl.Texture.Height;
        // Size over units per em gives local units per font unit; dividing by Scale turns that
        // into local units per raster pixel. Size 20, 1000 units per em and a scale of 0.04 give
        // 0.5.
        float toLocal = size / font.UnitsPerEm / face.Scale;   // raster pixels → local units
        float pad = rl.GlyphPadding;
        foreach (var g in glyphs)
        {
            // A character the atlas lacks is skipped; the others keep their places, since each
            // glyph carries its own position.
            if (!face.Index.TryGetValue(g.Codepoint, out var gi)) continue;
            var info = rl.Glyphs[gi];
            var rec = rl.Recs[gi];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            float left = g.Position.X + (info.OffsetX - pad) * toLocal;
            // Raylib measures OffsetY downward from the top of the line, so subtracting the ascent
            // makes it relative to the baseline, and the minus sign turns it to y up. With OffsetY
            // 10, ascent 38, padding 4 and toLocal 0.5, the top lies 16 above the glyph's
            // position.
            float top = g.Position.Y - (info.OffsetY - face.AscentPixels - pad) * toLocal;
            // The quad and its texture coordinates both grow by the padding on each side, so the
            // filtered edge of the glyph isn't cut off and its scale stays the same.
            float w = (rec.Width + 2 * pad) * toLocal, h = (rec.Height + 2 * pad) * toLocal;
            var uv0 = new Vector2((rec.X - pad) / atlasW, (rec.Y - pad) / atlasH);
            var uv1 = new Vector2((rec.X + rec.Width + pad) / atlasW, (rec.Y + rec.Height + pad) / atlasH);
            // Bold is the same glyph drawn three times, shifted right by none, half and all of
            // Size * BoldOffset.
            int strokes = g.Bold ? 3 : 1;
            float shift = g.Size * TextLayout.BoldOffset / 2;
            for (int s = 0; s < strokes; s++)
            {
                float dx = s * shift;
                TexturedQuad(rl.Texture.Id, c.Transform, new Vector2(left + dx, top), new Vector2(left + dx + w, top - h), uv0, uv1, g.Color);
            }
        }
    }

    private static readonly int[] startSet = BuildStartSet();

    private static int[] BuildStartSet()
    {
        var list = new List<int>();
        // Printable ASCII, 32 to 126. A new face starts with these, so ordinary text doesn't force
        // a new raster for each new letter.
        for (int cp = 32; cp < 127; cp++) list.Add(cp);
        return list.ToArray();
    }

    /// <summary>The raster of <paramref name="font"/> for a pixel height, holding every codepoint of the glyphs.</summary>
    private Face? FaceFor(PFont font, float pixelHeight, ReadOnlySpan<DrawGlyph> glyphs)
    {
        // Heights above the largest size use that raster, enlarged when drawn.
        int bucket = sizes[^1];
        // Takes the first size that is large enough, so 33 uses 40. The 0.01 absorbs rounding:
        // 48.005 still uses 48 instead of jumping to 56.
        foreach (var s in sizes) if (s >= pixelHeight - 0.01f) { bucket = s; break; }
        if (font.BackendHandle is not FontFaces faces)
        {
            faces = new FontFaces { Owner = new WeakReference<PFont>(font) };
            font.BackendHandle = faces;
            fonts.Add(faces);
        }
        faces.BySize.TryGetValue(bucket, out var face);
        missing.Clear();
        foreach (var g in glyphs)
            if ((face is null || !face.Codepoints.Contains(g.Codepoint)) && font.HasGlyph(g.Codepoint) && !missing.Contains(g.Codepoint))
                missing.Add(g.Codepoint);
        if (face is not null && missing.Count == 0) return face;
        // Starts from what the old face held, so texts that alternate don't push each other's
        // characters out.
        var set = new HashSet<int>(face?.Codepoints ?? (IEnumerable<int>)startSet);
        foreach (var cp in missing) set.Add(cp);
        var loaded = Rasterise(font, bucket, set);
        // On failure the old face stays in use, lacking the new characters, or the result is null
        // when there was none. The old atlas is unloaded only once its replacement exists.
        if (loaded is null) return face;
        if (face is not null) Raylib_cs.Raylib.UnloadFont(face.Font);
        faces.BySize[bucket] = loaded;
        return loaded;
    }

    private static unsafe Face? Rasterise(PFont font, int pixelHeight, HashSet<int> codepoints)
    {
        var cps = codepoints.Where(font.HasGlyph).OrderBy(c => c).ToArray();
        // A font with none of the wanted characters gives no face, and its text isn't drawn.
        if (cps.Length == 0) return null;
        var rl = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", font.Data, pixelHeight, cps, cps.Length);
        if (rl.GlyphCount <= 0 || rl.Texture.Id == 0) return null;
        Raylib_cs.Raylib.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);
        float scale = pixelHeight / (float)(font.Ascender - font.Descender);
        // The cast truncates as Raylib does when it builds OffsetY; another rounding could move
        // text up or down by a pixel.
        var face = new Face { Font = rl, Scale = scale, AscentPixels = (int)(font.Ascender * scale) };
        for (int i = 0; i < rl.GlyphCount; i++)
        {
            // Uses the codepoint stored with each loaded glyph, so the lookup doesn't depend on
            // the order in which they were requested.
            face.Index[rl.Glyphs[i].Value] = i;
            face.Codepoints.Add(rl.Glyphs[i].Value);
        }
        return face;
    }

    // ---------------------------------------------------------------- screenshots

    /// <summary>Saves what has been drawn this frame (call before the frame is presented).</summary>
    public static bool SaveScreenshot(string path)
    {
        // Pending geometry isn't in the framebuffer yet and would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        try
        {
            // The full path gives a bare file name a directory too. If the directory can't be
            // created for lack of access or an I/O error, the result is false and nothing is
            // captured.
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try { return Raylib_cs.Raylib.ExportImage(image, path); }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        foreach (var s in textures)
        {
            Rlgl.UnloadTexture(s.Id);
            // Owners can outlive the renderer. Clearing the handle makes a later renderer upload
            // again instead of using a freed id, and an owner that has moved on to another slot is
            // left alone.
            if (s.Owner.TryGetTarget(out var t) && ReferenceEquals(t.BackendHandle, s)) { t.BackendHandle = null; t.BackendVersion = -1; }
        }
        textures.Clear();
        foreach (var f in fonts)
        {
            // UnloadFont frees the atlas texture together with the glyph data.
            foreach (var face in f.BySize.Values) Raylib_cs.Raylib.UnloadFont(face.Font);
            if (f.Owner.TryGetTarget(out var font) && ReferenceEquals(font.BackendHandle, f)) font.BackendHandle = null;
        }
        fonts.Clear();
    }
}
