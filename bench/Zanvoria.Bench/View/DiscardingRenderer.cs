using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench.View;

/// <summary>
/// A renderer that takes every draw and keeps none, so a frame's managed allocations are the client's and the
/// engine's own, not a recording of the draws (the headless renderer keeps a copy of each).
/// </summary>
internal sealed class DiscardingRenderer(int width, int height) : IRenderer
{
    private int nextTexture;

    public int Width => width;

    public int Height => height;

    public long Draws { get; private set; }

    public TextureHandle LoadTexture(ReadOnlySpan<byte> png, string name) => new(++nextTexture, 1, 1);

    public TextureHandle CreateTexture(int width, int height, string name) => new(++nextTexture, width, height);

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
    }

    public void UnloadTexture(TextureHandle texture)
    {
    }

    public void BeginFrame()
    {
    }

    public void EndFrame()
    {
    }

    public void Clear(Color color)
    {
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) => Draws++;

    public void FillRect(Rect rect, Color color) => Draws++;

    public void DrawRectOutline(Rect rect, float thickness, Color color) => Draws++;

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices) => Draws++;

    public void DrawText(Font font, TextLayout layout, Vector2 origin, string text, Color tint, float alpha) => Draws++;

    public void DrawText(Font font, TextLayout layout, Vector2 origin, ReadOnlySpan<char> text, Color tint, float alpha) => Draws++;

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }

    public bool CaptureFrame(string pngPath) => false;
}
