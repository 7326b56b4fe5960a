/*
 * Drives the follow, glide, camera and culling components in a headless world and checks
 * positions, event masks and tweens. The constructor builds a tagged main camera, a CObjectFollow
 * and a scene render pass on the world's loop. A test places its objects, calls the component and,
 * where the effect comes with the frame, steps the loop with RunFrames before it asserts. xUnit
 * makes a new instance per test, so follow pairs and objects belong to the world that Dispose
 * tears down.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.View;

/// <summary>Follow pairs, the camera rig's jump and glide, and the culling of images outside the camera.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly ClientWorld w = new(withSampleResources: false);
    private readonly Camera camera;
    private readonly CObjectFollow follow;

    public CameraTests()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera = cam.AddComponent<Camera>();
        follow = new GameObject("MainGame").AddComponent<CObjectFollow>();
        w.Loop.AddRenderPass(new SceneRenderPass(new HeadlessRenderer()));
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void AParallaxLayerTracksTheCameraAtItsFraction()
    {
        camera.transform.position = new Vector3(10, 0, -10);
        var layer = new GameObject("layer");
        layer.transform.position = new Vector3(0, 3, 5);
        follow.AddItem("far", FollowType.ObjectFollowCamera, 0.2f, null, layer.transform);
        // The name "far" is already taken, and the first pair stays in force: the layer ends at 10
        // × 0.2 = 2, and the camera is not pulled toward the layer.
        follow.AddItem("far", FollowType.CameraFollowRole, 0.9f, null, layer.transform);

        w.RunFrames(1);
        Assert.Equal(2f, layer.transform.position.X, 4);
        Assert.Equal(new Vector3(10, 0, -10), camera.transform.position);
    }

    [Fact]
    public void ACameraTracksAUnitUntilThePairIsRemoved()
    {
        camera.transform.position = new Vector3(0, 3, -10);
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(5, -1, 0);
        follow.AddItem("hero", FollowType.CameraFollowRole, 0.2f, camera.transform, unit.transform);
        // Removing a name that was never added must leave the "hero" pair working.
        follow.RemoveItem("nobody");

        w.RunFrames(1);
        // X takes the unit's 5 in a single frame, not a 0.2 share of it (1), and Y keeps the
        // camera's own 3 instead of the unit's -1.
        Assert.Equal(new Vector3(5, 3, 0), camera.transform.position);
        follow.RemoveItem("hero");
        unit.transform.position = new Vector3(9, 0, 0);
        w.RunFrames(1);
        Assert.Equal(new Vector3(5, 3, 0), camera.transform.position);
        EngineObject.DestroyImmediate(unit);
        // A pair without a target has to be tolerated. Nothing is asserted afterwards, so only an
        // escaping exception fails this step.
        follow.AddItem("gone", FollowType.CameraFollowRole, 0.2f, camera.transform, null);
        w.RunFrames(1);
    }

    /// <summary>
    /// The jump adds the X offset, subtracts the Y offset and drops the fraction: 100.6 + 32 =
    /// 132.6 gives 132, and 300.2 - 128 = 172.2 gives 172. The second row pins truncation toward
    /// zero, as -3.7 gives -3 where rounding down would give -4.
    /// </summary>
    [Theory]
    [InlineData(100.6f, 300.2f, 5f, 32f, 128f, 132f, 172f)]
    [InlineData(-3.7f, 0f, 0f, 0f, 0f, -3f, 0f)]
    public void TheRigJumpsToTheTruncatedOffsetTargetThenGlidesToTheTarget(float x, float y, float z, float ox, float oy, float jumpX, float jumpY)
    {
        var rig = new GameObject("rig").AddComponent<SmoothFollow>();
        var target = new GameObject("target");
        target.transform.position = new Vector3(x, y, z);

        rig.SetActiveTarget(target.transform, ox, oy, 10000f);
        // The jump happens inside SetActiveTarget, before any frame has run. Z is copied
        // untouched.
        Assert.Equal(new Vector3(jumpX, jumpY, z), rig.transform.position);
        // The glide ends at the target's exact position, with neither offset nor truncation.
        w.RunFrames(60);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), rig.transform.position) < 0.05f);
    }

    [Fact]
    public void ACameraBaseTakesPointerEventsOffItsChildCamera()
    {
        var rig = new GameObject("rig");
        rig.SetActive(false);
        var child = new GameObject("Camera");
        child.transform.SetParent(rig.transform, false);
        Camera inner = child.AddComponent<Camera>();
        rig.AddComponent<CameraBase>();
        rig.SetActive(true);
        Assert.Equal(0, inner.eventMask);
    }

    /// <summary>
    /// A paused tween counts as not pulsing, which is how the test tells a culled image from one in
    /// view.
    /// </summary>
    private static bool Pulsing(Image image) => TweenService.IsTweening(image.transform, alsoCheckIfPlaying: true);

    [Fact]
    public void ImagesOutOfViewAreHiddenAndTheirTweensPaused()
    {
        camera.transform.position = new Vector3(0, 0, -10);
        camera.gameObject.AddComponent<CameraCulling>();
        var images = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("culled" + i, typeof(RectTransform));
            // The object stays inactive while it is assembled, so the tween's settings are in
            // place before it is switched on.
            go.SetActive(false);
            go.transform.position = new Vector3(i * 2, 0, 0);
            images.Add(go.AddComponent<Image>());
            TweenAnimation pulse = go.AddComponent<TweenAnimation>();
            pulse.tweenType = TweenType.SizeDelta;
            pulse.endValue = new Vector2(50, 50);
            pulse.duration = 1f;
            go.AddComponent<CullingRegister>();
            go.SetActive(true);
            // A registered image starts hidden and is shown only once a culling refresh has found
            // it in view.
            Assert.False(images[i].enabled);
        }
        CameraCulling.UpdateAll();
        w.RunFrames(2);
        Assert.All(images, image => Assert.True(image.enabled));
        Assert.All(images, image => Assert.True(Pulsing(image), image.name + " does not pulse in view"));

        images[2].transform.position = new Vector3(500, 0, 0);
        w.RunFrames(2);
        Assert.False(images[2].enabled);
        Assert.False(Pulsing(images[2]), "the image out of view still pulses");
        Assert.True(images[1].enabled);
        Assert.True(Pulsing(images[1]));

        // A fourth target stops the refresh until the next UpdateAll.
        var late = new GameObject("late");
        late.AddComponent<Image>();
        late.AddComponent<CullingRegister>();
        images[1].transform.position = new Vector3(-500, 0, 0);
        w.RunFrames(2);
        // Image 1 is far out of view but keeps its last state, because the refresh has stopped.
        Assert.True(images[1].enabled);
        CameraCulling.UpdateAll();
        w.RunFrames(2);
        Assert.False(images[1].enabled);

        foreach (Image image in images)
        {
            EngineObject.DestroyImmediate(image.gameObject);
        }
        EngineObject.DestroyImmediate(late);
        EngineObject.DestroyImmediate(camera.gameObject);
        // With targets and camera destroyed, UpdateAll must still run without throwing.
        CameraCulling.UpdateAll();
    }
}
