using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>Draws a sprite at its transform: pivot at the position, turned by the z rotation, sized by the lossy scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    public Color color = Color.white;

    public bool flipX;

    public bool flipY;

    /// <summary>The sprite's box in world units at the transform (turns included); empty at the position without a sprite.</summary>
    public override Bounds bounds
    {
        get
        {
            if (!Exists(sprite))
                return new Bounds(transform.position, Vector3.Zero);
            var size = sprite!.size;
            var min = -sprite.pivot * size;
            Span<Vector3> corners =
            [
                transform.TransformPoint(new Vector3(min, 0)),
                transform.TransformPoint(new Vector3(min.X + size.X, min.Y, 0)),
                transform.TransformPoint(new Vector3(min + size, 0)),
                transform.TransformPoint(new Vector3(min.X, min.Y + size.Y, 0)),
            ];
            return Bounds.Enclosing(corners);
        }
    }

    internal override void Draw(IRenderer renderer, CameraView view)
    {
        if (!Exists(sprite) || !Exists(sprite!.texture))
            return;
        var texture = sprite.texture.HandleFor(renderer);
        if (!texture.IsValid)
            return;

        var t = transform;
        var scale = t.lossyScale;
        var size = sprite.size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y)) * view.PixelsPerUnit;
        bool mirrorX = flipX ^ scale.X < 0, mirrorY = flipY ^ scale.Y < 0;
        var pivot = new Vector2(mirrorX ? 1 - sprite.pivot.X : sprite.pivot.X, mirrorY ? 1 - sprite.pivot.Y : sprite.pivot.Y);
        var origin = new Vector2(pivot.X * size.X, (1 - pivot.Y) * size.Y);
        var position = t.position;
        var at = view.WorldToScreen(new Vector2(position.X, position.Y));
        // World angles turn counter-clockwise with y up; on the y-down screen that is clockwise negated.
        // Most sprites are not turned; the angle is only worked out from the rotation for those that are.
        var turn = t.rotation;
        float rotation = turn.IsIdentity ? 0f : -t.eulerAngles.Z;
        if (!IsOnScreen(view, at, origin, size, rotation))
            return;

        var source = sprite.SourceRect;
        if (mirrorX) source.width = -source.width;
        if (mirrorY) source.height = -source.height;
        renderer.DrawTexture(texture, source, new Rect(at - origin, size), origin, rotation, color);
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
