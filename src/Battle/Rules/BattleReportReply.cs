namespace Zanvoria.Battle.Rules;

/// <summary>The server's answer to "BattleReport": a code (0 = accepted), a sentence, the replayed result and the rewards.</summary>
public sealed record BattleReportReply(int Code, string Text, bool Victory, int Gold, int Exp);
