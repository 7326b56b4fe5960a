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
    // Each column's part ends and line row as last written (-1: not yet).
    private readonly int[] shown;

    /// <summary>Makes the texture, one column a frame.</summary>
    public FrameGraph(int columns)
    {
        texture = Texture2D.Blank("Frame profile graph", columns, Rows);
        shown = new int[columns * 4];
        Array.Fill(shown, -1);
        Sprite = Sprite.Create(texture);
    }

    /// <summary>The whole texture, for the image that shows it.</summary>
    public Sprite Sprite { get; }

    /// <summary>
    /// Writes one frame's column: from the bottom its scripts', drawing's and the rest's pixels, then background;
    /// <paramref name="lineRow"/> marks a row (counted from the bottom) where nothing is drawn. Only the rows that
    /// change colour are written, so a graph that moves on by a frame rewrites little more than the bars' tops.
    /// </summary>
    public void SetColumn(int column, int scripts, int draw, int other, int lineRow)
    {
        int at = column * 4;
        int first = Rows, end = 0;
        Span<int> ends = [scripts, scripts + draw, scripts + draw + other, lineRow];
        for (int i = 0; i < 4; i++)
        {
            if (shown[at + i] != ends[i])
            {
                // Rows between the old and the new end of a part are all that change with it; an unknown old end, all rows.
                int old = shown[at + i];
                first = old < 0 ? 0 : Math.Min(first, Math.Min(old, ends[i]));
                end = old < 0 ? Rows : Math.Max(end, Math.Max(old, ends[i]) + 1);
                shown[at + i] = ends[i];
            }
        }
        Span<uint> pixels = MemoryMarshal.Cast<byte, uint>(texture.pixels);
        int columns = texture.width;
        for (int row = first; row < Math.Min(end, Rows); row++)
        {
            uint colour = row < ends[0] ? ScriptColour
                : row < ends[1] ? DrawColour
                : row < ends[2] ? OtherColour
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
