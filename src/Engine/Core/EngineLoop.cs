using Zanvoria.Engine.Backends;
using Zanvoria.Engine.Diagnostics;

namespace Zanvoria.Engine;

/// <summary>
/// Runs frames over a platform backend. One frame, in this order:
/// <list type="number">
/// <item>input: <see cref="FramePhase.Input"/> services;</item>
/// <item>Start of behaviours enabled since the last frame;</item>
/// <item>fixed steps: as many FixedUpdate passes as the accumulated scaled time asks (at most
/// <see cref="MaxFixedStepsPerFrame"/>), each followed by the routines waiting for a fixed step;</item>
/// <item>every Update;</item>
/// <item>routines resumed (after the asynchronous operations have stepped);</item>
/// <item>every LateUpdate;</item>
/// <item>tweens: <see cref="FramePhase.Tweens"/> services;</item>
/// <item>draw: the render passes;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys;</item>
/// </list>
/// then the backend presents. Constructing a loop starts a fresh world: objects of an earlier loop are dropped.
/// </summary>
public sealed partial class EngineLoop : IDisposable
{
    private readonly List<IFrameService> inputServices = new();
    private readonly List<IFrameService> tweenServices = new();
    private readonly List<IRenderPass> renderPasses = new();
    private double lastClock;
    private float fixedAccumulator;
    private int appliedFrameRate = int.MinValue;
    private int appliedVSync = int.MinValue;
    private bool shutDown;

    public EngineLoop(IPlatformBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        EngineWorld.Reset();
        Application.ClearQuit();
        Time.UseClock(() => backend.Clock);
        lastClock = backend.Clock;
        // Objects woken before the first frame (the first scene) already see the real screen.
        Screen.width = backend.ScreenWidth;
        Screen.height = backend.ScreenHeight;
        Screen.dpi = backend.Dpi;
        Current = this;
        Application.isPlaying = true;
    }

    /// <summary>The loop running now, if any.</summary>
    public static EngineLoop? Current { get; private set; }

    public IPlatformBackend Backend { get; }

    /// <summary>Fixed steps allowed in one frame; a longer stall drops the rest rather than spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Adds a service ticked at the given point of every frame, in registration order.</summary>
    public void Register(FramePhase phase, IFrameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        List<IFrameService> list = phase == FramePhase.Input ? inputServices : tweenServices;
        if (!list.Contains(service))
        {
            list.Add(service);
        }
    }

    public void Unregister(FramePhase phase, IFrameService service) =>
        (phase == FramePhase.Input ? inputServices : tweenServices).Remove(service);

    /// <summary>Adds a drawing step, run in registration order in the draw phase.</summary>
    public void AddRenderPass(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!renderPasses.Contains(pass))
        {
            renderPasses.Add(pass);
        }
    }

    public void RemoveRenderPass(IRenderPass pass) => renderPasses.Remove(pass);

    /// <summary>
    /// Runs frames until the application quits, the window is closed, or <paramref name="maxFrames"/>
    /// frames have run (0: no limit); then shuts down.
    /// </summary>
    public void Run(long maxFrames = 0)
    {
        while (!Application.QuitRequested && !Backend.ShouldClose && (maxFrames <= 0 || FramesRun < maxFrames))
        {
            RunFrame();
        }
        Shutdown();
    }

    /// <summary>Records where each frame's time goes; null (the default) for <see cref="FrameProfiler.Current"/>, when there is one.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>Runs one frame in the documented order.</summary>
    public void RunFrame()
    {
        if (shutDown)
        {
            throw new InvalidOperationException("The frame loop has shut down; create a new EngineLoop.");
        }
        // Without a profiler each step below costs one test of a local.
        FrameProfiler? profiler = Profiler ?? FrameProfiler.Current;
        profiler?.BeginFrame();
        profiler?.Step("begin frame");
        ApplyPlatformSettings();
        Backend.BeginFrame();
        AdvanceClock();

        profiler?.Step("input");
        TickServices(inputServices);
        profiler?.Step("fixed steps");
        EngineWorld.RunStarts();
        RunFixedSteps();
        profiler?.Step("update");
        EngineWorld.RunStarts();
        EngineWorld.RunUpdate();
        profiler?.Step("async operations");
        EngineWorld.TickOperations();
        profiler?.Step("routines");
        EngineWorld.Routines.ResumeFramePhase();
        profiler?.Step("late update");
        EngineWorld.RunLateUpdate();
        profiler?.Step("tweens");
        TickServices(tweenServices);
        profiler?.Step("draw");
        RunRenderPasses();
        profiler?.Step("end of frame");
        EngineWorld.Routines.ResumeEndOfFrame();
        EngineWorld.RunDestroys();

        Backend.EndFrame();
        profiler?.EndFrame();
        FramesRun++;
    }

    /// <summary>Sends the application-quit notification to every behaviour, destroys every object and closes the window. Runs once.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }
        shutDown = true;
        var behaviours = new List<Behaviour>();
        EngineWorld.CollectRunning(behaviours);
        foreach (Behaviour behaviour in behaviours)
        {
            if (behaviour.IsAlive)
            {
                behaviour.InvokeApplicationQuit();
            }
        }
        foreach (Scene scene in SceneManager.AllScenes())
        {
            foreach (GameObject root in scene.RootList.ToArray())
            {
                try
                {
                    EngineObject.DestroyImmediate(root);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Destroying '{root.name}' at shutdown");
                }
            }
        }
        Preferences.SaveIfChanged();
        Application.isPlaying = false;
        if (Backend.IsWindowOpen)
        {
            Backend.CloseWindow();
        }
        if (Current == this)
        {
            Current = null;
        }
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
    }
}
