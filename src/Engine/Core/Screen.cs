namespace Zanvoria.Engine;

/// <summary>The window or screen the game draws to.</summary>
public static class Screen
{
    /// <summary>Width in pixels, as the platform backend reports it each frame.</summary>
    public static int width { get; internal set; } = 1280;

    public static int height { get; internal set; } = 720;

    /// <summary>Dots per inch of the display (96 when the platform does not say).</summary>
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Screen dimming time-out; kept for the game's settings, without effect on a desktop.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
}
