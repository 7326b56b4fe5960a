using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Clips;

/// <summary>
/// Places a sequence's parts at a frame and writes them into one mesh, back part first. The buffers are kept from
/// build to build, so a clip that keeps its size rebuilds without allocating.
/// </summary>
internal sealed class ClipMeshBuilder
{
    private Vector3[] _vertices = new Vector3[64];
    private Color[] _colors = new Color[64];
    private int[] _triangles = new int[192];

    public void Build(Mesh mesh, ClipSequence? sequence, ClipShape[] shapes, float frame)
    {
        if (sequence == null)
        {
            mesh.Clear();
            return;
        }
        int vertexCount = 0, indexCount = 0;
        foreach (var track in sequence.Tracks)
        {
            if (!ClipPose.TryAt(track, frame, out var pose))
                continue;
            var shape = shapes[track.Shape];
            var points = shape.Vertices;
            var pointColors = shape.Colors;
            var indices = shape.Indices;
            Grow(ref _vertices, vertexCount + points.Length);
            Grow(ref _colors, vertexCount + points.Length);
            Grow(ref _triangles, indexCount + indices.Length);
            // One turn per part, not one per point.
            float cos = MathF.Cos(pose.Rotation), sin = MathF.Sin(pose.Rotation);
            for (int i = 0; i < points.Length; i++)
            {
                var scaled = points[i] * pose.Scale;
                _vertices[vertexCount + i] = new Vector3(
                    scaled.X * cos - scaled.Y * sin + pose.Position.X,
                    scaled.X * sin + scaled.Y * cos + pose.Position.Y,
                    0f);
                _colors[vertexCount + i] = pointColors[i] * pose.Color;
            }
            for (int i = 0; i < indices.Length; i++)
                _triangles[indexCount + i] = vertexCount + indices[i];
            vertexCount += points.Length;
            indexCount += indices.Length;
        }
        mesh.SetData(_vertices.AsSpan(0, vertexCount), default, _colors.AsSpan(0, vertexCount), _triangles.AsSpan(0, indexCount));
    }

    private static void Grow<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length < needed)
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }
}
