/*
 * Checks how the server starts battles and judges the reports sent back for them. A client logs in
 * and starts a dungeon, TestTables.Play turns the start reply into an honest report, and the
 * server answers with a verdict and the updated profile. The tests then repeat, forge or misdirect
 * that report and compare the account's gold before and after, since only the first matching
 * report from the battle's owner may earn anything.
 */
using Zanvoria.Battle.Rules;
using Zanvoria.Messages;
using BattleReportReply = Zanvoria.Messages.BattleReportReply;
using BattleStartReply = Zanvoria.Messages.BattleStartReply;

namespace Zanvoria.GameServer.Tests;

public class BattleMessageTests
{
    [Fact]
    public void A_started_battle_reported_as_played_is_credited_once_and_a_repeat_gets_the_recorded_verdict()
    {
        // The fixed seed makes the start reply predictable, so the test can expect 42 in it.
        using var server = new ServerFixture(tablesFolder: TestTables.Folder, battleSeed: 42);
        using var client = new GameClient(server.Host);
        long gold = client.LogIn("hero").Profile.Gold;

        BattleStartReply start = client.Start(1);
        Assert.Equal((ReplyCodes.Ok, 1u, 42ul), (start.Code, start.Dungeon, start.Seed));
        Assert.Equal([1001u, 1002u], start.Heroes.Select(h => h.Role));
        Assert.NotEqual(0ul, start.Battle);
        BattleReport report = TestTables.Play(start);
        BattleReportReply verdict = client.Report(start.Battle, report.ToBytes());

        Assert.Equal(ReplyCodes.Ok, verdict.Code);
        // Guards the rewards checked below: they are paid for a victory, so a change to the sample
        // tables that loses this battle should show up here first.
        Assert.True(report.Victory, "the sample's first dungeon is won on the rules' own choices");
        Assert.Equal((true, 100, 50, false), (verdict.Victory, verdict.Gold, verdict.Exp, verdict.Repeated));
        Assert.Equal((gold + 100, 50L), (verdict.Profile.Gold, verdict.Profile.Exp));
        Assert.Equal(1, verdict.Profile.Dungeons.Single(d => d.Dungeon == 1).Victories);
        // Winning dungeon 1 opens dungeon 2, which is locked for a new account.
        Assert.Contains(2u, verdict.Profile.Unlocked);

        // The repeat returns the recorded victory with Repeated set, and the gold stays at one
        // reward above the start.
        BattleReportReply again = client.Report(start.Battle, report.ToBytes());
        Assert.Equal((ReplyCodes.Ok, true, true), (again.Code, again.Victory, again.Repeated));
        Assert.Equal(gold + 100, again.Profile.Gold);

        // A second battle with the same fixed seed gets a new id; the old report does not settle it.
        BattleStartReply second = client.Start(1);
        Assert.NotEqual(start.Battle, second.Battle);
        Assert.Equal(42ul, second.Seed);
        // The second battle is open now, yet the old id still leads to the old verdict. Reports
        // are matched by battle id, not by seed, so the gold does not move.
        Assert.True(client.Report(start.Battle, report.ToBytes()).Repeated);
        Assert.Equal(gold + 100, client.Profile().Gold);
    }

