/*
 * Checks UIFrameAnimation, which waits, shows its sprites one per frame on the Image of a child
 * named "Animation", and then starts again. Build makes such an object and Shown runs frames one
 * at a time, recording when a sprite was set. The expected frame numbers are worked out from the
 * first sprite seen, so the tests allow for rounding in the wait.
 */
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.UiEffects;

public sealed class UIFrameAnimationTests : IDisposable
{
    private readonly UiEffectsWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private static Sprite[] Sprites(int count) =>
        Enumerable.Range(0, count).Select(i => Sprite.Create(new Texture2D($"frame{i}"))).ToArray();

    private (UIFrameAnimation Animation, Image Image) Build(Sprite[] sprites)
    {
        var go = _ui.Widget("Flame");
        var child = _ui.Widget("Animation");
        child.transform.SetParent(go.transform, false);
        var image = child.AddComponent<Image>();
        // The object stays inactive until the sprites are assigned, so the animation starts with
        // its list complete.
        go.SetActive(false);
        var animation = go.AddComponent<UIFrameAnimation>();
        animation.sprites = sprites;
        go.SetActive(true);
        return (animation, image);
    }

    /// <summary>Runs frames and notes, per frame (1-based), which sprite the animation put on the image.</summary>
    private List<(int Frame, Sprite Sprite)> Shown(Image image, int frames)
    {
        var shown = new List<(int, Sprite)>();
        for (int frame = 1; frame <= frames; frame++)
        {
            // Clearing the image first means that only a sprite set during this very frame is
            // recorded, including the same sprite set again.
            image.sprite = null;
            _ui.Frames();
            if (image.sprite != null)
            {
                shown.Add((frame, image.sprite));
            }
        }
        return shown;
    }

    [Fact]
    public void EachCycleWaitsThenShowsOneSpritePerFrame()
    {
        var sprites = Sprites(3);
        var (_, image) = Build(sprites);

        var shown = Shown(image, 20);
        int first = shown[0].Frame;
        // About 0.1 s of 30 frames a second have passed when the first sprite shows.
        Assert.InRange((first - 1) / 30f, 0.099f, 0.134f);
        // The last of three sprites shows at first + 2, and the wait then takes as many frames as
        // it did at the start, first - 1. If first is 4, the cycles begin at frames 4 and 9.
        int next = first + 2 + (first - 1);
        Assert.Equal(
            new[] { (first, sprites[0]), (first + 1, sprites[1]), (first + 2, sprites[2]), (next, sprites[0]), (next + 1, sprites[1]), (next + 2, sprites[2]) },
            shown.Take(6).ToArray());
    }

    [Fact]
    public void OneSpriteShowsOncePerCycle()
    {
        var sprites = Sprites(1);
        var (_, image) = Build(sprites);
        var shown = Shown(image, 12);
        Assert.True(shown.Count >= 2);
        Assert.All(shown, s => Assert.Same(sprites[0], s.Sprite));
        // With one sprite the next wait begins on the frame that shows it, so the gap equals the
        // initial wait: frames 4, 7, 10 if the first is 4.
        Assert.Equal(shown[0].Frame - 1, shown[1].Frame - shown[0].Frame);
    }

    [Fact]
    public void GameTimeDrivesTheWaitAndNoSpritesShowNothing()
    {
        var (_, image) = Build(Sprites(2));
        Time.timeScale = 0f;
        Assert.Empty(Shown(image, 10));

        var (_, empty) = Build([]);
        // Time runs again here, so the empty result is due to the missing sprites and not to a
        // stopped clock.
        Time.timeScale = 1f;
        Assert.Empty(Shown(empty, 10));
    }

    [Fact]
    public void WithoutAnAnimationChildNothingIsShownAndGetFindsNothing()
    {
        var go = _ui.Widget("Plain");
        var animation = go.AddComponent<UIFrameAnimation>();
        animation.sprites = Sprites(2);
        // Running past the wait shows that a missing child causes no exception.
        _ui.Frames(10);
        Assert.Null(animation.Get<Image>(go, "Animation"));
        Assert.Null(animation.Get<Image>(null, "Animation"));
        var (withChild, image) = Build(Sprites(1));
        Assert.Same(image, withChild.Get<Image>(withChild.gameObject, "Animation"));
        // The child exists but has no Text, so a missing component gives null just like a missing
        // child or a null object.
        Assert.Null(withChild.Get<Text>(withChild.gameObject, "Animation"));
    }
}
