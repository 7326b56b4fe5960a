/*
 * Checks the math helpers and colour parsing against values worked out by hand, with the edge
 * cases first in mind: halves, opposite directions, wrapped angles and clamped steps.
 */
using System.Numerics;

namespace Zanvoria.Engine.Tests.Maths;

public class MathxTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected)
    {
        // A half goes to the even neighbour, so 1.5 and 2.5 both give 2, where rounding away from
        // zero would give 3 for the latter.
        Assert.Equal(expected, Mathx.RoundToInt(value));
        Assert.Equal(expected, Mathx.RoundToEven(value));
    }

    [Fact]
    public void Smooth_damp_reaches_the_target_without_overshoot_and_respects_max_speed()
    {
        float current = 0f;
        float velocity = 0f;
        float max = 0f;
        // 200 steps of 1/60 s are about 3.3 s, eleven times the smoothing time of 0.3 s, which
        // leaves ample time to settle.
        for (int i = 0; i < 200; i++)
        {
            current = Mathx.SmoothDamp(current, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            max = MathF.Max(max, current);
        }
        Assert.Equal(10f, current, 3);
        // No tolerance here: not even one step may pass the target.
        Assert.True(max <= 10f);

        Vector3 position = Vector3.Zero;
        Vector3 v = Vector3.Zero;
        position = Mathx.SmoothDamp(position, new Vector3(100, 0, 0), ref v, 0.1f, 5f, 0.1f);
        // A speed of 5 over 0.1 s allows 0.5 at most, however far away the target is.
        Assert.True(position.X <= 0.5f + 1e-4f, $"moved {position.X} with a speed limit of 5 over 0.1 s");
    }

    [Fact]
    public void From_to_rotation_turns_one_direction_into_the_other()
    {
        (Vector3 from, Vector3 to)[] cases =
        {
            (Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, -Vector3.UnitX),
            (new Vector3(1, 1, 0), new Vector3(-3, 0.5f, 2)),
            (Vector3.UnitY, Vector3.UnitY),
        };
        // Opposite directions have a zero cross product and so no axis of their own, and equal
        // ones need no turn. The third pair is not of unit length, so lengths must not matter.
        foreach ((Vector3 from, Vector3 to) in cases)
        {
            Vector3 turned = Vector3.Transform(Vector3.Normalize(from), Mathx.FromToRotation(from, to));
            Assert.True(Vector3.Distance(Vector3.Normalize(to), turned) < 1e-4f, $"{from} → {to} gave {turned}");
        }
    }

    /// <summary>
    /// From 10° to 350° the plain difference is 340°, which wraps to -20°. A half turn could go
    /// either way and is given as +180°.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void Delta_angle_is_the_shortest_signed_turn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 3);

    [Fact]
    public void Move_towards_and_lerp_clamp()
    {
        Assert.Equal(3f, Mathx.MoveTowards(0f, 10f, 3f));
        // Only 1 is left to go, so the step of 3 stops at the target.
        Assert.Equal(10f, Mathx.MoveTowards(9f, 10f, 3f));
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathx.Clamp01(-1f));
        Assert.Equal(new Vector2(0, 1), Mathx.MoveTowards(Vector2.Zero, new Vector2(0, 5), 1f));
    }

    [Fact]
    public void Colours_parse_from_html()
    {
        Assert.True(Color.TryParseHtml("#00FF0080", out Color c));
        // The fourth pair is alpha: hexadecimal 80 is 128 of 255. ToHtmlRgb leaves it out again.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), c);
        Assert.Equal("00FF00", c.ToHtmlRgb());
        Assert.False(Color.TryParseHtml("#12", out _));
    }
}
