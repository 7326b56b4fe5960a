namespace Zanvoria.Engine.UI;

/// <summary>How an <see cref="Image"/> shows its sprite.</summary>
public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}
