namespace Zanvoria.Battle.Rules;

/// <summary>The reply codes of the progression messages, as game.proto names them.</summary>
public static class ProgressionCodes
{
    public const int Ok = 0;
    public const int Malformed = 2;
    public const int NotLoggedIn = 3;
    public const int Locked = 6;
    public const int NoSuchItem = 7;
    public const int NotEnoughGold = 8;
    public const int NotOwned = 9;
    public const int AdCapReached = 10;
}
