/*
 * Checks how CAnimActor steps a SpriteRenderer through named sprite lists: looping, reverse, loop
 * delay, jumps, switching and time scales. Build makes a fresh actor for a test, Shown runs the
 * engine loop frame by frame and turns the displayed sprite into its index in _sprites, and the
 * tests compare those indexes with sequences worked out by hand. The fixed step of 1/29 s makes
 * one update equal one sprite at normal speed, so the expected lists depend on it.
 */
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Client.Tests.View;

public sealed class CAnimActorTests : IDisposable
{
    // Frames of 1/29 s: at 29 frames a second the actor moves one sprite per update.
    private readonly EngineLoop _loop = new(new HeadlessPlatformBackend(1.0 / 29.0));
    private readonly LogCapture _log = Log.Capture();
    private readonly Sprite[] _sprites = Enumerable.Range(0, 10).Select(i => Sprite.Create(new Texture2D($"spark{i}"))).ToArray();

    public void Dispose()
    {
        // Time.timeScale is static and TimeScales_MultiplyTheStep leaves it at 0; without this
        // reset a later test could run with time standing still.
        Time.timeScale = 1f;
        _log.Dispose();
        _loop.Dispose();
    }

    /// <summary>
    /// The object stays inactive while its fields are filled and is activated last, so the
    /// component starts with its animations and initial animation in place. The author callback
    /// runs after the defaults and can override them, for example with a null initialAnimation.
    /// </summary>
    private (CAnimActor Actor, SpriteRenderer Renderer) Build(Action<CAnimActor>? author = null)
    {
        var go = new GameObject("Spark");
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        var actor = go.AddComponent<CAnimActor>();
        actor.animations =
        [
            new CAnimActor.AntAnimation { name = "spark", frames = _sprites },
            new CAnimActor.AntAnimation { name = "ring", frames = _sprites[..3] },
        ];
        actor.initialAnimation = "spark";
        author?.Invoke(actor);
        go.SetActive(true);
        return (actor, renderer);
    }

    /// <summary>The sprite index shown after each of <paramref name="updates"/> frames (−1 for none).</summary>
    private List<int> Shown(SpriteRenderer renderer, int updates)
    {
        var shown = new List<int>();
        for (int i = 0; i < updates; i++)
        {
            _loop.RunFrame();
            // A sprite that is not in _sprites would also give -1, because that is what IndexOf
            // returns for a missing item.
            shown.Add(renderer.sprite == null ? -1 : Array.IndexOf(_sprites, renderer.sprite));
        }
        return shown;
    }

