using System.Numerics;

namespace Zanvoria.Engine.Clips;

/// <summary>
/// Where a part is at one frame: its shape's local points are scaled, turned by <see cref="Rotation"/> (radians,
/// counter-clockwise) and moved by <see cref="Position"/>; <see cref="Color"/> multiplies the shape's colours.
/// </summary>
public readonly record struct ClipKey(int Frame, Vector2 Position, float Rotation, Vector2 Scale, Color Color, ClipEase Ease)
{
    /// <summary>A key at <paramref name="frame"/> with no turn, unit scale, white and linear motion.</summary>
    public static ClipKey At(int frame, Vector2 position) => new(frame, position, 0f, Vector2.One, Color.white, ClipEase.Linear);
}
