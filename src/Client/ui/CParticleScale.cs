/*
 * Scales a particle effect by writing recorded starting values times a factor back into its
 * systems. Awake fills two lists in step, the systems and a SizeRecord for each, and SetScale
 * walks them by index. A SizeRecord packs its numbers into one array whose layout depends on the
 * renderer and the shape, so Of and ApplyTo must add and read values in the same order. Systems
 * added under the object after Awake are not recorded and keep their own sizes.
 */
using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Particles;

namespace ZanClient.Component;

/// <summary>
/// Records the size settings of every particle system under its object when created, and rescales them all by
/// one factor (an animation event or message calls <c>SetScale</c> by name) or restores them.
/// </summary>
public class CParticleScale : Zanvoria.Engine.Behaviour
{
    private bool isScaled;
    private readonly List<ParticleSystem> mParticles = new();
    private readonly List<SizeRecord> initSizes = new();

    /// <summary>Puts back the recorded sizes and a local scale of 1, when a factor was applied.</summary>
    public void ResetScale()
    {
        if (isScaled)
        {
            // SetScale turns isScaled on again, so the flag can only be cleared after this call.
            SetScale(1f);
        }
        isScaled = false;
    }

    protected override void Awake() => InitScale();

    /// <summary>
    /// Works from the recorded values and not the current ones, so calls do not build up: a factor
    /// of 2 followed by 3 gives three times the starting size, not six. With no system recorded,
    /// the object's own scale stays untouched too.
    /// </summary>
    private void SetScale(float size)
    {
        if (!IsAlive || initSizes.Count == 0)
        {
            return;
        }
        isScaled = true;
        transform.localScale = new Vector3(size, size, size);
        for (int i = 0; i < mParticles.Count; i++)
        {
            // A system destroyed since it was recorded is skipped together with its values.
            if (Exists(mParticles[i]))
            {
                initSizes[i].ApplyTo(mParticles[i], size);
            }
        }
    }

    private void InitScale()
    {
        mParticles.Clear();
        initSizes.Clear();
        // The argument true includes systems on inactive objects, which may be switched on later.
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true))
        {
            mParticles.Add(system);
            initSizes.Add(SizeRecord.Of(system));
        }
    }

    /// <summary>One system's starting values: start size, start speed, the renderer's length and velocity scale, the shape's size.</summary>
    private sealed class SizeRecord
    {
        private readonly ParticleSystemRenderer? renderer;
        /// <summary>
        /// The shape type at recording time; ApplyTo goes by it because it decides what the tail of
        /// values holds, even if the system's shape type has changed since.
        /// </summary>
        private readonly ParticleSystemShapeType shape;
        /// <summary>
        /// Start size and start speed, then length and velocity scale if there was a renderer, then
        /// nothing, one number or three for the shape. A sphere with a renderer has its radius at
        /// index 4, one without at index 2.
        /// </summary>
        private readonly float[] values;

        private SizeRecord(ParticleSystemRenderer? renderer, ParticleSystemShapeType shape, float[] values)
        {
            this.renderer = renderer;
            this.shape = shape;
            this.values = values;
        }

        public static SizeRecord Of(ParticleSystem system)
        {
            var values = new List<float> { system.main.startSize, system.main.startSpeed };
            var renderer = system.GetComponent<ParticleSystemRenderer>();
            if (renderer != null)
            {
                values.Add(renderer.lengthScale);
                values.Add(renderer.velocityScale);
            }
            var shape = system.shape;
            switch (Sized(shape.shapeType))
            {
                case ShapeSize.Radius:
                    values.Add(shape.radius);
                    break;
                case ShapeSize.NormalOffset:
                    values.Add(shape.normalOffset);
                    break;
                case ShapeSize.Box:
                    values.Add(shape.scale.X);
                    values.Add(shape.scale.Y);
                    values.Add(shape.scale.Z);
                    break;
            }
            return new SizeRecord(renderer, shape.shapeType, values.ToArray());
        }

        public void ApplyTo(ParticleSystem system, float size)
        {
            int next = 0;
            system.main.startSize = values[next++] * size;
            system.main.startSpeed = values[next++] * size;
            if (renderer != null)
            {
                // A renderer destroyed since recording is not written to, but its two values are
                // still stepped over below, or the shape would read the length scale as its size.
                if (Exists(renderer))
                {
                    renderer.lengthScale = values[next] * size;
                    renderer.velocityScale = values[next + 1] * size;
                }
                next += 2;
            }
            var shapeModule = system.shape;
            switch (Sized(shape))
            {
                case ShapeSize.Radius:
                    shapeModule.radius = values[next] * size;
                    break;
                case ShapeSize.NormalOffset:
                    shapeModule.normalOffset = values[next] * size;
                    break;
                case ShapeSize.Box:
                    shapeModule.scale = new Vector3(values[next], values[next + 1], values[next + 2]) * size;
                    break;
            }
        }

        /// <summary>
        /// Groups the shape types by the setting that holds their size. Recording and applying both
        /// go through this mapping; a type that falls to None has no shape value stored and only
        /// its other values are scaled.
        /// </summary>
        private static ShapeSize Sized(ParticleSystemShapeType type) => type switch
        {
            ParticleSystemShapeType.Sphere or ParticleSystemShapeType.Hemisphere or ParticleSystemShapeType.Cone
                or ParticleSystemShapeType.Circle or ParticleSystemShapeType.CircleEdge => ShapeSize.Radius,
            ParticleSystemShapeType.Mesh or ParticleSystemShapeType.MeshRenderer
                or ParticleSystemShapeType.SkinnedMeshRenderer => ShapeSize.NormalOffset,
            ParticleSystemShapeType.Box => ShapeSize.Box,
            _ => ShapeSize.None,
        };

        private enum ShapeSize
        {
            None,
            Radius,
            NormalOffset,
            Box,
        }
    }
}
