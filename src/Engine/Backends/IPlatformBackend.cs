namespace Zanvoria.Engine.Backends;

/// <summary>
/// The platform under the frame loop: the window, the frame boundaries, the clock and the last
/// frame's pixels. Drawing and input have their own interfaces; they plug into the loop beside this.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Opens the window (a no-op without one).</summary>
    void OpenWindow(int width, int height, string title);

    void CloseWindow();

    bool IsWindowOpen { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Seconds since the backend started, read at the start of each frame by the loop.</summary>
    double Clock { get; }

    /// <summary>Starts a frame: after this, <see cref="Clock"/> tells the frame's start time.</summary>
    void BeginFrame();

    /// <summary>Presents the frame and waits as the target frame rate or vertical sync asks.</summary>
    void EndFrame();

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Dots per inch of the display.</summary>
    float Dpi { get; }

    /// <summary>Frames per second to pace to; zero or less means as fast as the platform allows.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>0 turns vertical sync off; 1 or more turns it on.</summary>
    void SetVSync(int vSyncCount);

    /// <summary>Writes the last presented frame to a PNG file; false (with the reason logged) when it cannot.</summary>
    bool SaveScreenshot(string pngPath);
}
