using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tweening;

/// <summary>Tween shortcuts on sprite renderers.</summary>
public static class SpriteRendererTweens
{
    public static Tweener<Color> DOColor(this SpriteRenderer target, Color endValue, float duration) =>
        TransformTweens.Bind(TweenService.To(() => target.color, c => target.color = c, endValue, duration), target, false);

    /// <summary>Fades the colour's alpha; red, green and blue stay free for other changes.</summary>
    public static Tweener<float> DOFade(this SpriteRenderer target, float endValue, float duration) =>
        TransformTweens.Bind(TweenService.To(() => target.color.a, a => target.color.a = a, endValue, duration), target, false);
}
