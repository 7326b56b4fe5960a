namespace Zanvoria.Engine.Rendering;

/// <summary>
/// What a renderer drew in its last finished frame: the draw requests it took, the batches they make on the GPU,
/// the triangles, and the texture memory it holds. A batch is a run of draws that the GPU takes in one call: the
/// next draw starts a new one when it samples another texture or draws another kind of primitive (quads or
/// triangle lists), when the clip changes, or when the batch's vertex buffer is full, as Raylib's batching does.
/// </summary>
public sealed class RenderCounters
{
    /// <summary>The vertices one batch holds (Raylib's default buffer: 8,192 quads of four).</summary>
    public const int VerticesPerBatch = 8192 * 4;

    private const int NoTexture = int.MinValue;

    private int drawCalls;
    private int batches;
    private long triangles;
    private int batchTexture = NoTexture;
    private bool batchOfQuads;
    private int batchVertices;

    /// <summary>Draw requests of the last frame: each texture, rectangle, outline, triangle list and text.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The GPU draws the last frame's requests made.</summary>
    public int Batches { get; private set; }

    /// <summary>Triangles of the last frame (a quad is two).</summary>
    public long Triangles { get; private set; }

    /// <summary>Bytes of the textures the renderer holds now.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Starts counting a frame.</summary>
    public void BeginFrame()
    {
        drawCalls = 0;
        batches = 0;
        triangles = 0;
        Flush();
    }

    /// <summary>Ends the frame: its figures become the last frame's.</summary>
    public void EndFrame()
    {
        DrawCalls = drawCalls;
        Batches = batches;
        Triangles = triangles;
        Flush();
    }

    /// <summary>One draw request.</summary>
    public void Request() => drawCalls++;

    /// <summary>Quads sampling <paramref name="texture"/> (a texture id; a flat fill counts the texture that fills draw with).</summary>
    public void Quads(int texture, int count) => Add(texture, true, count * 4, count * 2L);

    /// <summary>A triangle list of <paramref name="vertices"/> vertices sampling <paramref name="texture"/>.</summary>
    public void TriangleList(int texture, int vertices) => Add(texture, false, vertices, vertices / 3);

    /// <summary>The batch under way is sent (a clip change, a capture): the next draw starts a new one.</summary>
    public void Flush()
    {
        batchTexture = NoTexture;
        batchVertices = 0;
    }

    /// <summary>A texture of that size was made (four bytes a pixel unless <paramref name="bytesPerPixel"/> says otherwise).</summary>
    public void TextureMade(int width, int height, int bytesPerPixel = 4) => TextureBytes += (long)width * height * bytesPerPixel;

    /// <summary>A texture made before was released.</summary>
    public void TextureReleased(int width, int height, int bytesPerPixel = 4) =>
        TextureBytes = Math.Max(0, TextureBytes - (long)width * height * bytesPerPixel);

    private void Add(int texture, bool quads, int vertices, long count)
    {
        if (vertices <= 0)
        {
            return;
        }
        if (texture != batchTexture || quads != batchOfQuads)
        {
            batches++;
            batchTexture = texture;
            batchOfQuads = quads;
            batchVertices = 0;
        }
        // A full buffer is sent and the draw goes on in the next, however long the list.
        while (batchVertices + vertices > VerticesPerBatch)
        {
            vertices -= VerticesPerBatch - batchVertices;
            batches++;
            batchVertices = 0;
        }
        batchVertices += vertices;
        triangles += count;
    }
}
