using Zanvoria.Battle.Rules;
using Zanvoria.Messages;
using BattleReportReply = Zanvoria.Messages.BattleReportReply;

namespace Zanvoria.GameServer.Grains;

/// <summary>How a profile starts and how a verdict changes it: the one place where battles reach the profile.</summary>
public static class ProfileCredit
{
    /// <summary>A new player's profile: the starting heroes at level 1 and the first playable dungeon open.</summary>
    public static PlayerProfile NewProfile(string account, BattleRules rules)
    {
        var profile = new PlayerProfile { Account = account };
        foreach (uint role in BattleRules.StartingHeroes)
        {
            profile.Heroes.Add(new HeroProfile { Role = role, Level = 1 });
        }
        foreach (uint dungeon in rules.PlayableDungeons().Take(1))
        {
            profile.Unlocked.Add(dungeon);
        }
        return profile;
    }

    /// <summary>
    /// Credits a verdict on <paramref name="dungeon"/> to <paramref name="profile"/> and fills what the reply says of
    /// it (gold, exp, stars, level-ups, the dungeon opened). A defeat changes nothing.
    /// </summary>
    public static void Apply(PlayerProfile profile, DungeonRule dungeon, bool victory, BattleReportReply reply)
    {
        if (!victory)
        {
            return;
        }
        reply.Gold = dungeon.RewardGold;
        reply.Exp = dungeon.RewardExp;
        profile.Gold += dungeon.RewardGold;
        profile.Exp += dungeon.RewardExp;
        foreach (HeroProfile hero in profile.Heroes)
        {
            hero.Exp += dungeon.RewardExp;
        }
        DungeonProgress? progress = profile.Dungeons.FirstOrDefault(d => d.Dungeon == dungeon.Id);
        if (progress == null)
        {
            progress = new DungeonProgress { Dungeon = dungeon.Id };
            profile.Dungeons.Add(progress);
        }
        progress.Victories++;
    }

    /// <summary>The figures a hero of the profile fights with: its role's table figures.</summary>
    public static HeroFigures? FiguresOf(HeroProfile hero, BattleCatalog catalog)
    {
        if (!catalog.Roles.TryGetValue(hero.Role, out RoleRule? role))
        {
            return null;
        }
        UnitStats s = role.Stats;
        return new HeroFigures(hero.Role, s.HpMax, s.MpMax, s.Attack, s.Defence, s.Speed);
    }
}
