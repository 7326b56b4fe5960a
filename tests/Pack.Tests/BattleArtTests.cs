/*
 * Builds the sample game's art folders into bundles, opens them all, and checks the prefabs as the
 * game would see them. For each test case the constructor copies the sources into a SourceTree,
 * packs them and sets up components and the asset resolver; Dispose undoes this. Tests get a live
 * object through Copy, measure a posed clip through BoundsAt, or run _loop and watch what
 * listeners are told. The last test leaves the art aside and feeds damaged clip bytes to the
 * codec.
 */
using System.Numerics;
using ZanClient.Component;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;

namespace Zanvoria.Pack.Tests;

/// <summary>The sample game's battle art, built from its sources and loaded the way the battle loads it.</summary>
public sealed class BattleArtTests : IDisposable
{
    /// <summary>
    /// Each id names both a bundle folder and the prefab in it, and is the first half of its clip
    /// names, as in 1001_idle.
    /// </summary>
    private static readonly string[] RoleIds = ["1001", "1002", "2001", "2002", "2003"];
    private static readonly string[] Clips = ["idle", "run", "attack", "skill", "beAttacked"];

    private readonly SourceTree _tree = new();
    private readonly EngineLoop _loop = new(new HeadlessPlatformBackend(1.0 / 30.0));
    /// <summary>
    /// Bundles stay open for the whole test, because Copy only finds templates in open ones.
    /// </summary>
    private readonly List<AssetBundle> _open = [];

    /// <summary>
    /// xUnit creates a new instance for each test case, so this whole build runs again for each
    /// role, effect and bullet.
    /// </summary>
    public BattleArtTests()
    {
        // Climbs from the build output, such as tests/Pack.Tests/bin/Debug/<framework>, five
        // levels to the repository root. Moving the project or changing the depth of its output
        // path breaks this.
        string assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game/assets"));
        foreach (string folder in new[] { "Clips", "Sheets", "Textures", "Prefabs/Character", "Prefabs/Bullet", "Prefabs/Effect" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(assets, folder), "*", SearchOption.AllDirectories))
                _tree.File(Path.GetRelativePath(assets, file), File.ReadAllBytes(file));
        // The game's own rules for these folders, without the fonts and sounds the art does not need.
        string rules = string.Join(",\n", File.ReadAllLines(Path.Combine(assets, "pack.json"))
            .Where(l => l.Contains("\"assetPath\"") && !l.Contains("\"Fonts\"") && !l.Contains("\"Audios\"") && !l.Contains("\"UI\"")
                && !l.Contains("\"Shaders\"") && !l.Contains("\"Prefabs/Object\""))
            .Select(l => l.Trim().TrimEnd(',')));
        // The rules are picked out of pack.json as text, so each rule has to stand on a single
        // line there. Trailing commas were trimmed so that the join puts exactly one between
        // rules.
        _tree.Rules("{ \"bundles\": [\n" + rules + "\n] }").Build();
        // Component types and the resolver are in place before any bundle is opened, so that
        // prefabs can be loaded with their components and references.
        ClientComponents.Register();
        AssetReferences.Resolver = new BundleAssetResolver();
        foreach (string file in Directory.EnumerateFiles(_tree.OutFile("res"), "*.zv", SearchOption.AllDirectories))
            _open.Add(AssetBundle.LoadFromFile(file)!);
    }

    public void Dispose()
    {
        // The resolver is static and would otherwise carry over into the next test.
        AssetReferences.Resolver = null;
        foreach (AssetBundle bundle in _open)
            bundle.Unload(true);
        _loop.Dispose();
        _tree.Dispose();
    }

