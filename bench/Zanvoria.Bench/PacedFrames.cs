using System.Diagnostics;
using Zanvoria.Engine;

namespace Zanvoria.Bench;

/// <summary>
/// Runs an engine loop as a window at 60 frames per second would: each frame's work, then a wait to the frame's
/// slot (sleep, then spin for the last millisecond). Records the longest frame's own work and the largest gap
/// between the starts of two frames.
/// </summary>
internal sealed class PacedFrames
{
    public const double FrameMs = 1000.0 / 60;

    public int Frames { get; private set; }

    public double LongestWorkMs { get; private set; }

    public double LargestGapMs { get; private set; }

    /// <summary>Runs frames from <paramref name="start"/> until <paramref name="done"/> holds after a frame.</summary>
    public void RunUntil(EngineLoop loop, long start, Func<bool> done)
    {
        long previousStart = 0;
        while (!done())
        {
            long frameStart = Stopwatch.GetTimestamp();
            if (previousStart != 0)
            {
                LargestGapMs = Math.Max(LargestGapMs, Stopwatch.GetElapsedTime(previousStart, frameStart).TotalMilliseconds);
            }
            previousStart = frameStart;
            loop.RunFrame();
            Frames++;
            LongestWorkMs = Math.Max(LongestWorkMs, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (done())
            {
                return;
            }
            double frameEnd = Frames * FrameMs;
            double left = frameEnd - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (left > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(left - 1));
            }
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < frameEnd)
            {
                Thread.SpinWait(20);
            }
        }
    }
}
