using System.Runtime.InteropServices;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.Diagnostics;

/// <summary>
/// The profile's graph: one texture a pixel column per frame, written in place and drawn by one image, so
/// showing it costs one draw whatever the frames hold.
/// </summary>
public sealed class FrameGraph
{
    /// <summary>The graph's height in pixels of its texture.</summary>
    public const int Rows = 180;

    private static readonly uint Background = Pack(new Color(0.1f, 0.11f, 0.15f, 1f));
    private static readonly uint SixtyLine = Pack(new Color(1f, 0.85f, 0.3f, 1f));
    private static readonly uint ScriptColour = Pack(new Color(0.35f, 0.85f, 0.45f, 1f));
    private static readonly uint DrawColour = Pack(new Color(0.35f, 0.6f, 1f, 1f));
    private static readonly uint OtherColour = Pack(new Color(0.75f, 0.75f, 0.8f, 1f));

    private readonly Texture2D texture;

    /// <summary>Makes the texture, one column a frame.</summary>
    public FrameGraph(int columns)
    {
        texture = Texture2D.Blank("Frame profile graph", columns, Rows);
        Sprite = Sprite.Create(texture);
    }

    /// <summary>The whole texture, for the image that shows it.</summary>
    public Sprite Sprite { get; }

    /// <summary>
    /// Writes one frame's column: from the bottom its scripts', drawing's and the rest's pixels, then background;
    /// <paramref name="lineRow"/> marks a row (counted from the bottom) where nothing is drawn.
    /// </summary>
    public void SetColumn(int column, int scripts, int draw, int other, int lineRow)
    {
        Span<uint> pixels = MemoryMarshal.Cast<byte, uint>(texture.pixels);
        int columns = texture.width;
        for (int row = 0; row < Rows; row++)
        {
            uint colour = row < scripts ? ScriptColour
                : row < scripts + draw ? DrawColour
                : row < scripts + draw + other ? OtherColour
                : row == lineRow ? SixtyLine
                : Background;
            pixels[(Rows - 1 - row) * columns + column] = colour;
        }
    }

    /// <summary>Sends the columns written to the screen.</summary>
    public void Apply() => texture.Apply();

    // RGBA bytes in memory order, read as one little-endian word.
    private static uint Pack(Color colour) =>
        Byte(colour.r) | Byte(colour.g) << 8 | Byte(colour.b) << 16 | Byte(colour.a) << 24;

    private static uint Byte(float channel) => (uint)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