    [Fact]
    public void Looping_StartsAtTheSecondSpriteWrapsToTheFirstAndSignalsOnce()
    {
        var (actor, renderer) = Build();
        var completions = new List<(CAnimActor, string, int)>();
        // Declared outside the loop because the listener captures the variable itself and so
        // records the update during which it is called.
        int update = 0;
        actor.AddAnimationCompleteListener((a, name) => completions.Add((a, name, update)));
        var justFinished = new List<bool>();
        var shown = new List<int>();
        for (update = 1; update <= 11; update++)
        {
            shown.AddRange(Shown(renderer, 1));
            justFinished.Add(actor.JustFinished);
        }

        // The position starts at 1 and moves before it is shown, hence 2 first. Eight updates
        // reach 9 and the ninth wraps to 0; that same update raises the completion and sets
        // JustFinished, which is false again one update later.
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 0, 1, 2 }, shown);
        Assert.Equal(new[] { (actor, "spark", 9) }, completions);
        Assert.Equal(new[] { false, false, false, false, false, false, false, false, true, false, false }, justFinished);
        Assert.True(actor.IsPlaying);
    }

    [Fact]
    public void WithoutLoop_StaysOnTheLastSpriteAndNeverCompletes()
    {
        var (actor, renderer) = Build(a => a.loop = false);
        int completions = 0;
        actor.AddAnimationCompleteListener((_, _) => completions++);

        var shown = Shown(renderer, 20);

        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9 }, shown.Take(8));
        // The position is held at 9 for the remaining 12 updates, and reaching the end without
        // looping does not count as a completion.
        Assert.All(shown.Skip(8), s => Assert.Equal(9, s));
        Assert.Equal(0, completions);
        Assert.Equal(9, actor.CurrentFrame);
    }

    [Fact]
    public void Reverse_WrapsFromTheFirstToTheLastSprite()
    {
        var (actor, renderer) = Build(a => a.reverse = true);
        int completions = 0;
        actor.AddAnimationCompleteListener((_, _) => completions++);

        var shown = Shown(renderer, 4);

        // From 1 down through 0 past the start, back to 9 and on down.
        Assert.Equal(new[] { 0, 9, 8, 7 }, shown);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void LoopDelay_HoldsTheFirstSpriteForTheDelayThenAdvances()
    {
        var (actor, renderer) = Build(a => a.loopDelay = 0.5f);
        // Nine updates bring the position to the wrap, where the delay begins: IsPlaying turns
        // false while the first sprite is already on show.
        Shown(renderer, 9);
        Assert.True(actor.JustFinished);
        Assert.False(actor.IsPlaying);

        // 0.5 s is 14.5 frames of 1/29 s: the 15th update ends the delay, the 16th moves on.
        var shown = Shown(renderer, 16);
        Assert.All(shown.Take(15), s => Assert.Equal(0, s));
        Assert.True(actor.IsPlaying);
        Assert.Equal(1, shown[15]);
        Assert.False(actor.JustFinished);
    }

    [Fact]
    public void PausedFlagStays_SoAStoppedActorRestartsOnceTheDelayIsSpent()
    {
        var (actor, renderer) = Build(a => a.loopDelay = 0.1f);
        // 0.1 s is 2.9 frames, so the three updates after the wrap use up the delay and playing
        // resumes. Stop is then undone by the very next update, because the pause flag is still
        // set and no delay is left to wait for.
        Shown(renderer, 9 + 3);
        Assert.True(actor.IsPlaying);
        actor.Stop();
        Shown(renderer, 1);
        Assert.True(actor.IsPlaying);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(10, 9)]
    [InlineData(100, 9)]
    [InlineData(-3, 0)]
    public void GotoAndStop_ClampsToTheSpritesAndStops(int frame, int expected)
    {
        // The argument counts from 1 while CurrentFrame counts from 0, so 5 selects index 4.
        // Values below 1 end at index 0 and values above 10 at index 9. The sprite changes at
        // once, before a frame runs.
        var (actor, renderer) = Build();
        actor.GotoAndStop(frame);

        Assert.Same(_sprites[expected], renderer.sprite);
        Assert.Equal(expected, actor.CurrentFrame);
        Assert.False(actor.IsPlaying);
        Assert.Equal(new[] { expected, expected }, Shown(renderer, 2));
    }

    [Fact]
    public void GotoAndPlay_JumpsAndPlaysOn()
    {
        var (actor, renderer) = Build();
        actor.Stop();
        actor.GotoAndPlay(4);
        Assert.Same(_sprites[3], renderer.sprite);
        Assert.Equal(new[] { 4, 5 }, Shown(renderer, 2));
    }

    [Fact]
    public void SwitchAnimation_ToTheSelectedNameChangesNothing_AnotherRestartsAtOne()
    {
        var (actor, renderer) = Build();
        Shown(renderer, 3);
        actor.SwitchAnimation("spark");
        Assert.Equal(4, actor.CurrentFrame);

        // The switch puts the position at 1 but leaves the renderer alone until the next update,
        // so sprite 4 of the old animation is still visible. In the three sprites of ring the
        // position then goes to 2, wraps to 0 and moves on to 1.
        actor.AnimationName = "ring";
        Assert.Equal("ring", actor.AnimationName);
        Assert.Equal(3, actor.TotalFrames);
        Assert.Equal(1, actor.CurrentFrame);
        Assert.Same(_sprites[4], renderer.sprite);
        Assert.Equal(new[] { 2, 0, 1 }, Shown(renderer, 3));
    }

    [Fact]
    public void SwitchAnimation_ToAnUnknownNameWarnsAndKeepsTheSelection()
    {
        var (actor, _) = Build();
        actor.SwitchAnimation("missing");

        Assert.Equal("spark", actor.AnimationName);
        Assert.Contains(_log.OfLevel(LogLevel.Warning), l => l.Text == "Can't find animation \"missing\".");
    }

    [Fact]
    public void WithoutASelectedAnimation_FrameOperationsShowNothing()
    {
        var (actor, renderer) = Build(a => a.initialAnimation = null);
        Assert.Equal(0, actor.TotalFrames);
        actor.GotoAndStop(3);
        actor.GotoAndPlay(3);
        actor.NextFrame();
        actor.PrevFrame();
        actor.PlayRandomFrame();

        Assert.Equal(new[] { -1, -1, -1 }, Shown(renderer, 3));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TimeScales_MultiplyTheStep()
    {
        // From 1 the position takes the values 1.5, 2, 2.5, 3 and 3.5, which are shown as 2, 2, 2,
        // 3 and 4.
        var (actor, renderer) = Build(a => a.timeScale = 0.5f);
        // Half speed: the position moves half a sprite per update and rounds halves to even.
        Assert.Equal(new[] { 2, 2, 2, 3, 4 }, Shown(renderer, 5));

        actor.timeScale = 1f;
        // A global scale of 0 makes the step 0 whatever the actor's own scale is, so the position
        // stays at 3.5 and still shows 4.
        Time.timeScale = 0f;
        Assert.Equal(new[] { 4, 4 }, Shown(renderer, 2));
    }

    [Fact]
    public void RandomHelpers_StayInTheirRanges()
    {
        var (actor, _) = Build();
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(actor.RandomRangeInt(3, 7), 3, 7);
            Assert.Equal(5, actor.RandomRangeInt(5, 5));
            actor.PlayRandomFrame();
            Assert.InRange(actor.CurrentFrame, 0, 9);
            Assert.True(actor.IsPlaying);
        }
    }
}
