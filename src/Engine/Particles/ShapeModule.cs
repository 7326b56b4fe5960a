using System.Numerics;

namespace Zanvoria.Engine.Particles;

/// <summary>
/// Where new particles start and which way they fly. The engine draws in the x-y plane, so round shapes are
/// circles there, and cones, boxes and edges emit upwards (+y).
/// </summary>
public sealed class ShapeModule
{
    /// <summary>Off: every particle starts at the system's origin and flies upwards.</summary>
    public bool enabled = true;

    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

    /// <summary>Radius of the round shapes and of the cone's base; half the length of an edge.</summary>
    public float radius = 1f;

    /// <summary>The cone's opening from its axis, in degrees.</summary>
    public float angle = 25f;

    /// <summary>How far out along the surface normal mesh shapes emit; the engine has no mesh, so it adds to the distance from the origin.</summary>
    public float normalOffset;

    /// <summary>The box's size, and the rectangle's in x and y.</summary>
    public Vector3 scale = Vector3.One;
}
