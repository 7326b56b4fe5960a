/*
 * Checks when routines resume, what they can wait for and what ends them. The constructor creates
 * a Host and runs one frame, so each test begins at frame 1. Routines record their progress
 * through Mark as label@frame, which lets one comparison check both order and timing. The shared
 * iterators Wait, Frames and Forever cover a single wait, a fixed number of frames and an endless
 * loop; frames last 0.02 s.
 */
using System.Collections;

namespace Zanvoria.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Host host;
    private readonly List<string> marks = new();

    public RoutineTests()
    {
        host = new GameObject("Host").AddComponent<Host>();
        world.Frames();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Runs_at_once_to_its_first_wait_and_null_waits_one_frame()
    {
        host.StartRoutine(Body());
        // The first part runs inside StartRoutine, while the frame count is still 1.
        Assert.Equal(new[] { "a@1" }, marks);
        world.Frames();
        Assert.Equal(new[] { "a@1", "b@2" }, marks);
        world.Frames();
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, marks);

        IEnumerator Body()
        {
            Mark("a");
            yield return null;
            Mark("b");
            yield return null;
            Mark("c");
        }
    }

    [Fact]
    public void Scaled_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        Time.timeScale = 0.5f;
        var shared = new WaitForSeconds(0.1f);
        host.StartRoutine(Wait(shared, "scaled"));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(0.1f), "real"));
        world.Frames(12);
        // 0.1 s of real time is 5 frames of 0.02 s; 0.1 s of half-speed time is 10 frames.
        Assert.Equal(new[] { "real@6", "scaled@11" }, marks);
        // The time scale is static, so it is put back for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void One_wait_object_is_shared_by_routines_started_at_different_times()
    {
        var shared = new WaitForSeconds(0.1f);
        host.StartRoutine(Wait(shared, "first"));
        world.Frames(3);
        host.StartRoutine(Wait(shared, "second"));
        world.Frames(10);
        // Each routine counts 0.1 s, or five frames, from its own start: from frame 1 to 6 and
        // from frame 4 to 9. The shared object must therefore not hold one common deadline.
        Assert.Equal(new[] { "first@6", "second@9" }, marks);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_finishes()
    {
        Routine inner = host.StartRoutine(Frames(3, "inner"));
        host.StartRoutine(WaitFor(inner));
        world.Frames(5);
        // The inner routine ends after three frames, at frame 4, and the waiting one goes on in
        // that same frame.
        Assert.Equal(new[] { "inner@4", "outer@4" }, marks);
        Assert.True(inner.isDone);

        IEnumerator WaitFor(Routine r)
        {
            yield return r;
            Mark("outer");
        }
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_its_caller_continues_after_it()
    {
        host.StartRoutine(Outer());
        world.Frames(3);
        Assert.Equal(new[] { "start@1", "inner@2", "after@2" }, marks);

        IEnumerator Outer()
        {
            Mark("start");
            // The iterator is yielded directly, without StartRoutine. Its one wait ends in frame
            // 2, and the caller goes on there without losing a further frame.
            yield return Frames(1, "inner");
            Mark("after");
        }
    }

    [Fact]
    public void An_async_operation_wait_resumes_after_completion_and_late_handlers_run_at_once()
    {
        var op = new ManualOperation();
        host.StartRoutine(WaitOp(op));
        world.Frames(3);
        Assert.Empty(marks);
        op.Finish();
        world.Frames();
        // Three frames bring the count to 4 with the operation unfinished; the next frame after
        // Finish is 5.
        Assert.Equal(new[] { "done@5" }, marks);
        bool called = false;
        // The operation is already complete, so the handler runs during the subscription itself.
        op.completed += _ => called = true;
        Assert.True(called);
        Assert.Equal(1f, op.progress);

        IEnumerator WaitOp(AsyncOperation o)
        {
            yield return o;
            Mark("done");
        }
    }

    [Fact]
    public void A_custom_wait_is_checked_each_frame()
    {
        bool open = false;
        host.StartRoutine(Wait(new Until(() => open), "opened"));
        world.Frames(2);
        open = true;
        world.Frames();
        // The condition fails in frames 2 and 3 and holds when it is checked in frame 4.
        Assert.Equal(new[] { "opened@4" }, marks);
    }

    [Fact]
    public void Destroying_or_deactivating_the_object_stops_its_routines_disabling_the_component_does_not()
    {
        Routine r = host.StartRoutine(Forever("tick"));
        host.enabled = false;
        world.Frames(2);
        // One mark at the start and one in each of two frames: the disabled component does not
        // hold its routine back.
        Assert.Equal(3, marks.Count);
        host.gameObject.SetActive(false);
        world.Frames(2);
        Assert.True(r.isDone);
        // Deactivating the object, in contrast, ended the routine, so two further frames add
        // nothing.
        Assert.Equal(3, marks.Count);

        host.gameObject.SetActive(true);
        // Reactivating does not revive the first routine, so a new one is started, which adds the
        // fourth mark at once.
        Routine second = host.StartRoutine(Forever("tock"));
        EngineObject.Destroy(host.gameObject);
        world.Frames(3);
        Assert.True(second.isDone);
        // Resumed once more in the frame of the destroy, which happens at the frame's end.
        Assert.Equal(5, marks.Count);
    }

    [Fact]
    public void StopRoutine_stops_one_and_an_exception_ends_only_the_failing_routine()
    {
        Routine a = host.StartRoutine(Forever("a"));
        host.StartRoutine(Failing());
        Routine c = host.StartRoutine(Forever("c"));
        // Stopped after its first mark and before any resume, so it must not run in the coming
        // frame.
        host.StopRoutine(a);
        world.Frames();
        Assert.True(a.isDone);
        Assert.False(c.isDone);
        Assert.Contains("c@2", marks);
        // The logged error carries both the exception's message and the name of the host object.
        Assert.Contains(world.Capture.Errors, e => e.Contains("routine failed") && e.Contains("Host"));

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    [Fact]
    public void A_routine_that_destroys_its_own_object_while_running_ends_cleanly()
    {
        host.StartRoutine(SelfDestruct());
        world.Frames(3);
        Assert.False(host.IsAlive);
        Assert.Equal(new[] { "before@2" }, marks);
        Assert.Empty(world.Capture.Errors);

        IEnumerator SelfDestruct()
        {
            yield return null;
            Mark("before");
            // Immediate destruction hits the routine while it is still executing. Its body runs on
            // to the end, and the engine must not resume it or log an error.
            EngineObject.DestroyImmediate(host.gameObject);
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_a_finished_handle()
    {
        host.gameObject.SetActive(false);
        Routine r = host.StartRoutine(Forever("x"));
        Assert.True(r.isDone);
        // The body is not entered at all; otherwise Forever would have left a mark before its
        // first wait.
        Assert.Empty(marks);
        Assert.Single(world.Capture.Errors);
    }

    private void Mark(string label) => marks.Add($"{label}@{Time.frameCount}");

    private IEnumerator Wait(object wait, string label)
    {
        yield return wait;
        Mark(label);
    }

    private IEnumerator Frames(int count, string label)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }
        Mark(label);
    }

    /// <summary>
    /// Marks once at the start and once per resume. It has no end of its own, so a test using it
    /// has to stop it from outside.
    /// </summary>
    private IEnumerator Forever(string label)
    {
        while (true)
        {
            Mark(label);
            yield return null;
        }
    }

    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Completes when the test calls Finish, which gives the test control over the frame in which
    /// waiting ends.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    private sealed class Until : CustomYieldInstruction
    {
        private readonly Func<bool> condition;

        public Until(Func<bool> condition) => this.condition = condition;

        /// <summary>
        /// Waiting lasts as long as the condition is false, hence the negation.
        /// </summary>
        public override bool keepWaiting => !condition();
    }
}
