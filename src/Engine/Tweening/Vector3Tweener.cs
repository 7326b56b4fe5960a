/*
 * Supplies the Vector3 arithmetic for the base tweener, which interpolates all three axes with one
 * shared progress.
 */
using System.Numerics;

namespace Zanvoria.Engine.Tweening;

internal sealed class Vector3Tweener : Tweener<Vector3>
{
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    private protected override Vector3 Scale(Vector3 value, float factor) => value * factor;

    /// <summary>
    /// Called only while snapping; the stored start and change stay unrounded, so rounding errors
    /// never accumulate.
    /// </summary>
    private protected override Vector3 Round(Vector3 value) =>
        new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}
