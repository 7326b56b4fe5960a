/*
 * Replays the recorded commands in order onto one Surface built over the backend's frame buffer.
 * Paint picks a drawing call for each command and holds the clip stack, decoded textures and
 * rasterised glyphs as locals, so these last for one call. TexelsOf and Text fill the two caches
 * on first use through Decode and Rasterise, which copy pixels out of Raylib's native memory into
 * managed arrays and free that memory before returning. A null cache entry means there is nothing
 * to sample, and it is kept so the work is not repeated within the frame.
 */
using System.Numerics;
using Raylib_cs;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Color = Zanvoria.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>
/// Paints a frame the <see cref="HeadlessRenderer"/> recorded into pixels on the CPU, so a run without a window can
/// still save a screenshot of what it drew: fills, outlines, textured and rotated quads, triangle lists, clips and
/// text. Raylib serves only as the PNG decoder and the glyph rasteriser here, neither of which needs a window;
/// sampling is nearest-pixel. Textures appear only when the renderer kept their data (<see cref="HeadlessRenderer.KeepTextureData"/>).
/// </summary>
public static partial class RaylibFramePainter
{
    /// <summary>Paints the renderer's last finished frame into the backend's frame buffer (what its screenshot writes).</summary>
    public static void Paint(HeadlessRenderer recorded, HeadlessPlatformBackend target)
    {
        // Built on each call because Resize replaces the backend's array and size together.
        var surface = new Surface(target.FrameBuffer, target.ScreenWidth, target.ScreenHeight);
        var textures = new Dictionary<int, Texels?>();
        var glyphs = new Dictionary<(FontFace, int, int), Coverage?>();
        var clips = new Stack<Rect>();
        foreach (var command in recorded.LastFrame)
        {
            // Only the innermost clip is passed on, not intersected here with those below it; null
            // means no clip is pushed.
            Rect? clip = clips.Count > 0 ? clips.Peek() : null;
            switch (command)
            {
                case ClearCommand c:
                    surface.Clear(c.Color);
                    break;
                // Must precede the plain RectCommand case, which would otherwise match filled
                // rectangles too.
                case RectCommand { Filled: true } r:
                    surface.Fill(r.Rect, r.Color, clip);
                    break;
                case RectCommand r:
                    Outline(surface, r.Rect, Math.Max(1, r.Thickness), r.Color, clip);
                    break;
                case TextureCommand t:
                    if (TexelsOf(recorded, t.Texture, textures) is { } texels)
                        surface.Quad(texels, t.Source, t.Destination, t.Origin, t.Rotation, t.Tint, clip);
                    break;
                case TrianglesCommand t:
                    // Without texels the triangles are still passed on with null, whereas a
                    // textured quad is skipped.
                    surface.Triangles(t.Vertices, TexelsOf(recorded, t.Texture, textures), clip);
                    break;
                case TextCommand t:
                    Text(surface, t, glyphs, clip);
                    break;
                case ClipCommand { Rect: { } push }:
                    clips.Push(push);
                    break;
                case ClipCommand:
                    // An unmatched pop is ignored, since Pop throws on an empty stack.
                    if (clips.Count > 0)
                        clips.Pop();
                    break;
            }
        }
    }

    private static void Outline(Surface surface, Rect r, float t, Color color, Rect? clip)
    {
        surface.Fill(new Rect(r.x, r.y, r.width, t), color, clip);
        surface.Fill(new Rect(r.x, r.yMax - t, r.width, t), color, clip);
        // The side strips leave out the corners the top and bottom strips cover, so a translucent
        // colour is not blended twice there: 100x50 with t = 2 gives sides of 2x46.
        surface.Fill(new Rect(r.x, r.y + t, t, r.height - 2 * t), color, clip);
        surface.Fill(new Rect(r.xMax - t, r.y + t, t, r.height - 2 * t), color, clip);
    }

    private static void Text(Surface surface, TextCommand text, Dictionary<(FontFace, int, int), Coverage?> cache, Rect? clip)
    {
        foreach (var g in text.Layout.Glyphs)
        {
            if (g.Face < 0)
                continue;
            var face = text.Font.Faces[g.Face];
            // Glyphs are rasterised at whole pixel sizes and scale makes up the rest: 13.4 uses
            // size 13 at about 1.03, and 600 uses 512 at about 1.17.
            int size = Math.Clamp((int)MathF.Round(g.Size), 1, 512);
            if (!cache.TryGetValue((face, size, g.Codepoint), out var coverage))
                cache[(face, size, g.Codepoint)] = coverage = Rasterise(face, size, g.Codepoint);
            if (coverage == null)
                continue;
            float scale = g.Size / size;
            // Coverage offsets are in rasterised pixels, so they are scaled too; OffsetY counts
            // from the baseline.
            var at = new Vector2(text.Origin.X + g.X + coverage.OffsetX * scale, text.Origin.Y + g.Baseline + coverage.OffsetY * scale);
            var color = g.DrawnColor(text.Tint, text.Alpha);
            surface.Glyph(coverage, at, scale, color, clip);
            // Bold is a second copy shifted right by a 24th of the size, at least one pixel: size
            // 48 shifts by 2.
            if (g.Bold)
                surface.Glyph(coverage, at + new Vector2(Math.Max(1, g.Size / 24), 0), scale, color, clip);
        }
    }

    private static Texels? TexelsOf(HeadlessRenderer recorded, TextureHandle handle, Dictionary<int, Texels?> cache)
    {
        if (!handle.IsValid)
            return null;
        if (!cache.TryGetValue(handle.Id, out var texels))
            cache[handle.Id] = texels = recorded.TextureData(handle) is { } png ? Decode(png) : null;
        return texels;
    }

    private static unsafe Texels? Decode(byte[] png)
    {
        Image image;
        fixed (byte* data = png)
        fixed (byte* type = ".png\0"u8)
            image = Rl.LoadImageFromMemory((sbyte*)type, data, png.Length);
        if (image.Data == null)
            return null;
        try
        {
            // Convert before measuring and copying: the buffer below assumes four bytes per pixel.
            Rl.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texels(pixels, image.Width, image.Height);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static unsafe Coverage? Rasterise(FontFace face, int size, int codepoint)
    {
        int cp = codepoint;
        GlyphInfo* info;
        fixed (byte* data = face.Data)
            info = Rl.LoadFontData(data, face.Data.Length, size, &cp, 1, FontType.Default);
        if (info == null)
            return null;
        try
        {
            var image = info->Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                return null;
            var alpha = new byte[image.Width * image.Height];
            new ReadOnlySpan<byte>(image.Data, alpha.Length).CopyTo(alpha);
            // Raylib measures OffsetY from the top of the ascent; subtracting the ascent makes it
            // relative to the baseline. With an ascent of 12, an offset of 3 becomes -9, nine
            // pixels above it.
            int ascentPx = (int)(face.Ascender * face.ScaleFor(size));
            return new Coverage(alpha, image.Width, image.Height, info->OffsetX, info->OffsetY - ascentPx);
        }
        finally
        {
            Rl.UnloadFontData(info, 1);
        }
    }
}
