namespace Zanvoria.Engine;

/// <summary>Waits the given seconds of scaled time. One instance may be shared by many routines.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}
