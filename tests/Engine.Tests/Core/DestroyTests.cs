/*
 * Pins down when an object stops existing: Destroy waits for the end of the frame or for a delay,
 * DestroyImmediate acts at once, and the C# reference can still be asked for IsAlive afterwards.
 * Each test gets its own TestWorld and moves time on through world.Frames, so the state before and
 * after a frame can be compared. The empty Probe behaviour serves as a component to destroy or to
 * watch.
 */
namespace Zanvoria.Engine.Tests.Core;

public class DestroyTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_then_the_object_tests_absent()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();

        EngineObject.Destroy(parent);
        // Until the frame has run, the whole hierarchy is alive and can still be found by its
        // path.
        Assert.True(parent.IsAlive);
        Assert.True(EngineObject.Exists(probe));
        Assert.NotNull(GameObject.Find("/P/C"));

        world.Frames();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.False(child.transform.IsAlive);
        Assert.False(EngineObject.Exists(probe));
        Assert.Null(GameObject.Find("/P"));
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    public void Being_destroyed_holds_from_the_call_to_the_end_of_the_frame_for_what_goes(string destroyed)
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        var sibling = new GameObject("S").AddComponent<Probe>();
        Assert.False(probe.IsBeingDestroyed);

        // The mark passes down the hierarchy and not up: destroying the child also marks its probe
        // but not the parent, and destroying the probe leaves both objects unmarked.
        EngineObject.Destroy(destroyed switch { "component" => probe, "object" => child, _ => parent });

        Assert.True(probe.IsBeingDestroyed);
        Assert.Equal(destroyed != "component", child.IsBeingDestroyed);
        Assert.Equal(destroyed == "parent", parent.IsBeingDestroyed);
        Assert.False(sibling.IsBeingDestroyed);
        world.Frames();
        Assert.False(probe.IsAlive);
        // The mark covers the wait for the end of the frame and is false again once the component
        // is dead.
        Assert.False(probe.IsBeingDestroyed);
    }

    [Fact]
    public void A_delayed_destroy_counts_as_being_destroyed_only_once_it_is_due()
    {
        var probe = new GameObject("D").AddComponent<Probe>();
        EngineObject.Destroy(probe.gameObject, 1f);
        Assert.False(probe.IsBeingDestroyed);
        // Three frames of 0.02 s make 0.06 s, well short of the 1 s delay.
        world.Frames(3);
        Assert.True(probe.IsAlive);
        Assert.False(probe.IsBeingDestroyed);
    }

    [Fact]
    public void Absent_objects_are_ignored_everywhere()
    {
        var go = new GameObject("X");
        EngineObject.DestroyImmediate(go);
        EngineObject.Destroy(go);
        EngineObject.Destroy(null);
        EngineObject.DestroyImmediate(null);
        EngineObject.DontDestroyOnLoad(go);
        Assert.False(EngineObject.Exists(null));
        Assert.False(EngineObject.Exists(go));
        go.SetActive(false);
        world.Frames();
        // Nothing may be logged, so calls with null or with an already destroyed object have to
        // pass silently.
        Assert.Empty(world.Capture.Lines);
    }

    [Fact]
    public void A_delayed_destroy_waits_its_scaled_seconds()
    {
        var go = new GameObject("Later");
        EngineObject.Destroy(go, 0.1f);
        // At 0.02 s a frame, 0.1 s takes five frames: the object is alive after four and gone
        // after the fifth.
        world.Frames(4);
        Assert.True(go.IsAlive);
        world.Frames();
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object_and_the_transform_cannot_be_destroyed()
    {
        var go = new GameObject("Keep");
        var probe = go.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        EngineObject.Destroy(go.transform);
        world.Frames();
        Assert.False(probe.IsAlive);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.IsAlive);
        Assert.True(go.transform.IsAlive);
        // The request to destroy the transform is refused with an error that mentions it, while
        // the probe's removal adds none.
        Assert.Single(world.Capture.Errors, e => e.Contains("transform"));
    }

    [Fact]
    public void Instance_ids_are_unique_among_live_objects()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // An object and its own transform count as two objects here and need different ids.
        Assert.NotEqual(a.InstanceId, a.transform.InstanceId);
    }

    private sealed class Probe : Behaviour
    {
    }
}
