using Zanvoria.Messages;

namespace Zanvoria.GameServer;

/// <summary>The names of the script messages the server answers (the schema's messages travel under these names).</summary>
public static class ScriptMessages
{
    public const string Login = MessageNames.Login;
    public const string LoginReply = MessageNames.LoginReply;
    public const string SetPassword = MessageNames.SetPassword;
    public const string SetPasswordReply = MessageNames.SetPasswordReply;
    public const string Profile = MessageNames.Profile;
    public const string ProfileReply = MessageNames.ProfileReply;
    public const string BattleStart = MessageNames.BattleStart;
    public const string BattleStartReply = MessageNames.BattleStartReply;
    public const string BattleReport = MessageNames.BattleReport;
    public const string BattleReportReply = MessageNames.BattleReportReply;
    public const string BattleRetreat = MessageNames.BattleRetreat;
    public const string BattleRetreatReply = MessageNames.BattleRetreatReply;
    public const string BuyItem = MessageNames.BuyItem;
    public const string BuyItemReply = MessageNames.BuyItemReply;
    public const string Equip = MessageNames.Equip;
    public const string EquipReply = MessageNames.EquipReply;
    public const string AdReward = MessageNames.AdReward;
    public const string AdRewardReply = MessageNames.AdRewardReply;

    /// <summary>Any payload, sent back unchanged under the same name.</summary>
    public const string Echo = MessageNames.Echo;

    /// <summary>Longest account name accepted, in characters.</summary>
    public const int MaxAccountLength = 32;

    /// <summary>The requests answered through the players' grains.</summary>
    public static readonly IReadOnlySet<string> Answered = new HashSet<string>(StringComparer.Ordinal)
    {
        Login, SetPassword, Profile, BattleStart, BattleReport, BattleRetreat, BuyItem, Equip, AdReward,
    };

    /// <summary>Whether an account name may log in: 1 to 32 characters, none of them a control character.</summary>
    public static bool IsValidAccount(string account)
    {
        if (account.Length == 0 || account.Length > MaxAccountLength)
        {
            return false;
        }
        foreach (char c in account)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }
}
