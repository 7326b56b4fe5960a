namespace Zanvoria.Messages;

/// <summary>
/// The names the game's script messages travel under (protocol 1): a request's name, then the name of its answer.
/// Each carries the message of game.proto its comment names.
/// </summary>
public static class MessageNames
{
    /// <summary><see cref="LoginRequest"/>, answered with <see cref="LoginReply"/>.</summary>
    public const string Login = "Login";

    public const string LoginReply = "LoginReply";

    /// <summary>Any payload, sent back unchanged under the same name.</summary>
    public const string Echo = "Echo";

    /// <summary><see cref="SetPasswordRequest"/>, answered with <see cref="SetPasswordReply"/>.</summary>
    public const string SetPassword = "SetPassword";

    public const string SetPasswordReply = "SetPasswordReply";

    /// <summary><see cref="ProfileRequest"/>, answered with <see cref="ProfileReply"/>.</summary>
    public const string Profile = "Profile";

    public const string ProfileReply = "ProfileReply";

    /// <summary><see cref="BattleStartRequest"/>, answered with <see cref="BattleStartReply"/>.</summary>
    public const string BattleStart = "BattleStart";

    public const string BattleStartReply = "BattleStartReply";

    /// <summary><see cref="BattleReportRequest"/>, answered with <see cref="BattleReportReply"/>.</summary>
    public const string BattleReport = "BattleReport";

    public const string BattleReportReply = "BattleReportReply";

    /// <summary><see cref="BattleRetreatRequest"/>, answered with <see cref="BattleRetreatReply"/>.</summary>
    public const string BattleRetreat = "BattleRetreat";

    public const string BattleRetreatReply = "BattleRetreatReply";

    /// <summary><see cref="BuyItemRequest"/>, answered with <see cref="BuyItemReply"/>.</summary>
    public const string BuyItem = "BuyItem";

    public const string BuyItemReply = "BuyItemReply";

    /// <summary><see cref="EquipRequest"/>, answered with <see cref="EquipReply"/>.</summary>
    public const string Equip = "Equip";

    public const string EquipReply = "EquipReply";

    /// <summary><see cref="AdRewardRequest"/>, answered with <see cref="AdRewardReply"/>.</summary>
    public const string AdReward = "AdReward";

    public const string AdRewardReply = "AdRewardReply";
}
