using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>
/// Sizes its rectangle to the text on the same object after each frame: its preferred width, and the height that
/// text needs at that width. Min-size fitting has no minimum to apply here (no layout elements) and leaves the axis.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;

    public FitMode verticalFit = FitMode.Unconstrained;

    protected override void LateUpdate()
    {
        var text = GetComponent<TextGraphic>();
        if (text == null)
            return;
        var rt = (RectTransform)transform;
        var size = rt.rect.size;
        if (horizontalFit == FitMode.PreferredSize)
            size.X = text.preferredWidth;
        if (horizontalFit == FitMode.PreferredSize || verticalFit == FitMode.PreferredSize)
            rt.SetSize(size);
        if (verticalFit == FitMode.PreferredSize)
            rt.SetSize(new Vector2(size.X, text.preferredHeight));
    }
}
