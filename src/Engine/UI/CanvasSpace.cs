using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>
/// How a canvas's world positions become screen pixels (y down): for screen-space canvases world units are pixels
/// with y up; for world-space canvases a camera maps them.
/// </summary>
internal readonly record struct CanvasSpace(Camera? Camera, CameraView View, float ScreenHeight)
{
    public static CanvasSpace Screen(float screenHeight) => new(null, default, screenHeight);

    public bool IsWorld => Camera != null;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => IsWorld ? View.PixelsPerUnit : 1f;

    public Vector2 ToScreen(Vector3 world) =>
        IsWorld ? View.WorldToScreen(new Vector2(world.X, world.Y)) : new Vector2(world.X, ScreenHeight - world.Y);

    /// <summary>The axis-aligned screen rectangle around a rect transform's corners.</summary>
    public Rect ScreenRectOf(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = ToScreen(c);
            (x0, y0, x1, y1) = (Math.Min(x0, p.X), Math.Min(y0, p.Y), Math.Max(x1, p.X), Math.Max(y1, p.Y));
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
