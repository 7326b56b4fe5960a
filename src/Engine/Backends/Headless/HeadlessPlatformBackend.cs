namespace Zanvoria.Engine.Backends.Headless;

/// <summary>
/// No window: every frame advances the clock by the same fixed step, so runs are repeatable. It keeps
/// an RGBA frame buffer that a headless renderer may paint; screenshots are written from it.
/// </summary>
public sealed class HeadlessPlatformBackend : IPlatformBackend
{
    private long frames;
    private bool windowOpen;

    /// <param name="fixedStep">Seconds each frame advances the clock (the --fixed-dt option).</param>
    public HeadlessPlatformBackend(double fixedStep = 1.0 / 60.0, int width = 1280, int height = 720)
    {
        if (!(fixedStep > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(fixedStep), "The headless time step must be positive.");
        }
        FixedStep = fixedStep;
        Resize(width, height);
    }

    public double FixedStep { get; }

    public bool IsWindowOpen => windowOpen;

    /// <summary>Set to true to make the loop stop as if the window had been closed.</summary>
    public bool ShouldClose { get; set; }

    public double Clock => frames * FixedStep;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float Dpi => 96f;

    /// <summary>The last frame's pixels, RGBA, rows from the top; <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/>.</summary>
    public byte[] FrameBuffer { get; private set; } = Array.Empty<byte>();

    public int TargetFrameRate { get; private set; }

    public int VSyncCount { get; private set; }

    public long FramesPresented { get; private set; }

    public void OpenWindow(int width, int height, string title)
    {
        Resize(width, height);
        windowOpen = true;
    }

    public void CloseWindow() => windowOpen = false;

    public void BeginFrame() => frames++;

    public void EndFrame() => FramesPresented++;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public void SetVSync(int vSyncCount) => VSyncCount = vSyncCount;

    public bool SaveScreenshot(string pngPath)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(pngPath, PngEncoder.Encode(FrameBuffer, ScreenWidth, ScreenHeight));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {pngPath} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Changes the simulated screen size; the frame buffer is cleared to opaque black.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        }
        ScreenWidth = width;
        ScreenHeight = height;
        FrameBuffer = new byte[width * height * 4];
        for (int i = 3; i < FrameBuffer.Length; i += 4)
        {
            FrameBuffer[i] = 255;
        }
    }

    public void Dispose() => windowOpen = false;
}
