/*
 * Builds the sample game's art with the content builder and plays a short fight with it: a hero's
 * shot, an enemy's skill attack and the enemy's death. Events raised on the global bus start each
 * step, and BattleWorld runs frames until the matching answer arrives or the frame limit is
 * reached.
 */
using System.Numerics;
using ZanClient.Data;
using Zanvoria.Engine.Events;
using Zanvoria.Pack;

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
}
