/*
 * Supplies the per-axis Vector2 arithmetic with which the base tweener computes its change at
 * startup and each value it writes.
 */
using System.Numerics;

namespace Zanvoria.Engine.Tweening;

internal sealed class Vector2Tweener : Tweener<Vector2>
{
    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    private protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    private protected override Vector2 Scale(Vector2 value, float factor) => value * factor;

    /// <summary>
    /// Midpoints go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    private protected override Vector2 Round(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}
