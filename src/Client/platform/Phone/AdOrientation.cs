/*
 * Gives the orientation an AdSlot asks for; PangolinSdk requests Vertical.
 */
namespace ZanClient.Platform;

public enum AdOrientation
{
    Vertical = 1,
    Horizontal = 2,
}
