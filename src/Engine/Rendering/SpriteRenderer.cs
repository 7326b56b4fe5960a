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
        if (TryPlace(renderer, out var placement, out _))
            placement.Draw(renderer, view);
    }

    /// <summary>The quad to draw this frame and the world z it stands at; false when there is nothing to draw.</summary>
    internal bool TryPlace(IRenderer renderer, out SpritePlacement placement, out float z)
    {
        var t = transform;
        var position = t.position;
        z = position.Z;
        placement = default;
        if (!Exists(sprite) || !Exists(sprite!.texture))
            return false;
        var texture = sprite.texture.HandleFor(renderer);
        if (!texture.IsValid)
            return false;

        var scale = t.lossyScale;
        var size = sprite.size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        bool mirrorX = flipX ^ scale.X < 0, mirrorY = flipY ^ scale.Y < 0;
        var pivot = new Vector2(mirrorX ? 1 - sprite.pivot.X : sprite.pivot.X, mirrorY ? 1 - sprite.pivot.Y : sprite.pivot.Y);
        // World angles turn counter-clockwise with y up; on the y-down screen that is clockwise negated.
        // Most sprites are not turned; the angle is only worked out from the rotation for those that are.
        var turn = t.rotation;
        float rotation = turn.IsIdentity ? 0f : -t.eulerAngles.Z;
        var source = sprite.SourceRect;
        if (mirrorX) source.width = -source.width;
        if (mirrorY) source.height = -source.height;
        placement = new SpritePlacement(texture, source, new Vector2(position.X, position.Y), size, pivot, rotation, color);
        return true;
    }
}
