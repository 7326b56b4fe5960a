/*
 * Checks CUIParticle, which draws a particle system as quads inside the user interface. Most tests
 * place particles by hand on a system that emits nothing, then read the generated vertices through
 * ProbeParticle and compare corners or texture coordinates. The others look at what initialising
 * does to the system and its renderer, or run whole frames and inspect the triangles that reach
 * the renderer. Initialising happens as soon as the component is added to an active object, so
 * whatever it should see has to be set up before that.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Particles;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.UiEffects;

public sealed class CUIParticleTests : IDisposable
{
    private readonly UiEffectsWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Builds the mesh the user-interface system would draw, and reads it back.</summary>
    private sealed class ProbeParticle : CUIParticle
    {
        /// <summary>
        /// Calls the protected mesh step directly, without running a frame. The result has four
        /// vertices per particle, before they are expanded into triangles.
        /// </summary>
        public UIVertex[] Mesh()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            var vertices = new UIVertex[vh.currentVertCount];
            for (int i = 0; i < vertices.Length; i++)
            {
                vh.PopulateUIVertex(ref vertices[i], i);
            }
            return vertices;
        }
    }

    /// <summary>A particle widget over a system that emits nothing by itself, so tests place the particles.</summary>
    private (ParticleSystem System, ProbeParticle Graphic) Still(Action<ParticleSystem>? setUp = null, float x = 640, float y = 360)
    {
        var go = _ui.Widget("Particles", x, y);
        var system = go.AddComponent<ParticleSystem>();
        system.main.playOnAwake = false;
        system.emission.enabled = false;
        // Runs before the graphic is added, so that its initialisation already sees these
        // settings.
        setUp?.Invoke(system);
        return (system, go.AddComponent<ProbeParticle>());
    }

    /// <summary>
    /// With a start lifetime of 1, the particle's age as a fraction of its life is 1 minus
    /// remaining. The default size of 2 puts the corners one unit from the centre.
    /// </summary>
    private static Particle At(Vector3 position, float rotation = 0f, float size = 2f, float remaining = 1f) => new()
    {
        position = position,
        rotation = rotation,
        startSize = size,
        startColor = Color.red,
        startLifetime = 1f,
        remainingLifetime = remaining,
    };

    /// <summary>
    /// Expects the corners of each quad in the order lower left, upper left, upper right, lower
    /// right, as they stand before any rotation. X and Y are compared to four decimals, while Z
    /// must be exactly 0.
    /// </summary>
    private static void AssertCorners(UIVertex[] mesh, params (float X, float Y)[] expected)
    {
        Assert.Equal(expected.Length, mesh.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, mesh[i].position.X, 4);
            Assert.Equal(expected[i].Y, mesh[i].position.Y, 4);
            Assert.Equal(0f, mesh[i].position.Z);
        }
    }

    [Fact]
    public void WithoutAParticleSystemTheGraphicSwitchesItselfOffAndDrawsNothing()
    {
        var graphic = _ui.Widget("Lonely").AddComponent<ProbeParticle>();
        // Adding the component was enough to run the check for a particle system and switch the
        // graphic off.
        Assert.False(graphic.enabled);
        Assert.False(graphic.Initialize());
        Assert.Empty(graphic.Mesh());
        _ui.Frames(2);
        Assert.Empty(_ui.Renderer.LastFrame.OfType<TrianglesCommand>());
    }

    [Fact]
    public void InitialisingTakesTheRenderersTextureHidesTheEnginesDrawingAndSetsLocalScaling()
    {
        var texture = new Texture2D("spark");
        var go = _ui.Widget("Particles");
        var system = go.AddComponent<ParticleSystem>();
        // Starts from a mode other than Local, so the assert below proves that initialising
        // changed it.
        system.main.scalingMode = ParticleSystemScalingMode.Hierarchy;
        var shared = new Material(new Zanvoria.Engine.Shaders.Shader("Particles/Additive", "")) { mainTexture = texture };
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = shared;

        var graphic = go.AddComponent<ProbeParticle>();
        Assert.True(graphic.enabled);
        Assert.Same(texture, graphic.particleTexture);
        Assert.Same(texture, graphic.mainTexture);
        Assert.Equal(ParticleSystemScalingMode.Local, system.main.scalingMode);
        var renderer = go.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal("UI/Particles/Hidden", renderer.material!.shader.name);
        // The hidden material is a separate object, so the shared one, which other renderers may
        // use, is not replaced in place.
        Assert.NotSame(shared, renderer.material);

        // Initialised again while playing, a renderer that lost its material is hidden once more.
        renderer.material = null;
        Assert.True(graphic.Initialize());
        Assert.Equal("UI/Particles/Hidden", renderer.material!.shader.name);
    }

    [Fact]
    public void ARendererIsAddedWhenTheSystemHasNoneAndTheSpriteGivesTheTextureRectangle()
    {
        var texture = new Texture2D("sheet");
        // Loading the header gives the texture its size of 4 × 2, which the sprite's coordinates
        // are divided by.
        Assert.True(texture.LoadImage(TinyPng(4, 2)));
        var sprite = Sprite.Create(texture, new Rect(2, 0, 2, 1), new Vector2(0.5f, 0.5f));
        var go = _ui.Widget("Particles");
        var system = go.AddComponent<ParticleSystem>();
        system.main.playOnAwake = false;
        // While the object is inactive the graphic does not initialise, which leaves time to
        // assign the sprite. Activating it then runs the initialisation.
        go.SetActive(false);
        var graphic = go.AddComponent<ProbeParticle>();
        graphic.particleSprite = sprite;
        go.SetActive(true);

        Assert.NotNull(go.GetComponent<ParticleSystemRenderer>());
        Assert.Same(texture, graphic.mainTexture);
        system.SetParticles([At(Vector3.Zero)], 1);
        var mesh = graphic.Mesh();
        // The sprite covers x 2 to 4 of 4 and y 0 to 1 of 2, which gives u from 0.5 to 1 and v
        // from 0 to 0.5.
        Assert.Equal(new Vector2(0.5f, 0f), mesh[0].uv0);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh[1].uv0);
        Assert.Equal(new Vector2(1f, 0.5f), mesh[2].uv0);
        Assert.Equal(new Vector2(1f, 0f), mesh[3].uv0);
    }

    [Fact]
    public void EachParticleIsAQuadOfItsSizeTurnedByItsRotation()
    {
        var (system, graphic) = Still();
        system.SetParticles([At(Vector3.Zero, rotation: 90f), At(new Vector3(10f, 5f, 3f), size: 4f)], 2);

        var mesh = graphic.Mesh();
        // A rotation of 90 turns the quad clockwise, taking (x, y) to (y, -x): the first corner
        // (-1, -1) lands on (-1, 1). The second particle has half size 2 around (10, 5), and its
        // depth of 3 is dropped.
        AssertCorners(mesh,
            (-1, 1), (1, 1), (1, -1), (-1, -1),
            (8, 3), (8, 7), (12, 7), (12, 3));
        Assert.All(mesh, v => Assert.Equal(Color.red, v.color));
        // Without a sprite or texture the texture rectangle stays all zero.
        Assert.All(mesh, v => Assert.Equal(Vector2.Zero, v.uv0));
    }

    [Fact]
    public void WorldParticlesAreDrawnInTheWidgetsSpaceAndShapeScalingDividesByTheCanvasScale()
    {
        var (system, graphic) = Still(s => s.main.simulationSpace = ParticleSystemSimulationSpace.World, x: 100, y: 50);
        system.SetParticles([At(new Vector3(110f, 70f, 0f))], 1);
        // The widget stands at (100, 50), so the world position (110, 70) becomes (10, 20) in its
        // own space, with corners one unit away.
        AssertCorners(graphic.Mesh(), (9, 19), (9, 21), (11, 21), (11, 19));

        system.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        system.main.scalingMode = ParticleSystemScalingMode.Shape;
        _ui.Canvas.scaleWithScreenSize = true;
        _ui.Canvas.referenceResolution = new Vector2(640, 360);
        _ui.RefitCanvas();
        Assert.Equal(2f, _ui.Canvas.scaleFactor, 4);
        system.SetParticles([At(new Vector3(10f, 20f, 0f))], 1);
        // The position (10, 20) divided by the canvas scale of 2 gives a centre of (5, 10). The
        // size is not divided, so the corners are still one unit away.
        AssertCorners(graphic.Mesh(), (4, 9), (4, 11), (6, 11), (6, 9));
    }

    [Theory]
    // A 2 × 2 sheet over the whole sheet, once per life: 60 % through shows frame 2, the upper-left tile.
    [InlineData(ParticleSystemAnimationType.WholeSheet, 1f, 0, 0.4f, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(ParticleSystemAnimationType.WholeSheet, 1f, 0, 1f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(ParticleSystemAnimationType.WholeSheet, 2f, 0, 0.3f, 0.5f, 0f, 1f, 0.5f)]
    [InlineData(ParticleSystemAnimationType.SingleRow, 1f, 1, 0.4f, 0.5f, 0.5f, 1f, 1f)]
    public void TheSheetAnimationPicksTheTileForTheParticlesAge(
        ParticleSystemAnimationType mode, float cycles, int row, float remaining, float uMin, float vMin, float uMax, float vMax)
    {
        var (system, graphic) = Still(s =>
        {
            var sheet = s.textureSheetAnimation;
            sheet.enabled = true;
            sheet.numTilesX = 2;
            sheet.numTilesY = 2;
            sheet.animation = mode;
            sheet.cycleCount = cycles;
            sheet.rowIndex = row;
        });
        // The frame is the age times the cycles, keeping the fraction, times the number of tiles,
        // rounded down. With two cycles and 0.3 left, 0.7 × 2 = 1.4 leaves 0.4, and 0.4 × 4 = 1.6
        // picks frame 1, the lower right. In single-row mode only the two columns count: 0.6 × 2 =
        // 1.2 picks column 1 of row 1. Rows are counted upwards from v = 0.
        system.SetParticles([At(Vector3.Zero, remaining: remaining)], 1);

        var mesh = graphic.Mesh();
        Assert.Equal(new Vector2(uMin, vMin), mesh[0].uv0);
        Assert.Equal(new Vector2(uMin, vMax), mesh[1].uv0);
        Assert.Equal(new Vector2(uMax, vMax), mesh[2].uv0);
        Assert.Equal(new Vector2(uMax, vMin), mesh[3].uv0);
    }

    [Fact]
    public void AParticleWithoutALifetimeShowsTheFirstTile()
    {
        var (system, graphic) = Still(s =>
        {
            s.textureSheetAnimation.enabled = true;
            s.textureSheetAnimation.numTilesX = 2;
        });
        var particle = At(Vector3.Zero);
        // The age is a share of the lifetime, so a lifetime of zero has no meaningful share and
        // must fall back to tile 0.
        particle.startLifetime = 0f;
        system.SetParticles([particle], 1);
        Assert.Equal(Vector2.Zero, graphic.Mesh()[0].uv0);
    }

    [Fact]
    public void ParticlesKeepMovingAndAreRedrawnWhileGameTimeIsPaused()
    {
        var go = _ui.Widget("Particles");
        var system = go.AddComponent<ParticleSystem>();
        system.emission.rateOverTime = 30f;
        system.main.startSpeed = 0f;
        system.main.randomSeed = 3;
        go.AddComponent<CUIParticle>();
        // With game time stopped, new particles can only come from the graphic advancing the
        // system on time that ignores the scale.
        Time.timeScale = 0f;

        _ui.Frames(3);
        // At 30 particles a second and 30 frames a second, each frame adds one particle.
        Assert.Equal(3, system.particleCount);
        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<TrianglesCommand>());
        // Each quad becomes two triangles, so a particle takes six vertices. The single command
        // also shows that the engine does not draw the particles a second time.
        Assert.Equal(3 * 6, drawn.Vertices.Length);

        _ui.Frames(1);
        Assert.Equal(4 * 6, Assert.Single(_ui.Renderer.LastFrame.OfType<TrianglesCommand>()).Vertices.Length);
    }

    [Fact]
    public void AnInactiveObjectBuildsNoMesh()
    {
        var (system, graphic) = Still();
        system.SetParticles([At(Vector3.Zero)], 1);
        graphic.gameObject.SetActive(false);
        // The particle placed above would give four vertices if the object were active.
        Assert.Empty(graphic.Mesh());
    }

    /// <summary>The start of a PNG of the given size: its signature and header, all the texture reads until it is drawn.</summary>
    private static byte[] TinyPng(int width, int height)
    {
        // The 33 bytes are the 8-byte signature, a 4-byte length, a 4-byte type, 13 bytes of
        // header data and a 4-byte checksum, which stays zero. Width and height therefore sit at
        // offsets 16 and 20, big-endian.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // Eight bits per channel and colour type 6, which is RGB with alpha.
        png[24] = 8;
        png[25] = 6;
        return png;
    }
}
