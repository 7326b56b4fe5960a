using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Bench.Clips;

/// <summary>
/// A clip the size of a battle role's: 12 parts (rounded polygons of 50 triangles each, 600 in all, with a vertical
/// gradient), one "Default" sequence of 24 frames at 24 fps whose tracks hold 40 keys in all.
/// </summary>
internal static class TypicalRoleClip
{
    public const int Parts = 12;
    public const int TrianglesPerPart = 50;

    public static VectorClip Create(string name, int seed)
    {
        var random = new Random(seed);
        var shapes = new ClipShape[Parts];
        var tracks = new ClipTrack[Parts];
        for (int p = 0; p < Parts; p++)
        {
            float width = 0.2f + (float)random.NextDouble() * 0.5f, height = 0.2f + (float)random.NextDouble() * 0.6f;
            var top = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
            shapes[p] = Polygon(width, height, top, top * 0.6f);
            // Four parts move on four keys, the others on three: 16 + 24 = 40 keys.
            int keyCount = p < 4 ? 4 : 3;
            var keys = new ClipKey[keyCount];
            var rest = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 1.6f);
            for (int k = 0; k < keyCount; k++)
            {
                int frame = k * 23 / (keyCount - 1);
                float swing = MathF.Sin(k * 1.7f + p) * 0.3f;
                keys[k] = new ClipKey(frame, rest + new Vector2(swing * 0.3f, MathF.Abs(swing) * 0.2f), swing,
                    Vector2.One * (1f + swing * 0.1f), Color.white, (ClipEase)(k % 5 == 1 ? 0 : k % 5));
            }
            tracks[p] = new ClipTrack(p, keys);
        }
        return new VectorClip(name, 24f, shapes, [new ClipSequence(VectorClip.DefaultSequence, 24, tracks)]);
    }

    // A fan around the centre point: 51 points, 50 triangles, lighter at the top.
    private static ClipShape Polygon(float width, float height, Color top, Color bottom)
    {
        var points = new Vector2[TrianglesPerPart + 1];
        var colors = new Color[points.Length];
        var indices = new ushort[TrianglesPerPart * 3];
        points[0] = Vector2.Zero;
        colors[0] = Color.Lerp(bottom, top, 0.5f);
        for (int i = 1; i < points.Length; i++)
        {
            float angle = (i - 1) * MathF.Tau / TrianglesPerPart;
            points[i] = new Vector2(MathF.Cos(angle) * width, MathF.Sin(angle) * height);
            colors[i] = Color.Lerp(bottom, top, 0.5f + 0.5f * MathF.Sin(angle));
        }
        for (int t = 0; t < TrianglesPerPart; t++)
        {
            indices[t * 3] = 0;
            indices[t * 3 + 1] = (ushort)(t + 1);
            indices[t * 3 + 2] = (ushort)(t + 1 == TrianglesPerPart ? 1 : t + 2);
        }
        return new ClipShape(points, colors, indices);
    }
}
