namespace Zanvoria.GameServer.Grains;

/// <summary>A grain's answer as the encoded reply message the gateway sends on, with its code for the log.</summary>
[GenerateSerializer]
[Immutable]
[Alias("zanvoria.ReplyOutcome")]
public sealed record ReplyOutcome([property: Id(0)] int Code, [property: Id(1)] string Text, [property: Id(2)] byte[] Reply);
