using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// How a 2D camera maps world units to the screen: the world point at the screen centre, and pixels per world unit.
/// World y grows upwards; the renderer flips it to the screen's downward y.
/// </summary>
public readonly record struct CameraView(Vector2 Center, float PixelsPerUnit, float ScreenWidth, float ScreenHeight)
{
    public Vector2 WorldToScreen(Vector2 world) =>
        new(ScreenWidth / 2 + (world.X - Center.X) * PixelsPerUnit, ScreenHeight / 2 - (world.Y - Center.Y) * PixelsPerUnit);

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new(Center.X + (screen.X - ScreenWidth / 2) / PixelsPerUnit, Center.Y - (screen.Y - ScreenHeight / 2) / PixelsPerUnit);

    /// <summary>Whether a box in screen pixels (y down) overlaps the screen; one touching its edge counts as on it.</summary>
    public bool Overlaps(float left, float top, float right, float bottom) =>
        right >= 0 && left <= ScreenWidth && bottom >= 0 && top <= ScreenHeight;

    /// <summary>Whether a box in world units overlaps what the camera shows (its x and y; the camera sees all depths).</summary>
    public bool Sees(Bounds world)
    {
        var topLeft = WorldToScreen(new Vector2(world.min.X, world.max.Y));
        var bottomRight = WorldToScreen(new Vector2(world.max.X, world.min.Y));
        return Overlaps(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }
}
