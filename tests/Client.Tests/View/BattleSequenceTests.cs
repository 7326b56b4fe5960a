/*
 * Plays battles on the view by raising events on EventBus.Global and stepping frames until the
 * matching answer arrives. The first test takes two units through a whole battle, where each stage
 * builds on the positions and objects left by the one before, so its steps cannot be reordered.
 * The second repeats an attack to check that pooled objects are used again. BattleWorld collects
 * answers, log lines and sounds for the checks, and the two helpers at the end search the battle
 * scene's direct children.
 */
using System.Numerics;
using ZanClient.Data;
using ZanClient.HUD;
using ZanClient.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.View;

/// <summary>A battle fed its "in" events by hand, from the first spawn to the last death, on the real pools and HUD script.</summary>
public sealed class BattleSequenceTests : IDisposable
{
    private readonly BattleWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void TwoUnitsSpawnShowMoveTurnFightAndDieWithEveryAnswerOnce()
    {
        EventBus bus = EventBus.Global;

        // Spawn: the unit loads hidden, idles, has its HUD, and the answer comes once the art is in.
        bus.Raise("NpcSpawn", BattleWorld.Event(100, new NpcSpawnEvent { isShowHUD = true, npcData = BattleWorld.Unit(7, BattleWorld.Archer, NpcType.Hero, new Vector3(-2, 0, 0)) }));
        // No answer may come from within Raise, since the art takes frames to load.
        Assert.Empty(w.Answers);
        w.RunUntil(() => w.AnswerCount("NpcSpawnOK", 100) == 1);
        var archer = Assert.IsType<RoleView>(w.Npcs.GetNpc(7));
        Assert.Equal("user_7", archer.gameObject!.name);
        Assert.False(archer.gameObject.activeSelf);
        Assert.Equal(new Vector3(-2, 0, 0), archer.gameObject.transform.position);
        Assert.Equal("Role_idle", archer.gameObject.transform.Find("roleObject")!.GetComponent<Zanvoria.Engine.Clips.VectorClipRenderer>()!.clip!.name);
        Text name = archer.gameObject.transform.Find("Hud_user_7/NameText")!.GetComponent<Text>()!;
        Assert.Equal("弓手 Archer", name.text);
        Assert.Equal(Color.FromBytes(255, 227, 0), name.color);

        // Show: dropped in over half a second, then the spawn sound and the answer.
        bus.Raise("NpcShow", BattleWorld.Event(101, new NpcShowEvent { npcid = 7, showTime = 0.5f }));
        Assert.True(archer.gameObject.activeSelf);
        // The drop starts 3 units above the spawn point, already in the call that raises the
        // event, and ends at 0 when the answer comes.
        Assert.Equal(3f, archer.gameObject.transform.position.Y, 3);
        w.RunUntil(() => w.AnswerCount("NpcShowOK", 101) == 1, 60);
        Assert.Equal(0f, archer.gameObject.transform.position.Y, 3);
        w.RunUntil(() => w.Audio.Played.Any(p => p.ClipName == "20000"), 30);

        RoleView brute = w.SpawnShown(8, BattleWorld.Brute, NpcType.Enemy, new Vector3(2, 0, 0), 200);
        Image bar = brute.gameObject!.transform.Find("Hud_user_8/HealthBar/Fill Area")!.GetComponent<Image>()!;
        Assert.Equal(Color.FromBytes(255, 0, 0), bar.color);

        // Move and face.
        bus.Raise("NpcMove", BattleWorld.Event(102, new NpcMoveEvent { npcid = 7, movePos = new Vector3(-1, 0, 0), moveTime = 0.2f }));
        Assert.Contains("OnNpcMove npcid:7 nextPos:(-1, 0, 0)", w.Capture.Lines.Select(l => l.Text));
        w.RunUntil(() => w.AnswerCount("NpcMoveOK", 102) == 1, 30);
        Assert.Equal(new Vector3(-1, 0, 0), archer.gameObject.transform.position);
        bus.Raise("NpcFaceDir", 7L, FaceDir.Right);
        bus.Raise("NpcFaceDir", 8L, FaceDir.Left);
        // Facing is the sign of the art's X scale: right is negative, left positive. The brute's
        // 1.5 shows that its size is kept. Both turns take effect within Raise, as no frame runs
        // in between.
        Assert.True(archer.gameObject.transform.Find("roleObject")!.localScale.X < 0);
        Assert.Equal(1.5f, brute.gameObject.transform.Find("roleObject")!.localScale.X);

        // Attack with a lunge: a bullet, an effect, a hit effect, the bar and a floating number on the way.
        bus.Raise("NpcSkillAttack", BattleWorld.Event(103, new NpcSkillAttackEvent
        {
            attackerid = 7,
            defenderid = 8,
            currHp = 40,
            maxHp = 100,
            amount = 60,
            bMoveToTarget = true,
            bPlaySound = true,
        }));
        Assert.Contains("OnAttackNpc:>>eventid:103 attacker:7 defender:8 currhp:40 maxhp:100", w.Capture.Lines.Select(l => l.Text));
        // Bullet, effect and number are short-lived and may be gone when the answer arrives, so
        // they are sampled on each check of the wait and remembered with |=. The samples come
        // before the return, so the last check counts too.
        bool sawBullet = false, sawEffect = false, sawNumber = false;
        w.RunUntil(() =>
        {
            sawBullet |= w.Bullets.ActiveCount > 0;
            sawEffect |= w.Effects.ActiveCount > 0;
            sawNumber |= w.BattleScene.transform.Find("FloatingNumber(Clone)") != null || Numbers().Any();
            return w.AnswerCount("NpcSkillAttackOK", 103) == 1;
        }, 120);
        Assert.True(sawBullet && sawEffect && sawNumber, $"bullet {sawBullet}, effect {sawEffect}, number {sawNumber}");
        // The fill is currHp over maxHp, 40 / 100 = 0.4; the amount of 60 is not subtracted again.
        Assert.Equal(0.4f, bar.fillAmount, 3);
        Assert.Equal(new Vector3(-1, 0, 0), archer.gameObject.transform.position);
        Assert.Contains(w.Audio.Played, p => p.ClipName == "Hit_Attack1");
        // Effects and numbers may outlive the answer, so they get 40 more frames before the scene
        // must be clear.
        w.Frames(40);
        Assert.Equal(0, w.Bullets.ActiveCount);
        Assert.Equal(0, w.Effects.ActiveCount);
        Assert.Empty(Numbers());

        // Death: a fade, then the view is gone, its HUD removed and its carrier parked.
        GameObject carrier = brute.gameObject;
        // The carrier is held in a local because the view is about to leave the registry. Once
        // parked it is inactive, has lost its HUD and art, and bears the pool's name again instead
        // of user_8.
        bus.Raise("NpcDeath", 8L);
        Assert.Contains(w.Capture.Lines, l => l.Level == LogLevel.Warning && l.Text == "OnNpcDeath:>>8");
        w.RunUntil(() => w.Npcs.GetNpc(8) == null, 80);
        w.Frames(1);
        Assert.Null(carrier.transform.Find("Hud_user_8"));
        Assert.Null(carrier.transform.Find("roleObject"));
        Assert.False(carrier.activeSelf);
        Assert.Equal("NPCObject", carrier.name);

        // Every answer once, with its event's id.
        Assert.Equal(
            new[] { ("NpcSpawnOK", 100L), ("NpcShowOK", 101L), ("NpcSpawnOK", 200L), ("NpcShowOK", 201L), ("NpcMoveOK", 102L), ("NpcSkillAttackOK", 103L) },
            w.Answers.ToArray());
        // The answers are compared as an ordered list, so a repeated or late one fails. 200 and
        // 201 stand before 102 because the second unit was spawned before the move, and the death
        // adds no entry.
        Assert.Empty(w.Capture.Errors);
    }

