using System.Numerics;
using ZanClient.Data;
using Zanvoria.Engine.Events;
using Zanvoria.Pack;

namespace Zanvoria.Client.Tests.View;

/// <summary>The sample game's battle art, built by the content builder, through a whole fight.</summary>
public sealed class SampleArtBattleTests
{
    private const uint Hero = 1001;
    private const uint Enemy = 2001;

    private static readonly string Assets = Path.Combine(BattleStage.RepoRoot, "game", "assets");

    [Fact]
    public void TheSampleRolesFightWithTheirBulletsEffectsAndNumbers()
    {
        if (!File.Exists("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"))
        {
            return; // The font package is installed by the scripts; the font bundle needs it.
        }
        using var w = new BattleWorld((
            data => new ContentBuilder(new PackOptions { Source = Assets, Output = data.TrimEnd('/') }).Build(),
            Fill));
        EventBus bus = EventBus.Global;
        w.SpawnShown(1, Hero, NpcType.Hero, new Vector3(-2, -1, 0), 10);
        w.SpawnShown(2, Enemy, NpcType.Enemy, new Vector3(2, -1, 0), 20);

        bus.Raise("NpcSkillAttack", BattleWorld.Event(30, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, currHp = 10, maxHp = 100, amount = 90, bPlaySound = true }));
        bool bullet = false, effect = false;
        w.RunUntil(() =>
        {
            bullet |= w.Bullets.ActiveCount > 0;
            effect |= w.Effects.ActiveCount > 0;
            return w.AnswerCount("NpcSkillAttackOK", 30) == 1;
        }, 300);
        bus.Raise("NpcSkillAttack", BattleWorld.Event(31, new NpcSkillAttackEvent { attackerid = 2, defenderid = 1, currHp = 50, maxHp = 100, amount = 50, bMoveToTarget = true, bUseSkill = true }));
        w.RunUntil(() => w.AnswerCount("NpcSkillAttackOK", 31) == 1, 300);
        bus.Raise("NpcDeath", 2L);
        w.RunUntil(() => w.Npcs.GetNpc(2) == null, 120);
        w.Frames(60);

        Assert.True(bullet && effect, $"bullet {bullet}, effect {effect}");
        Assert.Equal(0, w.Bullets.ActiveCount);
        Assert.Equal(0, w.Effects.ActiveCount);
        Assert.Empty(w.Capture.Errors);
    }

    private static void Fill(ConfigManager config)
    {
        var frames = new Dictionary<uint, uint>
        {
            [(uint)SkillFrameType.Anim] = 0, [(uint)SkillFrameType.Sound] = 4, [(uint)SkillFrameType.Bullet] = 6,
            [(uint)SkillFrameType.Effect] = 10, [(uint)SkillFrameType.BeAttack] = 12,
            [(uint)SkillFrameType.Health] = 12, [(uint)SkillFrameType.DamageNum] = 12,
        };
        SkillData Skill(uint bullet, uint effect, uint hit) =>
            new() { skillParams = new SkillParamData { bulletId = bullet, effectId = effect, beAttackEffectId = hit }, frameDatas = frames };
        foreach ((uint id, string nick) in new[] { (Hero, "弓手"), (Enemy, "史莱姆") })
        {
            config.SetRoleData(id, new RoleData
            {
                nick = nick,
                scale = Vector3.One,
                skills = new Dictionary<string, SkillData> { ["attack"] = Skill(1, 1, 2), ["skill"] = Skill(2, 3, 4) },
            });
        }
        config.SetBulletData("1", new BulletData { name = "Arrow", resource = "Arrow" });
        config.SetBulletData("2", new BulletData { name = "Fireball", resource = "Fireball" });
        config.SetEffectData("1", new EffectData { name = "Flash_Burst", type = EffectType.Flash, resource = "Flash_Burst", scale = Vector3.One, sound = "Hit_Attack1" });
        config.SetEffectData("2", new EffectData { name = "Sprite_Spark_Hit", type = EffectType.Sprite, resource = "Sprite_Spark_Hit", scale = Vector3.One, sound = "" });
        config.SetEffectData("3", new EffectData { name = "Flash_Slash", type = EffectType.Flash, resource = "Flash_Slash", scale = Vector3.One, sound = "Hit_Skill1" });
        config.SetEffectData("4", new EffectData { name = "Sprite_Magic_Ring", type = EffectType.Sprite, resource = "Sprite_Magic_Ring", scale = Vector3.One, sound = "" });
    }
}
