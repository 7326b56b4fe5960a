/*
 * Checks how unit views face, drop in, move, lunge and time their attacks, by stepping a
 * BattleWorld frame by frame. Most tests spawn units with SpawnShown, raise a battle event on the
 * global EventBus and step until the answer with the same event id is counted. Views are then
 * inspected through their carrier object, whose "roleObject" child holds the art. Ids tie an
 * answer to its request, so a test can also prove that an answer never came.
 */
using System.Numerics;
using ZanClient.Data;
using ZanClient.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Events;

namespace Zanvoria.Client.Tests.View;

/// <summary>Unit views: facing, the drop-in, moves, the lunge and the frame timing of an attack.</summary>
public sealed class UnitViewTests : IDisposable
{
    private readonly BattleWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The sign of this scale is the facing: negative looks right, positive looks left. It sits on
    /// the "roleObject" child, not on the unit's root.
    /// </summary>
    private static float ArtScaleX(RoleView view) => view.gameObject!.transform.Find("roleObject")!.localScale.X;

    /// <summary>
    /// A point to the right (2 to 5) gives a negative scale, and one to the left (6 to 5) a
    /// positive one. A point at the unit's own X counts as right.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, -1f)]
    [InlineData(6f, 5f, 1f)]
    [InlineData(5f, 5f, -1f)]
    public void LookAtFacesTowardThePointFromTheFormationPosition(float formationX, float pointX, float expectedSign)
    {
        RoleView view = w.SpawnShown(1, BattleWorld.Archer, NpcType.Hero, new Vector3(formationX, 0, 0), 10);
        view.LookAt(new Vector3(pointX, 0, 0));
        Assert.Equal(expectedSign, MathF.Sign(ArtScaleX(view)));
    }

    [Fact]
    public void SetFaceDirKeepsTheScalesMagnitude()
    {
        RoleView view = w.SpawnShown(1, BattleWorld.Brute, NpcType.Enemy, Vector3.Zero, 10);
        view.SetFaceDir(FaceDir.Right);
        // The Brute's art is scaled by 1.5. Turning may flip only the sign of X, so a facing
        // written as plain 1 or -1 would shrink the unit.
        Assert.Equal(-1.5f, ArtScaleX(view));
        view.SetFaceDir(FaceDir.Left);
        Assert.Equal(1.5f, ArtScaleX(view));
        Assert.Equal(1.5f, view.gameObject!.transform.Find("roleObject")!.localScale.Y);
    }

    [Fact]
    public void ShowDropsTheUnitInFromThreeUnitsAboveThenPlaysTheSpawnSound()
    {
        // Raises the spawn event directly instead of using SpawnShown, because showing the unit is
        // the step under test.
        EventBus.Global.Raise("NpcSpawn", BattleWorld.Event(1, new NpcSpawnEvent { npcData = BattleWorld.Unit(4, BattleWorld.Archer, NpcType.Hero, new Vector3(1, 2, 4)) }));
        w.RunUntil(() => w.AnswerCount("NpcSpawnOK", 1) == 1);
        var view = (RoleView)w.Npcs.GetNpc(4)!;
        bool shown = false;

        view.ShowNpc(0.5f, () => shown = true);

        // The lift is applied at once, before any frame: Y starts at 2 + 3 = 5.
        Assert.Equal(new Vector3(1, 5, 4), view.gameObject!.transform.position);
        // The order is 5 for a unit at Z 4, while the lunge test's attacker at Z 0 rests at 1.
        Assert.Equal(5, view.gameObject.transform.Find("roleObject")!.GetComponent<VectorClipRenderer>()!.sortingOrder);
        // Brackets the end of the 0.5 s drop: the callback must not have come after 24 frames, but
        // must come within the next 3.
        w.Frames(24);
        Assert.False(shown);
        w.RunUntil(() => shown, 3);
        Assert.Equal(new Vector3(1, 2, 4), view.gameObject.transform.position);
        w.RunUntil(() => w.Audio.Played.Any(p => p.ClipName == "20000"), 10);
    }

