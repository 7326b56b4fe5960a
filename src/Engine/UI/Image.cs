/*
 * Draws a sprite or flat rectangle, whole or partly filled, by turning the widget's transform into
 * screen-space draw calls. Draw settles the tint, texture and screen rectangle first, then
 * branches: unfilled images go to DrawSimple, straight fills crop the target and source rectangles
 * together, and radial fills become a triangle list. An invalid texture handle marks the
 * untextured case throughout, so each branch has a flat-colour path.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>
/// Shows a sprite (or, without one, a plain rectangle of its colour). <see cref="ImageType.Filled"/> shows only
/// <see cref="fillAmount"/> of it, growing from <see cref="fillOrigin"/> by <see cref="fillMethod"/>. Sliced and
/// tiled images draw like simple ones: sprites here carry no borders.
/// </summary>
public sealed partial class Image : MaskableGraphic
{
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>
    /// Read according to fillMethod: for straight fills 1 means from the right or top and other
    /// values mean left or bottom; radial fills use only the low two bits.
    /// </summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    [SerializeField]
    private float _fillAmount = 1f;

    public bool preserveAspect;

    /// <summary>How much of a filled image shows, 0 to 1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite's texture, for widgets that read it.</summary>
    public override Texture2D? mainTexture => sprite?.texture;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        // Without a live sprite the size is left as it is.
        if (Exists(sprite))
            rectTransform.SetSize(sprite!.rect.size);
    }

    internal override void Draw(UIDrawContext context)
    {
        var tint = DrawColor();
        if (tint.a <= 0)
            return;
        var renderer = context.Renderer;
        TextureHandle texture = default;
        Rect source = default;
        if (Exists(sprite) && Exists(sprite!.texture))
        {
            texture = sprite.texture.HandleFor(renderer);
            source = sprite.SourceRect;
            // A sprite whose texture gives no valid handle draws nothing, rather than falling
            // through to the flat rectangle meant for images without one.
            if (!texture.IsValid)
                return;
        }

        var rect = ScreenRectIn(context.Space);
        if (preserveAspect && texture.IsValid)
            rect = FitAspect(rect, source.width / source.height);

        if (type != ImageType.Filled)
        {
            DrawSimple(renderer, context.Space, texture, source, rect, tint);
            return;
        }
        if (_fillAmount <= 0)
            return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                // At amount 0.25 and origin 0, a 200-pixel-wide horizontal fill draws the left 50
                // pixels with the left quarter of the source, so the picture is cropped, not
                // squeezed.
                var (dest, src) = LinearFill(rect, source, fillMethod, fillOrigin, _fillAmount);
                if (texture.IsValid)
                    renderer.DrawTexture(texture, src, dest, Vector2.Zero, 0, tint);
                else
                    renderer.FillRect(dest, tint);
                break;
            default:
                Span<Vector2> fan = stackalloc Vector2[MaxFanPoints];
                int points = RadialFill(rect, fillMethod, fillOrigin, fillClockwise, _fillAmount, fan);
                Span<Vertex2D> vertices = stackalloc Vertex2D[points];
                // The fan is computed with y growing up; this step mirrors it to screen y and adds
                // texture coordinates, so it must come before drawing.
                Textured(fan[..points], rect, source, texture, tint, vertices);
                renderer.DrawTriangles(texture, vertices);
                break;
        }
    }

    private void DrawSimple(IRenderer renderer, CanvasSpace space, TextureHandle texture, Rect source, Rect rect, Color tint)
    {
        float angle = NormalisedAngle(transform.eulerAngles.Z);
        if (Math.Abs(angle) < 1e-3f || (preserveAspect && texture.IsValid))
        {
            if (texture.IsValid)
                renderer.DrawTexture(texture, source, rect, Vector2.Zero, 0, tint);
            else
                renderer.FillRect(rect, tint);
            return;
        }

        // Turned widgets (a joystick's direction marker) turn about their pivot.
        var rt = rectTransform;
        var scale = rt.lossyScale;
        // Measured from the local rectangle because the screen rectangle is the box around the
        // turned corners: a 100 by 100 square at 45 degrees would give about 141.
        var size = rt.rect.size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y)) * space.PixelsPerUnit;
        // Pivot y counts up from the bottom while screen y grows down. Pivot (0.5, 0) on a 100 by
        // 40 image gives (50, 40), the bottom middle.
        var origin = new Vector2(rt.pivot.X * size.X, (1 - rt.pivot.Y) * size.Y);
        var at = space.ToScreen(rt.position);
        var dest = new Rect(at - origin, size);
        if (texture.IsValid)
            renderer.DrawTexture(texture, source, dest, origin, -angle, tint);
        else
        {
            // An untextured turned quad: two triangles of the white texture's flat colour.
            Span<Vector3> corners = stackalloc Vector3[4];
            // World corners already include the rotation, so no angle is passed on this path.
            rt.GetWorldCorners(corners);
            Span<Vertex2D> v = stackalloc Vertex2D[4];
            for (int i = 0; i < 4; i++)
                v[i] = new Vertex2D(space.ToScreen(corners[i]), Vector2.Zero, tint);
            renderer.DrawTriangles(default, [v[0], v[1], v[2], v[0], v[2], v[3]]);
        }
    }

    private static float NormalisedAngle(float degrees)
    {
        // The remainder keeps its sign, so both sides need folding into -180 to 180: 350 becomes
        // -10 and -190 becomes 170. A turn just short of 360 then counts as nearly zero.
        float a = degrees % 360;
        return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }

    internal static Rect FitAspect(Rect rect, float aspect)
    {
        if (aspect <= 0 || rect.height <= 0)
            return rect;
        // Too wide, so height is kept and width shrinks about the centre: 200 by 100 at aspect 1
        // becomes 100 by 100, moved right by 50.
        if (rect.width / rect.height > aspect)
        {
            float w = rect.height * aspect;
            return new Rect(rect.x + (rect.width - w) / 2, rect.y, w, rect.height);
        }
        float h = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - h) / 2, rect.width, h);
    }
}
