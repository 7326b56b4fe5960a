using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>
/// Textured quads gathered in managed memory and drawn with one upload and one draw per run of a texture, through
/// Raylib's default shader. Raylib's own DrawTexturePro makes about ten native calls a quad; a frame of many sprites
/// spends more on those calls than on anything else. Corners and texture coordinates are worked out exactly as
/// DrawTexturePro works them out, so a quad drawn here covers the same pixels.
/// <para>
/// Drawing order with Raylib's own batch is kept by the caller: whatever Raylib queued is drawn before the first quad
/// of a run (<see cref="Add"/> does that), and <see cref="Flush"/> is called before anything else reaches Raylib.
/// </para>
/// </summary>
internal sealed unsafe class RaylibQuadBatch : IDisposable
{
    // Indices are 16-bit (Raylib draws its element arrays as unsigned shorts), so at most 65,536 vertices per upload.
    private const int Capacity = 8192;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct QuadVertex
    {
        public float X, Y, Z;
        public float U, V;
        public RlColor Color;
    }

    private readonly record struct Run(uint Texture, int First, int Count);

    private readonly QuadVertex[] _vertices = new QuadVertex[Capacity * 4];
    private readonly List<Run> _runs = new();
    private int _quads;
    private uint _runTexture;
    private int _runFirst;
    private uint _vao, _vbo, _ebo;
    private bool _loaded;

    /// <summary>Whether quads wait to be drawn.</summary>
    public bool IsEmpty => _quads == 0;

    /// <summary>Queues one quad; the same arguments as Raylib's DrawTexturePro, whose drawing it reproduces.</summary>
    public void Add(in RlTexture texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        if (_quads == 0)
        {
            // What Raylib queued so far lies under this run of quads.
            Rlgl.DrawRenderBatchActive();
        }
        else if (_quads == Capacity)
        {
            Flush();
        }
        if (texture.Id != _runTexture || _quads == 0)
        {
            CloseRun();
            _runTexture = texture.Id;
            _runFirst = _quads;
        }

        float width = texture.Width, height = texture.Height;
        bool flipX = false;
        if (source.Width < 0)
        {
            flipX = true;
            source.Width = -source.Width;
        }
        if (source.Height < 0)
            source.Y -= source.Height;
        dest.Width = Math.Abs(dest.Width);
        dest.Height = Math.Abs(dest.Height);

        Vector2 topLeft, topRight, bottomLeft, bottomRight;
        if (rotation == 0f)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            topLeft = new Vector2(x, y);
            topRight = new Vector2(x + dest.Width, y);
            bottomLeft = new Vector2(x, y + dest.Height);
            bottomRight = new Vector2(x + dest.Width, y + dest.Height);
        }
        else
        {
            float radians = rotation * (MathF.PI / 180f);
            float sin = MathF.Sin(radians), cos = MathF.Cos(radians);
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            topLeft = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            topRight = new Vector2(x + (dx + dest.Width) * cos - dy * sin, y + (dx + dest.Width) * sin + dy * cos);
            bottomLeft = new Vector2(x + dx * cos - (dy + dest.Height) * sin, y + dx * sin + (dy + dest.Height) * cos);
            bottomRight = new Vector2(x + (dx + dest.Width) * cos - (dy + dest.Height) * sin,
                y + (dx + dest.Width) * sin + (dy + dest.Height) * cos);
        }

        float left = source.X / width, right = (source.X + source.Width) / width;
        if (flipX)
            (left, right) = (right, left);
        float top = source.Y / height, bottom = (source.Y + source.Height) / height;

        // Raylib's quad order: top-left, bottom-left, bottom-right, top-right.
        ref var v = ref _vertices[_quads * 4];
        Set(ref v, topLeft, left, top, tint);
        Set(ref System.Runtime.CompilerServices.Unsafe.Add(ref v, 1), bottomLeft, left, bottom, tint);
        Set(ref System.Runtime.CompilerServices.Unsafe.Add(ref v, 2), bottomRight, right, bottom, tint);
        Set(ref System.Runtime.CompilerServices.Unsafe.Add(ref v, 3), topRight, right, top, tint);
        _quads++;
    }

    private static void Set(ref QuadVertex v, Vector2 at, float u, float t, RlColor tint)
    {
        v.X = at.X;
        v.Y = at.Y;
        // Mid-way between the projection's near and far planes; depth testing is off in 2D, as for Raylib's own quads.
        v.Z = -0.5f;
        v.U = u;
        v.V = t;
        v.Color = tint;
    }

    private void CloseRun()
    {
        if (_quads > _runFirst)
            _runs.Add(new Run(_runTexture, _runFirst, _quads - _runFirst));
        _runFirst = _quads;
    }

    /// <summary>Draws the queued quads, in the order they came.</summary>
    public void Flush()
    {
        if (_quads == 0)
            return;
        CloseRun();
        EnsureLoaded();
        fixed (QuadVertex* data = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo, data, _quads * 4 * sizeof(QuadVertex), 0);

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        // The same transform Raylib's batch draws with: the model-view, then the projection.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(_vao);
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        _runs.Clear();
        _quads = 0;
        _runFirst = 0;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(QuadVertex), true);
        int* locs = Rlgl.GetShaderLocsDefault();
        int stride = sizeof(QuadVertex);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, stride, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 20);

        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices)
            _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _loaded = true;
    }

    private static void Attribute(int location, int components, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
            return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Drops what is queued and releases the GPU buffers; needs the window still open.</summary>
    public void Dispose()
    {
        _runs.Clear();
        _quads = 0;
        if (!_loaded)
            return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _loaded = false;
    }
}
