/*
 * Checks the short-lived parts of a battle view: bullets, effects, floating numbers and the
 * colours of a unit's HUD. A test creates an object through its manager or FloatingText, steps the
 * world by whole frames of 0.02 s, and then looks at the scene objects, the active counts and the
 * captured log. Most of the care goes to pooling: what ends must be hidden, restored and fit for
 * reuse without traces of its last use.
 */
using System.Numerics;
using ZanClient.Component;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.HUD;
using ZanClient.Manager;
using ZanClient.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.View;

/// <summary>Bullets and effects on their pools, and the floating numbers.</summary>
public sealed class BulletEffectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, theory rows included, so each runs in
    /// a world of its own, which Dispose then takes down.
    /// </summary>
    private readonly BattleWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The angle is atan2(y, x): (3, 4) gives 53.13°. The row (-2, -2) guards the quadrant, as a
    /// plain arctangent of y / x would give 45° instead of -135°.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 53.130f)]
    [InlineData(0f, 5f, 90f)]
    [InlineData(-2f, -2f, -135f)]
    public void ABulletIsTurnedTowardItsDestinationAndParkedOnArrival(float x, float y, float degrees)
    {
        BulletView bullet = w.Bullets.Create(BattleWorld.BulletId, Vector3.Zero, new Vector3(x, y, 0), 0.2f)!;
        GameObject carrier = bullet.gameObject!;
        GameObject art = carrier.transform.Find("Arrow")!.gameObject;
        // The art points along +X when unturned, so rotating that axis shows where it points now.
        Vector3 turned = Vector3.Transform(Vector3.UnitX, art.transform.rotation);

        Assert.Equal(degrees, MathF.Atan2(turned.Y, turned.X) * 180f / MathF.PI, 2);
        Assert.Equal("Bullet_" + bullet.Id, carrier.name);
        // 5 frames of 0.02 s are 0.1 s of the 0.2 s flight, so for (3, 4) the carrier should be at
        // (1.5, 2).
        w.Frames(5);
        Assert.True(Vector3.Distance(new Vector3(x, y, 0) * 0.5f, carrier.transform.position) < 1e-4f, "half way after half the flight");
        // 11 frames in all, 0.22 s: one more than the flight needs, so rounding in the summed time
        // cannot decide the result.
        w.Frames(6);
        Assert.Equal(0, w.Bullets.ActiveCount);
        Assert.False(carrier.activeSelf);
        // The carrier goes back under its pool name, and without its view component, so the next
        // bullet to use it is not tied to this one.
        Assert.Equal("BulletObject", carrier.name);
        Assert.Equal("Arrow", art.name);
        Assert.False(art.activeSelf);
        Assert.Null(carrier.GetComponent<ViewObject>());
    }

    [Fact]
    public void BulletsCountTheirIdsAndNameTheirCarriers()
    {
        // The ids are compared with each other and not with fixed numbers, so it does not matter
        // where the count stands when the test starts.
        BulletView a = w.Bullets.Create(BattleWorld.BulletId, Vector3.Zero, Vector3.One, 0.2f)!;
        BulletView b = w.Bullets.Create(BattleWorld.BulletId, Vector3.Zero, Vector3.One, 0.2f)!;
        Assert.Equal(a.Id + 1, b.Id);
        Assert.Equal("Bullet_" + b.Id, b.gameObject!.name);
        Assert.Equal(2, w.Bullets.ActiveCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFlashEffectEndsWithItsClipAndPlaysItsSoundOnlyWhenAsked(bool sound)
    {
        EffectView effect = w.Effects.Create(BattleWorld.EffectId, new Vector3(1, 1, 0), sound)!;
        GameObject carrier = effect.gameObject!;
        Assert.Equal("Effect_" + effect.Id, carrier.name);
        Assert.Equal(new Vector3(1, 1, 0), carrier.transform.position);
        // The result of the wait is not checked here; an effect that never ended would leave its
        // carrier active and fail below.
        w.RunUntil(() => w.Effects.ActiveCount == 0, 30);
        w.Frames(1);

        Assert.False(carrier.activeSelf);
        // Compares in both directions: the sound must be heard when asked for and must be absent
        // when not.
        Assert.Equal(sound, w.Audio.Played.Any(p => p.ClipName == "20001"));
    }

    [Fact]
    public void ASpriteEffectEndsAtTheFirstWrapOfItsLoopAtFourFifthsSpeed()
    {
        var template = new GameObject("SparkArt");
        // Kept inactive while it is put together, so the actor does not start before its
        // animations are set.
        template.SetActive(false);
        template.AddComponent<SpriteRenderer>();
        CAnimActor actor = template.AddComponent<CAnimActor>();
        var texture = Texture2D.FromPng("spark", PngEncoder.Encode(new byte[4 * 4 * 4], 4, 4))!;
        Sprite frame = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        // The same sprite four times, since only the position in the list, 0 to 3, matters for the
        // timing.
        actor.animations = [new CAnimActor.AntAnimation { name = "hit", frames = [frame, frame, frame, frame] }];
        actor.initialAnimation = "hit";
        actor.loop = true;
        // The pool bears the name that the effect record gives as its resource. It is made by hand
        // because this record is added after the managers have started.
        ManagementCenter.GetManager<ObjectManager>()!.CreatePool("SparkArt", 5, 10, template, false);
        ConfigManager.Create().SetEffectData("9", new EffectData { name = "SparkArt", type = EffectType.Sprite, resource = "SparkArt", scale = Vector3.One });

        EffectView effect = w.Effects.Create(9, Vector3.Zero, true)!;
        CAnimActor playing = effect.gameObject!.transform.Find("SparkArt")!.GetComponent<CAnimActor>()!;
        SpriteRenderer sprite = playing.GetComponent<SpriteRenderer>()!;

        Assert.Equal(0.8f, playing.timeScale);
        Assert.Equal("Effect", sprite.sortingLayerName);
        // In numbers: 1 + 4 × 0.464 = 2.856 is still short of 3, and 1 + 5 × 0.464 = 3.32 is past
        // it. The cap of 120 makes an effect that never ends fail the count instead of hanging the
        // test.
        int updates = 0;
        while (w.Effects.ActiveCount > 0 && updates < 120)
        {
            w.Frames(1);
            updates++;
        }
        // 29 frames a second at four fifths, 0.02 s an update: 0.464 frames an update from frame 1, past the
        // last frame (3) in the fifth update, where the loop wraps and the effect ends. At full speed it would
        // be the fourth.
        Assert.Equal(5, updates);
        Assert.Empty(w.Capture.Errors);
    }

    // The art pools hold at most ten objects of a kind and do not grow: the eleventh at once gets no art and ends.
    public static TheoryData<string> ArtKinds => new() { "Bullet", "Effect" };

    [Theory]
    [MemberData(nameof(ArtKinds))]
    public void TheEleventhArtObjectOfAKindAtOnceIsRefusedAndItsViewEnds(string kind)
    {
        Func<int> active = kind == "Bullet" ? () => w.Bullets.ActiveCount : () => w.Effects.ActiveCount;
        string pool = kind == "Bullet" ? "Arrow" : "Flash";
        // Carriers to spare, so the art's own pool is what runs out.
        ObjectManager pools = ManagementCenter.GetManager<ObjectManager>()!;
        string carriers = kind == "Bullet" ? PoolNames.BULLET : PoolNames.EFFECT;
        // A carrier taken from the present pool serves as the template for a pool of 20 under the
        // same name, enough for the 11 views below.
        pools.CreatePool(carriers, 20, 20, pools.Get(carriers), false);
        for (int i = 0; i < 11; i++)
        {
            if (kind == "Bullet")
                w.Bullets.Create(BattleWorld.BulletId, Vector3.Zero, new Vector3(5, 0, 0), 0.2f);
            else
                w.Effects.Create(BattleWorld.EffectId, Vector3.Zero, false);
        }
        // One frame is far less than the bullet's 0.2 s flight, so a count of 10 comes from the
        // refusal and not from arrivals.
        w.Frames(1);

        Assert.Equal(10, active());
        Assert.Equal(1, w.Capture.Lines.Count(l => l.Text.EndsWith(": no art object in pool " + pool, StringComparison.Ordinal)));
        Assert.Equal(["No object available & cannot grow pool: " + pool], w.Capture.Errors);
    }

    [Fact]
    public void AReusedEffectArtNotifiesOnlyItsNewEffect()
    {
        w.Effects.Create(BattleWorld.HitEffectId, Vector3.Zero, false);
        w.RunUntil(() => w.Effects.ActiveCount == 0, 30);
        w.Frames(1);
        EffectView second = w.Effects.Create(BattleWorld.HitEffectId, Vector3.One, false)!;
        // If the art still reported its end to the first effect, or the old end reached the new
        // one, the second effect would be gone or an error logged by now.
        w.Frames(2);
        Assert.Equal(1, w.Effects.ActiveCount);
        w.RunUntil(() => w.Effects.ActiveCount == 0, 30);
        Assert.Empty(w.Capture.Errors);
        Assert.NotNull(second);
    }

    [Fact]
    public void AFloatingNumberRisesALittleFromWhereItPopsUpIsGoneHalfASecondLaterAndTheNextHitShowsItAgain()
    {
        FloatingText.Create(w.BattleScene, new Vector3(2, -1, 0), 120);
        // A new number is added as the last child. The child count is kept to show later that the
        // second hit adds no object.
        Transform number = w.BattleScene.transform.GetChild(w.BattleScene.transform.childCount - 1);
        int children = w.BattleScene.transform.childCount;

        Assert.Equal(new Vector3(2, -1, 0), number.position);
        Assert.Equal(Vector3.One, number.localScale);
        Assert.Equal("120", number.Find("Text")!.GetComponent<RichTextLabel>()!.text);
        // It stays over the unit it hit: a short dip, then no higher than its rise.
        float lowest = float.MaxValue, highest = float.MinValue;
        // 24 frames are 0.48 s, just inside the half second. The height is read before each step,
        // so the starting position counts too.
        for (int frame = 0; frame < 24; frame++)
        {
            lowest = Math.Min(lowest, number.position.Y);
            highest = Math.Max(highest, number.position.Y);
            w.Frames(1);
        }
        Assert.InRange(lowest, -1.2f, -1f);
        // The number must cover at least 60% of its rise, so one that hardly moves fails, and the
        // 1e-4 only allows for rounding at the top.
        Assert.InRange(highest, -1f + FloatingText.Rise * 0.6f, -1f + FloatingText.Rise + 1e-4f);
        Assert.True(number.gameObject.activeInHierarchy);
        // Brings the total to 27 frames, 0.54 s, just past the half second; the second number
        // below is given the same 27.
        w.Frames(3);
        Assert.False(number.gameObject.activeInHierarchy);

        // The next number is the same object, shown again where the new hit is, rising afresh.
        FloatingText.Create(w.BattleScene, new Vector3(-1, 1, 0), 7);
        Assert.Equal(children, w.BattleScene.transform.childCount);
        Assert.True(number.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(-1, 1, 0), number.position);
        Assert.Equal("7", number.Find("Text")!.GetComponent<RichTextLabel>()!.text);
        w.Frames(27);
        Assert.False(number.gameObject.activeInHierarchy);

        // A hidden number that went away meanwhile (with its parent, say) is passed over for a fresh copy.
        EngineObject.Destroy(number.gameObject);
        // Lets the destruction take effect before the next number is asked for.
        w.Frames(1);
        FloatingText.Create(w.BattleScene, new Vector3(0, 0, 0), 3);
        Transform fresh = w.BattleScene.transform.GetChild(w.BattleScene.transform.childCount - 1);
        Assert.NotSame(number, fresh);
        Assert.True(fresh.gameObject.activeInHierarchy);
        Assert.Equal("3", fresh.Find("Text")!.GetComponent<RichTextLabel>()!.text);
        Assert.Empty(w.Capture.Errors);
    }

    [Fact]
    public void TheHudShowsTheSideInItsColours()
    {
        RoleView hero = w.SpawnShown(1, BattleWorld.Archer, ZanClient.Data.NpcType.Hero, Vector3.Zero, 10);
        RoleView enemy = w.SpawnShown(2, BattleWorld.Brute, ZanClient.Data.NpcType.Enemy, Vector3.One, 20);
        Transform heroHud = hero.gameObject!.transform.Find("Hud_user_1")!;
        Transform enemyHud = enemy.gameObject!.transform.Find("Hud_user_2")!;
        // The bar colour set in the HUD template. The hero's bar must keep it, while the enemy's
        // is recoloured red.
        Color templateBar = Color.FromBytes(0x3D, 0xDC, 0x4A);

        Assert.Equal(Color.FromBytes(255, 227, 0), heroHud.Find("NameText")!.GetComponent<Text>()!.color);
        Assert.Equal(templateBar, heroHud.Find("HealthBar/Fill Area")!.GetComponent<Image>()!.color);
        Assert.Equal(Color.FromBytes(255, 0, 0), enemyHud.Find("NameText")!.GetComponent<Text>()!.color);
        Assert.Equal("蛮兵 Brute", enemyHud.Find("NameText")!.GetComponent<Text>()!.text);
        Assert.Equal(Color.FromBytes(255, 0, 0), enemyHud.Find("HealthBar/Fill Area")!.GetComponent<Image>()!.color);
        // The value goes to the image's fill unchanged, so it is a fraction from 0 to 1: 0.25 is a
        // quarter of the bar.
        heroHud.GetComponent<HUDObject>()!.SetHealthBarValue(0.25f);
        Assert.Equal(0.25f, heroHud.Find("HealthBar/Fill Area")!.GetComponent<Image>()!.fillAmount);
        Assert.NotNull(heroHud.Find("EnergyBar/Fill Area")!.GetComponent<Image>());
    }
}