    [Fact]
    public void ASecondMoveReplacesTheFirstWhoseAnswerNeverComes()
    {
        w.SpawnShown(1, BattleWorld.Archer, NpcType.Hero, Vector3.Zero, 10);
        EventBus.Global.Raise("NpcMove", BattleWorld.Event(20, new NpcMoveEvent { npcid = 1, movePos = new Vector3(5, 0, 0), moveTime = 0.4f }));
        // Five frames leave the first move still under way when the second one arrives.
        w.Frames(5);
        EventBus.Global.Raise("NpcMove", BattleWorld.Event(21, new NpcMoveEvent { npcid = 1, movePos = new Vector3(-1, 0, 0), moveTime = 0.2f }));
        w.RunUntil(() => w.AnswerCount("NpcMoveOK", 21) == 1, 30);
        // Leaves the first move ample time to answer or to drag the unit toward 5, should it still
        // be running.
        w.Frames(30);

        Assert.Equal(0, w.AnswerCount("NpcMoveOK", 20));
        Assert.Equal(-1f, ((RoleView)w.Npcs.GetNpc(1)!).gameObject!.transform.position.X, 4);
    }

    /// <summary>
    /// The attacker stops 0.7 short on its own side of the target: 3 gives 2.3, and -3 gives -2.3.
    /// </summary>
    [Theory]
    [InlineData(3f, 2.3f)]
    [InlineData(-3f, -2.3f)]
    public void TheLungeStopsShortOfTheTarget(float targetX, float lungeX)
    {
        RoleView attacker = w.SpawnShown(1, BattleWorld.Archer, NpcType.Hero, Vector3.Zero, 10);
        w.SpawnShown(2, BattleWorld.Brute, NpcType.Enemy, new Vector3(targetX, 0, 0), 20);
        EventBus.Global.Raise("NpcSkillAttack", BattleWorld.Event(30, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, bMoveToTarget = true, currHp = 1, maxHp = 2 }));
        VectorClipRenderer clip = attacker.gameObject!.transform.Find("roleObject")!.GetComponent<VectorClipRenderer>()!;
        int restingOrder = 1;

        float furthest = 0;
        bool lungedOnTop = false;
        w.RunUntil(() =>
        {
            float x = attacker.gameObject.transform.position.X;
            // Compares magnitudes but stores the signed X, so one check serves lunges to either
            // side.
            if (MathF.Abs(x) > MathF.Abs(furthest))
            {
                furthest = x;
            }
            // The raised order lasts only for part of the attack, so it is sampled every frame and
            // remembered.
            lungedOnTop |= clip.sortingOrder == 100;
            return w.AnswerCount("NpcSkillAttackOK", 30) == 1;
        }, 120);

