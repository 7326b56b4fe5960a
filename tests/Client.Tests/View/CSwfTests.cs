/*
 * Checks how CSwf registers vector clips by a short name, plays them through a VectorClipRenderer
 * and VectorClipController on the same object, and tells its listeners when a single play ends.
 * Build assembles such an object, Clip makes a small clip of known length, and Frames advances the
 * engine loop. One update lasts as long as one clip frame, 1/30 s, so the frame counts in the
 * tests can be read directly against the clip length of 6.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Client.Tests.View;

public sealed class CSwfTests : IDisposable
{
    private readonly EngineLoop _loop = new(new HeadlessPlatformBackend(1.0 / 30.0));
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _loop.Dispose();
    }

    /// <summary>A clip of one triangle whose "Default" sequence lasts <paramref name="frames"/> frames at 30 a second.</summary>
    private static VectorClip Clip(string name, int frames = 6)
    {
        var shape = new ClipShape([new(0, 0), new(1, 0), new(0, 1)], [Color.white, Color.white, Color.white], [0, 1, 2]);
        // Frames count from 0, so the last key sits on frames - 1: a clip of 6 frames has its keys
        // at 0 and 5.
        var track = new ClipTrack(0, [ClipKey.At(0, Vector2.Zero), ClipKey.At(frames - 1, Vector2.One)]);
        return new VectorClip(name, 30f, [shape], [new ClipSequence(VectorClip.DefaultSequence, frames, [track])]);
    }

    /// <summary>
    /// The renderer and controller are added before CSwf, and the object is activated once the set
    /// is complete. Clips go in after activation, in argument order, which decides the winner when
    /// two share a short name.
    /// </summary>
    private static (CSwf Swf, VectorClipRenderer Renderer, VectorClipController Controller) Build(params VectorClip[] clips)
    {
        var go = new GameObject("1001");
        go.SetActive(false);
        go.AddComponent<MeshRenderer>();
        var renderer = go.AddComponent<VectorClipRenderer>();
        var controller = go.AddComponent<VectorClipController>();
        var swf = go.AddComponent<CSwf>();
        go.SetActive(true);
        foreach (var clip in clips)
            swf.AddSwfClip(clip);
        return (swf, renderer, controller);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _loop.RunFrame();
    }

    [Fact]
    public void Creation_SetsTheSortingOrderAndTurnsAutoPlayOff()
    {
        var (_, renderer, controller) = Build();
        Frames(2);
        Assert.Equal(3, renderer.sortingOrder);
        Assert.False(controller.autoPlay);
        Assert.False(controller.isPlaying);
    }

    [Theory]
    [InlineData("1001_attack", "attack")]
    [InlineData("2003_beAttacked", "beAttacked")]
    [InlineData("1001_skill_extra", "skill")]
    [InlineData("idle", "idle")]
    public void AddSwfClip_RegistersUnderTheSecondPartOfTheName(string assetName, string clipName)
    {
        // The part between the first and second underscore becomes the key, so 1001_skill_extra is
        // found as skill; a name without an underscore is used whole.
        var clip = Clip(assetName);
        var (swf, _, _) = Build(clip);
        Assert.Same(clip, swf.GetSwfClip(clipName));
    }

    [Fact]
    public void AddSwfClip_KeepsTheFirstOfTwoClipsWithOneNameAndLogsTheSecond()
    {
        var first = Clip("1001_attack");
        var second = Clip("1002_attack");
        var (swf, _, _) = Build(first, second);

        // Both names reduce to attack. The first registration wins, and the error carries the full
        // asset name of the rejected clip so that it can be found.
        Assert.Same(first, swf.GetSwfClip("attack"));
        Assert.Single(_log.Errors);
        Assert.Contains("1002_attack", _log.Errors[0]);
        Assert.Null(swf.GetSwfClip("run"));
    }

    [Fact]
    public void PlayingOnce_NotifiesTheClipNameWhenTheControllerStops()
    {
        var (swf, renderer, controller) = Build(Clip("1001_idle"), Clip("1001_attack"));
        var told = new List<string>();
        swf.AddStopPlayingListener(told.Add);

        swf.PlaySwfClip("attack", false);
        Assert.Same(swf.GetSwfClip("attack"), renderer.clip);
        Assert.Equal(ClipLoopMode.Once, controller.loopMode);
        // Three updates are still inside the 6-frame clip; the five that follow make eight, which
        // is past its end, so the stop has been seen and the listener called exactly once.
        Frames(3);
        Assert.True(swf.IsPlaying());
        Assert.Empty(told);
        Frames(5);

        Assert.False(swf.IsPlaying());
        Assert.Equal(new[] { "attack" }, told);
    }

    [Fact]
    public void PlayingInALoop_NeverNotifies()
    {
        var (swf, _, controller) = Build(Clip("1001_run"));
        var told = new List<string>();
        swf.AddStopPlayingListener(told.Add);

        swf.PlaySwfClip("run", true);
        Frames(30);

        Assert.Equal(ClipLoopMode.Loop, controller.loopMode);
        Assert.True(swf.IsPlaying());
        // 30 updates cover the 6-frame clip several times. The count shows that it did rewind, so
        // the empty list means rewinds are not reported, not that the end was never reached.
        Assert.True(controller.stopOrRewindCount > 1);
        Assert.Empty(told);
    }

    [Fact]
    public void AnUnregisteredClip_IsAnErrorAndPlaysNothing()
    {
        var (swf, renderer, _) = Build(Clip("1001_idle"));
        var told = new List<string>();
        swf.AddStopPlayingListener(told.Add);

        swf.PlaySwfClip("dance", false);
        Frames(10);

        Assert.Equal(new[] { "PlaySwfClip isnot exist:>dance" }, _log.Errors);
        Assert.Null(renderer.clip);
        Assert.False(swf.IsPlaying());
        Assert.Empty(told);
    }

    [Fact]
    public void PlayDefault_PlaysTheHeldClipOnceAndNotifiesDefault_KeepingTheLoopMode()
    {
        var (swf, renderer, controller) = Build();
        // The clip is set on the renderer directly and never registered, so listeners are told the
        // name of the default sequence and not one taken from Flash_Slash. The argument true does
        // not replace the Once mode set here, which is why the play ends at all.
        renderer.clip = Clip("Flash_Slash");
        controller.loopMode = ClipLoopMode.Once;
        var told = new List<string>();
        swf.AddStopPlayingListener(told.Add);

        swf.PlayDefault(true);
        Frames(10);

        Assert.Equal(ClipLoopMode.Once, controller.loopMode);
        Assert.Equal(new[] { VectorClip.DefaultSequence }, told);
    }

    [Fact]
    public void ASecondOneShot_DoesNotCancelTheFirstRoutine()
    {
        var (swf, _, _) = Build(Clip("1001_attack"), Clip("1001_skill"));
        var told = new List<string>();
        swf.AddStopPlayingListener(told.Add);

        swf.PlaySwfClip("attack", false);
        Frames(2);
        // Two updates into attack the renderer gets another clip, so attack never reaches its own
        // end; the one stop comes from skill.
        swf.PlaySwfClip("skill", false);
        Frames(10);

        // Both routines wait for the same stop: the replaced play's listeners hear it too.
        Assert.Equal(new[] { "attack", "skill" }, told);
    }

    [Fact]
    public void AnObjectWithoutTheClipComponents_PlaysNothingAndDoesNotFail()
    {
        var go = new GameObject("Bare");
        var swf = go.AddComponent<CSwf>();
        // Registering, playing and changing the loop mode must each cope with an object that has
        // neither renderer nor controller, and do so without logging an error.
        swf.AddSwfClip(Clip("1001_attack"));

        swf.PlaySwfClip("attack", false);
        swf.PlayDefault(false);
        swf.SetLoopMode(true);
        Frames(3);

        Assert.False(swf.IsPlaying());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void RemovedListeners_AreNotTold()
    {
        var (swf, _, _) = Build(Clip("1001_attack"));
        var told = new List<string>();
        swf.AddStopPlayingListener(told.Add);
        // This told.Add is a new delegate object, so removal has to match the listener by target
        // and method and not by reference.
        swf.RemoveStopPlayingListener(told.Add);

        swf.PlaySwfClip("attack", false);
        Frames(10);
        Assert.Empty(told);
    }
}
