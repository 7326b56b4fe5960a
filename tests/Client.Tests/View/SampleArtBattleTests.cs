using System.Numerics;
using ZanBattle;
using ZanClient.Data;
using ZanClient.View;
using Zanvoria.Engine.Events;
using Zanvoria.Pack;
using Zanvoria.Pack.Tables;

namespace Zanvoria.Client.Tests.View;

/// <summary>The sample game's battle art, built by the content builder, through a whole fight.</summary>
public sealed class SampleArtBattleTests
{
    private const uint Hero = BattleStage.SampleHero;
    private const uint Enemy = BattleStage.SampleEnemy;

    private static readonly string Assets = Path.Combine(BattleStage.RepoRoot, "game", "assets");

    [Fact]
    public void TheSampleRolesFightWithTheirBulletsEffectsAndNumbers()
    {
        // Without the font the test ends here and counts as passed, although nothing has been
        // checked.
        if (!File.Exists("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"))
        {
            return; // The font package is installed by the scripts; the font bundle needs it.
        }
        using var w = new BattleWorld((
            data => new ContentBuilder(new PackOptions { Source = Assets, Output = data.TrimEnd('/') }).Build(),
            BattleStage.FillSampleConfig));
        EventBus bus = EventBus.Global;
        w.SpawnShown(1, Hero, NpcType.Hero, new Vector3(-2, -1, 0), 10);
        w.SpawnShown(2, Enemy, NpcType.Enemy, new Vector3(2, -1, 0), 20);

        bus.Raise("NpcSkillAttack", BattleWorld.Event(30, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, currHp = 10, maxHp = 100, amount = 90, bPlaySound = true }));
        bool bullet = false, effect = false;
        w.RunUntil(() =>
        {
            // Bullets and effects may be gone again before the answer arrives, so |= keeps the
            // fact that one was active in some frame.
            bullet |= w.Bullets.ActiveCount > 0;
            effect |= w.Effects.ActiveCount > 0;
            return w.AnswerCount("NpcSkillAttackOK", 30) == 1;
        }, 300);
        // The answer is counted under its own number, 31, so the earlier answer to 30 cannot
        // satisfy this wait. Health agrees with the damage: 100 - 50 leaves 50.
        bus.Raise("NpcSkillAttack", BattleWorld.Event(31, new NpcSkillAttackEvent { attackerid = 2, defenderid = 1, currHp = 50, maxHp = 100, amount = 50, bMoveToTarget = true, bUseSkill = true }));
        w.RunUntil(() => w.AnswerCount("NpcSkillAttackOK", 31) == 1, 300);
        bus.Raise("NpcDeath", 2L);
        w.RunUntil(() => w.Npcs.GetNpc(2) == null, 120);
        // These 60 frames give the last bullets and effects time to finish, because both counts
        // must be back at 0.
        w.Frames(60);

