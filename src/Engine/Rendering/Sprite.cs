using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as one picture: its pixel rect (y up from the texture's bottom), pivot and scale.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's pixels in its texture, measured from the bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>The sprite's pivot as a fraction of its rect (0,0 bottom-left; 0.5,0.5 centre).</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => rect.size / pixelsPerUnit;

    /// <summary>The sprite's texture rectangle in UV space: (u-min, v-min, u-max, v-max), v up.</summary>
    public Vector4 outerUV => texture.width == 0 || texture.height == 0
        ? Vector4.Zero
        : new Vector4(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>Makes a sprite. <paramref name="pivot"/> is a fraction of the rect; the rect must lie inside the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "A sprite needs a positive pixelsPerUnit.");
        if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException(
                $"Sprite rect {rect} lies outside texture '{texture.name}' ({texture.width}x{texture.height}).", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The whole texture as a sprite, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>The sheet this sprite is a frame of, or null for a sprite of its own.</summary>
    internal SpriteSheet? Sheet { get; set; }

    /// <summary>The sprite's pixels in the renderer's convention (y down from the texture's top).</summary>
    internal Rect SourceRect => new(rect.x, texture.height - rect.yMax, rect.width, rect.height);
}
