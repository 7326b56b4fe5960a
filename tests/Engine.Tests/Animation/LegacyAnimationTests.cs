/*
 * Checks how LegacyAnimation picks, ends and switches clips, using a door with a 0.5 s "open" clip
 * and a 1 s "shut" clip. Door builds the object, the shared TestWorld advances time by whole
 * frames, and the tests then ask the component what is playing. An unknown clip name is checked
 * through the world's captured log lines.
 */
using Zanvoria.Engine.Animation;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    private readonly TestWorld _world = new(0.1);

    public void Dispose() => _world.Dispose();

    private static LegacyAnimation Door(string clip, bool playAutomatically, bool loop)
    {
        // Kept inactive while the clips and flags are set, because playAutomatically is acted on
        // at waking; activating it last lets the component wake fully configured.
        var go = new GameObject("Door");
        go.SetActive(false);
        var animation = go.AddComponent<LegacyAnimation>();
        animation.clips.Add(new AnimatorState { name = "open", length = 0.5f });
        animation.clips.Add(new AnimatorState { name = "shut", length = 1f });
        animation.clip = clip;
        animation.playAutomatically = playAutomatically;
        animation.loop = loop;
        go.SetActive(true);
        return animation;
    }

    // The default clip, whether it plays on waking, whether clips loop, the frames of 0.1 s run, and what then plays.
    public static TheoryData<string, bool, bool, int, string?> Playing => new()
    {
        { "open", true, false, 0, "open" },
        { "open", true, false, 4, "open" },
        { "open", true, false, 5, null },
        { "open", true, true, 12, "open" },
        { "open", false, false, 0, null },
        { "", true, false, 0, null },
    };

    /// <summary>
    /// Four frames reach 0.4 s, inside "open"; five reach its 0.5 s length and nothing plays.
    /// Looping, twelve frames make 1.2 s, past two full rounds, and it still plays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Playing))]
    public void TheDefaultClipPlaysOnWakingAndStopsAtItsEndUnlessItLoops(string clip, bool playAutomatically, bool loop, int frames, string? playing)
    {
        LegacyAnimation animation = Door(clip, playAutomatically, loop);
        _world.Frames(frames);

        Assert.Equal(playing != null, animation.isPlaying);
        if (playing != null)
        {
            Assert.True(animation.IsPlaying(playing));
        }
    }

    [Fact]
    public void PlayByNameStartsThatClipOverAndAnUnknownNameChangesNothing()
    {
        LegacyAnimation animation = Door("open", true, false);
        _world.Frames(3);

        Assert.True(animation.Play("shut"));
        Assert.True(animation.IsPlaying("shut"));
        Assert.Equal(0f, animation.time);
        // A failed Play returns false and logs a line, but leaves "shut" running.
        Assert.False(animation.Play("slam"));
        Assert.True(animation.IsPlaying("shut"));
        Assert.Contains(_world.Capture.Lines, l => l.Text == "LegacyAnimation on 'Door' has no clip named 'slam'.");

        animation.Stop();
        Assert.False(animation.isPlaying);
    }
}
