namespace Zanvoria.Engine.Particles;

/// <summary>Which transform scales a particle system's sizes.</summary>
public enum ParticleSystemScalingMode
{
    /// <summary>The system's world scale, its parents' included.</summary>
    Hierarchy = 0,

    /// <summary>Only the system's own transform scale.</summary>
    Local = 1,

    /// <summary>Scale moves the emitter shape only, never the particle sizes.</summary>
    Shape = 2,
}
