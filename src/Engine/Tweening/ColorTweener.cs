namespace Zanvoria.Engine.Tweening;

internal sealed class ColorTweener : Tweener<Color>
{
    private protected override Color Add(Color a, Color b) => a + b;

    private protected override Color Subtract(Color a, Color b) => a - b;

    private protected override Color Scale(Color value, float factor) => value * factor;

    // Colour channels are fractions: there are no whole units to snap to.
    private protected override Color Round(Color value) => value;
}
