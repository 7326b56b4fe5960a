/*
 * Feeds the battle view events it cannot carry out and checks the log, the answers and the
 * registered units afterwards. The constructor sets up one small battle for each test, and the
 * tests raise events on the shared EventBus.Global and let frames pass so that late effects can
 * show. Two outcomes are kept apart: an ignored event gives one warning and changes nothing, while
 * an accepted event that gets stuck gives an error and no answer. The remaining tests cover a
 * missing bundle, an unfinished attack, refused bullets and effects, and a listener that throws.
 */
using System.Numerics;
using ZanClient.Data;
using ZanClient.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;

namespace Zanvoria.Client.Tests.View;

/// <summary>
/// Battle events the presentation cannot act on are ignored with one line that says which event and why, and events
/// whose answer can never come say so once with their event id; nothing leaves the event bus and nothing is answered.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    private readonly BattleWorld w = new();

    /// <summary>
    /// Unit 3 is a plain NPCView, registered directly, for the row that needs a unit that is no
    /// role view. The answers from spawning and showing units 1 and 2 are cleared, so that the
    /// tests can demand an empty list.
    /// </summary>
    public BadInputTests()
    {
        w.SpawnShown(1, BattleWorld.Archer, NpcType.Hero, new Vector3(-2, 0, 0), 10);
        w.SpawnShown(2, BattleWorld.Brute, NpcType.Enemy, new Vector3(2, 0, 0), 20);
        w.Npcs.AddNpc(3, new NPCView());
        w.Answers.Clear();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The Raise helper sends event id 77, which the warnings repeat; the first row passes no event
    /// data at all and gets (none). NpcFaceDir and NpcDeath carry a bare unit id, so their lines
    /// name no event. The death row expects just the line that is also logged for a known unit. The
    /// actions run inside the test, after the constructor has built the battle.
    /// </summary>
    public static TheoryData<string, Action, string> IgnoredEvents => new()
    {
        { "spawn without event data", () => EventBus.Global.Raise<GameEventData>("NpcSpawn", null!), "NpcSpawn eventid:(none) ignored: its payload is missing, not NpcSpawnEvent" },
        { "spawn with another payload", () => Raise("NpcSpawn", new NpcShowEvent { npcid = 1 }), "NpcSpawn eventid:77 ignored: its payload is NpcShowEvent, not NpcSpawnEvent" },
        { "spawn without unit data", () => Raise("NpcSpawn", new NpcSpawnEvent()), "NpcSpawn eventid:77 ignored: the payload has no unit data" },
        { "show of an unknown unit", () => Raise("NpcShow", new NpcShowEvent { npcid = 42 }), "NpcShow eventid:77 ignored: unit 42 is not registered" },
        { "move without payload", () => Raise("NpcMove", null), "NpcMove eventid:77 ignored: its payload is missing, not NpcMoveEvent" },
        { "move of a unit that is no role view", () => Raise("NpcMove", new NpcMoveEvent { npcid = 3 }), "NpcMove eventid:77 ignored: unit 3 is not a role view" },
        { "attack on an unknown defender", () => Raise("NpcSkillAttack", new NpcSkillAttackEvent { attackerid = 1, defenderid = 42 }), "NpcSkillAttack eventid:77 ignored: unit 42 is not registered" },
        { "attack by an unknown attacker", () => Raise("NpcSkillAttack", new NpcSkillAttackEvent { attackerid = 42, defenderid = 2 }), "NpcSkillAttack eventid:77 ignored: unit 42 is not registered" },
        { "turn of an unknown unit", () => EventBus.Global.Raise("NpcFaceDir", 42L, FaceDir.Left), "NpcFaceDir ignored: unit 42 is not registered" },
        { "dungeon with another payload", () => Raise("EnterDungeon", new BattleEndEvent()), "EnterDungeon eventid:77 ignored: its payload is BattleEndEvent, not EnterDungeonEvent" },
        { "battle start without payload", () => Raise("BattleStart", null), "BattleStart eventid:77 ignored: its payload is missing, not BattleStartEvent" },
        { "battle end with another payload", () => Raise("BattleEnd", new BattleStartEvent()), "BattleEnd eventid:77 ignored: its payload is BattleStartEvent, not BattleEndEvent" },
        { "death of an unknown unit", () => EventBus.Global.Raise("NpcDeath", 42L), "OnNpcDeath:>>42" },
    };

    [Theory]
    [MemberData(nameof(IgnoredEvents))]
    public void IgnoredEventSaysWhyOnceAndChangesNothing(string what, Action raise, string warning)
    {
        int before = w.Capture.Lines.Count;
        Vector3 attackerAt = ((RoleView)w.Npcs.GetNpc(1)!).gameObject!.transform.position;

        raise();
        w.Frames(40);

        // Plain Info lines are normal tracing and are left out; warnings, errors and coloured
        // lines count. Over the 40 frames there must be exactly one, so a warning repeated per
        // frame would fail as well.
        var lines = w.Capture.Lines.Skip(before).Where(l => l.Level != LogLevel.Info || l.Color != null).ToList();
        Assert.True(lines.Count == 1, what + ": " + string.Join(" | ", lines.Select(l => l.Text)));
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.Equal(warning, lines[0].Text);
        Assert.Empty(w.Answers);
        Assert.Equal(3, w.Npcs.Npcs.Count);
        Assert.Equal(attackerAt, ((RoleView)w.Npcs.GetNpc(1)!).gameObject!.transform.position);
    }

    /// <summary>
    /// These events pass the first checks and fail later, on the data of the role. The last two
    /// differ in the attacker: role 1002 has no such skill, while role 1001 has one that lacks an
    /// Anim frame.
    /// </summary>
    public static TheoryData<string, Func<GameEventData>, string> StuckEvents => new()
    {
        {
            "a role without a template",
            () => BattleWorld.Event(300, new NpcSpawnEvent { npcData = BattleWorld.Unit(9, BattleWorld.NoTemplateRole, NpcType.Enemy, Vector3.Zero) }),
            "NpcSpawn eventid:300 will never be answered: role template 1003 is missing from its bundle Prefabs/Character/1003"
        },
        {
            "a role without a record",
            () => BattleWorld.Event(301, new NpcSpawnEvent { npcData = BattleWorld.Unit(9, 4242, NpcType.Enemy, Vector3.Zero) }),
            "NpcSpawn eventid:301 will never be answered: no role record 4242 for unit 9"
        },
        {
            "a skill the role lacks",
            () => BattleWorld.Event(302, new NpcSkillAttackEvent { attackerid = 2, defenderid = 1, bUseSkill = true }),
            "NpcSkillAttack eventid:302 will never be answered: role 1002 has no \"skill\" skill"
        },
        {
            "a skill without frames",
            () => BattleWorld.Event(303, new NpcSkillAttackEvent { attackerid = 1, defenderid = 2, bUseSkill = true }),
            "NpcSkillAttack eventid:303 will never be answered: the \"skill\" skill of role 1001 has no frame table with an Anim frame, so its clip never plays"
        },
    };

    [Theory]
    [MemberData(nameof(StuckEvents))]
    public void EventThatCanNeverBeAnsweredSaysSoOnceWithItsId(string what, Func<GameEventData> make, string error)
    {
        GameEventData ev = make();
        // The event name is derived from the payload, and whatever is not a spawn is raised as an
        // attack. A row with a third kind of payload needs its own case here.
        string name = ev.evParam is NpcSpawnEvent ? "NpcSpawn" : "NpcSkillAttack";

        EventBus.Global.Raise(name, ev);
        w.Frames(60);

        Assert.True(w.Capture.Errors.Count == 1, what + ": " + string.Join(" | ", w.Capture.Errors));
        Assert.Equal(error, w.Capture.Errors[0]);
        Assert.Empty(w.Answers);
    }

    [Fact]
    public void RoleWhoseBundleIsMissingIsNamedByTheResourceLayerAndNeverAnswered()
    {
        EventBus.Global.Raise("NpcSpawn", BattleWorld.Event(310, new NpcSpawnEvent { npcData = BattleWorld.Unit(9, BattleWorld.NoBundleRole, NpcType.Enemy, Vector3.Zero) }));
        w.Frames(60);

        // The bundle loader drops requests for a bundle it cannot open, so the answer's absence is told by its lines.
        Assert.Contains(w.Capture.Errors, e => e == "OnLoadAsset--->>>prefabs/character/1004" + AppConst.ExtName);
        Assert.Empty(w.Answers);
        // Unlike an ignored spawn, this one leaves its unit registered: three from the constructor
        // plus unit 9.
        Assert.Equal(4, w.Npcs.Npcs.Count);
    }

    [Fact]
    public void AttackWithAMissingSkillLogsTheIdsInRedAndLeavesTheAttackerWaiting()
    {
        // This is the attack of row 302 with bMoveToTarget added, so the lunge runs before the
        // missing skill matters. The attacker comes from x = 2 and halts 0.7 short of the defender
        // at -2, that is at -1.3.
        EventBus.Global.Raise("NpcSkillAttack", BattleWorld.Event(400, new NpcSkillAttackEvent { attackerid = 2, defenderid = 1, bUseSkill = true, bMoveToTarget = true }));
        w.Frames(60);

        Assert.Contains(w.Capture.Lines, l => l.Text == "!!!NpcSkillAttackInternal:>>2 1 True" && l.Color == Color.red);
        // After its lunge the attacker stays at the lunge point: such an attack is left unfinished.
        Assert.Equal(-2f + 0.7f, ((RoleView)w.Npcs.GetNpc(2)!).gameObject!.transform.position.X, 3);
    }

    [Fact]
    public void BulletsAndEffectsWithoutARecordAreRefused()
    {
        Assert.Null(w.Bullets.Create(99, Vector3.Zero, Vector3.One, 0.2f));
        Assert.Null(w.Effects.Create(98, Vector3.Zero, true));

        // The whole error list is compared, so the setup must not have logged an error either. The
        // zero counts show that a refused Create leaves nothing active.
        Assert.Equal(new[] { "BulletManager.Create: no bullet record 99", "EffectManager.Create: no effect record 98" }, w.Capture.Errors);
        Assert.Equal(0, w.Bullets.ActiveCount);
        Assert.Equal(0, w.Effects.ActiveCount);
    }

    [Fact]
    public void AFailingAnswerListenerIsLoggedAndTheBusGoesOn()
    {
        Action<long> throwing = _ => throw new InvalidOperationException("driver bug");
        EventBus.Global.AddListener("NpcShowOK", throwing);

        // With showTime 0 the answer is raised within this call, as no frame runs before the
        // listener is removed. The exception must not leave Raise, or the removal would be skipped
        // and the listener would stay on the shared bus.
        EventBus.Global.Raise("NpcShow", BattleWorld.Event(500, new NpcShowEvent { npcid = 1, showTime = 0 }));
        EventBus.Global.RemoveListener("NpcShowOK", throwing);

        Assert.Contains(w.Capture.Errors, e => e.Contains("NpcShow", StringComparison.Ordinal) && e.Contains("driver bug", StringComparison.Ordinal));
    }

    private static void Raise(string name, GameEventBase? payload) => EventBus.Global.Raise(name, BattleWorld.Event(77, payload));
}
