/*
 * Runs the engine headless on a 320×240 screen for tests, with console logging off and the log
 * captured instead. A test builds its objects, steps time with Frames, and disposes the world at
 * the end.
 */
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Engine.Tests.Core;

/// <summary>A fresh headless world with a 0.02 s frame step; frames are run explicitly.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(double step = 0.02)
    {
        Backend = new HeadlessPlatformBackend(step, 320, 240);
        Loop = new EngineLoop(Backend);
        Time.fixedDeltaTime = (float)step;
        Log.ConsoleOutput = false;
        Capture = Log.Capture();
        Zanvoria.Engine.Serialization.ComponentTypes.RegisterAssembly(typeof(TestWorld).Assembly);
    }

    public HeadlessPlatformBackend Backend { get; }

    public EngineLoop Loop { get; }

    public LogCapture Capture { get; }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Loop.RunFrame();
        }
    }

    public void Dispose()
    {
        Loop.Shutdown();
        Capture.Dispose();
        // Log.Enabled is process-wide, so a test that switched it off must not silence the next
        // one.
        Log.Enabled = true;
    }
}
