using System.Numerics;
using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>Placements the client's own overlays share.</summary>
internal static class RectLayout
{
    /// <summary>Anchors <paramref name="rect"/> to its parent's corners, <paramref name="inset"/> in from each side.</summary>
    public static void Fill(RectTransform rect, Vector2 inset = default)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = inset;
        rect.offsetMax = -inset;
    }
}
