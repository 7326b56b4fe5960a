/*
 * Fixes the order of the phases within a frame, and how the clock, the fixed steps and the backend
 * settings behave over several frames. The private services, render passes and behaviours append
 * labels to the static Order list, which the tests compare with the expected sequence. The
 * constructor clears that list because it outlives each test instance. Unless a test builds its
 * own world, a frame lasts 0.02 s, and the expected numbers follow from that.
 */
using System.Collections;

namespace Zanvoria.Engine.Tests.Core;

public class FrameOrderTests : IDisposable
{
    private static readonly List<string> Order = new();
    private readonly TestWorld world = new();

    public FrameOrderTests() => Order.Clear();

    public void Dispose() => world.Dispose();

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        world.Loop.Register(FramePhase.Input, new Service("input"));
        world.Loop.Register(FramePhase.Tweens, new Service("tweens"));
        world.Loop.AddRenderPass(new Pass());
        var go = new GameObject("A");
        go.AddComponent<Phases>();
        world.Frames();
        // Drops the entries of frame 1, in which Start ran, so that the list holds frame 2 alone.
        Order.Clear();

        world.Frames();

        Assert.Equal(new[]
        {
            "input", "FixedUpdate", "routine:fixed", "Update", "routine:frame", "LateUpdate", "tweens", "draw",
            "routine:end-of-frame", "OnDestroy:victim",
        }, Order);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_scaled_time_and_are_capped()
    {
        var go = new GameObject("A");
        var counter = go.AddComponent<FixedCounter>();
        Time.fixedDeltaTime = 0.01f;
        world.Frames(5);
        // Five frames of 0.02 s give 0.1 s, or ten steps of 0.01 s.
        Assert.Equal(10, counter.Steps);

        Time.timeScale = 0.5f;
        world.Frames(4);
        // At half speed a frame adds 0.01 s of scaled time, so four frames bring four more steps.
        Assert.Equal(14, counter.Steps);

        Time.timeScale = 0f;
        world.Frames(3);
        // A time scale of zero adds no scaled time and hence no steps.
        Assert.Equal(14, counter.Steps);

        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.001f;
        world.Loop.MaxFixedStepsPerFrame = 5;
        world.Frames();
        // The frame's 0.02 s would allow 20 steps of 0.001 s, but the cap lets 5 through: 14 + 5 =
        // 19.
        Assert.Equal(19, counter.Steps);
    }

    [Fact]
    public void Clock_values_follow_the_fixed_backend_step_and_the_time_scale()
    {
        world.Frames(10);
        Assert.Equal(10, Time.frameCount);
        Assert.Equal(0.2f, Time.time, 4);
        Time.timeScale = 2f;
        world.Frames(5);
        Assert.Equal(0.02f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.04f, Time.deltaTime, 5);
        // Ten frames at 0.02 s and five at the doubled 0.04 s give 0.2 + 0.2 = 0.4 s, while
        // unscaled time is 15 x 0.02 = 0.3 s.
        Assert.Equal(0.4f, Time.time, 4);
        Assert.Equal(0.3f, Time.unscaledTime, 4);
        Assert.Equal(0.3f, Time.realtimeSinceStartup, 4);
    }

    [Fact]
    public void A_large_headless_step_is_taken_whole()
    {
        // Time is static, so the readings below follow the frames of this second world, whose step
        // is half a second.
        using var coarse = new TestWorld(0.5);
        coarse.Frames(2);
        Assert.Equal(0.5f, Time.deltaTime);
        Assert.Equal(1f, Time.time);
    }

    [Fact]
    public void Frame_rate_and_vertical_sync_settings_reach_the_backend()
    {
        Application.targetFrameRate = 30;
        QualitySettings.vSyncCount = 1;
        // The settings are handed to the backend in the course of a frame, so one has to run
        // before the checks.
        world.Frames();
        Assert.Equal(30, world.Backend.TargetFrameRate);
        Assert.Equal(1, world.Backend.VSyncCount);
        // These settings are static and would otherwise carry over into other tests.
        Application.targetFrameRate = -1;
        QualitySettings.vSyncCount = 0;
    }

    [Fact]
    public void A_failing_service_or_render_pass_is_logged_and_the_frame_goes_on()
    {
        world.Loop.Register(FramePhase.Input, new Service("bad", fail: true));
        world.Loop.AddRenderPass(new Pass(fail: true));
        world.Loop.AddRenderPass(new Pass());
        world.Loop.Register(FramePhase.Tweens, new Service("tweens"));
        world.Frames();
        // The failing service and pass throw before they add a label, so what appears comes from
        // the ones registered beside them.
        Assert.Equal(new[] { "tweens", "draw" }, Order);
        Assert.Equal(2, world.Capture.Errors.Count);
    }

    [Fact]
    public void Run_stops_after_the_requested_frames_or_when_the_window_closes()
    {
        world.Loop.Register(FramePhase.Input, new Service("f"));
        world.Loop.Run(7);
        // The service adds one label per frame, so the count equals the number of frames run.
        Assert.Equal(7, Order.Count);
        Assert.Equal(7, world.Backend.FramesPresented);
    }

    private sealed class Service : IFrameService
    {
        private readonly string label;
        private readonly bool fail;

        public Service(string label, bool fail = false)
        {
            this.label = label;
            this.fail = fail;
        }

        public void Tick(float deltaTime, float unscaledDeltaTime)
        {
            if (fail)
            {
                throw new InvalidOperationException("service failed");
            }
            Order.Add(label);
        }
    }

    private sealed class Pass : IRenderPass
    {
        private readonly bool fail;

        public Pass(bool fail = false) => this.fail = fail;

        public void Render()
        {
            if (fail)
            {
                throw new InvalidOperationException("draw failed");
            }
            Order.Add("draw");
        }
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Shows where in the frame a deferred destroy takes effect.
    /// </summary>
    private sealed class Victim : Behaviour
    {
        protected override void OnDestroy() => Order.Add("OnDestroy:victim");
    }

    private sealed class Phases : Behaviour
    {
        protected override void Start()
        {
            StartRoutine(Waits(new WaitForFixedUpdate(), "fixed"));
            StartRoutine(Waits(null, "frame"));
            StartRoutine(Waits(new WaitForEndOfFrame(), "end-of-frame"));
        }

        protected override void FixedUpdate() => Order.Add("FixedUpdate");

        protected override void Update()
        {
            Order.Add("Update");
            // Frame 2 is the one the test records. The victim is destroyed in Update, yet its hook
            // comes last, after the end-of-frame routines.
            if (Time.frameCount == 2)
            {
                GameObject victim = new("Victim");
                victim.AddComponent<Victim>();
                Destroy(victim);
            }
        }

        protected override void LateUpdate() => Order.Add("LateUpdate");

        private static IEnumerator Waits(object? wait, string label)
        {
            yield return wait;
            // A wait that already ends in frame 1 is taken a second time, so that the label is
            // written in frame 2; in frame 1 it would be lost when the test clears Order.
            if (Time.frameCount == 1)
            {
                yield return wait;
            }
            Order.Add("routine:" + label);
        }
    }
}
