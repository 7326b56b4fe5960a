using System.Numerics;

namespace Zanvoria.Engine.Clips;

/// <summary>Where a part is at a fractional frame, between its keys.</summary>
public readonly record struct ClipPose(Vector2 Position, float Rotation, Vector2 Scale, Color Color)
{
    /// <summary>A point of the part's shape in clip space.</summary>
    public Vector2 Apply(Vector2 point)
    {
        var scaled = point * Scale;
        float cos = MathF.Cos(Rotation), sin = MathF.Sin(Rotation);
        return new Vector2(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos) + Position;
    }

    /// <summary>The part's pose at <paramref name="frame"/>; false when the part does not show then (before its first key or after its last).</summary>
    public static bool TryAt(ClipTrack track, float frame, out ClipPose pose)
    {
        var keys = track.Keys;
        if (frame < keys[0].Frame || frame > keys[^1].Frame)
        {
            pose = default;
            return false;
        }
        int i = 0;
        while (i + 1 < keys.Length && keys[i + 1].Frame <= frame)
            i++;
        var a = keys[i];
        if (i + 1 == keys.Length || a.Ease == ClipEase.Hold)
        {
            pose = new ClipPose(a.Position, a.Rotation, a.Scale, a.Color);
            return true;
        }
        var b = keys[i + 1];
        float t = Eased(a.Ease, (frame - a.Frame) / (b.Frame - a.Frame));
        pose = new ClipPose(
            Vector2.Lerp(a.Position, b.Position, t),
            a.Rotation + (b.Rotation - a.Rotation) * t,
            Vector2.Lerp(a.Scale, b.Scale, t),
            Color.LerpUnclamped(a.Color, b.Color, t));
        return true;
    }

    private static float Eased(ClipEase ease, float t) => ease switch
    {
        ClipEase.EaseInOut => t * t * (3f - 2f * t),
        ClipEase.EaseIn => t * t,
        ClipEase.EaseOut => t * (2f - t),
        _ => t,
    };
}
