using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tweening;

/// <summary>Tween shortcuts on user-interface widgets (images, texts) and canvas groups.</summary>
public static class GraphicTweens
{
    public static Tweener<Color> DOColor(this Graphic target, Color endValue, float duration) =>
        TransformTweens.Bind(TweenService.To(() => target.color, c => target.color = c, endValue, duration), target, false);

    /// <summary>Fades the widget's colour alpha; red, green and blue stay free for other changes.</summary>
    public static Tweener<float> DOFade(this Graphic target, float endValue, float duration) =>
        TransformTweens.Bind(TweenService.To(() => target.color.a, a => target.color.a = a, endValue, duration), target, false);

    public static Tweener<float> DOFillAmount(this Image target, float endValue, float duration) =>
        TransformTweens.Bind(TweenService.To(() => target.fillAmount, f => target.fillAmount = f, Math.Clamp(endValue, 0f, 1f), duration), target, false);

    public static Tweener<float> DOFade(this CanvasGroup target, float endValue, float duration) =>
        TransformTweens.Bind(TweenService.To(() => target.alpha, a => target.alpha = a, endValue, duration), target, false);
}
