/*
 * Checks how CParticleScale multiplies the sizes of the particle systems below its object and puts
 * them back. Each test makes its objects in the world held by _ui and adds the scaler only after
 * any systems it needs exist. Scaling goes through SendSetScale, resetting through a direct call
 * of ResetScale. A reset may have an effect only after a scale, so one test changes values by hand
 * to catch a reset that writes when it should not.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Particles;

namespace Zanvoria.Client.Tests.UiEffects;

public sealed class CParticleScaleTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own world.
    /// </summary>
    private readonly UiEffectsWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>What an animation event does: calls the private SetScale by name, through the object's message call.</summary>
    private static void SendSetScale(CParticleScale scale, float size) => Assert.True(scale.gameObject.SendMessage("SetScale", size));

    /// <summary>
    /// Sets radius, normal offset and shape scale whatever the shape is, so a test can tell the
    /// value that should scale from those that should stay. Leaving out the renderer covers a
    /// system with no length and velocity scales to change.
    /// </summary>
    private static ParticleSystem System(Transform parent, string name, ParticleSystemShapeType shape, bool withRenderer)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var system = go.AddComponent<ParticleSystem>();
        system.main.startSize = 2f;
        system.main.startSpeed = 3f;
        system.shape.shapeType = shape;
        system.shape.radius = 4f;
        system.shape.normalOffset = 5f;
        system.shape.scale = new Vector3(1f, 2f, 3f);
        if (withRenderer)
        {
            var renderer = go.AddComponent<ParticleSystemRenderer>();
            renderer.lengthScale = 6f;
            renderer.velocityScale = 7f;
        }
        return system;
    }

    private sealed record Effect(GameObject Root, ParticleSystem Sphere, ParticleSystem Box, ParticleSystem Mesh, ParticleSystem Edge);

    /// <summary>An effect of four systems, one of them under an inactive child, with the scaler added last.</summary>
    private static Effect Build()
    {
        var root = new GameObject("Effect");
        var sphere = System(root.transform, "Sphere", ParticleSystemShapeType.Sphere, withRenderer: true);
        var box = System(root.transform, "Box", ParticleSystemShapeType.Box, withRenderer: false);
        var mesh = System(box.transform, "Mesh", ParticleSystemShapeType.Mesh, withRenderer: true);
        var edge = System(root.transform, "Edge", ParticleSystemShapeType.SingleSidedEdge, withRenderer: false);
        // Mesh already sits under Box, so both are now inactive in the hierarchy; both must still
        // be scaled.
        box.gameObject.SetActive(false);
        return new Effect(root, sphere, box, mesh, edge);
    }

    [Fact]
    public void ScalingMultipliesEveryRecordedValueAndResettingRestoresThem()
    {
        var effect = Build();
        var scale = effect.Root.AddComponent<CParticleScale>();

        SendSetScale(scale, 2f);
        Assert.Equal(new Vector3(2f), effect.Root.transform.localScale);
        // Start size and speed scale for each shape, active or not: 2 × 2 = 4 and 3 × 2 = 6.
        foreach (var system in new[] { effect.Sphere, effect.Box, effect.Mesh, effect.Edge })
        {
            Assert.Equal(4f, system.main.startSize);
            Assert.Equal(6f, system.main.startSpeed);
        }
        // The shape type decides which shape value follows the factor: radius 4 to 8 for Sphere,
        // scale (1, 2, 3) to (2, 4, 6) for Box, normal offset 5 to 10 for Mesh. Box and Mesh keep
        // radius 4.
        Assert.Equal(8f, effect.Sphere.shape.radius);
        Assert.Equal(12f, effect.Sphere.GetComponent<ParticleSystemRenderer>()!.lengthScale);
        Assert.Equal(14f, effect.Sphere.GetComponent<ParticleSystemRenderer>()!.velocityScale);
        Assert.Equal(new Vector3(2f, 4f, 6f), effect.Box.shape.scale);
        Assert.Equal(4f, effect.Box.shape.radius);
        Assert.Equal(10f, effect.Mesh.shape.normalOffset);
        Assert.Equal(4f, effect.Mesh.shape.radius);
        // Shapes without a size keep theirs.
        Assert.Equal(4f, effect.Edge.shape.radius);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Edge.shape.scale);

        scale.ResetScale();
        Assert.Equal(Vector3.One, effect.Root.transform.localScale);
        Assert.Equal(2f, effect.Mesh.main.startSize);
        Assert.Equal(4f, effect.Sphere.shape.radius);
        Assert.Equal(6f, effect.Sphere.GetComponent<ParticleSystemRenderer>()!.lengthScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Box.shape.scale);
        Assert.Equal(5f, effect.Mesh.shape.normalOffset);
    }

    [Fact]
    public void ResettingWithoutAScaleChangesNothing()
    {
        var effect = Build();
        var scale = effect.Root.AddComponent<CParticleScale>();
        // These differ from what Build set, so a reset that wrote the old values back would turn 3
        // into 1 and 9 into 2.
        effect.Root.transform.localScale = new Vector3(3f);
        effect.Sphere.main.startSize = 9f;

        scale.ResetScale();
        Assert.Equal(new Vector3(3f), effect.Root.transform.localScale);
        Assert.Equal(9f, effect.Sphere.main.startSize);

        // A second reset after a real one does nothing either.
        SendSetScale(scale, 2f);
        scale.ResetScale();
        effect.Sphere.main.startSize = 9f;
        scale.ResetScale();
        Assert.Equal(9f, effect.Sphere.main.startSize);
    }

    [Fact]
    public void ADestroyedSystemIsSkippedWithItsValues()
    {
        var effect = Build();
        var scale = effect.Root.AddComponent<CParticleScale>();
        EngineObject.DestroyImmediate(effect.Sphere.gameObject);

        SendSetScale(scale, 3f);
        // The remaining systems must still get their own values times 3, such as Mesh's renderer
        // length 6 to 18, although the destroyed Sphere had a renderer too.
        Assert.Equal(6f, effect.Box.main.startSize);
        Assert.Equal(new Vector3(3f, 6f, 9f), effect.Box.shape.scale);
        Assert.Equal(15f, effect.Mesh.shape.normalOffset);
        Assert.Equal(18f, effect.Mesh.GetComponent<ParticleSystemRenderer>()!.lengthScale);
    }

    [Fact]
    public void AnObjectWithoutParticleSystemsIgnoresAScale()
    {
        var go = new GameObject("Empty");
        var scale = go.AddComponent<CParticleScale>();
        // SendSetScale asserts that the message was taken, so the check below shows that SetScale
        // left even the root transform alone.
        SendSetScale(scale, 2f);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }
}
