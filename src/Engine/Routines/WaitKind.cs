namespace Zanvoria.Engine;

/// <summary>What a suspended routine is waiting for.</summary>
internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Routine,
    Operation,
    Custom,
}
