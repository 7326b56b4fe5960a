using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// One frame of a sprite sheet: its pixels in the sheet's image, measured from the image's top-left corner as image
/// editors show it, and its pivot as a fraction of the frame (0,0 bottom-left; 0.5,0.5 centre).
/// </summary>
public readonly record struct SpriteSheetFrame(int X, int Y, int Width, int Height, Vector2 Pivot)
{
    /// <summary>A frame with its pivot at the centre.</summary>
    public static SpriteSheetFrame Centred(int x, int y, int width, int height) => new(x, y, width, height, new Vector2(0.5f, 0.5f));
}
