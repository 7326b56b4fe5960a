using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// What the engine's draw pass needs of a drawing backend. Coordinates are screen pixels, origin top-left, y down;
/// the draw pass converts world and canvas positions before calling. Calls between <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/> are drawn in call order, later over earlier.
/// </summary>
public interface IRenderer
{
    /// <summary>Current drawing surface width in pixels.</summary>
    int Width { get; }

    /// <summary>Current drawing surface height in pixels.</summary>
    int Height { get; }

    /// <summary>What the renderer drew in its last frame and the texture memory it holds; null when it does not count.</summary>
    RenderCounters? Counters => null;

    /// <summary>Decodes a PNG into a texture. Throws <see cref="InvalidDataException"/> naming the texture when the bytes are not a PNG it can read.</summary>
    TextureHandle LoadTexture(ReadOnlySpan<byte> png, string name);

    /// <summary>Makes a texture of the given size, transparent until <see cref="UpdateTexture"/> fills it; <see cref="InvalidDataException"/> naming it when it cannot.</summary>
    TextureHandle CreateTexture(int width, int height, string name);

    /// <summary>
    /// Replaces a texture's pixels with <paramref name="rgba"/>: rows top to bottom, four bytes a pixel, exactly width
    /// times height of them (else <see cref="ArgumentException"/>); unknown or invalid handles are ignored.
    /// </summary>
    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba);

    /// <summary>Releases a texture; unknown or invalid handles are ignored.</summary>
    void UnloadTexture(TextureHandle texture);

    void BeginFrame();

    /// <summary>Presents the frame. <see cref="CaptureFrame"/> must come before this.</summary>
    void EndFrame();

    void Clear(Color color);

    /// <summary>
    /// Draws part of a texture. <paramref name="source"/> is in texture pixels (y down; a negative width or height
    /// mirrors), <paramref name="destination"/> on screen; the quad turns by <paramref name="rotation"/> degrees
    /// clockwise about <paramref name="origin"/>, measured from the destination's top-left corner.
    /// </summary>
    void DrawTexture(TextureHandle texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint);

    void FillRect(Rect rect, Color color);

    void DrawRectOutline(Rect rect, float thickness, Color color);

    /// <summary>Draws a triangle list (three vertices each), textured when <paramref name="texture"/> is valid, else flat.</summary>
    void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices);

    /// <summary>
    /// Draws laid-out text with its top-left at <paramref name="origin"/>, each glyph in <see cref="PlacedGlyph.DrawnColor"/>
    /// of <paramref name="tint"/> and <paramref name="alpha"/>; <paramref name="text"/> is the source string, for the record.
    /// </summary>
    void DrawText(Font font, TextLayout layout, Vector2 origin, string text, Color tint, float alpha);

    /// <summary>
    /// As <see cref="DrawText(Font, TextLayout, Vector2, string, Color, float)"/> for a text kept in a character
    /// buffer (figures written in place): a renderer that keeps no record of the source draws it without making a string.
    /// </summary>
    void DrawText(Font font, TextLayout layout, Vector2 origin, ReadOnlySpan<char> text, Color tint, float alpha) =>
        DrawText(font, layout, origin, text.ToString(), tint, alpha);

    /// <summary>Restricts drawing to a rectangle (intersected with any enclosing one) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>Writes the frame drawn so far to a PNG file; false (with the reason logged) when it cannot.</summary>
    bool CaptureFrame(string pngPath);
}
