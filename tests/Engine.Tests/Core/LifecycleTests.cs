/*
 * Checks which life-cycle hooks a behaviour receives, in what order and how often, as objects are
 * activated, disabled, destroyed or shut down by a quit. Most tests put a Recorder on an object,
 * run frames through TestWorld and compare the static Recorder.Journal with the expected entries.
 * The constructor empties the journal, since it is shared by all recorders and outlives a test.
 * Awake and OnEnable come at once when the object is active, while Start waits for the next frame.
 */
namespace Zanvoria.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly TestWorld world = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Added_to_active_object_wakes_at_once_and_starts_before_its_first_frame()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Recorder.Journal);

        world.Frames(2);
        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable",
            "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate",
            "A.FixedUpdate", "A.Update", "A.LateUpdate",
        }, Recorder.Journal);

        EngineObject.Destroy(go);
        world.Frames();
        // The frame that carries out the destroy also adds its ordinary hooks, so just the last
        // two entries are compared.
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy" }, Recorder.Journal.Skip(Recorder.Journal.Count - 2));
    }

    [Fact]
    public void Added_to_inactive_object_is_created_when_the_object_first_becomes_active()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        // The parent is set before the component is added. In the other order the child would
        // still be active, and the recorder would wake at once.
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        world.Frames();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, Recorder.Journal);
        world.Frames();
        // Entries 0 and 1 are Awake and OnEnable, so Start is the first thing the frame adds.
        Assert.Equal("C.Start", Recorder.Journal[2]);

        parent.SetActive(false);
        parent.SetActive(true);
        // Switching the parent off and on takes effect without a frame and repeats the enable
        // hooks, but not Awake.
        Assert.Equal(new[] { "C.OnDisable", "C.OnEnable" }, Recorder.Journal.Skip(Recorder.Journal.Count - 2));
        Assert.Single(Recorder.Journal, "C.Awake");
    }

    [Fact]
    public void Disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var go = new GameObject("A");
        Recorder r = go.AddComponent<Recorder>();
        r.enabled = false;
        world.Frames(2);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable" }, Recorder.Journal);
        Assert.False(r.isActiveAndEnabled);

        r.enabled = true;
        world.Frames();
        // The first three entries are the ones checked above. Start follows the second OnEnable,
        // because the recorder was disabled before it could start.
        Assert.Equal(new[] { "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" },
            Recorder.Journal.Skip(3));
    }

    [Fact]
    public void Components_of_a_destroyed_inactive_object_that_never_woke_get_no_destroy_hook()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(go);
        Assert.Empty(Recorder.Journal);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("Start")]
    [InlineData("Awake")]
    public void An_exception_in_one_hook_is_logged_with_its_stack_and_the_frame_goes_on(string hook)
    {
        var bad = new GameObject("Bad").AddComponent<Recorder>();
        // AddComponent has already run Awake by now, so this setting can make later hooks fail but
        // not that one.
        bad.ThrowIn = hook;
        new GameObject("Good").AddComponent<Recorder>();
        if (hook == "Awake")
        {
            // For Awake, the components are added to an inactive object, which leaves time to set
            // ThrowIn before activation wakes them.
            var late = new GameObject("Late");
            late.SetActive(false);
            late.AddComponent<Recorder>().ThrowIn = "Awake";
            // Both recorders sit on one object and would share its name; the label tells them
            // apart. The second must wake although the first one throws.
            late.AddComponent<Recorder>().Label = "Late2";
            late.SetActive(true);
            Assert.Contains("Late2.Awake", Recorder.Journal);
        }
        world.Frames(2);

        Assert.Equal(2, Recorder.Journal.Count(l => l == "Good.Update"));
        Assert.Equal(2, Recorder.Journal.Count(l => l == "Good.LateUpdate"));
        LogLine[] errors = world.Capture.OfLevel(LogLevel.Error).Where(l => l.Text.Contains("boom in " + hook)).ToArray();
        // The three hooks ending in Update run once in each of the two frames and fail twice;
        // Start and Awake run once.
        Assert.Equal(hook.EndsWith("Update") ? 2 : 1, errors.Length);
        // Note is the method that throws, so its name in the text shows that the stack was logged.
        Assert.Contains("Recorder.Note", errors[0].Text);
    }

    [Fact]
    public void Quit_notifies_every_enabled_behaviour_then_destroys_everything()
    {
        var kept = new GameObject("Kept");
        kept.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(kept);
        new GameObject("Scene").AddComponent<Recorder>();
        world.Frames();
        Recorder.Journal.Clear();

        Application.Quit();
        // Run gets no frame count here and returns because of the quit requested just before.
        world.Loop.Run();

        // Kept was created first but is notified last: the scene's objects come before those kept
        // across loads.
        Assert.Equal(new[] { "Scene.OnApplicationQuit", "Kept.OnApplicationQuit" },
            Recorder.Journal.Where(l => l.EndsWith("Quit")).ToArray());
        Assert.Contains("Kept.OnDestroy", Recorder.Journal);
        Assert.Contains("Scene.OnDestroy", Recorder.Journal);
        Assert.False(kept.IsAlive);
    }

    [Fact]
    public void Only_overridden_frame_hooks_are_called()
    {
        var go = new GameObject("A");
        go.AddComponent<OnlyUpdate>();
        world.Frames(3);
        Assert.Equal(3, go.GetComponent<OnlyUpdate>()!.Updates);
        // The counts cover the whole engine world, so this test must create no other behaviour.
        // OnlyUpdate overrides just Update and is therefore absent from the late list.
        Assert.Equal(0, EngineWorld.LateUpdaters.LiveCount);
        Assert.Equal(1, EngineWorld.Updaters.LiveCount);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_and_is_not_updated_before_it_starts()
    {
        var go = new GameObject("Spawner");
        go.AddComponent<SpawnOnUpdate>();
        world.Frames();
        // The spawned recorder wakes inside the running Update, but gets neither Start nor Update
        // in that frame.
        Assert.Equal(new[] { "Spawned.Awake", "Spawned.OnEnable" }, Recorder.Journal);
        world.Frames();
        Assert.Equal("Spawned.Start", Recorder.Journal[2]);
    }

    private sealed class OnlyUpdate : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        private bool done;

        protected override void Update()
        {
            // Spawns once; a second recorder in frame 2 would add its own entries to the journal.
            if (!done)
            {
                done = true;
                new GameObject("Spawned").AddComponent<Recorder>();
            }
        }
    }
}
