/*
 * Checks that battle messages keep their values through protobuf bytes, that replies lacking later
 * fields still parse, and that a profile is described in one log line. The tests share no state:
 * each builds its messages or bytes, parses or formats them, and compares the result with fixed
 * values.
 */
using Google.Protobuf;
using ZanBattle;
using Zanvoria.Battle.Rules;
using Zanvoria.Messages;

namespace Zanvoria.Battle.Tests;

public class MessageTests
{
    [Fact]
    public void Heroes_keep_their_figures_through_a_start_reply()
    {
        // The second hero takes the figures to their limits, so a field narrowed to fewer bits on
        // the way would show.
        HeroEntry[] heroes = [new HeroEntry(1001, new UnitStats(320, 100, 52, 18, 14)), new HeroEntry(1002, new UnitStats(long.MaxValue, 0, 1, 0, int.MaxValue))];
        var reply = new BattleStartReply { Dungeon = 2, Seed = ulong.MaxValue - 3, Battle = 9 };
        reply.Heroes.AddRange(heroes.Select(h => h.ToMessage()));
        BattleStartReply back = BattleStartReply.Parser.ParseFrom(reply.ToByteArray());
        Assert.Equal(heroes, HeroEntry.FromMessages(back.Heroes));
        Assert.Equal((2u, ulong.MaxValue - 3, 9ul), (back.Dungeon, back.Seed, back.Battle));
    }

    [Fact]
    public void A_reply_of_a_server_without_accounts_reads_with_no_battle_id_and_no_profile()
    {
        // What a server of the first schema sent: code 0, dungeon 3, seed 5, then a reply of code 0, victory, 40 gold, 12 exp.
        BattleStartReply start = BattleStartReply.Parser.ParseFrom([0x18, 0x03, 0x20, 0x05]);
        // Protobuf gives a missing number its default, so Battle reads as 0.
        Assert.Equal((3u, 5ul, 0ul), (start.Dungeon, start.Seed, start.Battle));
        BattleReportReply report = BattleReportReply.Parser.ParseFrom([0x18, 0x01, 0x20, 0x28, 0x28, 0x0C]);
        Assert.Equal((true, 40, 12), (report.Victory, report.Gold, report.Exp));
        // A missing message field reads as null rather than as an empty profile, so callers can
        // tell the two apart.
        Assert.Null(report.Profile);
    }

    public static TheoryData<PlayerProfile, string> Profiles => new()
    {
        { new PlayerProfile(), "Profile: gold 0, exp 0, heroes none, unlocked none" },
        {
            new PlayerProfile
            {
                // This amount does not fit in 32 bits, so the line must be built from the full
                // 64-bit value.
                Gold = 1234567890123, Exp = 40,
                Heroes = { new HeroProfile { Role = 1001, Level = 2, Exp = 15 }, new HeroProfile { Role = 1002, Level = 1, Exp = 40 } },
                Unlocked = { 1, 2 },
            },
            "Profile: gold 1234567890123, exp 40, heroes 1001:2/15 1002:1/40, unlocked 1 2"
        },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_profile_is_logged_as_one_line(PlayerProfile profile, string line) =>
        Assert.Equal(line, ProfileLine.Describe(profile));
}