    /// <summary>
    /// Makes an active scene object from a prefab. The folder is lowered to match the bundle file,
    /// so Prefabs/Character/1001 is looked up as prefabs/character/1001.zv. A bundle that is not
    /// open and a missing asset both give null, which the assert reports with both names.
    /// </summary>
    private static GameObject Copy(string bundle, string name)
    {
        GameObject? template = AssetBundle.FindOpen(bundle.ToLowerInvariant() + ".zv")?.LoadAsset<GameObject>(name);
        Assert.True(template != null, $"no template {name} in {bundle}");
        GameObject copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Poses the renderer and reads the bounds of the resulting mesh. Refresh applies the pose at
    /// once, so no engine frame has to run. The renderer stays on this clip and frame afterwards.
    /// </summary>
    private static Bounds BoundsAt(VectorClipRenderer renderer, VectorClip clip, float frame)
    {
        renderer.clip = clip;
        renderer.sequence = VectorClip.DefaultSequence;
        renderer.frame = frame;
        renderer.Refresh();
        return renderer.GetComponent<MeshRenderer>()!.bounds;
    }

    public static TheoryData<string> Roles => new(RoleIds);

    [Theory]
    [MemberData(nameof(Roles))]
    public void Every_role_has_its_five_clips_and_stands_about_two_units_tall_facing_left(string roleId)
    {
        GameObject unit = Copy("Prefabs/Character/" + roleId, roleId);
        var swf = unit.GetComponent<CSwf>()!;
        var renderer = unit.GetComponent<VectorClipRenderer>()!;
        Assert.NotNull(unit.GetComponent<VectorClipController>());

        foreach (string clip in Clips)
        {
            VectorClip? asset = swf.GetSwfClip(clip);
            Assert.True(asset != null, $"{roleId} has no clip {clip}");
            Assert.Equal($"{roleId}_{clip}", asset.name);
            ClipSequence sequence = asset.FindSequence(VectorClip.DefaultSequence)!;
            // Frames divided by frames per second is the length in seconds: 12 frames at 24 per
            // second last 0.5, inside the range.
            Assert.InRange(sequence.FrameCount / asset.FrameRate, 0.3f, 2.5f);
        }
        foreach (ClipShape shape in swf.GetSwfClip("attack")!.Shapes)
        {
            // Three indices in a row make one triangle.
            for (int t = 0; t < shape.Indices.Length; t += 3)
            {
                Vector2 a = shape.Vertices[shape.Indices[t]], b = shape.Vertices[shape.Indices[t + 1]], c = shape.Vertices[shape.Indices[t + 2]];
                // The cross product is positive for counter-clockwise corners: (0,0), (1,0), (0,1)
                // gives 1, and swapping the last two gives -1. Zero passes, so a triangle without
                // area is allowed.
                Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) >= 0, $"{roleId}: triangle {t / 3} of a shape is turned over");
            }
        }
        // This pose is the measure for the checks below: its left edge for the attack and its
        // centre for the hit.
        Bounds idle = BoundsAt(renderer, swf.GetSwfClip("idle")!, 0);
        Assert.InRange(idle.size.Y, 1.1f, 2.1f);
        Assert.InRange(idle.min.Y, -0.08f, 0.08f); // feet on the carrier's position
        // The blow lands in front, and the front is to the left.
        VectorClip attack = swf.GetSwfClip("attack")!;
        // Left is towards smaller X, so the furthest reach is the smallest left edge over all
        // frames of the clip. It has to pass the idle edge by more than 0.1: from -0.5 it must get
        // below -0.6.
        float reach = Enumerable.Range(0, attack.Sequences[0].FrameCount).Min(f => BoundsAt(renderer, attack, f).min.X);
        Assert.True(reach < idle.min.X - 0.1f, $"{roleId}'s attack reaches {reach}, no further left than its idle {idle.min.X}");
        // A hit pushes the unit back, to the right.
        VectorClip hit = swf.GetSwfClip("beAttacked")!;
        // Here the centre of the bounds is followed instead of an edge, and its furthest point to
        // the right has to be more than 0.05 past the idle centre.
        float recoil = Enumerable.Range(0, hit.Sequences[0].FrameCount).Max(f => BoundsAt(renderer, hit, f).center.X);
        Assert.True(recoil > idle.center.X + 0.05f, $"{roleId}'s hit recoils to {recoil}, not right of {idle.center.X}");
    }

    [Fact]
    public void Humanoid_heroes_stand_one_and_a_half_to_two_units_tall()
    {
        // Only these two roles are held to the higher minimum of 1.5; the test over all roles
        // accepts 1.1.
        foreach (string roleId in new[] { "1001", "1002" })
        {
            GameObject unit = Copy("Prefabs/Character/" + roleId, roleId);
            Bounds idle = BoundsAt(unit.GetComponent<VectorClipRenderer>()!, unit.GetComponent<CSwf>()!.GetSwfClip("idle")!, 0);
            Assert.InRange(idle.size.Y, 1.5f, 2.1f);
        }
    }

    [Fact]
    public void A_copy_of_a_role_template_plays_its_clips_once_and_tells_the_clip_name()
    {
        GameObject unit = Copy("Prefabs/Character/1001", "1001");
        var swf = unit.GetComponent<CSwf>()!;
        var told = new List<string>();
        // Added before playing starts, so that no stop can be missed.
        swf.AddStopPlayingListener(told.Add);

        swf.PlaySwfClip("attack", false);
        // The attack has to end within these 40 frames. The exact list below fails when it has not
        // ended, and also when it restarts and ends a second time.
        for (int i = 0; i < 40; i++)
            _loop.RunFrame();

        Assert.Equal(new[] { "attack" }, told);
    }

    public static TheoryData<string> FlashEffects => new() { "Flash_Slash", "Flash_Burst" };

    [Theory]
    [MemberData(nameof(FlashEffects))]
    public void Flash_effects_play_their_default_sequence_once_on_the_effect_layer(string name)
    {
        GameObject effect = Copy("Prefabs/Effect/" + name, name);
        var swf = effect.GetComponent<CSwf>()!;
        var told = new List<string>();
        swf.AddStopPlayingListener(told.Add);
        Assert.NotNull(effect.GetComponent<VectorClipRenderer>()!.clip!.FindSequence(VectorClip.DefaultSequence));
        Assert.Equal("Effect", effect.GetComponent<MeshRenderer>()!.sortingLayerName);
        var renderer = effect.GetComponent<VectorClipRenderer>()!;
        // Measured at frame 2, when the effect is already under way. This leaves the renderer on
        // that frame, and PlayDefault then has to play the sequence from there to its end on its
        // own.
        Assert.InRange(BoundsAt(renderer, renderer.clip!, 2).size.X, 0.5f, 3f);

        swf.PlayDefault(false);
        for (int i = 0; i < 30; i++)
            _loop.RunFrame();

        // PlayDefault reports the name of the sequence, where PlaySwfClip reports the name of the
        // clip.
        Assert.Equal(new[] { VectorClip.DefaultSequence }, told);
    }

    public static TheoryData<string> SpriteEffects => new() { "Sprite_Spark_Hit", "Sprite_Magic_Ring" };

    [Theory]
    [MemberData(nameof(SpriteEffects))]
    public void Sprite_effects_loop_a_sheet_of_frames(string name)
    {
        GameObject effect = Copy("Prefabs/Effect/" + name, name);
        var actor = effect.GetComponent<CAnimActor>()!;
        var sprite = effect.GetComponent<SpriteRenderer>()!;
        Assert.Equal(8, actor.TotalFrames);
        Assert.True(actor.loop);
        Assert.Equal("Effect", sprite.sortingLayerName);

        // A set keeps each sprite once, so its size is the number of different frames shown.
        var shown = new HashSet<Sprite>();
        int completions = 0;
        actor.AddAnimationCompleteListener((_, _) => completions++);
        // Twenty engine frames have to be enough to show all 8 sprites and reach the end of the
        // sheet at least once.
        for (int i = 0; i < 20; i++)
        {
            _loop.RunFrame();
            shown.Add(sprite.sprite!);
        }
        Assert.Equal(8, shown.Count);
        // A looping actor also reports completion when it gets to the end, so one or more calls
        // are right here.
        Assert.True(completions >= 1);
    }

    public static TheoryData<string> Bullets => new() { "Arrow", "Fireball" };

    [Theory]
    [MemberData(nameof(Bullets))]
    public void Bullets_show_a_sprite(string name)
    {
        GameObject bullet = Copy("Prefabs/Bullet/" + name, name);
        var sprite = bullet.GetComponent<SpriteRenderer>()!;
        Assert.NotNull(sprite.sprite);
        // The lower limit catches an empty or tiny sprite and the upper one a sprite cut or scaled
        // wrongly.
        Assert.InRange(sprite.sprite.size.X, 0.3f, 1.5f);
    }

    [Fact]
    public void Hostile_variants_of_a_real_clip_are_refused_with_a_clear_error_and_nothing_else()
    {
        GameObject unit = Copy("Prefabs/Character/2003", "2003");
        // Encodes the loaded clip again, which gives a valid byte sequence to damage.
        byte[] real = VectorClipCodec.Write(unit.GetComponent<CSwf>()!.GetSwfClip("attack")!);
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var variants = new List<byte[]>();
        // The step grows with the offset: 1 up to a length of 16, then 2, and 3 from 32. Short
        // cuts are therefore tried closely and long ones sparsely, and the first variant is empty.
        for (int cut = 0; cut < real.Length; cut += 1 + cut / 16)
            variants.Add(real[..cut]);
        for (int i = 0; i < 400; i++)
        {
            byte[] damaged = (byte[])real.Clone();
            // Overwrites one to three bytes, as the upper limit of Next is exclusive. The first
            // four bytes are left alone, so these variants get past any check of them and reach
            // the data behind.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
                damaged[random.Next(4, damaged.Length)] = (byte)random.Next(256);
            variants.Add(damaged);
        }
        // Counts past the end, NaN coordinates, an index past the points.
        foreach (int at in new[] { 8, 10, 12 })
        {
            byte[] damaged = (byte[])real.Clone();
            damaged[at] = damaged[at + 1] = 0xFF;
            variants.Add(damaged);
        }
        byte[] nan = (byte[])real.Clone();
        // A float takes four bytes, so this replaces offsets 12 to 15.
        BitConverter.GetBytes(float.NaN).CopyTo(nan, 12);
        variants.Add(nan);

        int refused = 0;
        foreach (byte[] variant in variants)
        {
            try
            {
                // Reading may succeed or throw InvalidDataException. Any other exception, such as
                // an index out of range, is not caught and fails the test.
                VectorClipCodec.Read("2003_attack", variant);
            }
            catch (InvalidDataException e)
            {
                Assert.StartsWith("clip '2003_attack': ", e.Message);
                refused++;
            }
        }
        // Not all variants can be refused, because a changed byte may still be a valid coordinate
        // or colour, or the same byte as before. More than half must be: 251 of 501.
        Assert.True(refused > variants.Count / 2, $"only {refused} of {variants.Count} damaged clips were refused");
    }
}
