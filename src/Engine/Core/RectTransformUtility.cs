using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine;

/// <summary>
/// Conversions between screen pixels (y up from the bottom-left) and rectangle transforms. Canvases
/// lay out in screen pixels, so a camera named for a user-interface rectangle does not change the
/// result; it matters only for world objects seen through a camera (<see cref="WorldToScreenPoint"/>).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local space (its pivot at the origin). False when the rectangle is absent.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform? rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!EngineObject.Exists(rect))
        {
            return false;
        }
        Vector3 local = rect!.InverseTransformPoint(new Vector3(screenPoint, rect.position.Z));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under the screen point. False when the rectangle is absent.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform? rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (!EngineObject.Exists(rect))
        {
            return false;
        }
        worldPoint = new Vector3(screenPoint, rect!.position.Z);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle, rotation included.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform? rect, Vector2 screenPoint, Camera? cam = null) =>
        EngineObject.Exists(rect) && rect!.ContainsWorldPoint(screenPoint);

    /// <summary>A world point as screen pixels: through the camera when there is one, as-is for canvas space.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (!EngineObject.Exists(cam))
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }
        Vector3 screen = cam!.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }
}
