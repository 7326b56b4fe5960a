/*
 * Tests the tween shortcut methods on transforms, UI elements and sprites, from the call on the
 * component to the value found after some frames. The constructor clears and configures the shared
 * tween service and hooks its runner into the world's loop, and Dispose undoes this. Frame counts
 * often include one frame more than a tween needs, so completion is surely over when the checks
 * run.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Core;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.Tweening;

/// <summary>Shortcuts on real scene objects, with the process-wide runner ticked by a headless frame loop (0.02 s frames).</summary>
public sealed class TweenShortcutTests : IDisposable
{
    private readonly TestWorld world = new();

    public TweenShortcutTests()
    {
        // Kills leftovers before the settings change, and sets the default ease itself because
        // that value is shared by the whole process.
        TweenService.KillAll();
        TweenService.Init(recycleAllByDefault: true, useSafeMode: true, logBehaviour: LogBehaviour.Default);
        TweenService.DefaultEase = Ease.OutQuad;
        world.Loop.Register(FramePhase.Tweens, TweenService.Runner);
    }

    public void Dispose()
    {
        TweenService.KillAll();
        // Recycling is a process-wide setting too, so it is switched off again for the tests that
        // follow.
        TweenService.Init(recycleAllByDefault: false);
        world.Dispose();
    }

    [Fact]
    public void DOMoveY_DropsInWhileXStaysFree()
    {
        var carrier = new GameObject("Npc").transform;
        carrier.position = new Vector3(1f, 5f, 0f); // shown 3 above its place
        var shown = 0;
        carrier.DOMoveY(2f, 0.2f).SetEase(Ease.InExpo).OnComplete(() => shown++);

        world.Frames(5); // 0.1 s: the in-expo curve has barely left the start
        // InExpo at half time is 2^-5 = 0.03125. Of the 3 units to fall that is about 0.09, so Y
        // is near 4.906.
        Assert.True(carrier.position.Y > 4.9f, $"y = {carrier.position.Y}");
        // Moves X while the tween runs. The tween must write Y alone, or this change would be lost
        // on the next frame.
        carrier.position = carrier.position with { X = 7f };

        world.Frames(6);
        Assert.Equal(new Vector3(7f, 2f, 0f), carrier.position);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void ReplacedMove_IsKilledWithoutItsCompletion()
    {
        var carrier = new GameObject("Npc").transform;
        var answers = new List<string>();
        Tween? move = carrier.DOMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => answers.Add("first"));
        world.Frames(10);

        // The old move has to go first, since both tweens would otherwise write the same position.
        // A plain kill leaves out the completion callback, so "first" is never recorded.
        move.Kill();
        move = carrier.DOMove(new Vector3(0f, 4f, 0f), 0.2f).SetEase(Ease.Linear).OnComplete(() => answers.Add("second"));
        world.Frames(11);

        Assert.Equal(["second"], answers);
        Assert.Equal(new Vector3(0f, 4f, 0f), carrier.position);
    }

    [Fact]
    public void FloatingNumber_RisesWithInBackThenGoes()
    {
        var number = new GameObject("Num", typeof(RectTransform));
        var rect = (RectTransform)number.transform;
        var lowest = 0f;
        rect.DOAnchorPosY(3f, 0.5f).SetEase(Ease.InBack)
            .OnUpdate(() => lowest = Math.Min(lowest, rect.anchoredPosition.Y))
            .OnComplete(() => EngineObject.Destroy(number));

        // The tween takes 25 frames. Its completion destroys the very object it was moving, and
        // that must log no error.
        world.Frames(26);

        Assert.True(lowest < 0f, "in-back dips below the start before it rises");
        Assert.False(number.IsAlive);
        Assert.Empty(world.Capture.Errors);
    }

    [Fact]
    public void DestroyedTarget_IsKilledQuietlyInSafeMode()
    {
        var carrier = new GameObject("Npc");
        var killed = false;
        carrier.transform.DOMove(Vector3.One, 1f).OnKill(() => killed = true);
        world.Frames(2);

        EngineObject.Destroy(carrier);
        // The runner finds the target gone while ticking. It then drops the tween and fires
        // OnKill, and nothing above Info level may be logged.
        world.Frames(2);

        Assert.True(killed);
        Assert.Equal(0, TweenService.Runner.ActiveCount);
        Assert.DoesNotContain(world.Capture.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void SizeDelta_GrowsBackAndForthForEver()
    {
        var rect = (RectTransform)new GameObject("Panel", typeof(RectTransform)).transform;
        rect.sizeDelta = new Vector2(100f, 40f);
        rect.DOSizeDelta(rect.sizeDelta * 1.2f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        world.Frames(10);
        Assert.Equal(120f, rect.sizeDelta.X, 1e-3f);
        world.Frames(10);
        Assert.Equal(100f, rect.sizeDelta.X, 1e-3f);
        // These 25 frames in all are two full cycles and half of a third, so the width is midway
        // between 100 and 120.
        world.Frames(5);
        Assert.Equal(110f, rect.sizeDelta.X, 1e-3f);
        Assert.True(TweenService.IsTweening(rect));
    }

    [Fact]
    public void ZeroLengthFill_CompletesInTheNextTweenPhase()
    {
        var bar = new GameObject("Bar", typeof(RectTransform)).AddComponent<Image>();
        bar.fillAmount = 0.8f;
        var top = 0f;
        // The setter discards its value, so only the completion callback can have an effect and
        // the bar keeps its 0.8.
        TweenService.To(() => bar.fillAmount, _ => { }, 0.3f, 0f).OnComplete(() => top = 0.3f);
        Assert.Equal(0f, top);
        world.Frames();
        Assert.Equal(0.3f, top);
        Assert.Equal(0.8f, bar.fillAmount);

        bar.DOFillAmount(0.25f, 0.1f).SetEase(Ease.Linear);
        world.Frames(5);
        Assert.Equal(0.25f, bar.fillAmount, 1e-5f);
    }

    [Fact]
    public void FadesAndColours_ChangeOnlyWhatTheySay()
    {
        var image = new GameObject("Img", typeof(RectTransform)).AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var sprite = new GameObject("Spr").AddComponent<SpriteRenderer>();
        var group = new GameObject("Grp", typeof(RectTransform)).AddComponent<CanvasGroup>();

        image.DOFade(0f, 0.1f);
        sprite.DOColor(new Color(1f, 0f, 0f, 0f), 0.1f);
        group.DOFade(0.5f, 0.1f);
        world.Frames(6);

        // The fade changes alpha and keeps the three colour channels, while DOColor on the sprite
        // replaces all four.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.color);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), sprite.color);
        Assert.Equal(0.5f, group.alpha);
    }

    [Fact]
    public void DOKill_StopsOnlyThatComponentsTweens()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        a.DOMove(Vector3.One, 1f);
        a.DOScale(2f, 1f);
        b.DOMove(Vector3.One, 1f);

        // Both tweens of this transform are counted. They die before any frame, so position and
        // scale keep their initial values while the other transform moves on.
        Assert.Equal(2, a.DOKill());
        world.Frames(3);

        Assert.Equal(Vector3.Zero, a.position);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.NotEqual(Vector3.Zero, b.position);
    }

    [Fact]
    public void LocalMoveAndSnapping_UseLocalSpaceAndWholeUnits()
    {
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(100f, 0f, 0f);
        var child = new GameObject("C").transform;
        // False keeps the local values, so the child sits at local 0 and world 100. Its local
        // target of 10 therefore ends at world 110.
        child.SetParent(parent, false);

        child.DOLocalMove(new Vector3(10f, 0f, 0f), 0.2f, snapping: true).SetEase(Ease.Linear);
        world.Frames(3);

        // Three frames are 0.06 of 0.2 s, or 3 of 10 units. Snapping rounds away float error,
        // which makes the exact comparison possible.
        Assert.Equal(3f, child.localPosition.X);
        world.Frames(10);
        Assert.Equal(new Vector3(110f, 0f, 0f), child.position);
    }
}
