namespace Zanvoria.Engine.Particles;

/// <summary>
/// The drawing settings of the particle system on the same object: its material and the stretch scales of
/// stretched particles. The engine draws particles only through widgets that read them from the system
/// (the user interface's particle graphic), so this component keeps settings and draws nothing itself.
/// </summary>
public sealed class ParticleSystemRenderer : Component
{
    /// <summary>The material shared with other renderers, as the template assigns it.</summary>
    public Material? sharedMaterial;

    /// <summary>How much a stretched particle lengthens with its size.</summary>
    public float lengthScale = 2f;

    /// <summary>How much a stretched particle lengthens with its speed.</summary>
    public float velocityScale;

    /// <summary>The renderer's material; setting it replaces the shared one.</summary>
    public Material? material
    {
        get => Exists(sharedMaterial) ? sharedMaterial : null;
        set => sharedMaterial = value;
    }
}