    /// <summary>
    /// Each row forges bytes from an honest report and names the expected code and a part of the
    /// reply text. Reports that can be read but disagree with the battle give Mismatch, and bytes
    /// that cannot be read give Malformed.
    /// </summary>
    public static TheoryData<string, Func<BattleReport, byte[]>, int, string> BadReports => new()
    {
        { "claims the other result", r => (r with { Victory = !r.Victory }).ToBytes(), ReplyCodes.Mismatch, "does not match" },
        { "names its own seed", r => (r with { Seed = 7 }).ToBytes(), ReplyCodes.Mismatch, "seed" },
        { "drops a choice", r => (r with { Choices = r.Choices.Skip(1).ToArray() }).ToBytes(), ReplyCodes.Mismatch, "does not match" },
        { "makes up a choice", r => (r with { Choices = [new BattleChoice(1, true, 99), .. r.Choices] }).ToBytes(), ReplyCodes.Mismatch, "cannot be played" },
        { "claims a huge count", _ => [.. "ZBR\u0001"u8.ToArray(), 1, 1, 1, 0xFF, 0xFF, 0xFF, 0x7F], ReplyCodes.Malformed, "cannot be read" },
        { "is not a report", _ => [1, 2, 3], ReplyCodes.Malformed, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadReports))]
    public void A_report_that_does_not_match_the_replay_earns_nothing(string what, Func<BattleReport, byte[]> forge, int code, string text)
    {
        using var server = new ServerFixture(tablesFolder: TestTables.Folder);
        using var client = new GameClient(server.Host);
        long gold = client.LogIn("hero").Profile.Gold;
        BattleStartReply start = client.Start(1);

        BattleReportReply verdict = client.Report(start.Battle, forge(TestTables.Play(start)));

        // Compared by hand so that a failure prints the row's name and the server's own text.
        Assert.True(verdict.Code == code, what + ": " + verdict.Text);
        Assert.Contains(text, verdict.Text);
        Assert.Equal((0, 0), (verdict.Gold, verdict.Exp));
        // The profile is asked for again, so the check covers the account itself and not just the
        // verdict.
        Assert.Equal(gold, client.Profile().Gold);
    }

    [Fact]
    public void Reports_of_battles_never_started_or_started_by_another_account_are_refused()
    {
        using var server = new ServerFixture(tablesFolder: TestTables.Folder);
        using var owner = new GameClient(server.Host);
        using var thief = new GameClient(server.Host);
        owner.LogIn("owner");
        long gold = thief.LogIn("thief").Profile.Gold;
        BattleStartReply start = owner.Start(1);
        byte[] report = TestTables.Play(start).ToBytes();

        // The thief is logged in, but all three tries get NotLoggedIn: another account's battle,
        // an id that was never started, and zero.
        Assert.Equal(ReplyCodes.NotLoggedIn, thief.Report(start.Battle, report).Code);
        Assert.Equal(ReplyCodes.NotLoggedIn, thief.Report(start.Battle + 1, report).Code);
        Assert.Equal(ReplyCodes.NotLoggedIn, thief.Report(0, report).Code);
        Assert.Equal(gold, thief.Profile().Gold);
        // The owner's battle is still open after the thief's tries.
        Assert.Equal(ReplyCodes.Ok, owner.Report(start.Battle, report).Code);
    }

    [Fact]
    public void Battles_need_a_login_a_known_dungeon_and_a_readable_request()
    {
        using var server = new ServerFixture(tablesFolder: TestTables.Folder);
        using var client = new GameClient(server.Host);

        // Nobody has logged in on this connection yet, so both starting and reporting are refused.
        Assert.Equal(ReplyCodes.NotLoggedIn, client.Start(1).Code);
        Assert.Equal(ReplyCodes.NotLoggedIn, client.Report(0, [1]).Code);
        client.LogIn("hero");
        BattleStartReply unknown = client.Start(99);
        Assert.Equal(ReplyCodes.UnknownDungeon, unknown.Code);
        Assert.Contains("dungeon 99", unknown.Text);
        // Dungeon 2 exists but is locked until dungeon 1 is won, which gives a different code from
        // the unknown dungeon 99.
        Assert.Equal(ReplyCodes.Locked, client.Start(2).Code);
        // Sent as a bare frame so that the payload can be one the server fails to parse. The
        // answer is still a BattleStartReply, and the refusal also appears in the server's output.
        client.Bare.Send(new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.BattleStart, [0x0A, 0x7F]));
        Assert.Equal(ReplyCodes.Malformed, BattleStartReply.Parser.ParseFrom(client.Bare.ReceiveFrame().Payload).Code);
        Assert.Contains("refused", server.Output);
    }

    [Fact]
    public void A_server_without_tables_offers_no_battles()
    {
        using var server = new ServerFixture();
        using var client = new GameClient(server.Host);
        client.LogIn("hero");
        // The client is logged in, yet a server without tables answers with the same code as for a
        // missing login, so the code alone does not tell the two cases apart.
        Assert.Equal(ReplyCodes.NotLoggedIn, client.Start(1).Code);
    }
}
