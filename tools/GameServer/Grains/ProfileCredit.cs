using Zanvoria.Battle.Rules;
using Zanvoria.Messages;
using BattleReportReply = Zanvoria.Messages.BattleReportReply;

namespace Zanvoria.GameServer.Grains;

/// <summary>How a profile starts and how a verdict changes it: the one place where battles reach the profile.</summary>
public static class ProfileCredit
{
    /// <summary>A new player's profile; without tables just the account's name.</summary>
    public static PlayerProfile NewProfile(string account, BattleRules rules) =>
        rules.Progression?.NewProfile(account) ?? new PlayerProfile { Account = account };

    /// <summary>
    /// The profile after a verdict on <paramref name="dungeon"/>, with what the reply says of it (gold, exp, stars,
    /// level-ups, the dungeon opened) filled in. A defeat changes nothing.
    /// </summary>
    public static PlayerProfile Apply(BattleRules rules, PlayerProfile profile, uint dungeon, Verdict verdict, BattleReportReply reply)
    {
        if (!verdict.Victory || rules.Progression == null)
        {
            return profile;
        }
        BattleGain gain = rules.Progression.ApplyVictory(profile, dungeon, new BattleTally(verdict.Rounds, verdict.HeroCount, verdict.HeroesStanding));
        reply.Gold = gain.Gold;
        reply.Exp = gain.Exp;
        reply.Stars = gain.Stars;
        reply.LevelUps.AddRange(gain.LevelUps);
        reply.Unlocked = gain.Unlocked;
        return gain.Profile;
    }
}
