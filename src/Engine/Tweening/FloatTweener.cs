/*
 * Gives its generic base class the arithmetic for plain float values.
 */
namespace Zanvoria.Engine.Tweening;

internal sealed class FloatTweener : Tweener<float>
{
    private protected override float Add(float a, float b) => a + b;

    private protected override float Subtract(float a, float b) => a - b;

    private protected override float Scale(float value, float factor) => value * factor;

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    private protected override float Round(float value) => MathF.Round(value);
}
