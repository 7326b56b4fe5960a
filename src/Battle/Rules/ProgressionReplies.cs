using Zanvoria.Messages;

namespace Zanvoria.Battle.Rules;

/// <summary>
/// The game server's answers to the progression requests, from the stored profile only. Each reply carries
/// the profile afterwards (the stored one, unchanged, when refused); the server stores it when the code is 0.
/// </summary>
public static class ProgressionReplies
{
    public static BuyItemReply Buy(ProgressionRules rules, PlayerProfile stored, BuyItemRequest request)
    {
        ProgressionOutcome outcome = rules.Buy(stored, request.Item);
        return new BuyItemReply { Code = outcome.Code, Text = outcome.Text, Profile = outcome.Profile };
    }

    public static EquipReply Equip(ProgressionRules rules, PlayerProfile stored, EquipRequest request)
    {
        ProgressionOutcome outcome = rules.Equip(stored, request.Role, request.Item, request.Slot);
        return new EquipReply { Code = outcome.Code, Text = outcome.Text, Profile = outcome.Profile };
    }

    /// <summary>Credits a rewarded ad on the UTC day of <paramref name="utcNow"/>.</summary>
    public static AdRewardReply CreditAd(ProgressionRules rules, PlayerProfile stored, DateTime utcNow)
    {
        ProgressionOutcome outcome = rules.CreditAd(stored, DayOf(utcNow));
        return new AdRewardReply
        {
            Code = outcome.Code,
            Text = outcome.Text,
            Gold = outcome.Done ? rules.Catalog.Settings.AdGold : 0,
            Profile = outcome.Profile,
        };
    }

    /// <summary>
    /// The verdict on a replayed battle: a matching victory is credited by the rules, a matching defeat
    /// credits nothing, a report that does not match is refused.
    /// </summary>
    public static BattleReportReply Verdict(ProgressionRules rules, PlayerProfile stored, uint dungeonId, ReplayVerdict verdict)
    {
        DungeonRule dungeon = rules.Catalog.Battles.Dungeons[dungeonId];
        if (!verdict.Matches)
        {
            return new BattleReportReply
            {
                Code = ReplyCodes.Mismatch,
                Text = "The battle report does not match the server's replay: " + verdict.Problem,
                Victory = verdict.Victory,
                Profile = stored,
            };
        }
        if (!verdict.Victory)
        {
            return new BattleReportReply { Code = ReplyCodes.Ok, Text = $"Defeated in {dungeon.Name}.", Profile = stored };
        }
        BattleGain gain = rules.ApplyVictory(stored, dungeonId, verdict.Tally);
        var reply = new BattleReportReply
        {
            Code = ReplyCodes.Ok,
            Text = $"Victory in {dungeon.Name}!",
            Victory = true,
            Gold = gain.Gold,
            Exp = gain.Exp,
            Profile = gain.Profile,
            Stars = gain.Stars,
            Unlocked = gain.Unlocked,
        };
        reply.LevelUps.AddRange(gain.LevelUps);
        return reply;
    }

    /// <summary>Days since 1970-01-01 of a UTC time.</summary>
    public static int DayOf(DateTime utc) => (int)(utc.ToUniversalTime().Date - DateTime.UnixEpoch).TotalDays;
}
