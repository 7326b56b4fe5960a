namespace Zanvoria.Messages;

/// <summary>The codes of the replies' <c>code</c> field; each reply of game.proto says which of them it uses.</summary>
public static class ReplyCodes
{
    public const int Ok = 0;

    /// <summary>Login: the account name is empty, too long or holds a control character.</summary>
    public const int BadAccount = 1;

    /// <summary>Battle start: no such dungeon on this server.</summary>
    public const int UnknownDungeon = 1;

    /// <summary>The request's bytes are not its message.</summary>
    public const int Malformed = 2;

    /// <summary>Login: the account exists and the request carries neither its credential nor its password.</summary>
    public const int WrongCredential = 3;

    /// <summary>Every other request: not logged in, or (battles) no such battle started by this account.</summary>
    public const int NotLoggedIn = 3;

    /// <summary>Battle report: the report does not match the server's replay.</summary>
    public const int Mismatch = 4;

    /// <summary>Login: too many attempts; try again later.</summary>
    public const int TooManyAttempts = 4;

    /// <summary>Set password: the password is refused (too short).</summary>
    public const int PasswordRefused = 5;

    /// <summary>Battle start: the dungeon is not open to this player yet.</summary>
    public const int Locked = 6;

    /// <summary>Buy or equip: no such item (or, equipping, no such hero or slot).</summary>
    public const int NoSuchItem = 7;

    /// <summary>Buy: the item costs more gold than the player has.</summary>
    public const int NotEnoughGold = 8;

    /// <summary>Equip: the player does not own the item, or every one owned is worn by another hero.</summary>
    public const int NotOwned = 9;

    /// <summary>Rewarded ad: today's cap is reached.</summary>
    public const int AdCapReached = 10;

    /// <summary>Any request: the server could not record the change just now; nothing changed and the request may come again.</summary>
    public const int Unavailable = 11;
}
