using System.Numerics;

namespace Zanvoria.Engine.Particles;

/// <summary>One live particle as a system reports it (<see cref="ParticleSystem.GetParticles"/>) and takes it back (<see cref="ParticleSystem.SetParticles"/>).</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (local or world).</summary>
    public Vector3 position { get; set; }

    /// <summary>Units per second, in the simulation space.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Degrees, counter-clockwise seen from the camera.</summary>
    public float rotation { get; set; }

    public float startSize { get; set; }

    public Color startColor { get; set; }

    /// <summary>Seconds the particle lived for when it was born.</summary>
    public float startLifetime { get; set; }

    /// <summary>Seconds left; the particle dies at 0.</summary>
    public float remainingLifetime { get; set; }

    /// <summary>The colour drawn now. The system has no colour-over-life setting, so this is the start colour.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system) => startColor;

    /// <summary>The size drawn now. The system has no size-over-life setting, so this is the start size.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) => startSize;
}
