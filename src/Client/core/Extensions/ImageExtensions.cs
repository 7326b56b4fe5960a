using Zanvoria.Engine.UI;

namespace ZanClient.Extensions;

/// <summary>Showing and hiding images by their alpha.</summary>
public static class ImageExtensions
{
    /// <summary>Makes the image opaque, keeping its colour.</summary>
    public static void Enable(this Image? image)
    {
        if (image == null || !image.IsAlive)
        {
            return;
        }
        var c = image.color;
        image.color = new Zanvoria.Engine.Color(c.r, c.g, c.b, 1f);
    }

    /// <summary>Removes the sprite and makes the image transparent, keeping its colour.</summary>
    public static void Disable(this Image? image)
    {
        if (image == null || !image.IsAlive)
        {
            return;
        }
        image.sprite = null;
        var c = image.color;
        image.color = new Zanvoria.Engine.Color(c.r, c.g, c.b, 0f);
    }
}
