using System.Numerics;

namespace Zanvoria.Engine.Particles;

/// <summary>A particle system's main settings: how long it runs and what each new particle starts with.</summary>
public sealed class MainModule
{
    /// <summary>Seconds one emission cycle lasts.</summary>
    public float duration = 5f;

    /// <summary>Whether a finished cycle starts over.</summary>
    public bool loop = true;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 5f;

    /// <summary>Units per second along the emitter shape's direction.</summary>
    public float startSpeed = 5f;

    /// <summary>Width and height of a new particle, in units.</summary>
    public float startSize = 1f;

    /// <summary>Rotation of a new particle in degrees, counter-clockwise seen from the camera.</summary>
    public float startRotation;

    public Color startColor = Color.white;

    /// <summary>Multiplies a downward pull of 9.81 units per second squared; 0 means none.</summary>
    public float gravityModifier;

    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;

    /// <summary>The transform particles move relative to in <see cref="ParticleSystemSimulationSpace.Custom"/> space.</summary>
    public Transform? customSimulationSpace;

    public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;

    /// <summary>No more particles than this live at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;

    /// <summary>Whether the system starts playing when it is created.</summary>
    public bool playOnAwake = true;

    /// <summary>Fixed seed of the system's random numbers when above zero, for repeatable effects.</summary>
    public int randomSeed;

    internal Vector3 Gravity => new(0f, -9.81f * gravityModifier, 0f);
}
