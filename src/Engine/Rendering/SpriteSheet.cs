namespace Zanvoria.Engine.Rendering;

/// <summary>
/// One image sliced into sprites: <see cref="frames"/> in the order they were laid out, all over <see cref="texture"/>.
/// A template field of type <c>Sprite[]</c> is filled from a sheet reference with these frames.
/// </summary>
public sealed class SpriteSheet : EngineObject
{
    private SpriteSheet(string name, Texture2D texture, Sprite[] frames, float pixelsPerUnit)
    {
        this.name = name;
        this.texture = texture;
        this.frames = frames;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D texture { get; }

    /// <summary>The frames in sheet order; each is a sprite over <see cref="texture"/>.</summary>
    public Sprite[] frames { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Slices <paramref name="texture"/>; every frame must lie inside it and <paramref name="pixelsPerUnit"/> be positive.</summary>
    public static SpriteSheet Create(string name, Texture2D texture, IReadOnlyList<SpriteSheetFrame> layout, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(layout);
        var frames = new Sprite[layout.Count];
        for (int i = 0; i < frames.Length; i++)
        {
            SpriteSheetFrame f = layout[i];
            // Sprites measure from the bottom-left; the sheet's layout from the top-left.
            var rect = new Rect(f.X, texture.height - f.Y - f.Height, f.Width, f.Height);
            frames[i] = Sprite.Create(texture, rect, f.Pivot, pixelsPerUnit);
            frames[i].name = $"{name}_{i}";
        }
        var sheet = new SpriteSheet(name, texture, frames, pixelsPerUnit);
        foreach (Sprite frame in frames)
            frame.Sheet = sheet;
        return sheet;
    }

    /// <summary>The sheet whose frames <paramref name="sprites"/> are, whole and in order; null for any other array.</summary>
    internal static SpriteSheet? OfFrames(Sprite[] sprites)
    {
        if (sprites.Length == 0 || sprites[0] is not { Sheet: { } sheet } || sheet.frames.Length != sprites.Length)
            return null;
        for (int i = 0; i < sprites.Length; i++)
            if (!ReferenceEquals(sprites[i], sheet.frames[i]))
                return null;
        return sheet;
    }
}
