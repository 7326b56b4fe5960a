namespace Zanvoria.Engine.UI;

/// <summary>How a scaled canvas fits its reference resolution to a window of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios by the canvas's match weight (0 width, 1 height).</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// Scales by the smaller ratio, so the canvas is at least the reference size on both axes: a layout authored
    /// at the reference resolution fits whole at any shape, with room added on the longer axis.
    /// </summary>
    Expand,

    /// <summary>Scales by the larger ratio, so the canvas is at most the reference size on both axes.</summary>
    Shrink,
}
