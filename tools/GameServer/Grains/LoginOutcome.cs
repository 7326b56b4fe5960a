namespace Zanvoria.GameServer.Grains;

/// <summary>A login's answer: the reply code and text, the credential issued now (or empty) and the encoded profile.</summary>
[GenerateSerializer]
[Immutable]
[Alias("zanvoria.LoginOutcome")]
public sealed record LoginOutcome(
    [property: Id(0)] int Code,
    [property: Id(1)] string Text,
    [property: Id(2)] string IssuedCredential,
    [property: Id(3)] byte[] Profile);
