/*
 * Checks that a tween component starts and stops motion on its own rectangle and, when asked, on
 * its children. Animation adds a component with linear easing, each test sets the remaining fields
 * before SetPlay(true), and Frames then advances time by 1/30 s a step. Positions and sizes are
 * therefore worked out by counting frames: 30 of them make one cycle of the default one second.
 * The tween service is static, so the active counts rely on WidgetWorld clearing it before and
 * after each test.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Client.Tests.Widgets;

public sealed class TweenAnimationTests : IDisposable
{
    private readonly WidgetWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Linear easing makes progress proportional to time, so a value halfway through a cycle can be
    /// stated exactly. Fields set after SetPlay(true) are not covered here.
    /// </summary>
    private TweenAnimation Animation(GameObject go, TweenType type, float duration = 1f)
    {
        TweenAnimation anim = go.AddComponent<TweenAnimation>();
        anim.tweenType = type;
        anim.duration = duration;
        anim.ease = Ease.Linear;
        return anim;
    }

    private static RectTransform Rect(GameObject go) => (RectTransform)go.transform;

    // Frame times are floats: over many cycles a cycle's end may land one frame late, so long runs allow a frame's motion.
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SizeWithAMultipleGrowsEachRectangleByItsOwnSizeBackAndForthEndlessly()
    {
        GameObject root = _w.Rect("Badge", 100, 40);
        GameObject child = _w.Rect("Star", 20, 10, root.transform);
        TweenAnimation anim = Animation(root, TweenType.SizeDelta);
        anim.endSizeMultiple = 1.2f;
        anim.Children = true;

        // One second out reaches 1.2 times each rectangle's own size: 100x40 becomes 120x48 and
        // 20x10 becomes 24x12.
        anim.SetPlay(true);
        _w.Frames(30);
        Near(new Vector2(120, 48), Rect(root).sizeDelta);
        Near(new Vector2(24, 12), Rect(child).sizeDelta);

        _w.Frames(30);
        Near(new Vector2(100, 40), Rect(root).sizeDelta, 1f);
        Near(new Vector2(20, 10), Rect(child).sizeDelta, 1f);

        // 300 frames are ten one-second legs, or five round trips, and the other 15 are half a leg
        // outwards: halfway from 100 to 120 is 110, and from 40 to 44 is likewise half of the way
        // to 48.
        _w.Frames(15 + 300);
        Near(new Vector2(110, 44), Rect(root).sizeDelta, 1f);
        Assert.True(TweenService.IsTweening(Rect(child)));
    }

    [Fact]
    public void PositionMovesToTheEndValueAfterTheDelayWithTheLoopsAndKindGiven()
    {
        GameObject go = _w.Rect("Arrow");
        TweenAnimation anim = Animation(go, TweenType.AnchPos);
        anim.endValue = new Vector2(0, 30);
        anim.delay = 0.5f;
        anim.loops = 2;
        anim.type = LoopType.Incremental;

        anim.SetPlay(true);
        // 15 frames are exactly the half-second delay, so nothing has moved yet.
        _w.Frames(15);
        Near(Vector2.Zero, Rect(go).anchoredPosition);
        _w.Frames(30);
        Near(new Vector2(0, 30), Rect(go).anchoredPosition);
        // The second loop needs only 30 of these 45 frames. Being incremental, it starts from 30
        // and ends at 60 instead of repeating the first.
        _w.Frames(45);

        Near(new Vector2(0, 60), Rect(go).anchoredPosition);
        Assert.False(TweenService.IsTweening(Rect(go)));
    }

    [Fact]
    public void NoneStartsNothing()
    {
        TweenAnimation anim = Animation(_w.Rect("Still"), TweenType.None);
        anim.Children = true;

        anim.SetPlay(true);

        Assert.Equal(0, TweenService.Runner.ActiveCount);
    }

    [Fact]
    public void StoppingTwiceIsHarmlessAndStopsWithoutCompleting()
    {
        GameObject go = _w.Rect("Arrow");
        TweenAnimation anim = Animation(go, TweenType.AnchPos);
        anim.endValue = new Vector2(0, 30);
        anim.SetPlay(true);
        _w.Frames(15);

        anim.SetPlay(false);
        anim.SetPlay(false);
        _w.Frames(30);

        // Half of the 30 units were covered in 15 frames. A stop that completed the tween would
        // have left 30 here, and one that failed to stop it would have too.
        Near(new Vector2(0, 15), Rect(go).anchoredPosition);
        Assert.Equal(0, TweenService.Runner.ActiveCount);
    }

    [Fact]
    public void AfterTwoStartsAStopEndsOnlyTheSecondStartsTweens()
    {
        GameObject go = _w.Rect("Arrow");
        TweenAnimation anim = Animation(go, TweenType.AnchPos);
        anim.endValue = new Vector2(0, 30);

        anim.SetPlay(true);
        anim.SetPlay(true);
        // A second start does not replace the first: both tweens now run on the same rectangle.
        Assert.Equal(2, TweenService.Runner.ActiveCount);
        anim.SetPlay(false);
        _w.Frames(2);

        // The first start's tween goes on, as the component's stop reaches only the tweens of its
        // latest start.
        Assert.Equal(1, TweenService.Runner.ActiveCount);
        Assert.True(TweenService.IsTweening(Rect(go)));
    }

    [Fact]
    public void AStopNeverKillsATweenThatWasRecycledForSomeoneElse()
    {
        GameObject go = _w.Rect("Arrow");
        TweenAnimation anim = Animation(go, TweenType.AnchPos);
        anim.endValue = new Vector2(0, 30);
        anim.SetPlay(true);
        _w.Frames();
        // Killed from outside: the tween goes back to the pool and comes out again for another rectangle.
        TweenService.Kill(Rect(go));
        GameObject other = _w.Rect("Other");
        // The pool hands tweens out again because WidgetWorld turns recycling on. The component
        // may thus still hold a reference to a tween that now moves this other rectangle.
        Tween reused = Rect(other).DOAnchorPos(new Vector2(50, 0), 1f);

        anim.SetPlay(false);

        Assert.True(reused.IsActive);
        Assert.True(TweenService.IsTweening(Rect(other)));
    }
}
