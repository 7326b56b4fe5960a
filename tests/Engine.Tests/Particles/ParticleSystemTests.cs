/*
 * Checks emission, playback, simulation spaces, copying and start shapes of particle systems.
 * System builds each one with a fixed seed, a lifetime of 1 s and a rate of 10 per second, which a
 * test may override. The world steps 0.1 s a frame, so a playing system emits one particle per
 * frame and counts can be read off the frames. Time moves on either through the frame loop or
 * through Simulate; Emit and SetParticles place particles without it.
 */
using System.Numerics;
using Zanvoria.Engine.Particles;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestWorld _world = new(0.1);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object is inactive while it is set up, so that playOnAwake, duration and the other
    /// settings are in place before activation can start the system. setUp runs after the defaults
    /// and can therefore replace them.
    /// </summary>
    private static ParticleSystem System(string name = "Sparks", Action<ParticleSystem>? setUp = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.main.randomSeed = 7;
        system.main.startLifetime = 1f;
        system.emission.rateOverTime = 10f;
        setUp?.Invoke(system);
        go.SetActive(true);
        return system;
    }

    [Fact]
    public void APlayingSystemEmitsAtItsRateAndParticlesDieAtTheEndOfTheirLife()
    {
        var system = System();
        _world.Frames(5);
        Assert.True(system.isPlaying);
        Assert.Equal(5, system.particleCount);

        // Born one per 0.1 s and living 1 s: after a second the count holds at ten.
        _world.Frames(10);
        Assert.Equal(10, system.particleCount);
        var buffer = new Particle[20];
        int n = system.GetParticles(buffer);
        Assert.Equal(10, n);
        // The lower bound above zero shows that expired particles are not handed out.
        Assert.All(buffer.Take(n), p => Assert.InRange(p.remainingLifetime, 0.0001f, 1f));
        // Oldest first.
        Assert.True(buffer[0].remainingLifetime < buffer[n - 1].remainingLifetime);
    }

    [Fact]
    public void EmissionStopsAtTheMaximumCount()
    {
        var system = System(setUp: s => s.main.maxParticles = 3);
        _world.Frames(8);
        // Eight frames would emit eight particles, and none has reached the end of its 1 s life,
        // so only the limit holds the count at 3.
        Assert.Equal(3, system.particleCount);
        Assert.Equal(3, system.GetParticles(new Particle[3]));
    }

    [Fact]
    public void SimulatePausesTheSystemAndAdvancesOnlyByTheTimeGiven()
    {
        var parent = System("Parent", s => s.main.playOnAwake = false);
        var child = System("Child", s => s.main.playOnAwake = false);
        child.transform.SetParent(parent.transform, false);
        // Started by hand because playOnAwake is off, and without its own children.
        child.Play(false);

        parent.Simulate(0.5f, withChildren: false, restart: true);
        Assert.True(parent.isPaused);
        // 0.5 s at 10 per second gives 5. The child has played but had no frame yet, and the
        // parent's Simulate leaves it out.
        Assert.Equal(5, parent.particleCount);
        Assert.Equal(0, child.particleCount);

        // Paused, the frame loop leaves the parent alone; the child plays on by itself.
        _world.Frames(3);
        Assert.Equal(5, parent.particleCount);
        Assert.Equal(3, child.particleCount);

        parent.Simulate(0.2f, withChildren: false, restart: false);
        // Without a restart the 0.2 s are added to what is there: 5 + 2 = 7 particles, and 0.5 +
        // 0.2 = 0.7 s.
        Assert.Equal(7, parent.particleCount);
        Assert.Equal(0.7f, parent.time, 4);
    }

    [Fact]
    public void AOneShotSystemStopsEmittingAfterItsDurationAndPlaysOutItsParticles()
    {
        var system = System(setUp: s =>
        {
            s.main.loop = false;
            s.main.duration = 0.3f;
            s.emission.burstCount = 2;
        });
        _world.Frames(3);
        Assert.False(system.isEmitting);
        // The burst gives 2 and 0.3 s at 10 per second give 3.
        Assert.Equal(5, system.particleCount);
        // 1.2 s outlast the 1 s lifetime of the last particle. Only when none is left does the
        // system count as stopped, not when emission ends.
        _world.Frames(12);
        Assert.True(system.isStopped);
        Assert.False(system.isPlaying);
    }

    [Fact]
    public void LocalParticlesFollowTheSystemAndWorldParticlesStayBehind()
    {
        var local = System("Local", s => s.main.startSpeed = 0f);
        var world = System("World", s =>
        {
            s.main.startSpeed = 0f;
            s.main.simulationSpace = ParticleSystemSimulationSpace.World;
            // Without a shape the particle is born exactly at the system's position, which allows
            // the exact comparison below.
            s.shape.enabled = false;
        });
        world.transform.position = new Vector3(10f, 0f, 0f);
        _world.Frames(1);
        // Moved after the birth, so a particle in world space must still report 10, not 50.
        world.transform.position = new Vector3(50f, 0f, 0f);

        var buffer = new Particle[1];
        world.GetParticles(buffer);
        Assert.Equal(new Vector3(10f, 0f, 0f), buffer[0].position);
        local.GetParticles(buffer);
        // Local positions are relative to the system; the range leaves room for the spread of the
        // default shape.
        Assert.InRange(buffer[0].position.X, -1f, 1f);
    }

    [Fact]
    public void SetParticlesReplacesTheLiveSetAndMovesThemOnTheNextStep()
    {
        var system = System(setUp: s =>
        {
            s.main.playOnAwake = false;
            s.main.gravityModifier = 1f;
        });
        // The second particle has only 0.05 s left and dies within the 0.1 s step, so one remains.
        system.SetParticles(
        [
            new Particle { position = Vector3.Zero, velocity = new Vector3(1f, 0f, 0f), remainingLifetime = 1f, startLifetime = 1f, startSize = 2f },
            new Particle { remainingLifetime = 0.05f, startLifetime = 1f },
        ], 2);
        Assert.Equal(2, system.particleCount);

        // Without a restart the particles just set are kept. The system was never played, so it
        // also adds none of its own, though its rate would give one in 0.1 s.
        system.Simulate(0.1f, restart: false);
        var buffer = new Particle[2];
        Assert.Equal(1, system.GetParticles(buffer));
        // A speed of 1 over 0.1 s; gravity acts on Y alone.
        Assert.Equal(0.1f, buffer[0].position.X, 4);
        Assert.True(buffer[0].velocity.Y < 0f);
        Assert.Equal(2f, buffer[0].GetCurrentSize(system));
        Assert.Throws<ArgumentOutOfRangeException>(() => system.Simulate(-1f));
    }

    [Fact]
    public void TheSettingsSurviveACopyOfTheObject()
    {
        var system = System(setUp: s =>
        {
            s.shape.shapeType = ParticleSystemShapeType.Box;
            s.shape.scale = new Vector3(2f, 3f, 4f);
            s.textureSheetAnimation.enabled = true;
            s.textureSheetAnimation.numTilesX = 4;
        });
        var copy = EngineObject.Instantiate(system.gameObject).GetComponent<ParticleSystem>()!;
        // The copy needs settings objects of its own, or a change to one system would alter the
        // other.
        Assert.NotSame(system.shape, copy.shape);
        Assert.Equal(new Vector3(2f, 3f, 4f), copy.shape.scale);
        Assert.Equal(4, copy.textureSheetAnimation.numTilesX);
        Assert.Equal(10f, copy.emission.rateOverTime);
    }

    /// <summary>
    /// The limits follow from radius 2 and scale (4, 6, 1): round shapes and the edge reach 2 to
    /// each side, the box half its scale, 2 and 3. minUp is the least upward part of a unit
    /// velocity: 1 is straight up, 0 is never downwards and -1 allows any direction.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemShapeType.Circle, 2f, 2f, 2f, -1f)]
    [InlineData(ParticleSystemShapeType.Sphere, 2f, 2f, 2f, -1f)]
    [InlineData(ParticleSystemShapeType.Hemisphere, 2f, 0f, 2f, 0f)]
    [InlineData(ParticleSystemShapeType.Box, 2f, 3f, 0f, 1f)]
    [InlineData(ParticleSystemShapeType.SingleSidedEdge, 2f, 0f, 0f, 1f)]
    public void NewParticlesStartOnTheirShapeAndLeaveItOutwardsOrUpwards(
        ParticleSystemShapeType type, float halfWidth, float below, float above, float minUp)
    {
        var system = System(setUp: s =>
        {
            s.main.playOnAwake = false;
            s.main.startSpeed = 1f;
            s.shape.shapeType = type;
            s.shape.radius = 2f;
            s.shape.scale = new Vector3(4f, 6f, 1f);
        });
        // Emits at once without playing, and no step follows, so the positions are still those at
        // birth.
        system.Emit(50);
        var buffer = new Particle[50];
        Assert.Equal(50, system.GetParticles(buffer));
        foreach (var p in buffer)
        {
            Assert.InRange(p.position.X, -halfWidth - 1e-4f, halfWidth + 1e-4f);
            // The larger of the two serves as the upper limit, since the box row passes 0 for
            // above but reaches 3 both ways.
            Assert.InRange(p.position.Y, -below - 1e-4f, Math.Max(above, below) + 1e-4f);
            Assert.Equal(1f, p.velocity.Length(), 4);
            Assert.True(p.velocity.Y >= minUp - 1e-4f, $"{type} sent a particle along {p.velocity}");
            // Only the circle and the sphere pass a negative minUp. For them a dot product that is
            // not negative means the particle moves away from the centre.
            if (minUp < 0f)
            {
                Assert.True(Vector3.Dot(p.position, p.velocity) >= -1e-4f, $"{type} sent a particle inwards from {p.position}");
            }
        }
    }

    [Fact]
    public void AConeLeansNoFurtherThanItsAngle()
    {
        var system = System(setUp: s =>
        {
            s.main.playOnAwake = false;
            s.main.startSpeed = 1f;
            // No shape type is set, so this relies on the cone being the default.
            s.shape.angle = 30f;
        });
        system.Emit(50);
        var buffer = new Particle[50];
        system.GetParticles(buffer);
        // At speed 1 the Y part is the cosine of the lean, so 30° allows no less than about 0.866.
        Assert.All(buffer, p => Assert.True(p.velocity.Y >= MathF.Cos(MathF.PI / 6f) - 1e-4f));
        // The cone's base is flat, so particles start at height zero.
        Assert.All(buffer, p => Assert.Equal(0f, p.position.Y));
    }
}
