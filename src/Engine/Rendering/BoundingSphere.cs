using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>A sphere a <see cref="CullingGroup"/> watches: centre in world units and radius.</summary>
public struct BoundingSphere
{
    public Vector3 position;
    public float radius;

    public BoundingSphere(Vector3 position, float radius)
    {
        this.position = position;
        this.radius = radius;
    }
}
