/*
 * Turns backend time into one frame's work: scaled and unscaled deltas, fixed steps, changed
 * pacing settings, service ticks and render passes. The phases share the static Time values, so
 * the clock has to advance before the fixed steps and services that read its delta. Fixed time
 * left over is carried between frames in fixedAccumulator.
 */
namespace Zanvoria.Engine;

public sealed partial class EngineLoop
{
    private void AdvanceClock()
    {
        double now = Backend.Clock;
        float unscaled = (float)(now - lastClock);
        // Moved before the clamps below, so time cut from a stall is dropped rather than made up
        // next frame.
        lastClock = now;
        if (unscaled < 0f)
        {
            unscaled = 0f;
        }
        // A stall on a real clock counts as at most maximumDeltaTime; the headless step is chosen on
        // purpose (--fixed-dt), so it is never cut.
        if (unscaled > Time.maximumDeltaTime && Backend is not Backends.Headless.HeadlessPlatformBackend)
        {
            unscaled = Time.maximumDeltaTime;
        }
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.unscaledTimeExact += unscaled;
        Time.timeExact += Time.deltaTime;
        Screen.width = Backend.ScreenWidth;
        Screen.height = Backend.ScreenHeight;
        Screen.dpi = Backend.Dpi;
    }

    /// <summary>
    /// With a step of 0.02 and a frame of 0.05 from an empty accumulator, two steps run and 0.01
    /// carries over.
    /// </summary>
    private void RunFixedSteps()
    {
        float frameDelta = Time.deltaTime;
        float step = Time.fixedDeltaTime;
        fixedAccumulator += frameDelta;
        int steps = 0;
        // A small tolerance keeps float rounding from dropping a step when the frame and fixed steps are equal.
        while (fixedAccumulator >= step - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            // Hooks and routines resumed here read the fixed step as deltaTime; the frame's own
            // value is put back after the loop.
            Time.deltaTime = step;
            Time.fixedTime += step;
            EngineWorld.RunFixedUpdate();
            EngineWorld.Routines.ResumeFixedStep();
        }
        // At the cap, a backlog of a whole step or more is discarded, so later frames don't have
        // to catch up.
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= step)
        {
            fixedAccumulator = 0f;
        }
        // The loop's tolerance can leave a tiny negative remainder.
        if (fixedAccumulator < 0f)
        {
            fixedAccumulator = 0f;
        }
        Time.deltaTime = frameDelta;
    }

    private void ApplyPlatformSettings()
    {
        if (Application.targetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = Application.targetFrameRate;
            Backend.SetTargetFrameRate(appliedFrameRate);
        }
        if (QualitySettings.vSyncCount != appliedVSync)
        {
            appliedVSync = QualitySettings.vSyncCount;
            Backend.SetVSync(appliedVSync);
        }
    }

    private static void TickServices(List<IFrameService> services)
    {
        float dt = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        // Each tick has its own try, so one failing service doesn't keep the rest from running.
        for (int i = 0; i < services.Count; i++)
        {
            try
            {
                services[i].Tick(dt, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{services[i].GetType().Name}.Tick");
            }
        }
    }

    private void RunRenderPasses()
    {
        for (int i = 0; i < renderPasses.Count; i++)
        {
            try
            {
                renderPasses[i].Render();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{renderPasses[i].GetType().Name}.Render");
            }
        }
    }
}
