using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Particles;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Shaders;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>
/// Draws the particle system on its object as part of the user-interface mesh, so its particles sort, clip and
/// mask like any other widget. The system is stepped here with unscaled time, so particles keep moving while the
/// game is paused or slowed.
/// </summary>
public partial class CUIParticle : MaskableGraphic
{
    private const string HiddenShaderName = "UI/Particles/Hidden";

    /// <summary>Fragment stage of the hidden particle shader when no bundle brings one: it draws nothing.</summary>
    private const string HiddenShaderSource = "#version 330\nout vec4 finalColor;\nvoid main() { discard; }\n";

    public Texture2D? particleTexture;

    public Sprite? particleSprite;

    private Transform? _transform;
    private ParticleSystem? _particleSystem;
    private Particle[]? _particles;
    private readonly UIVertex[] _quad = new UIVertex[4];
    private Vector4 _uv = Vector4.Zero;
    private TextureSheetAnimationModule? _textureSheetAnimation;
    private int _textureSheetAnimationFrames;
    private Vector2 _textureSheedAnimationFrameSize;

    /// <summary>The particle texture, else the particle sprite's texture, else none.</summary>
    public override Texture2D? mainTexture
    {
        get
        {
            if (Exists(particleTexture))
            {
                return particleTexture;
            }
            return Exists(particleSprite) ? particleSprite!.texture : null;
        }
    }

    /// <summary>Binds the particle system on this object and reads its drawing settings; false when the object has none.</summary>
    public bool Initialize()
    {
        _transform ??= transform;
        var renderer = GetComponent<ParticleSystemRenderer>();
        if (!Exists(_particleSystem))
        {
            _particleSystem = GetComponent<ParticleSystem>();
            if (_particleSystem == null)
            {
                return false;
            }
            if (renderer == null)
            {
                renderer = gameObject.AddComponent<ParticleSystemRenderer>();
            }
            var shared = renderer.sharedMaterial;
            if (Exists(shared) && shared!.HasProperty(Material.MainTextureProperty))
            {
                particleTexture = shared.mainTexture;
            }
            _particleSystem.main.scalingMode = ParticleSystemScalingMode.Local;
            _particles = null;
            HideEngineParticles(renderer);
        }
        else if (Application.isPlaying && renderer != null && renderer.material == null)
        {
            HideEngineParticles(renderer);
        }
        var system = _particleSystem!;
        _particles ??= new Particle[Math.Max(system.main.maxParticles, 0)];

        if (Exists(particleTexture))
        {
            _uv = new Vector4(0, 0, 1, 1);
        }
        else if (Exists(particleSprite))
        {
            _uv = particleSprite!.outerUV;
        }

        _textureSheetAnimation = system.textureSheetAnimation;
        if (_textureSheetAnimation.enabled)
        {
            int across = Math.Max(_textureSheetAnimation.numTilesX, 1);
            int down = Math.Max(_textureSheetAnimation.numTilesY, 1);
            _textureSheetAnimationFrames = across * down;
            _textureSheedAnimationFrameSize = new Vector2(1f / across, 1f / down);
        }
        else
        {
            _textureSheetAnimationFrames = 0;
            _textureSheedAnimationFrameSize = Vector2.Zero;
        }
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!Initialize())
        {
            enabled = false;
        }
    }

    protected override void Update()
    {
        if (!Application.isPlaying || !Exists(_particleSystem))
        {
            return;
        }
        _particleSystem!.Simulate(Time.unscaledDeltaTime, false, false);
        SetAllDirty();
    }

    /// <summary>Gives the renderer a material that draws nothing, so only this widget shows the particles.</summary>
    private static void HideEngineParticles(ParticleSystemRenderer renderer)
    {
        var material = new Material(Shader.Find(HiddenShaderName) ?? new Shader(HiddenShaderName, HiddenShaderSource));
        if (Application.isPlaying)
        {
            renderer.material = material;
        }
    }
}
