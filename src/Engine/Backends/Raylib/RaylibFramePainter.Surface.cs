/*
 * Rasterises rectangles, textured quads, triangles and glyphs on the CPU into an RGBA byte array
 * that the caller supplies and that is changed in place. Each drawing method asks Span for the
 * pixel range its shape may touch, tests or maps the pixel centres in that range, and passes a
 * colour to Blend. Span keeps the range inside the surface and the clip, and Blend relies on that
 * because it checks no bounds. Shapes cover what was drawn before them, so the order of calls
 * matters.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Backends.Raylib;

public static partial class RaylibFramePainter
{
    private sealed record Texels(byte[] Rgba, int Width, int Height);

    /// <summary>
    /// Alpha holds one byte per pixel, row by row, from 0 (empty) to 255 (fully covered).
    /// </summary>
    private sealed record Coverage(byte[] Alpha, int Width, int Height, int OffsetX, int OffsetY);

    /// <summary>An RGBA pixel buffer (rows from the top) with source-over blending and clipping.</summary>
    private readonly struct Surface(byte[] rgba, int width, int height)
    {
        /// <summary>
        /// The alpha of the colour is ignored: the surface is opaque after a clear, and Blend keeps
        /// it so.
        /// </summary>
        public void Clear(Color c)
        {
            for (int i = 0; i + 3 < rgba.Length; i += 4)
            {
                rgba[i] = Byte(c.r);
                rgba[i + 1] = Byte(c.g);
                rgba[i + 2] = Byte(c.b);
                rgba[i + 3] = 255;
            }
        }

        public void Fill(Rect r, Color c, Rect? clip)
        {
            var (x0, y0, x1, y1) = Span(r, clip);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    Blend(x, y, c.r, c.g, c.b, c.a);
        }

        /// <summary>A textured quad by inverse mapping: each covered pixel centre is turned back into the unrotated quad.</summary>
        public void Quad(Texels tex, Rect source, Rect dest, Vector2 origin, float rotation, Color tint, Rect? clip)
        {
            // A quad without area would make the divisions for u and v below divide by zero.
            if (dest.width == 0 || dest.height == 0)
                return;
            // The origin is measured from the unrotated top-left corner of the destination, and
            // that pivot stays fixed while the quad turns.
            var pivot = dest.position + origin;
            float rad = rotation * MathF.PI / 180, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = dest.position;
            corners[1] = new Vector2(dest.xMax, dest.y);
            corners[2] = dest.max;
            corners[3] = new Vector2(dest.x, dest.yMax);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                var d = c - pivot;
                // Rows run downwards, so positive degrees turn clockwise on screen: at 90°, the
                // offset (1, 0) becomes (0, 1).
                var p = pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                (minX, minY, maxX, maxY) = (Math.Min(minX, p.X), Math.Min(minY, p.Y), Math.Max(maxX, p.X), Math.Max(maxY, p.Y));
            }
            var (x0, y0, x1, y1) = Span(Rect.MinMaxRect(minX, minY, maxX, maxY), clip);
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    var d = new Vector2(x + 0.5f, y + 0.5f) - pivot;
                    // The opposite rotation of the one used for the corners: at 90°, the offset
                    // (0, 1) goes back to (1, 0).
                    var local = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) - dest.position;
                    float u = local.X / dest.width, v = local.Y / dest.height;
                    // The range comes from the box around the rotated quad, so pixels in the box's
                    // corners can lie outside the quad and are dropped here.
                    if (u < 0 || u >= 1 || v < 0 || v >= 1)
                        continue;
                    Blend(x, y, Sample(tex, source.x + u * source.width, source.y + v * source.height, tint));
                }
            }
        }

        public void Triangles(Vertex2D[] vertices, Texels? tex, Rect? clip)
        {
            // Every three vertices form a separate triangle; one or two left over at the end are
            // ignored.
            for (int i = 0; i + 2 < vertices.Length; i += 3)
            {
                var (a, b, c) = (vertices[i], vertices[i + 1], vertices[i + 2]);
                float area = Edge(a.Position, b.Position, c.Position);
                // Skips triangles that are nearly a line, since the weights below are divided by
                // this area.
                if (Math.Abs(area) < 1e-6f)
                    continue;
                var bounds = Rect.MinMaxRect(
                    Math.Min(a.Position.X, Math.Min(b.Position.X, c.Position.X)), Math.Min(a.Position.Y, Math.Min(b.Position.Y, c.Position.Y)),
                    Math.Max(a.Position.X, Math.Max(b.Position.X, c.Position.X)), Math.Max(a.Position.Y, Math.Max(b.Position.Y, c.Position.Y)));
                var (x0, y0, x1, y1) = Span(bounds, clip);
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        // Dividing by the signed area makes the weights positive inside for either
                        // winding. With corners (0, 0), (4, 0), (0, 4) the area value is 16, and
                        // the centre (0.5, 0.5) gets weights 0.75, 0.125 and 0.125.
                        float wa = Edge(b.Position, c.Position, p) / area, wb = Edge(c.Position, a.Position, p) / area, wc = 1 - wa - wb;
                        if (wa < 0 || wb < 0 || wc < 0)
                            continue;
                        var colour = a.Color * wa + b.Color * wb + c.Color * wc;
                        if (tex != null)
                        {
                            var uv = a.Uv * wa + b.Uv * wb + c.Uv * wc;
                            Blend(x, y, Sample(tex, uv.X * tex.Width, uv.Y * tex.Height, colour));
                        }
                        else
                            Blend(x, y, colour.r, colour.g, colour.b, colour.a);
                    }
                }
            }
        }

        /// <summary>
        /// The glyph's own offsets are not applied here, so the given point must already be the
        /// bitmap's top-left corner on the surface.
        /// </summary>
        public void Glyph(Coverage g, Vector2 at, float scale, Color c, Rect? clip)
        {
            var (x0, y0, x1, y1) = Span(new Rect(at.X, at.Y, g.Width * scale, g.Height * scale), clip);
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    // Picks the nearest source pixel: with scale 2 and a left edge at 10, pixel 11
                    // gives (11.5 - 10) / 2 = 0.75, which is column 0.
                    int gx = (int)((x + 0.5f - at.X) / scale), gy = (int)((y + 0.5f - at.Y) / scale);
                    if ((uint)gx >= (uint)g.Width || (uint)gy >= (uint)g.Height)
                        continue;
                    float cover = g.Alpha[gy * g.Width + gx] / 255f;
                    if (cover > 0)
                        Blend(x, y, c.r, c.g, c.b, c.a * cover);
                }
            }
        }

        private static Color Sample(Texels tex, float sx, float sy, Color tint)
        {
            // Takes the nearest texel without filtering; coordinates outside the texture repeat
            // its edge texel.
            int tx = Math.Clamp((int)MathF.Floor(sx), 0, tex.Width - 1), ty = Math.Clamp((int)MathF.Floor(sy), 0, tex.Height - 1);
            int i = (ty * tex.Width + tx) * 4;
            return new Color(tex.Rgba[i] / 255f * tint.r, tex.Rgba[i + 1] / 255f * tint.g, tex.Rgba[i + 2] / 255f * tint.b,
                tex.Rgba[i + 3] / 255f * tint.a);
        }

        private void Blend(int x, int y, Color c) => Blend(x, y, c.r, c.g, c.b, c.a);

        private void Blend(int x, int y, float r, float g, float b, float a)
        {
            if (a <= 0)
                return;
            a = Math.Min(a, 1);
            int i = (y * width + x) * 4;
            // Colours are not premultiplied by alpha: white at 0.5 over black gives 0.5, stored as
            // 128.
            rgba[i] = Byte(r * a + rgba[i] / 255f * (1 - a));
            rgba[i + 1] = Byte(g * a + rgba[i + 1] / 255f * (1 - a));
            rgba[i + 2] = Byte(b * a + rgba[i + 2] / 255f * (1 - a));
            rgba[i + 3] = 255;
        }

        /// <summary>The pixels whose centres lie in the rectangle (and the clip), as [x0, x1) × [y0, y1) inside the surface.</summary>
        private (int X0, int Y0, int X1, int Y1) Span(Rect r, Rect? clip)
        {
            if (clip is { } c)
                r = ClipRect.Intersect(r, c);
            // Rounding up after subtracting a half includes a centre on the left edge and excludes
            // one on the right: 1.5 to 3.5 gives pixels 1 and 2. Rectangles that share an edge
            // therefore never draw the same pixel twice.
            int x0 = Math.Max(0, (int)MathF.Ceiling(r.xMin - 0.5f)), y0 = Math.Max(0, (int)MathF.Ceiling(r.yMin - 0.5f));
            int x1 = Math.Min(width, (int)MathF.Ceiling(r.xMax - 0.5f)), y1 = Math.Min(height, (int)MathF.Ceiling(r.yMax - 0.5f));
            // A range that ends before it starts, as when the shape lies off the surface, becomes
            // empty.
            return (x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }

        /// <summary>
        /// Twice the signed area of the triangle a, b, p; the sign tells on which side of the line
        /// from a to b the point lies.
        /// </summary>
        private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