        Assert.True(bullet && effect, $"bullet {bullet}, effect {effect}");
        Assert.Equal(0, w.Bullets.ActiveCount);
        Assert.Equal(0, w.Effects.ActiveCount);
        Assert.Empty(w.Capture.Errors);
    }

    /// <summary>The sample game's art and its tables, as the game configures a battle.</summary>
    private static BattleWorld GameTablesWorld() => new((
        data =>
        {
            new ContentBuilder(new PackOptions { Source = Assets, Output = data.TrimEnd('/') }).Build();
            TablesCommand.Build(Path.Combine(BattleStage.RepoRoot, "game", "tables"), data);
        },
        config => BattleContent.Load(ZanClient.Utility.Util.DataPath).FillConfig(config)));

    /// <summary>Attacker role, whether it uses its skill, and the hit sound the skill table gives that skill.</summary>
    private static readonly (uint Role, bool Skill, string Sound)[] HitSounds =
    [
        (1001, false, "Hit_Attack1"),
        (1001, true, "Hit_Skill1"),
        (1002, false, "Hit_Magic1"),
        (1002, true, "Hit_Fire1"),
        (2001, false, "Hit_Blunt1"),
        (2003, false, "Hit_Arrow1"),
    ];

    [Fact]
    public void Each_skill_plays_the_hit_sound_its_table_row_names()
    {
        if (!File.Exists("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"))
        {
            return; // The font package is installed by the scripts; the font bundle needs it.
        }
        using var w = GameTablesWorld();
        EventBus bus = EventBus.Global;
        var roles = HitSounds.Select(c => c.Role).Distinct().ToList();
        for (int i = 0; i < roles.Count; i++)
            w.SpawnShown(i + 1, roles[i], NpcType.Hero, new Vector3(-3 + i, -1, 0), 10 + i);
        w.SpawnShown(9, 2002, NpcType.Enemy, new Vector3(3, -1, 0), 20);

        long eventId = 40;
        foreach ((uint role, bool skill, string sound) in HitSounds)
        {
            int before = w.Audio.Played.Count;
            long attack = eventId++;
            bus.Raise("NpcSkillAttack", BattleWorld.Event(attack, new NpcSkillAttackEvent
            {
                attackerid = roles.IndexOf(role) + 1,
                defenderid = 9,
                currHp = 90,
                maxHp = 100,
                amount = 1,
                bPlaySound = true,
                bUseSkill = skill,
            }));
            w.RunUntil(() => w.AnswerCount("NpcSkillAttackOK", attack) == 1, 300);
            w.Frames(5);
            var heard = w.Audio.Played.Skip(before).Select(p => p.ClipName).ToList();
            Assert.True(heard.SequenceEqual([sound]), $"role {role} {(skill ? "skill" : "attack")}: heard {string.Join(", ", heard)}, not {sound}");
        }
        Assert.Empty(w.Capture.Errors);
    }

    [Theory]
    [InlineData(1001u, 2002u)]
    [InlineData(2002u, 1001u)]
    [InlineData(1001u, 2003u)]
    public void A_unit_that_steps_in_stands_beside_its_target_not_on_it(uint attackerRole, uint targetRole)
    {
        if (!File.Exists("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"))
        {
            return; // The font package is installed by the scripts; the font bundle needs it.
        }
        using var w = GameTablesWorld();
        var attacker = w.SpawnShown(1, attackerRole, NpcType.Hero, new Vector3(-3, -1, 0), 10);
        var target = w.SpawnShown(2, targetRole, NpcType.Enemy, new Vector3(3, -1, 0), 20);
        Zanvoria.Engine.Rendering.MeshRenderer Art(RoleView view) => view.gameObject!.transform.Find("roleObject")!.GetComponent<Zanvoria.Engine.Rendering.MeshRenderer>()!;

        w.Frames(3); // drawn, as every unit is long before its first blow
        EventBus.Global.Raise("NpcSkillAttack", BattleWorld.Event(30, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, currHp = 50, maxHp = 100, amount = 50, bMoveToTarget = true }));
        // The gap between the attacker's figure and its target (figure and head-up display) once it has arrived.
        float nearest = float.NaN, lastX = attacker.gameObject!.transform.position.X;
        bool moved = false, displayBeside = true;
        w.RunUntil(() =>
        {
            float x = attacker.gameObject.transform.position.X;
            if (x != lastX)
            {
                moved = true;
            }
            else if (moved && float.IsNaN(nearest))
            {
                nearest = MathF.Min(Art(target).bounds.min.X, target.Hud!.WorldSpan().Left) - Art(attacker).bounds.max.X;
                displayBeside = attacker.Hud!.gameObject.activeSelf;
            }
            lastX = x;
            return w.AnswerCount("NpcSkillAttackOK", 30) == 1;
        }, 300);

        Assert.True(nearest >= 0f, $"the attacker's art reaches {-nearest} into its target's figure or display");
        Assert.True(nearest < 1f, $"the attacker stops {nearest} short of its target");
        // Its own display, which would stand over the target's, is away while it is there and back once it has returned.
        Assert.False(displayBeside, "the attacker's display stayed on beside its target");
        Assert.True(attacker.Hud!.gameObject.activeSelf, "the attacker's display did not come back");
    }
}
