namespace Zanvoria.Engine.UI;

/// <summary>
/// Where a canvas is drawn: over the whole screen (camera mode draws the same way here), or in the world, placed by
/// its transform and seen through a camera like the sprites (for head-up displays over units).
/// </summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
