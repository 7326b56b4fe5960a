namespace Zanvoria.Engine;

/// <summary>Waits until the current frame has been drawn, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
