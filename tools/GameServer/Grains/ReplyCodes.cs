namespace Zanvoria.GameServer.Grains;

/// <summary>The codes of the game's replies, as the message schema lists them.</summary>
public static class ReplyCodes
{
    public const int Ok = 0;
    public const int BadAccount = 1;
    public const int UnknownDungeon = 1;
    public const int Malformed = 2;
    public const int NotAllowed = 3;
    public const int TooManyAttempts = 4;
    public const int Mismatch = 4;
    public const int PasswordRefused = 5;
    public const int Locked = 6;

    /// <summary>The server could not record the result; nothing was credited and the request may be sent again.</summary>
    public const int Unavailable = 11;
}
