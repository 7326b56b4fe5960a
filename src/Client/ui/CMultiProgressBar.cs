using ZanClient.Extensions;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>
/// A layered fill bar, such as a health bar: a background, a middle layer and a top layer, each an image in
/// fill mode. Images the template leaves empty are found by name under the bar at start.
/// </summary>
public class CMultiProgressBar : Zanvoria.Engine.Behaviour
{
    [SerializeField]
    private Image? fillMiddle;

    [SerializeField]
    private Image? fillTop;

    [SerializeField]
    private Image? background;

    protected override void Start()
    {
        if (!Exists(fillMiddle))
        {
            fillMiddle = gameObject.GetChild<Image>("FillMiddle");
        }
        if (!Exists(fillTop))
        {
            fillTop = gameObject.GetChild<Image>("FillTop");
        }
        if (!Exists(background))
        {
            background = gameObject.GetChild<Image>("Background");
        }
    }

    /// <summary>Kept for the screens that pass a bar's colours; the bar's colours come from its template.</summary>
    public void SetColors()
    {
    }

    /// <summary>
    /// Fills the top layer to <paramref name="v"/> (0–1) at the tween service's next update. The change runs as
    /// a tween of no length from the middle layer's fill, so a bar destroyed before then is left alone.
    /// </summary>
    public void SetValue(float v)
    {
        TweenService.To(MiddleFill, _ => { }, v, 0f)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (Exists(fillTop))
                {
                    fillTop!.fillAmount = v;
                }
            });
    }

    /// <summary>Empties the middle and the top layer.</summary>
    public void Reset()
    {
        if (Exists(fillMiddle))
        {
            fillMiddle!.fillAmount = 0f;
        }
        if (Exists(fillTop))
        {
            fillTop!.fillAmount = 0f;
        }
    }

    // A bar without a middle layer still moves its top layer.
    private float MiddleFill() => Exists(fillMiddle) ? fillMiddle!.fillAmount : 0f;
}
