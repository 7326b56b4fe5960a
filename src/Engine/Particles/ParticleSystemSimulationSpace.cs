namespace Zanvoria.Engine.Particles;

/// <summary>The space particles move in once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Relative to the system's transform: particles follow it.</summary>
    Local = 0,

    /// <summary>In world space: particles stay where they were emitted when the system moves.</summary>
    World = 1,

    /// <summary>Relative to <see cref="MainModule.customSimulationSpace"/> (world space when it is unset).</summary>
    Custom = 2,
}
