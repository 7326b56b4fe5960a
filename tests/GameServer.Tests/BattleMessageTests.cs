using System.Text;
using Google.Protobuf;
using ZanClient.Data.Nrbf;
using Zanvoria.Battle.Rules;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

public class BattleMessageTests
{
    private static readonly Lazy<string> Tables = new(BuildTables);

    private static string BuildTables()
    {
        string folder = Directory.CreateTempSubdirectory("zv-server-tables-").FullName + "/";
        Directory.CreateDirectory(folder + "Tables");
        foreach (TableSchema schema in TableSchema.All.Concat(BattleTableSchemas.All))
        {
            string csv = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tables", schema.TableClass + ".csv"), Encoding.UTF8);
            File.WriteAllBytes(folder + schema.FilePath, CsvTableConverter.Convert(csv, schema, schema.TableClass));
        }
        return folder;
    }

    private static WireFrame Ask(BareClient client, string name, byte[] payload)
    {
        client.Send(new WireFrame(WireFrame.ScriptProtocol, name, payload));
        return client.ReceiveFrame();
    }

    private static void LogIn(BareClient client) => Ask(client, ScriptMessages.Login, ScriptMessages.EncodeLogin("hero"));

    private static BattleStartReply Start(BareClient client, uint dungeon) =>
        BattleStartReply.Parser.ParseFrom(Ask(client, MessageNames.BattleStart, new BattleStartRequest { Dungeon = dungeon }.ToByteArray()).Payload);

    private static BattleReportReply Report(BareClient client, byte[] report) =>
        BattleReportReply.Parser.ParseFrom(Ask(client, MessageNames.BattleReport,
            new BattleReportRequest { Report = ByteString.CopyFrom(report) }.ToByteArray()).Payload);

    /// <summary>The battle of <paramref name="reply"/> played on the rules' own choices, as an auto-battle does.</summary>
    private static BattleReport Play(BattleStartReply reply)
    {
        var catalog = ZanBattle.BattleContent.Load(Tables.Value).Catalog;
        var battle = new TurnBattle(catalog, reply.Dungeon, reply.Seed, HeroEntry.FromMessages(reply.Heroes));
        while (battle.BeginTurn() != null)
        {
            battle.Play(battle.AutoChoice());
        }
        return battle.MakeReport();
    }

    [Fact]
    public void A_started_battle_reported_as_played_is_accepted_with_rewards_for_a_victory()
    {
        using var server = new ServerFixture(tablesFolder: Tables.Value, battleSeed: 42);
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);
        LogIn(client);

        BattleStartReply start = Start(client, 1);
        Assert.Equal((ReplyCodes.Ok, 1u, 42ul), (start.Code, start.Dungeon, start.Seed));
        Assert.Equal([1001u, 1002u], start.Heroes.Select(h => h.Role));
        BattleReport report = Play(start);
        BattleReportReply verdict = Report(client, report.ToBytes());

        Assert.Equal(ReplyCodes.Ok, verdict.Code);
        Assert.Equal(report.Victory, verdict.Victory);
        Assert.Equal(report.Victory ? (100, 50) : (0, 0), (verdict.Gold, verdict.Exp));
        // One report per battle: the same one again finds no battle.
        Assert.Equal(ReplyCodes.NotLoggedIn, Report(client, report.ToBytes()).Code);
    }

    public static TheoryData<string, Func<BattleReport, byte[]>, int, string> BadReports => new()
    {
        { "claims the other result", r => (r with { Victory = !r.Victory }).ToBytes(), ReplyCodes.Mismatch, "does not match" },
        { "names its own seed", r => (r with { Seed = 7 }).ToBytes(), ReplyCodes.Mismatch, "seed" },
        { "drops a choice", r => (r with { Choices = r.Choices.Skip(1).ToArray() }).ToBytes(), ReplyCodes.Mismatch, "does not match" },
        { "is not a report", _ => [1, 2, 3], ReplyCodes.Malformed, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadReports))]
    public void A_report_that_does_not_match_the_replay_earns_nothing(string what, Func<BattleReport, byte[]> forge, int code, string text)
    {
        using var server = new ServerFixture(tablesFolder: Tables.Value);
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);
        LogIn(client);
        BattleStartReply start = Start(client, 2);

        BattleReportReply verdict = Report(client, forge(Play(start)));

        Assert.True(verdict.Code == code, what + ": " + verdict.Text);
        Assert.Contains(text, verdict.Text);
        Assert.Equal((0, 0), (verdict.Gold, verdict.Exp));
    }

    [Fact]
    public void Battles_need_a_login_a_known_dungeon_and_a_readable_request()
    {
        using var server = new ServerFixture(tablesFolder: Tables.Value);
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);

        Assert.Equal(ReplyCodes.NotLoggedIn, Start(client, 1).Code);
        Assert.Equal(ReplyCodes.NotLoggedIn, Report(client, [1]).Code);
        LogIn(client);
        BattleStartReply unknown = Start(client, 99);
        Assert.Equal(ReplyCodes.UnknownDungeon, unknown.Code);
        Assert.Contains("dungeon 99", unknown.Text);
        var unreadable = BattleStartReply.Parser.ParseFrom(Ask(client, MessageNames.BattleStart, [0x0A, 0x7F]).Payload);
        Assert.Equal(ReplyCodes.Malformed, unreadable.Code);
        Assert.Contains("refused", server.Output);
    }

    [Fact]
    public void A_server_without_tables_offers_no_battles()
    {
        using var server = new ServerFixture();
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);
        LogIn(client);
        Assert.Equal(ReplyCodes.NotLoggedIn, Start(client, 1).Code);
    }
}
