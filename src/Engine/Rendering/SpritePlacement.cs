using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Where and how a sprite renderer's quad goes, worked out once a frame from the renderer and its transform, so each
/// camera draws it without visiting either again. Sizes and positions are in world units; the source rect and pivot
/// are already mirrored, the rotation is in screen degrees (clockwise).
/// </summary>
internal readonly record struct SpritePlacement(TextureHandle Texture, Rect Source, Vector2 Position, Vector2 Size, Vector2 Pivot, float Rotation, Color Tint)
{
    /// <summary>Draws the quad through the camera's view; nothing when it lies wholly outside it.</summary>
    public void Draw(IRenderer renderer, CameraView view)
    {
        var size = Size * view.PixelsPerUnit;
        var origin = new Vector2(Pivot.X * size.X, (1 - Pivot.Y) * size.Y);
        var at = view.WorldToScreen(Position);
        if (!IsOnScreen(view, at, origin, size, Rotation))
            return;
        renderer.DrawTexture(Texture, Source, new Rect(at - origin, size), origin, Rotation, Tint);
    }

    // The quad's box on screen, from what the draw works out anyway; a turned quad is taken as the circle its corners
    // sweep about the pivot, so a corner turned into view is never culled.
    private static bool IsOnScreen(CameraView view, Vector2 at, Vector2 origin, Vector2 size, float rotation)
    {
        if (rotation == 0f)
        {
            float left = at.X - origin.X, top = at.Y - origin.Y;
            return view.Overlaps(left, top, left + size.X, top + size.Y);
        }
        float reachX = Math.Max(origin.X, size.X - origin.X), reachY = Math.Max(origin.Y, size.Y - origin.Y);
        float radius = MathF.Sqrt(reachX * reachX + reachY * reachY);
        return view.Overlaps(at.X - radius, at.Y - radius, at.X + radius, at.Y + radius);
    }
}
