namespace Zanvoria.GameServer.Grains;

/// <summary>One account, keyed by its name: its credentials, its profile and its battles.</summary>
[Alias("zanvoria.IPlayerGrain")]
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>Logs in with the device credential or the password; the first login under a new name makes the account.</summary>
    [Alias("Login")]
    Task<LoginOutcome> Login(string credential, string password);

    /// <summary>Sets the account's password (answered with an encoded SetPasswordReply).</summary>
    [Alias("SetPassword")]
    Task<ReplyOutcome> SetPassword(string password);

    /// <summary>The encoded profile.</summary>
    [Alias("Profile")]
    Task<byte[]> Profile();

    /// <summary>Starts a battle in a dungeon (answered with an encoded BattleStartReply).</summary>
    [Alias("StartBattle")]
    Task<ReplyOutcome> StartBattle(uint dungeon);

    /// <summary>Judges the report of a battle this account started (answered with an encoded BattleReportReply).</summary>
    [Alias("Report")]
    Task<ReplyOutcome> Report(ulong battle, [Immutable] byte[] report);

    /// <summary>Buys an item with gold (answered with an encoded BuyItemReply).</summary>
    [Alias("BuyItem")]
    Task<ReplyOutcome> BuyItem(uint item);

    /// <summary>Puts an owned item on a hero, or takes a slot's item off (answered with an encoded EquipReply).</summary>
    [Alias("Equip")]
    Task<ReplyOutcome> Equip(uint role, uint item, string slot);

    /// <summary>Credits a rewarded ad watched to its end, up to the daily cap (answered with an encoded AdRewardReply).</summary>
    [Alias("AdReward")]
    Task<ReplyOutcome> AdReward();

    /// <summary>Gives up an open battle (answered with an encoded BattleRetreatReply).</summary>
    [Alias("Retreat")]
    Task<ReplyOutcome> Retreat(ulong battle);
}
