namespace Zanvoria.Engine.Particles;

/// <summary>How many particles a playing system emits.</summary>
public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second while the cycle runs.</summary>
    public float rateOverTime = 10f;

    /// <summary>Particles emitted at once when each cycle begins.</summary>
    public int burstCount;
}
