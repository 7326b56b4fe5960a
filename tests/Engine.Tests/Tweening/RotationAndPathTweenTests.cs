/*
 * Tests rotation and path tweens on transforms in a headless world. The loop runs 0.02 s frames,
 * so 25 frames are half of a one-second tween and 50 are all of it. The tween runner is
 * process-wide, which is why tweens are killed both before and after each test.
 */
using System.Numerics;
using Zanvoria.Engine.Tests.Core;
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Engine.Tests.Tweening;

public sealed class RotationAndPathTweenTests : IDisposable
{
    private readonly TestWorld world = new();

    public RotationAndPathTweenTests()
    {
        TweenService.KillAll();
        // Each test has a new world with its own loop. Without this registration, Frames would
        // advance no tween.
        world.Loop.Register(FramePhase.Tweens, TweenService.Runner);
    }

    public void Dispose()
    {
        TweenService.KillAll();
        world.Dispose();
    }

    private static float Z(Transform t) => Mathx.ToEuler(t.localRotation).Z;

    /// <summary>
    /// Fast takes the short way, so 350 to 10 passes 0 after 10 of its 20 degrees. The two add
    /// modes treat the end value as an amount: 30 + 90 / 2 = 75 at half time. The 720 degree row
    /// stands at 360 halfway, which reads as 0.
    /// </summary>
    [Theory]
    // mode, start z, end z, z halfway (linear, 1 s)
    [InlineData(RotateMode.Fast, 350f, 10f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 180f, 90f)]
    [InlineData(RotateMode.LocalAxisAdd, 30f, 90f, 75f)]
    [InlineData(RotateMode.WorldAxisAdd, 30f, 90f, 75f)]
    public void DOLocalRotate_TurnsAsTheModeSays(RotateMode mode, float startZ, float endZ, float halfwayZ)
    {
        var t = new GameObject("Dial").transform;
        t.localRotation = Mathx.Euler(0f, 0f, startZ);
        var turned = 0;
        t.DOLocalRotate(new Vector3(0f, 0f, endZ), 1f, mode).SetEase(Ease.Linear).OnUpdate(() => turned++);

        world.Frames(25);
        // The angles are compared by their difference around the circle, because the same rotation
        // may read as 0 or 360.
        Assert.Equal(0f, Mathx.DeltaAngle(halfwayZ, Z(t)), 1e-2f);
        world.Frames(25);
        var expectedEnd = mode is RotateMode.LocalAxisAdd or RotateMode.WorldAxisAdd ? startZ + endZ : endZ;
        Assert.Equal(0f, Mathx.DeltaAngle(expectedEnd, Z(t)), 1e-2f);
        // One update per frame, the completing frame included.
        Assert.Equal(50, turned);
    }

    [Fact]
    public void DOPath_TravelsAtAnEvenSpeedThroughTheWaypoints()
    {
        var t = new GameObject("Bullet").transform;
        t.position = new Vector3(0f, 0f, 0f);
        // The path begins at the current position, which is not among the waypoints, so the legs
        // measure 3 and 1.
        t.DOPath([new Vector3(3f, 0f, 0f), new Vector3(3f, 1f, 0f)], 1f).SetEase(Ease.Linear);

        world.Frames(25); // half of a length-4 path: 2 along the first leg
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), t.position) < 1e-4f, $"at {t.position}");
        world.Frames(25);
        Assert.Equal(new Vector3(3f, 1f, 0f), t.position);
    }

    [Fact]
    public void DOPath_CatmullRomPassesThroughEveryWaypoint()
    {
        var t = new GameObject("Bird").transform;
        var passedMiddle = false;
        // The straight legs alone add up to about 2.83, so at an even pace one frame covers
        // roughly 0.06. The frame nearest to the waypoint then falls within 0.05 of it.
        t.DOPath([new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 0f)], 1f, PathType.CatmullRom).SetEase(Ease.Linear)
            .OnUpdate(() => passedMiddle |= Vector3.Distance(t.position, new Vector3(1f, 1f, 0f)) < 0.05f);

        world.Frames(50);
        Assert.True(passedMiddle);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.position);
    }

    [Fact]
    public void BadArguments_AreClearErrors()
    {
        var t = new GameObject("T").transform;
        Assert.Throws<ArgumentException>(() => t.DOPath([], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOPath([Vector3.One], 1f, (PathType)5));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DORotate(Vector3.One, 1f, (RotateMode)9));
    }
}
