/*
 * Checks how an Animator picks its state and advances normalised time, which is elapsed playing
 * time divided by the state's length. Each test builds its animator through the Animator helper,
 * or from a template, then steps the shared TestWorld and reads the state on layer 0 through
 * Current. The world moves 0.1 s a frame, so every expected value follows from the number of
 * frames, the speed and the time scale. Warnings are read from the world's log capture.
 */
using Zanvoria.Engine.Animation;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestWorld _world = new(0.1);

    public void Dispose() => _world.Dispose();

    private static Animator Animator(params (string Name, float Length)[] states)
    {
        var go = new GameObject("Hero");
        // The object stays inactive while the states are added, so the animator wakes with its
        // list already filled and can start the first one.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        foreach ((string name, float length) in states)
        {
            animator.states.Add(new AnimatorState { name = name, length = length });
        }
        go.SetActive(true);
        return animator;
    }

    private static AnimatorStateInfo Current(Animator animator) => animator.GetCurrentAnimatorStateInfo(0);

    [Fact]
    public void TheFirstStatePlaysOnWakingAndItsNormalisedTimeGrowsPastOne()
    {
        var animator = Animator(("idle", 0.5f), ("attack", 1f));
        Assert.True(Current(animator).IsName("idle"));
        Assert.Equal(0f, Current(animator).normalizedTime);

        // Three frames are 0.3 s, and 0.3 / 0.5 gives 0.6.
        _world.Frames(3);
        Assert.Equal(0.6f, Current(animator).normalizedTime, 3);

        // Played twice over: the whole part counts the passes, as engines report it.
        _world.Frames(7);
        // Ten frames in all make 1 s, two passes of a 0.5 s state.
        Assert.Equal(2f, Current(animator).normalizedTime, 3);
        Assert.Equal(0.5f, Current(animator).length);
    }

    [Fact]
    public void PlaySwitchesStateFromItsStartAndSpeedAndTimeScaleSetThePace()
    {
        var animator = Animator(("idle", 1f), ("attack", 1f));
        _world.Frames(4);

        // Idle has reached 0.4 by now, so a time of 0 shows that Play starts the new state afresh
        // instead of carrying the old time over.
        animator.Play("attack");
        Assert.Equal(("attack", 0f), (Current(animator).name, Current(animator).normalizedTime));

        animator.speed = 2f;
        // Two frames at double speed count as 0.4 s of a 1 s state.
        _world.Frames(2);
        Assert.Equal(0.4f, Current(animator).normalizedTime, 3);

        Time.timeScale = 0.5f;
        try
        {
            // Speed 2 and time scale 0.5 multiply to 1, so two frames add 0.2 to the earlier 0.4.
            _world.Frames(2);
        }
        finally
        {
            // The time scale is static and outlives this test's world, so it is put back even when
            // a frame throws.
            Time.timeScale = 1f;
        }
        Assert.Equal(0.6f, Current(animator).normalizedTime, 3);
    }

    [Fact]
    public void AnUnknownStateIsLoggedAndTheCurrentStateGoesOn()
    {
        var animator = Animator(("idle", 1f));
        _world.Frames(2);

        animator.Play("jump");

        Assert.True(Current(animator).IsName("idle"));
        Assert.Equal(0.2f, Current(animator).normalizedTime, 3);
        Assert.Contains(_world.Capture.OfLevel(LogLevel.Warning), l => l.Text.Contains("no state named 'jump'"));
        Assert.False(animator.HasState("jump"));
        Assert.True(animator.HasState("idle"));
    }

    [Fact]
    public void ADisabledAnimatorStandsStill()
    {
        var animator = Animator(("idle", 1f));
        _world.Frames(2);
        animator.enabled = false;
        // Had the animator kept running, these five frames would have brought it to 0.7.
        _world.Frames(5);
        Assert.Equal(0.2f, Current(animator).normalizedTime, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AStateOfNoLengthHasPlayedThroughAtOnce(float length)
    {
        var animator = Animator(("flash", length));
        // No frame has run yet, so a zero or negative length must give 1 on waking, without
        // waiting for time to pass.
        Assert.Equal(1f, Current(animator).normalizedTime);
    }

    [Fact]
    public void AnAnimatorWithoutStatesReportsNoState()
    {
        var animator = Animator();
        _world.Frames(2);
        // With an empty list Play finds nothing to switch to, and the reported state keeps an
        // empty name and time 0.
        animator.Play("idle");
        Assert.Equal(("", 0f), (Current(animator).name, Current(animator).normalizedTime));
    }

    [Fact]
    public void OnlyLayerZeroExists()
    {
        var animator = Animator(("idle", 1f));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
        Assert.Contains("layer 0", e.Message);
    }

    [Fact]
    public void StatesComeFromATemplateAndCopiesHaveTheirOwn()
    {
        var template = TemplateSerializer.Read("""
            { "name": "Hero", "components": [ { "type": "Zanvoria.Engine.Animation.Animator",
              "fields": { "speed": 1.5, "states": [ { "name": "walk", "length": 0.3 }, { "name": "die", "length": 2 } ] } } ] }
            """, "test")!;
        var copy = EngineObject.Instantiate(template).GetComponent<Animator>()!;

        Assert.Equal(1.5f, copy.speed);
        Assert.Equal(new[] { ("walk", 0.3f), ("die", 2f) }, copy.states.Select(s => (s.name, s.length)));
        Assert.True(Current(copy).IsName("walk"));

        // Changing the copy's state must leave the template at 0.3, which holds only if the state
        // objects themselves are copied, not just the list.
        copy.states[0].length = 9f;
        Assert.Equal(0.3f, template.GetComponent<Animator>()!.states[0].length);
    }
}
