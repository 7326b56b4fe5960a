using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Client.Tests.View;

/// <summary>
/// Gives a test role's clip player the five unit clips (a coloured figure, 30 frames a second: idle and run 12
/// frames, attack and skill 10, beAttacked 6), or an effect's renderer a burst (6 frames unless told), built in code.
/// </summary>
public sealed class TestClips : Zanvoria.Engine.Behaviour
{
    public string colour = "#FFFFFF";
    public bool effect;
    public int effectFrames = 6;

    protected override void Awake()
    {
        Color.TryParseHtml(colour, out Color c);
        if (effect)
        {
            var renderer = GetComponent<VectorClipRenderer>();
            if (renderer != null)
            {
                renderer.clip = Clip("Effect_Default", c, effectFrames, 0.6f);
            }
            return;
        }
        CSwf? swf = GetComponent<CSwf>();
        if (swf == null)
        {
            return;
        }
        foreach ((string name, int frames) in new[] { ("idle", 12), ("run", 12), ("attack", 10), ("skill", 10), ("beAttacked", 6) })
        {
            if (swf.GetSwfClip(name) == null)
            {
                swf.AddSwfClip(Clip("Role_" + name, c, frames, 0.5f));
            }
        }
    }

    /// <summary>A body of width 2 × <paramref name="half"/> standing on its origin, two units tall, bobbing over the sequence.</summary>
    public static VectorClip Clip(string name, Color colour, int frames, float half)
    {
        var body = new ClipShape(
            [new Vector2(-half, 0), new Vector2(half, 0), new Vector2(half, 2), new Vector2(-half, 2)],
            [colour, colour, colour * 0.7f, colour * 0.7f],
            [0, 1, 2, 0, 2, 3]);
        var keys = new[] { ClipKey.At(0, Vector2.Zero), ClipKey.At(frames / 2, new Vector2(0, 0.1f)), ClipKey.At(frames - 1, Vector2.Zero) };
        var sequence = new ClipSequence(VectorClip.DefaultSequence, frames, [new ClipTrack(0, keys)]);
        return new VectorClip(name, 30f, [body], [sequence]);
    }
}
