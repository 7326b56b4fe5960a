namespace Zanvoria.Engine.UI;

/// <summary>The per-widget opacity the canvas applies on top of the widget's colour and its groups' alpha.</summary>
public sealed class CanvasRenderer : Component
{
    private float _alpha = 1f;

    public void SetAlpha(float alpha) => _alpha = Math.Clamp(alpha, 0f, 1f);

    public float GetAlpha() => _alpha;
}
