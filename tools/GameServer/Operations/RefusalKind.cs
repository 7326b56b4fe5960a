namespace Zanvoria.GameServer.Operations;

/// <summary>What was refused or dropped, as the summary lines and the metrics name it.</summary>
public enum RefusalKind
{
    WrongKey,
    Malformed,
    NativeMessage,
    UnknownMessage,
    OverLimit,
}
