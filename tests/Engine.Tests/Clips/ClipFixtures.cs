using System.Numerics;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Engine.Tests.Clips;

/// <summary>Small clips and images for the clip, sheet and template tests.</summary>
internal static class ClipFixtures
{
    /// <summary>A unit square shape (corners at ±0.5) of one colour.</summary>
    public static ClipShape Square(Color color) => new(
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)],
        [color, color, color, color],
        [0, 1, 2, 0, 2, 3]);

    /// <summary>
    /// "Default" (10 frames, a red square moving from x 0 to x 9, then a blue one shown on frames 4-6 over it) and
    /// "Short" (1 frame, the red square at the origin).
    /// </summary>
    public static VectorClip TwoSequences(string name = "unit")
    {
        var red = Square(Color.red);
        var blue = Square(Color.blue);
        var moving = new ClipTrack(0, [ClipKey.At(0, Vector2.Zero), ClipKey.At(9, new Vector2(9, 0))]);
        var flash = new ClipTrack(1, [ClipKey.At(4, new Vector2(0, 2)), ClipKey.At(6, new Vector2(0, 2))]);
        return new VectorClip(name, 10f, [red, blue],
        [
            new ClipSequence(VectorClip.DefaultSequence, 10, [moving, flash]),
            new ClipSequence("Short", 1, [new ClipTrack(0, [ClipKey.At(0, Vector2.Zero)])]),
        ]);
    }

    /// <summary>A PNG of the given size, every pixel the same colour.</summary>
    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)200);
        return PngEncoder.Encode(rgba, width, height);
    }
}
