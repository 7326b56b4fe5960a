/*
 * Runs BattleDriver in-process, with FakeViews answering its events and advancing frames in place
 * of the real scene. A test normally feeds Start a serialized server reply, sets auto or manual
 * play, calls OnBeginPlay with the dungeon id and then pumps frames until the battle ends or a
 * frame limit is reached. The driver is static, so the constructor installs the content before
 * each test and Dispose leaves the battle afterwards. The tests cover replay agreement, attack
 * movement, missing answers, player choices and refused starts.
 */
using Google.Protobuf;
using ZanBattle;
using ZanClient.Data;
using ZanClient.Logic;
using Zanvoria.Battle.Rules;
using Zanvoria.Engine;
using Zanvoria.Messages;

namespace Zanvoria.Battle.Tests;

/// <summary>The driver against stand-in views; one class, so the process-wide battle state is used by one test at a time.</summary>
[Collection("driver")]
public class DriverTests : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the tests, which therefore must not change its tables or catalog.
    /// </summary>
    private static readonly BattleContent Content = BattleContent.Load(GameTables.Build());

    public DriverTests()
    {
        // xUnit creates a new instance per test, so this also puts the content back after the test
        // that loads an empty folder.
        BattleDriver.UseContent(Content, null);
    }

    public void Dispose() => BattleDriver.Leave();

    /// <summary>
    /// The same two heroes go into the reply and into the replay check; if the lists differed, the
    /// replay would start from another line-up.
    /// </summary>
    private static HeroEntry[] Heroes() =>
        [new HeroEntry(1001, Content.Catalog.Roles[1001].Stats), new HeroEntry(1002, Content.Catalog.Roles[1002].Stats)];

    /// <summary>
    /// Code 0 stands for an accepted battle. A nonzero code still carries heroes, dungeon and seed,
    /// so the code is the thing that makes Start refuse it.
    /// </summary>
    private static byte[] Reply(uint dungeon, ulong seed, int code = 0)
    {
        var reply = new BattleStartReply { Code = code, Text = code == 0 ? "" : "no", Dungeon = dungeon, Seed = seed };
        reply.Heroes.AddRange(Heroes().Select(h => h.ToMessage()));
        return reply.ToByteArray();
    }

    private static List<string> Turns(LogCapture log) => log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Battle turn", StringComparison.Ordinal)).ToList();

    [Fact]
    public void An_auto_battle_plays_to_its_end_and_its_report_replays_on_the_server_rules()
    {
        var logs = new List<List<string>>();
        for (int run = 0; run < 2; run++)
        {
            using var views = new FakeViews();
            using var log = Log.Capture();
            Assert.True(BattleDriver.Start(Reply(1, 42)));
            BattleDriver.SetAuto(true);
            BattleDriver.OnBeginPlay(1);
            // The frame limit keeps a stuck battle from hanging the test; the assertion after the
            // loop then reports it.
            for (int i = 0; i < 5000 && BattleDriver.IsPlaying(); i++)
            {
                FakeViews.Frames(1);
            }
            Assert.False(BattleDriver.IsPlaying());
            byte[] report = BattleDriver.Flow!.Report!;
            // Replays the client's report from the same dungeon, seed and heroes using the rules
            // alone, so a mismatch means the driver and the rules parted ways.
            ReplayVerdict verdict = BattleReplay.Check(Content.Catalog, 1, 42, Heroes(), BattleReport.FromBytes(report));
            Assert.True(verdict.Matches, verdict.Problem);
            Assert.Contains("NpcSpawn", views.Raised);
            Assert.Contains("BattleEnd", views.Raised);
            Assert.NotEmpty(views.Deaths);
            // The predicate includes the verdict, so this checks for leftover enemies after a
            // victory and passes trivially after a defeat.
            Assert.DoesNotContain(LogicBehaviour.npcDataMgr!.NpcDatas.Values, d => d.npcType == ZanClient.Data.NpcType.Enemy && verdict.Victory);
            // Joining the error texts makes a failure show the messages themselves rather than a
            // count.
            Assert.Equal("", string.Join("\n", log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
            logs.Add(Turns(log));
            // Leaving must empty the shared managers, or the second run would begin with units and
            // places of the first.
            BattleDriver.Leave();
            Assert.Empty(LogicBehaviour.npcDataMgr!.NpcDatas);
            Assert.Empty(LogicBehaviour.embattlePosMgr!.embattles);
        }
        Assert.NotEmpty(logs[0]);
        Assert.Equal(logs[0], logs[1]);
    }

    [Fact]
    public void Blows_that_fire_a_bullet_are_struck_from_the_place_and_the_others_step_in()
    {
        using var views = new FakeViews();
        Assert.True(BattleDriver.Start(Reply(2, 7)));
        BattleDriver.SetAuto(true);
        BattleDriver.OnBeginPlay(2);
        for (int i = 0; i < 5000 && BattleDriver.IsPlaying(); i++)
        {
            FakeViews.Frames(1);
        }
        Assert.NotEmpty(views.Attacks);
        var seen = new HashSet<(uint, bool)>();
        foreach ((NpcSkillAttackEvent attack, uint role) in views.Attacks)
        {
            string name = attack.bUseSkill ? "skill" : "attack";
            // Bullet id 0 means the skill fires none. Single also requires exactly one row for
            // each role and skill name.
            bool ranged = Content.Tables.skillTable.Items.Single(s => s.roleid == role && s.name == name).bulletId != 0;
            // Stepping in and firing are opposites: with a bullet bMoveToTarget must be false,
            // without one it must be true.
            Assert.True(attack.bMoveToTarget == !ranged, $"role {role}'s {name} {(attack.bMoveToTarget ? "steps in" : "stays")} but it {(ranged ? "fires" : "fires no")} bullet");
            seen.Add((role, ranged));
        }
        // The mage's plain attack is ranged, the swordswoman's is not: both kinds were seen.
        Assert.Contains((1002u, true), seen);
        Assert.Contains((1001u, false), seen);
    }

    [Fact]
    public void An_answer_that_never_comes_is_logged_and_the_battle_goes_on()
    {
        using var views = new FakeViews(neverAnswered: "NpcSkillAttack");
        using var log = Log.Capture();
        Assert.True(BattleDriver.Start(Reply(2, 5)));
        BattleDriver.SetAuto(true);
        BattleDriver.OnBeginPlay(2);
        for (int i = 0; i < 20000 && BattleDriver.IsPlaying(); i++)
        {
            // Half a second per frame lets the driver's waiting time run out in few frames.
            FakeViews.Frames(1, 0.5f);
        }
        Assert.False(BattleDriver.IsPlaying());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no \"NpcSkillAttackOK\""));
    }

    [Fact]
    public void The_player_chooses_on_a_heros_turn_and_bad_choices_are_refused()
    {
        using var views = new FakeViews();
        // Set before the start so that the driver stops at a hero's turn instead of choosing for
        // it.
        BattleDriver.SetAuto(false);
        Assert.True(BattleDriver.Start(Reply(1, 3)));
        BattleDriver.OnBeginPlay(1);
        // Stops at the first hero turn; units that act earlier do so during these frames.
        for (int i = 0; i < 2000 && BattleDriver.Flow!.WaitingFor == null && BattleDriver.IsPlaying(); i++)
        {
            FakeViews.Frames(1);
        }
        BattleUnit hero = BattleDriver.Flow!.WaitingFor!;
        Assert.Equal(BattleSide.Hero, hero.Side);
        // A hero may not strike itself; the next line tries the skill on 11, which is refused at
        // this point although a plain attack on 11 is accepted below.
        Assert.False(BattleDriver.Choose(false, hero.Id));
        Assert.False(BattleDriver.Choose(true, 11));
        // Taken after the refused choices, so the later check sees exactly one turn added by the
        // accepted one.
        int turns = BattleDriver.Flow.Battle.Turn;
        Assert.True(BattleDriver.Choose(false, 11));
        FakeViews.Frames(3);
        Assert.Equal(turns + 1, BattleDriver.Flow.Battle.Turn);
        Assert.Contains(" > ", BattleDriver.TurnOrder());
        Assert.StartsWith(BattleDriver.Name(BattleDriver.CurrentId()) + " > ", BattleDriver.TurnOrder());
    }

    public static TheoryData<byte[], string> BadReplies => new()
    {
        { Reply(77, 1), "dungeon 77" },
        { Reply(1, 1, code: 3), "refused the battle" },
        { [0xFF, 0xFF], "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_reply_that_cannot_start_a_battle_is_refused_with_its_reason(byte[] reply, string reason)
    {
        using var log = Log.Capture();
        Assert.False(BattleDriver.Start(reply));
        Assert.Contains(reason, BattleDriver.LastError());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(reason));
        // Beginning play after a refused start must not bring a battle to life.
        BattleDriver.OnBeginPlay(1);
        Assert.False(BattleDriver.IsPlaying());
    }

    [Fact]
    public void Without_battle_tables_start_up_goes_on_and_every_battle_is_refused_saying_why()
    {
        string empty = Directory.CreateTempSubdirectory("zv-no-tables-").FullName + "/";
        using var log = Log.Capture();
        // Must return normally despite the missing tables; the failure shows up in the log and in
        // later starts.
        BattleSetup.LoadContent(empty);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Battle tables: ", StringComparison.Ordinal));
        Assert.False(BattleDriver.Start(Reply(1, 1)));
        Assert.Contains("battle tables could not be loaded", BattleDriver.LastError());
        Assert.Equal(0, BattleDriver.DungeonCount());
        // A non-recursive delete fails on a folder with anything in it, so this also requires that
        // loading wrote nothing there.
        Directory.Delete(empty);
    }
}
