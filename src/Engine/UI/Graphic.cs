using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>
/// Base of the visible widgets. The drawn colour is <see cref="color"/> times the tint a selectable applies, with
/// its alpha multiplied by the <see cref="CanvasRenderer"/> alpha and the alphas of the enclosing canvas groups.
/// Only graphics with <see cref="raycastTarget"/> set catch pointers.
/// </summary>
[RequireComponent(typeof(RectTransform))]
[RequireComponent(typeof(CanvasRenderer))]
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;

    public bool raycastTarget = true;

    /// <summary>The colour tint a button or toggle applies for its hover, press and disabled states.</summary>
    internal Color Tint { get; set; } = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;

    public CanvasRenderer canvasRenderer => GetComponent<CanvasRenderer>() ?? gameObject.AddComponent<CanvasRenderer>();

    /// <summary>The canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Sets the state tint at once (transitions are not animated here).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        Tint = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, Tint.a);
    }

    /// <summary>Whether a screen point (pixels, y up) lies on the graphic; give the camera a world-space canvas is seen through.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Rendering.Camera? eventCamera = null)
    {
        if (eventCamera == null)
            return rectTransform.ContainsWorldPoint(screenPoint);
        var world = eventCamera.ScreenToWorldPoint(new System.Numerics.Vector3(screenPoint, 0));
        return rectTransform.ContainsWorldPoint(new Vector2(world.X, world.Y));
    }

    /// <summary>The colour to draw with, all alphas applied.</summary>
    internal Color DrawColor()
    {
        var c = color * Tint;
        c.a *= canvasRenderer.GetAlpha() * CanvasGroup.AlphaAt(transform);
        return c;
    }

    /// <summary>The graphic's rectangle on screen, pixels with y down.</summary>
    internal Rect ScreenRectIn(CanvasSpace space) => space.ScreenRectOf(rectTransform);

    /// <summary>Screen pixels per canvas unit of this graphic: its canvas's mapping times its own scale.</summary>
    internal float PixelScale(CanvasSpace space) => space.PixelsPerUnit * Math.Abs(rectTransform.lossyScale.Y);

    internal abstract void Draw(UIDrawContext context);
}
