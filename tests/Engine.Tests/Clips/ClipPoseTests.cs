/*
 * Pins down how ClipPose.TryAt blends two keys of a track and how a pose moves a point.
 */
using System.Numerics;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Engine.Tests.Clips;

public class ClipPoseTests
{
    // Keys at frames 0 and 10: x 0 to 10, a quarter turn, scale 1 to 3, white to black.
    private static ClipTrack Track(ClipEase ease) => new(0,
    [
        new ClipKey(0, Vector2.Zero, 0f, Vector2.One, Color.white, ease),
        new ClipKey(10, new Vector2(10, 0), MathF.PI / 2, new Vector2(3, 3), Color.black, ClipEase.Linear),
    ]);

    /// <summary>
    /// Frame 2.5 of 10 is t = 0.25. Ease-in gives t² = 0.0625, ease-out 1 - (1 - t)² = 0.4375, and
    /// ease-in-out 3t² - 2t³ = 0.15625. Hold keeps the first key until the next one.
    /// </summary>
    [Theory]
    [InlineData(ClipEase.Linear, 2.5f, 0.25f)]
    [InlineData(ClipEase.Hold, 2.5f, 0f)]
    [InlineData(ClipEase.Hold, 9.99f, 0f)]
    [InlineData(ClipEase.EaseInOut, 2.5f, 0.15625f)]
    [InlineData(ClipEase.EaseInOut, 5f, 0.5f)]
    [InlineData(ClipEase.EaseIn, 2.5f, 0.0625f)]
    [InlineData(ClipEase.EaseOut, 2.5f, 0.4375f)]
    [InlineData(ClipEase.EaseOut, 10f, 1f)]
    public void Every_value_of_a_part_moves_by_its_keys_ease(ClipEase ease, float frame, float expected)
    {
        Assert.True(ClipPose.TryAt(Track(ease), frame, out var pose));

        // One fraction drives every value: 0.0625 gives x 0.625, scale 1.125 and green 0.9375.
        Assert.Equal(10 * expected, pose.Position.X, 4);
        Assert.Equal(MathF.PI / 2 * expected, pose.Rotation, 4);
        Assert.Equal(1 + 2 * expected, pose.Scale.Y, 4);
        Assert.Equal(1 - expected, pose.Color.g, 4);
    }

    /// <summary>
    /// Both ends belong to the range, as frame 10 above still gives a pose.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(10.01f)]
    public void A_part_shows_only_between_its_first_and_last_key(float frame) =>
        Assert.False(ClipPose.TryAt(Track(ClipEase.Linear), frame, out _));

    [Fact]
    public void A_pose_scales_then_turns_then_moves_a_point()
    {
        var pose = new ClipPose(new Vector2(5, 0), MathF.PI / 2, new Vector2(2, 1), Color.white);
        var moved = pose.Apply(new Vector2(1, 0));
        // (1, 0) scales to (2, 0), turns to (0, 2) and moves to (5, 2); turning before scaling
        // would give (5, 1).
        Assert.Equal(5f, moved.X, 4);
        Assert.Equal(2f, moved.Y, 4);
    }
}