        Assert.Equal(lungeX, furthest, 3);
        Assert.True(lungedOnTop);
        // By the time the answer arrives, the attacker must be back at its start and in its
        // resting order.
        Assert.Equal(Vector3.Zero, attacker.gameObject.transform.position);
        Assert.Equal(restingOrder, clip.sortingOrder);
    }

    [Fact]
    public void FrameTablesTimeTheAttackersAndTheDefendersActions()
    {
        // The defender's hit is timed by its own table: its health bar moves at its frame 7, not the attacker's 10.
        ConfigManager.Create().GetRoleData(BattleWorld.Brute)!.skills["attack"] = new SkillData
        {
            frameDatas = new Dictionary<uint, uint>
            {
                [(uint)SkillFrameType.Anim] = 0,
                [(uint)SkillFrameType.BeAttack] = 7,
                [(uint)SkillFrameType.Health] = 7,
                [(uint)SkillFrameType.DamageNum] = 7,
            },
        };
        RoleView attacker = w.SpawnShown(1, BattleWorld.Archer, NpcType.Hero, new Vector3(-2, 0, 0), 10);
        RoleView defender = w.SpawnShown(2, BattleWorld.Brute, NpcType.Enemy, new Vector3(2, 0, 0), 20);
        w.Frames(2);
        var bar = defender.gameObject!.transform.Find("Hud_user_2/HealthBar/Fill Area")!.GetComponent<Zanvoria.Engine.UI.Image>()!;
        var clip = attacker.gameObject!.transform.Find("roleObject")!.GetComponent<VectorClipRenderer>()!;

        EventBus.Global.Raise("NpcSkillAttack", BattleWorld.Event(30, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, currHp = 25, maxHp = 100, amount = 75 }));
        // Zero means "not seen yet", which works because updates are counted from 1. Each variable
        // keeps the first update in which its change shows.
        var firstBullet = 0;
        var barChanged = 0;
        var clipStarted = 0;
        // Frame n of a table fires in update n + 1. Running 14 updates passes the attacker's own
        // frame 10 (update 11), so a bar driven by the wrong table would show up as 11 instead of
        // 8.
        for (int update = 1; update <= 14; update++)
        {
            w.Frames(1);
            if (clipStarted == 0 && clip.clip?.name == "Role_attack")
            {
                clipStarted = update;
            }
            if (firstBullet == 0 && w.Bullets.ActiveCount > 0)
            {
                firstBullet = update;
            }
            if (barChanged == 0 && bar.fillAmount < 1f)
            {
                barChanged = update;
            }
        }

        // The attacker's Anim at 0 fires in the first update, its Bullet at 5 in the sixth; the defender's Health at 7 in the eighth.
        Assert.Equal((1, 6, 8), (clipStarted, firstBullet, barChanged));
        // The bar shows remaining health: 25 of 100 is 0.25.
        Assert.Equal(0.25f, bar.fillAmount, 3);
    }

    [Fact]
    public void AUnitRemovedMidAttackLeavesItsReusedCarrierAlone()
    {
        w.SpawnShown(1, BattleWorld.Archer, NpcType.Hero, new Vector3(-2, 0, 0), 10);
        w.SpawnShown(2, BattleWorld.Brute, NpcType.Enemy, new Vector3(2, 0, 0), 20);
        EventBus.Global.Raise("NpcSkillAttack", BattleWorld.Event(30, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, currHp = 1, maxHp = 2 }));
        w.Frames(1);
        // One frame in, the attack has started but its bullet, due in the sixth update, has not
        // been fired.
        w.Npcs.RemoveNpc<RoleView>(1);
        // The new unit takes over the removed unit's carrier object, so anything left of the old
        // attack would act on the wrong unit.
        RoleView next = w.SpawnShown(3, BattleWorld.Brute, NpcType.Enemy, new Vector3(4, 0, 0), 40);
        // Runs well past the attack's remaining steps. A leftover would show as a bullet, a
        // shifted position, a clip other than idle or a late answer.
        w.Frames(40);

        Assert.Equal(0, w.Bullets.ActiveCount);
        Assert.Equal(new Vector3(4, 0, 0), next.gameObject!.transform.position);
        Assert.Equal("Role_idle", next.gameObject.transform.Find("roleObject")!.GetComponent<VectorClipRenderer>()!.clip!.name);
        Assert.Equal(0, w.AnswerCount("NpcSkillAttackOK", 30));
    }

    [Fact]
    public void TheRegistryKeepsTheFirstViewOfAnId()
    {
        var first = new NPCView();
        w.Npcs.AddNpc(50, first);
        // A second view under a taken id is dropped without an exception.
        w.Npcs.AddNpc(50, new RoleView());
        Assert.Same(first, w.Npcs.GetNpc(50));
        // The stored view was created as an NPCView, yet removal through the RoleView type
        // argument still clears the id.
        w.Npcs.RemoveNpc<RoleView>(50);
        Assert.Null(w.Npcs.GetNpc(50));
    }
}
