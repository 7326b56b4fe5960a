/*
 * Checks that a CullingGroup reports which bounding spheres enter or leave a camera's view. The
 * constructor adds a headless scene pass, aims the group at an orthographic camera and gives it
 * three spheres; the callback collects each event in _events. A test changes spheres or count,
 * runs the world's frames, then compares the collected events. Earlier events stay in the list
 * until a test clears it.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Rendering;

public sealed class CullingGroupTests : IDisposable
{
    // 320x240 and orthographic size 2: the view spans x -2.67..2.67 and y -2..2 around the camera.
    private readonly TestWorld _world = new();
    private readonly CullingGroup _group = new();
    private readonly List<CullingGroupEvent> _events = new();
    /// <summary>
    /// Against the right edge at 2.67, sphere 1 spans x 4 to 6 and starts outside, while sphere 2
    /// spans 2.5 to 4.5 and counts as visible though its centre is outside.
    /// </summary>
    private readonly BoundingSphere[] _spheres =
    [
        new(new Vector3(0, 0, 0), 1),
        new(new Vector3(5, 0, 0), 1),
        new(new Vector3(3.5f, 0, 0), 1),
    ];

    public CullingGroupTests()
    {
        _world.Loop.AddRenderPass(new SceneRenderPass(new HeadlessRenderer(320, 240)));
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographicSize = 2;
        _group.targetCamera = camera;
        _group.onStateChanged = e => _events.Add(e);
        _group.SetBoundingSpheres(_spheres);
    }

    public void Dispose()
    {
        _group.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void SpheresInViewAreReportedOnceWhenTheyBecomeVisible()
    {
        _world.Frames();
        Assert.Equal([new CullingGroupEvent(0, true, false), new CullingGroupEvent(2, true, false)], _events);
        Assert.True(_events[0].hasBecomeVisible);
        _events.Clear();
        _world.Frames();
        Assert.Empty(_events);
    }

    [Fact]
    public void MovingASphereInTheGivenArrayIsSeenAtTheNextCheck()
    {
        _world.Frames();
        _events.Clear();
        _spheres[1].position = new Vector3(2, 0, 0);
        _spheres[0].position = new Vector3(0, 10, 0);
        _world.Frames();
        // Sphere 2 did not change state, so it has no event even though it is still visible.
        Assert.Equal([new CullingGroupEvent(0, false, true), new CullingGroupEvent(1, true, false)], _events);
        Assert.True(_events[0].hasBecomeInvisible);
        Assert.True(_group.IsVisible(1));
    }

    [Fact]
    public void AShorterCountAndADisposedGroupReportNothingMore()
    {
        // With a count of 1, sphere 2 is no longer checked, although it lies partly in view.
        _group.SetBoundingSphereCount(1);
        _world.Frames();
        Assert.Equal([0], _events.Select(e => e.index));
        // The test class disposes the group again afterwards, so a second Dispose must be
        // harmless.
        _group.Dispose();
        _spheres[0].position = new Vector3(0, 10, 0);
        _world.Frames();
        Assert.Single(_events);
    }
}
