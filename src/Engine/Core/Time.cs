using System.Diagnostics;

namespace Zanvoria.Engine;

/// <summary>The engine clock, set by the frame loop at the start of each frame.</summary>
public static class Time
{
    private static float scale = 1f;
    private static float fixedStep = 0.02f;
    private static Func<double> realClock = StopwatchClock();

    /// <summary>Scaled seconds of the last frame (the fixed step while FixedUpdate runs).</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Real seconds of the last frame, ignoring <see cref="timeScale"/>.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the loop started, at the start of this frame.</summary>
    public static float time => (float)timeExact;

    /// <summary>Real seconds since the loop started, at the start of this frame.</summary>
    public static float unscaledTime => (float)unscaledTimeExact;

    /// <summary>Scaled time kept in double so that long sessions and timed waits stay exact.</summary>
    internal static double timeExact { get; set; }

    internal static double unscaledTimeExact { get; set; }

    /// <summary>Scaled time of the current fixed step.</summary>
    public static float fixedTime { get; internal set; }

    /// <summary>Frames started since the loop began; 1 during the first frame.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>How fast scaled time passes; 0 pauses it. Negative values are refused.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            }
            scale = value;
        }
    }

    /// <summary>Seconds of scaled time per fixed step.</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Fixed step must be positive.");
            }
            fixedStep = value;
        }
    }

    /// <summary>The longest frame the clock accepts; a longer stall counts as this long.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Real seconds since the platform started, read now (not frozen for the frame).</summary>
    public static float realtimeSinceStartup => (float)realClock();

    internal static double RealClock() => realClock();

    /// <summary>The real-time source, normally the platform backend's clock.</summary>
    internal static void UseClock(Func<double> clock) => realClock = clock;

    internal static void Reset()
    {
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeExact = 0;
        unscaledTimeExact = 0;
        fixedTime = 0f;
        frameCount = 0;
        scale = 1f;
        fixedStep = 0.02f;
        realClock = StopwatchClock();
    }

    private static Func<double> StopwatchClock()
    {
        long start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
