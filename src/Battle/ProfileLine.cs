using System.Globalization;
using Zanvoria.Messages;

namespace ZanBattle;

/// <summary>
/// A player's profile as one log line:
/// "Profile: gold 120, exp 40, heroes 1001:2/15 1002:1/40, unlocked 1 2" (lists without entries say "none").
/// </summary>
public static class ProfileLine
{
    public static string Describe(PlayerProfile profile)
    {
        string heroes = profile.Heroes.Count == 0
            ? "none"
            : string.Join(" ", profile.Heroes.Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Role}:{h.Level}/{h.Exp}")));
        string unlocked = profile.Unlocked.Count == 0
            ? "none"
            : string.Join(" ", profile.Unlocked.Select(d => d.ToString(CultureInfo.InvariantCulture)));
        return string.Create(CultureInfo.InvariantCulture, $"Profile: gold {profile.Gold}, exp {profile.Exp}, heroes {heroes}, unlocked {unlocked}");
    }
}
