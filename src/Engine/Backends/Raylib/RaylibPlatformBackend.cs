using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>
/// The desktop window through Raylib: a resizable window ("Zanvoria", 1280x720 unless told otherwise), frame pacing
/// by target frame rate or vertical sync, and screenshots taken from the window's own frame buffer. Drawing goes
/// through <see cref="Renderer"/>, which exists once the window is open; input through a <see cref="RaylibInputSource"/>.
/// </summary>
public sealed class RaylibPlatformBackend : IPlatformBackend
{
    public const string DefaultTitle = "Zanvoria";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _targetFrameRate;
    private int _vSyncCount;
    private long _presentedAtFrameStart;
    private Image _closedFrame;
    private bool _hasClosedFrame;

    /// <summary>The window's renderer; null until <see cref="OpenWindow"/>.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Keep each frame so <see cref="SaveScreenshot"/> can write the last presented one (costs a read-back per frame).</summary>
    public bool RetainLastFrame { get; set; }

    public bool IsWindowOpen { get; private set; }

    public bool ShouldClose => IsWindowOpen && Rl.WindowShouldClose();

    public double Clock => _clock.Elapsed.TotalSeconds;

    public int ScreenWidth => IsWindowOpen ? Rl.GetScreenWidth() : DefaultWidth;

    public int ScreenHeight => IsWindowOpen ? Rl.GetScreenHeight() : DefaultHeight;

    public float Dpi => IsWindowOpen ? 96f * Math.Max(1f, Rl.GetWindowScaleDPI().X) : 96f;

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> naming the display when it cannot be opened.</summary>
    public void OpenWindow(int width, int height, string title)
    {
        if (IsWindowOpen)
            return;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_vSyncCount > 0)
            flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(width > 0 ? width : DefaultWidth, height > 0 ? height : DefaultHeight, string.IsNullOrEmpty(title) ? DefaultTitle : title);
        if (!Rl.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "(unset)";
            throw new InvalidOperationException(
                $"The game window could not be opened on display {display}; run with --headless where there is no display.");
        }
        // Escape belongs to the game (closing dialogs); the window closes from its own close button.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(Math.Max(0, _targetFrameRate));
        IsWindowOpen = true;
        Renderer = new RaylibRenderer { RetainLastFrame = RetainLastFrame };
    }

    public void CloseWindow()
    {
        if (!IsWindowOpen)
            return;
        // The last frame stays writable after the window is gone, so a screenshot can be saved at shutdown.
        if (Renderer != null && Renderer.TakeLastFrame(out var frame))
        {
            ReleaseClosedFrame();
            _closedFrame = frame;
            _hasClosedFrame = true;
        }
        Renderer?.Dispose();
        Renderer = null;
        Rl.CloseWindow();
        IsWindowOpen = false;
    }

    public void BeginFrame()
    {
        if (Renderer != null)
        {
            Renderer.RetainLastFrame = RetainLastFrame;
            _presentedAtFrameStart = Renderer.FramesPresented;
        }
    }

    public void EndFrame()
    {
        // A frame nobody drew still has to be presented, or the window stops answering and pacing stops.
        if (Renderer != null && Renderer.FramesPresented == _presentedAtFrameStart)
        {
            Renderer.BeginFrame();
            Renderer.Clear(Color.black);
            Renderer.EndFrame();
        }
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        _targetFrameRate = framesPerSecond;
        if (IsWindowOpen)
            Rl.SetTargetFPS(Math.Max(0, framesPerSecond));
    }

    public void SetVSync(int vSyncCount)
    {
        _vSyncCount = vSyncCount;
        if (!IsWindowOpen)
            return;
        if (vSyncCount > 0)
            Rl.SetWindowState(ConfigFlags.VSyncHint);
        else
            Rl.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public bool SaveScreenshot(string pngPath)
    {
        if (Renderer != null)
            return Renderer.SaveLastFrame(pngPath);
        if (_hasClosedFrame)
            return RaylibRenderer.Export(_closedFrame, pngPath);
        Log.Error($"Screenshot {pngPath} not written: no frame was drawn in a window.");
        return false;
    }

    public void Dispose()
    {
        CloseWindow();
        ReleaseClosedFrame();
    }

    private void ReleaseClosedFrame()
    {
        if (_hasClosedFrame)
            Rl.UnloadImage(_closedFrame);
        _hasClosedFrame = false;
    }
}
