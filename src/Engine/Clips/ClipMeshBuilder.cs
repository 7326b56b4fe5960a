using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Clips;

/// <summary>Places a sequence's parts at a frame and writes them into one mesh, back part first.</summary>
internal static class ClipMeshBuilder
{
    public static void Build(Mesh mesh, ClipSequence? sequence, ClipShape[] shapes, float frame)
    {
        mesh.Clear();
        if (sequence == null)
            return;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var track in sequence.Tracks)
        {
            if (!ClipPose.TryAt(track, frame, out var pose))
                continue;
            var shape = shapes[track.Shape];
            int first = vertices.Count;
            foreach (var point in shape.Vertices)
                vertices.Add(new Vector3(pose.Apply(point), 0f));
            foreach (var color in shape.Colors)
                colors.Add(color * pose.Color);
            foreach (ushort index in shape.Indices)
                triangles.Add(first + index);
        }
        mesh.vertices = vertices.ToArray();
        mesh.colors = colors.ToArray();
        mesh.triangles = triangles.ToArray();
    }
}
