/*
 * Moves, retires and spawns a system's particles as time passes. Both the frame update and
 * Simulate call Advance, which cuts the time into short steps; each step ages and moves the live
 * particles, then lets the emission cycle add new ones. The live particles are the first _count
 * entries of _particles, oldest first, and new ones are appended behind them. Emission state
 * (time, _emitDebt, _burstDue) carries over between steps, so results build up across calls.
 */
using System.Numerics;

namespace Zanvoria.Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>A long advance is cut into steps this long, so that particles born in it age and move like ones born frame by frame.</summary>
    private const float MaxStep = 0.05f;

    /// <summary>
    /// An advance of 0.12 s runs as steps of 0.05, 0.05 and about 0.02; zero does nothing.
    /// </summary>
    private void Advance(float dt)
    {
        while (dt > 0f)
        {
            float step = Math.Min(dt, MaxStep);
            Step(step);
            dt -= step;
        }
    }

    /// <summary>
    /// Emission comes last, so a particle born in this step is first aged and moved in the next
    /// one.
    /// </summary>
    private void Step(float dt)
    {
        Vector3 gravity = main.Gravity;
        int alive = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            // Survivors slide down over the dead in place; alive never passes i, so no unread
            // particle is overwritten and the order by age holds.
            _particles[alive++] = p;
        }
        _count = alive;
        if (_emitting)
        {
            EmitOverTime(dt);
        }
    }

    private void EmitOverTime(float dt)
    {
        if (_burstDue)
        {
            // Cleared even while emission is disabled, so enabling it mid-cycle does not release a
            // late burst.
            _burstDue = false;
            if (emission.enabled)
            {
                EmitNew(emission.burstCount);
            }
        }
        // The floor makes each pass through a looping cycle use up time; a zero duration would
        // otherwise recurse without end.
        float duration = Math.Max(main.duration, 1e-3f);
        float run = Math.Min(dt, duration - time);
        if (emission.enabled && emission.rateOverTime > 0f)
        {
            // Fractions of a particle carry over: at 10 per second and 0.016 s steps the debt
            // grows by 0.16, so the seventh step reaches 1.12, emits one and keeps 0.12.
            _emitDebt += emission.rateOverTime * run;
            // The tolerance keeps float rounding of many small steps from dropping a due particle.
            int n = (int)(_emitDebt + 1e-4f);
            _emitDebt -= n;
            EmitNew(n);
        }
        time += run;
        if (time < duration)
        {
            return;
        }
        if (main.loop)
        {
            time = 0f;
            _burstDue = true;
            float rest = dt - run;
            if (rest > 0f)
            {
                // With a duration of 5, time 4.98 and a step of 0.05, 0.02 s closes this cycle and
                // the remaining 0.03 s opens the next, burst included.
                EmitOverTime(rest);
            }
        }
        else
        {
            _emitting = false;
        }
    }

    private void EmitNew(int count)
    {
        // Particles beyond the room are lost rather than postponed, because the caller has already
        // taken them off the debt.
        int room = Math.Max(main.maxParticles, 0) - _count;
        count = Math.Min(count, room);
        if (count <= 0)
        {
            return;
        }
        EnsureCapacity(_count + count);
        for (int i = 0; i < count; i++)
        {
            _particles[_count++] = NewParticle();
        }
    }

    private Particle NewParticle()
    {
        (Vector2 at, Vector2 direction) = ShapePoint();
        var position = new Vector3(at, 0f);
        var velocity = new Vector3(direction * main.startSpeed, 0f);
        // Local particles keep emitter coordinates; the others are converted once at birth, so
        // later emitter movement leaves them behind. Custom space without an existing transform
        // falls back to world space.
        if (main.simulationSpace != ParticleSystemSimulationSpace.Local && IsAttached)
        {
            Vector3 world = transform.TransformPoint(position);
            Vector3 worldVelocity = transform.TransformDirection(velocity);
            Transform? custom = main.simulationSpace == ParticleSystemSimulationSpace.Custom && Exists(main.customSimulationSpace)
                ? main.customSimulationSpace
                : null;
            position = custom == null ? world : custom.InverseTransformPoint(world);
            velocity = custom == null ? worldVelocity : custom.InverseTransformDirection(worldVelocity);
        }
        return new Particle
        {
            position = position,
            velocity = velocity,
            rotation = main.startRotation,
            startSize = main.startSize,
            startColor = main.startColor,
            startLifetime = main.startLifetime,
            remainingLifetime = main.startLifetime,
        };
    }

    /// <summary>A start point on the emitter shape and the unit direction a particle leaves it in.</summary>
    private (Vector2 At, Vector2 Direction) ShapePoint()
    {
        // Created on first use and then kept, so changing randomSeed afterwards has no effect.
        Random random = _random ??= main.randomSeed > 0 ? new Random(main.randomSeed) : new Random();
        if (!shape.enabled)
        {
            return (Vector2.Zero, Vector2.UnitY);
        }
        float radius = shape.radius;
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Circle:
            case ParticleSystemShapeType.Hemisphere:
                {
                    float span = shape.shapeType == ParticleSystemShapeType.Hemisphere ? MathF.PI : 2f * MathF.PI;
                    Vector2 dir = Direction(random.NextSingle() * span);
                    // The square root spreads points evenly over the area: a draw of 0.25 gives
                    // half the radius, which encloses a quarter of the disc.
                    return (dir * radius * MathF.Sqrt(random.NextSingle()), dir);
                }
            case ParticleSystemShapeType.CircleEdge:
                {
                    Vector2 dir = Direction(random.NextSingle() * 2f * MathF.PI);
                    return (dir * radius, dir);
                }
            case ParticleSystemShapeType.Cone:
                {
                    // Across the cone's base; the further out, the more the direction leans by the cone's angle.
                    float across = random.NextSingle() * 2f - 1f;
                    // At an angle of 30, across 1 leans to 60 degrees and across -1 to 120, with
                    // 90 straight up. A zero radius has no base to lean by, so a separate draw
                    // fans the particles out.
                    float lean = shape.angle * MathF.PI / 180f * (radius > 0f ? across : random.NextSingle() * 2f - 1f);
                    return (new Vector2(across * radius, 0f), Direction(MathF.PI / 2f - lean));
                }
            case ParticleSystemShapeType.Box:
            case ParticleSystemShapeType.Rectangle:
                return (new Vector2((random.NextSingle() - 0.5f) * shape.scale.X, (random.NextSingle() - 0.5f) * shape.scale.Y), Vector2.UnitY);
            case ParticleSystemShapeType.SingleSidedEdge:
                return (new Vector2((random.NextSingle() * 2f - 1f) * radius, 0f), Vector2.UnitY);
            default:
                {
                    // Mesh shapes: no mesh is drawn here, so particles leave the origin in any direction at the normal offset.
                    Vector2 dir = Direction(random.NextSingle() * 2f * MathF.PI);
                    return (dir * shape.normalOffset, dir);
                }
        }
    }

    private static Vector2 Direction(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length < needed)
        {
            // Doubles from at least 16 but stops at maxParticles unless more is needed: length 16,
            // needed 17 and a maximum of 20 give 20.
            Array.Resize(ref _particles, Math.Max(needed, Math.Min(Math.Max(_particles.Length * 2, 16), Math.Max(main.maxParticles, needed))));
        }
    }
}
