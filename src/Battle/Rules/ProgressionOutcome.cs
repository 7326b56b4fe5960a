using Zanvoria.Messages;

namespace Zanvoria.Battle.Rules;

/// <summary>
/// The answer to a player's request (buy, equip, ad credit): a code as the messages carry it (0 = done), a
/// sentence for the player and the profile afterwards (the unchanged one when refused).
/// </summary>
public sealed record ProgressionOutcome(int Code, string Text, PlayerProfile Profile)
{
    public bool Done => Code == ReplyCodes.Ok;
}
