using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlRectangle = Raylib_cs.Rectangle;

namespace Zanvoria.WindowSmoke;

/// <summary>
/// A frame of plain-coloured cells drawn straight through the renderer, each by a sequence that once went wrong or
/// could: a textured triangle list after quads, after another list, after a filled rectangle; a quad after a list of
/// its own texture; draws layered in call order; a clipped quad; and a turned, mirrored, tinted quad drawn once by
/// the renderer and once by Raylib's DrawTexturePro, to be compared pixel for pixel. Cell i of a row has its
/// top-left corner at (20 + 120 i, row y) and is 100 pixels square.
/// </summary>
internal static class DrawPattern
{
    public const int CellSize = 100;

    public static float CellX(int i) => 20 + 120 * i;

    public const float FirstRow = 20, SecondRow = 200;

    public static void Draw(IRenderer renderer, byte[] gradientPng, Raylib_cs.Texture2D gradientForRaylib)
    {
        var red = Solid(renderer, "red", 255, 0, 0);
        var green = Solid(renderer, "green", 0, 255, 0);
        var blue = Solid(renderer, "blue", 0, 0, 255);
        var gradient = renderer.LoadTexture(gradientPng, "gradient");

        renderer.BeginFrame();
        renderer.Clear(Color.black);

        // 0: a quad; 1: a textured list right after it; 2: a list of another texture after that list.
        Quad(renderer, red, 0, FirstRow);
        renderer.DrawTriangles(green, Cell(1, FirstRow));
        renderer.DrawTriangles(blue, Cell(2, FirstRow));
        // 3: a textured list after a filled rectangle.
        renderer.FillRect(new Rect(CellX(3), FirstRow, CellSize, CellSize), new Color(1, 1, 0));
        renderer.DrawTriangles(red, Cell(3, FirstRow));
        // 4: a quad of the texture the list before it had.
        renderer.DrawTriangles(green, Cell(4, FirstRow + CellSize + 10, size: 20));
        Quad(renderer, green, 4, FirstRow);
        // 5: an untextured list in its vertex colour.
        renderer.DrawTriangles(default, Cell(5, FirstRow, tint: new Color(1, 0, 1)));
        // 6: layered in call order: a red quad, a green filled rectangle inset over it, a blue quad inset over that.
        Quad(renderer, red, 6, FirstRow);
        renderer.FillRect(new Rect(CellX(6) + 20, FirstRow + 20, 60, 60), new Color(0, 1, 0));
        renderer.DrawTexture(blue, new Rect(0, 0, 8, 8), new Rect(CellX(6) + 40, FirstRow + 40, 20, 20), Vector2.Zero, 0, Color.white);
        // 7: a quad twice the cell's size, clipped to the cell's left half.
        renderer.PushClip(new Rect(CellX(7), FirstRow, CellSize / 2, CellSize));
        renderer.DrawTexture(blue, new Rect(0, 0, 8, 8), new Rect(CellX(7) - 50, FirstRow - 50, 200, 200), Vector2.Zero, 0, Color.white);
        renderer.PopClip();

        // Second row: the same turned, mirrored and tinted quad through the renderer (cell 0) and through Raylib (cell 2).
        var source = new Rect(0, 0, -16, 16);
        var origin = new Vector2(20, 35);
        var tint = new Color(1f, 0.8f, 0.6f, 1f);
        renderer.DrawTexture(gradient, source, new Rect(CellX(0) + 50 - origin.X, SecondRow + 50 - origin.Y, 60, 70), origin, 30, tint);
        Rl.DrawTexturePro(gradientForRaylib, new RlRectangle(0, 0, -16, 16), new RlRectangle(CellX(2) + 50, SecondRow + 50, 60, 70),
            origin, 30, new Raylib_cs.Color(255, 204, 153, 255));

        renderer.EndFrame();
    }

    private static TextureHandle Solid(IRenderer renderer, string name, byte r, byte g, byte b)
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < 64; i++)
        {
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = 255;
        }
        return renderer.LoadTexture(PngEncoder.Encode(rgba, 8, 8), name);
    }

    /// <summary>A 16x16 texture whose colour runs from left to right and top to bottom, so mirroring and turns show.</summary>
    public static byte[] GradientPng()
    {
        var rgba = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                int i = (y * 16 + x) * 4;
                rgba[i] = (byte)(x * 16);
                rgba[i + 1] = (byte)(y * 16);
                rgba[i + 2] = 128;
                rgba[i + 3] = 255;
            }
        }
        return PngEncoder.Encode(rgba, 16, 16);
    }

    private static void Quad(IRenderer renderer, TextureHandle texture, int cell, float y) =>
        renderer.DrawTexture(texture, new Rect(0, 0, 8, 8), new Rect(CellX(cell), y, CellSize, CellSize), Vector2.Zero, 0, Color.white);

    // The cell as two triangles, the texture's whole face on it.
    private static Vertex2D[] Cell(int cell, float y, float size = CellSize, Color? tint = null)
    {
        var c = tint ?? Color.white;
        float x = CellX(cell);
        var a = new Vertex2D(new Vector2(x, y), new Vector2(0, 0), c);
        var b = new Vertex2D(new Vector2(x + size, y), new Vector2(1, 0), c);
        var d = new Vertex2D(new Vector2(x + size, y + size), new Vector2(1, 1), c);
        var e = new Vertex2D(new Vector2(x, y + size), new Vector2(0, 1), c);
        return [a, b, d, a, d, e];
    }
}
