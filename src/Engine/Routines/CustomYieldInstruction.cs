namespace Zanvoria.Engine;

/// <summary>A wait that the routine re-checks once per frame until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