    [Fact]
    public void PooledCarriersAndArtAreReusedAcrossAttacks()
    {
        RoleView a = w.SpawnShown(1, BattleWorld.Archer, NpcType.Hero, new Vector3(-2, 0, 0), 10);
        w.SpawnShown(2, BattleWorld.Brute, NpcType.Enemy, new Vector3(2, 0, 0), 20);
        // The set compares objects by reference, so a bullet seen on many frames counts once,
        // while a second carrier would raise the count to two.
        var bullets = new HashSet<GameObject>();
        for (int round = 0; round < 4; round++)
        {
            long id = 100 + round;
            EventBus.Global.Raise("NpcSkillAttack", BattleWorld.Event(id, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, currHp = 50, maxHp = 100, amount = 5 }));
            w.RunUntil(() =>
            {
                foreach (Transform child in Children(w.BattleScene.transform))
                {
                    if (child.name.StartsWith("Bullet_", StringComparison.Ordinal))
                    {
                        bullets.Add(child.gameObject);
                    }
                }
                return w.AnswerCount("NpcSkillAttackOK", id) == 1;
            }, 120);
            // The pause lets the bullet return to its pool before the next attack; overlapping
            // rounds could rightly need a second carrier.
            w.Frames(30);
        }
        // Bullets fired one at a time come back to the pool and go out again: one carrier serves them all.
        Assert.Single(bullets);
        Assert.Equal(0, w.Bullets.ActiveCount);
        Assert.Equal(0, w.Effects.ActiveCount);
        Assert.Equal(new Vector3(-2, 0, 0), a.gameObject!.transform.position);
        Assert.Empty(w.Capture.Errors);
    }

    /// <summary>
    /// Finished numbers may remain in the scene as inactive children, so only those that are alive
    /// and active in the hierarchy count.
    /// </summary>
    private IEnumerable<FloatingText> Numbers() =>
        Children(w.BattleScene.transform).Select(t => t.gameObject.GetComponent<FloatingText>()).Where(f => f != null && f.IsAlive && f.gameObject.activeInHierarchy)!;

    /// <summary>
    /// Children are read one by one while the caller iterates, so the caller must not add or remove
    /// any during the loop.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            yield return t.GetChild(i);
        }
    }
}
