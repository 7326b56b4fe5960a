/*
 * Runs a small test scene through a SceneRenderPass into a HeadlessRenderer and checks the
 * recorded draw commands instead of pixels. The constructor builds the shared setup: the render
 * pass and one main camera. Tests add sprites with AddSprite, change them, then call Drawn, which
 * runs the loop and returns the texture commands in drawing order. AddSprite puts the sorting
 * order into the red channel, so a command can be traced back to its renderer by its tint. Sorting
 * layers are static state, which is why they are reset both before and after a test.
 */
using System.Numerics;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Rendering;

public sealed class WorldDrawTests : IDisposable
{
    // 320x240 screen; a camera of orthographic size 2 shows 4 world units in height: 60 pixels per unit.
    private readonly TestWorld _world = new();
    private readonly HeadlessRenderer _renderer = new(320, 240);
    private readonly Camera _camera;
    /// <summary>
    /// All pixel bytes are zero; the tests compare commands, so the 20x10 size is what counts.
    /// </summary>
    private readonly Texture2D _texture = Texture2D.FromPng("unit", PngEncoder.Encode(new byte[20 * 10 * 4], 20, 10))!;

    public WorldDrawTests()
    {
        SortingLayer.Reset();
        _world.Loop.AddRenderPass(new SceneRenderPass(_renderer));
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // With x at 1 rather than 0, ignoring the camera's position would shift the expected
        // numbers by 60 pixels. At z -10 the sprites at z 0 lie ten units in front of it.
        go.transform.position = new Vector3(1, 0, -10);
        _camera = go.AddComponent<Camera>();
        _camera.orthographicSize = 2;
    }

    public void Dispose()
    {
        SortingLayer.Reset();
        _world.Dispose();
    }

    private SpriteRenderer AddSprite(string name, Vector3 position, string layer = SortingLayer.DefaultName, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        // 20x10 pixels at 10 per unit: 2 x 1 world units, pivot bottom-centre.
        renderer.sprite = Zanvoria.Engine.Rendering.Sprite.Create(_texture, new Rect(0, 0, 20, 10), new Vector2(0.5f, 0f), 10);
        renderer.sortingLayerName = layer;
        renderer.sortingOrder = order;
        // Order 3 gives a red of 0.3, which Tag turns back into 3. Sprites with equal orders get
        // equal tints, so a test that must tell them apart sets color itself.
        renderer.color = new Color(0.1f * order, 0, 0, 1);
        return renderer;
    }

    /// <summary>
    /// Runs the loop first, so changes made since the last call are in the result. OfType drops the
    /// clear and triangle commands but keeps the order of the rest.
    /// </summary>
    private List<TextureCommand> Drawn()
    {
        _world.Frames();
        return _renderer.LastFrame.OfType<TextureCommand>().ToList();
    }

    [Fact]
    public void ASpriteSitsWithItsPivotOnItsPositionAtTheCamerasScale()
    {
        AddSprite("Unit", new Vector3(2, 1, 0));
        var drawn = Assert.Single(Drawn());
        // World (2, 1) is 1 unit right of and 1 up from the camera centre (160, 120): screen (220, 60).
        // The sprite is 120 x 60 pixels with its pivot at the bottom middle.
        Assert.Equal(new Rect(160, 0, 120, 60), drawn.Destination);
        // The origin is measured from the destination's top-left corner: 160 + 60 and 0 + 60 give
        // the pivot's screen point (220, 60).
        Assert.Equal(new Vector2(60, 60), drawn.Origin);
        Assert.Equal(new Rect(0, 0, 20, 10), drawn.Source);
        Assert.Equal(Color.black, drawn.Tint);
    }

    [Fact]
    public void SortingLayersComeBeforeOrdersAndOrdersBeforeCreation()
    {
        // "Effect" is built in, after "Default", also after the reset each test starts with.
        Assert.Equal([SortingLayer.DefaultName, SortingLayer.EffectName], SortingLayer.layers);
        SortingLayer.Add("Background", before: SortingLayer.DefaultName);
        AddSprite("EffectLow", Vector3.Zero, "Effect", 1);
        AddSprite("DefaultHigh", Vector3.Zero, SortingLayer.DefaultName, 5);
        AddSprite("DefaultLow", Vector3.Zero, SortingLayer.DefaultName, 2);
        AddSprite("Back", Vector3.Zero, "Background", 9);
        // A layer name that was not added raises no exception; the sprite sorts as if it were on
        // the default layer.
        AddSprite("Unknown", Vector3.Zero, "NoSuchLayer", 3);

        var order = Drawn().Select(d => (int)Math.Round(d.Tint.r * 10)).ToList();
        // Background comes first despite its order 9. Then come the default layer's 2 and 5 with
        // the unknown layer's 3 between them, and last Effect, although its order 1 is the lowest.
        Assert.Equal([9, 2, 3, 5, 1], order);
    }

    [Fact]
    public void WhatChangesBetweenFramesIsDrawnInItsNewPlace()
    {
        var a = AddSprite("A", Vector3.Zero, SortingLayer.DefaultName, 1);
        var b = AddSprite("B", Vector3.Zero, SortingLayer.DefaultName, 2);
        var c = AddSprite("C", Vector3.Zero, SortingLayer.DefaultName, 3);
        var d = AddSprite("D", Vector3.Zero, SortingLayer.DefaultName, 4);
        Assert.Equal([1, 2, 3, 4], Drawn().Select(Tag));

        a.sortingOrder = 5;
        b.sortingLayerName = SortingLayer.EffectName;
        // C moves away from the camera, and E below is placed farther still with the same order 3,
        // so depth has to decide between them.
        c.transform.position = new Vector3(0, 0, 1);
        d.color = new Color(0.6f, 0, 0, 1);
        var e = AddSprite("E", new Vector3(0, 0, 2), SortingLayer.DefaultName, 3);
        e.color = new Color(0.7f, 0, 0, 1);
        // E (7, z 2) is drawn before C (3, z 1) because the farther one goes first at equal order.
        // D follows with order 4 and its new tint 6, then A with order 5, and B last because its
        // layer is now Effect.
        Assert.Equal([7, 3, 6, 1, 2], Drawn().Select(Tag));

        // A layer added in front of the one a renderer named moves it without the renderer changing.
        SortingLayer.Add("Front");
        b.sortingLayerName = "Front";
        e.sortingLayerName = SortingLayer.EffectName;
        Assert.Equal([3, 6, 1, 7, 2], Drawn().Select(Tag));
        SortingLayer.Add("Back", before: SortingLayer.DefaultName);
        // Back precedes the default layer, so A moves from third place to first although its order
        // 5 is the highest in use.
        a.sortingLayerName = "Back";
        Assert.Equal([1, 3, 6, 7, 2], Drawn().Select(Tag));
    }

    [Fact]
    public void AWholeReshuffleIsSortedAsFully()
    {
        var sprites = Enumerable.Range(0, 300).Select(i => AddSprite("S" + i, Vector3.Zero, SortingLayer.DefaultName, i)).ToList();
        Drawn();
        // Orders 0 to 299 become 1000 down to 701, so the drawing order is exactly reversed and no
        // sprite but the middle ones stays near its old place.
        foreach (var sprite in sprites)
            sprite.sortingOrder = 1000 - sprite.sortingOrder;
        sprites[10].enabled = false;

        var order = Drawn().Select(d => d.Tint).ToList();

        // The orders are all different, so OrderBy gives one possible sequence and creation order
        // plays no part.
        var expected = sprites.Where(s => s.enabled).OrderBy(s => s.sortingOrder).Select(s => s.color).ToList();
        Assert.Equal(expected, order);
    }

    /// <summary>
    /// Rounding absorbs the float error of 0.1f * order before the cast, which would otherwise cut
    /// a value just under 3 down to 2.
    /// </summary>
    private static int Tag(TextureCommand drawn) => (int)Math.Round(drawn.Tint.r * 10);

    [Fact]
    public void RenderersDisabledOrDestroyedInBulkLeaveTheRestDrawnInOrder()
    {
        var sprites = Enumerable.Range(0, 200).Select(i => AddSprite("S" + i, Vector3.Zero, SortingLayer.DefaultName, i)).ToList();
        Drawn();
        // Most of them go in one frame, out of draw order; some come back, one is destroyed while disabled.
        for (int i = 0; i < sprites.Count; i++)
        {
            if (i % 3 == 0)
                EngineObject.Destroy(sprites[i].gameObject);
            else if (i % 3 == 1)
                sprites[i].enabled = false;
        }
        // Indices 7 and 199 leave a remainder of 1, so the loop has just disabled them; they are
        // switched back on before any frame has run.
        sprites[7].enabled = true;
        sprites[199].enabled = true;
        EngineObject.Destroy(sprites[4].gameObject);
        _world.Frames();
        // Unlike 7 and 199, these two return after the loop has run with them disabled.
        sprites[100].enabled = true;
        sprites[1].enabled = true;

        var order = Drawn().Select(d => d.Tint).ToList();

        // IsAlive is tested first, so enabled, sortingOrder and color are not read from destroyed
        // sprites.
        var expected = sprites.Where(s => s.IsAlive && s.enabled).OrderBy(s => s.sortingOrder).Select(s => s.color).ToList();
        // Of 200 sprites, 67 are destroyed and 67 disabled by the loop, leaving 66. Re-enabling 7,
        // 199, 100 and 1 makes 70; sprite 4 was already disabled, so destroying it changes nothing
        // in the count.
        Assert.Equal(70, expected.Count);
        Assert.Equal(expected, order);
    }

    [Fact]
    public void FlipXMirrorsTheSourceAndThePivot()
    {
        var sprite = AddSprite("Unit", Vector3.Zero);
        sprite.flipX = true;
        var drawn = Assert.Single(Drawn());
        Assert.Equal(-20, drawn.Source.width);
        // A pivot in the middle is its own mirror image: 120 - 60 is again 60.
        Assert.Equal(new Vector2(60, 60), drawn.Origin);
    }

    [Fact]
    public void TheCameraDrawsOnlyTheLayersInItsCullingMask()
    {
        var seen = AddSprite("Seen", Vector3.Zero);
        var hidden = AddSprite("Hidden", Vector3.Zero);
        hidden.gameObject.layer = LayerMask.NameToLayer("Effect");
        // The complement keeps all bits but that of Effect. This is the game object's layer,
        // separate from the sorting layer of the same name; both sprites sort on the default
        // layer.
        _camera.cullingMask = ~LayerMask.GetMask("Effect");
        Assert.Single(Drawn());
        // -1 has all bits set, so it admits all layers.
        _camera.cullingMask = -1;
        Assert.Equal(2, Drawn().Count);
        // One sprite is hidden through its inactive object, the other through its disabled
        // renderer; both ways must take it out of the drawing.
        hidden.gameObject.SetActive(false);
        seen.enabled = false;
        Assert.Empty(Drawn());
    }

    [Fact]
    public void WorldAndScreenPointsRoundTrip()
    {
        _world.Frames();
        Assert.Same(_camera, Camera.main);
        var screen = _camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        // Screen points count y upwards, 120 + 60 = 180, while draw commands count it downwards.
        // The z of 10 is the distance from the camera, which ScreenToWorldPoint needs to get back
        // to z 0.
        Assert.Equal(new Vector3(220, 180, 10), screen);
        var back = _camera.ScreenToWorldPoint(screen);
        Assert.Equal(new Vector3(2, 1, 0), back);
    }

    [Fact]
    public void TheLowestCameraClearsTheScreenWithItsBackground()
    {
        _camera.backgroundColor = Color.blue;
        _world.Frames();
        Assert.Equal(new ClearCommand(Color.blue), _renderer.LastFrame[0]);
    }

    [Fact]
    public void ATextureThatCannotBeDecodedIsLoggedAndSkipped()
    {
        var sprite = AddSprite("Broken", Vector3.Zero);
        var bad = new Texture2D("bad");
        Assert.False(bad.LoadImage([1, 2, 3]));
        Assert.Contains(_world.Capture.Lines, l => l.Text.Contains("'bad'") && l.Text.Contains("not a PNG"));
        // A failed LoadImage leaves the texture unusable for sprites, so the problem surfaces at
        // creation and not while drawing.
        Assert.Throws<ArgumentException>(() => Zanvoria.Engine.Rendering.Sprite.Create(bad, new Rect(0, 0, 1, 1), Vector2.Zero));
    }

    [Fact]
    public void AMeshIsDrawnThroughTheCameraAndReportsItsWorldBounds()
    {
        var go = new GameObject("Clip");
        go.transform.position = new Vector3(1, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], uv = [new(0, 0), new(0, 1), new(1, 0)] };
        // Triangles are set after the vertices because the indices are checked against the
        // vertices present at that moment.
        mesh.triangles = [0, 1, 2];
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.color = Color.red;

        // The second argument is the full size: local 0 to 1 scaled by 2 from x 1 spans x 1 to 3
        // and y 0 to 2. The bounds are available before a frame has run.
        Assert.Equal(new Bounds(new Vector3(2, 1, 0), new Vector3(2, 2, 0)), renderer.bounds);
        _world.Frames();
        var drawn = Assert.Single(_renderer.LastFrame.OfType<TrianglesCommand>()).Vertices;
        // The camera sits at x 1, so the object's origin is the screen centre; one local unit is 2 world units, 120 pixels.
        Assert.Equal([new Vector2(160, 120), new Vector2(160, 0), new Vector2(280, 120)], drawn.Select(v => v.Position));
        // The v coordinate is turned over on the way to the renderer: the vertex given uv (0, 1)
        // arrives with (0, 0).
        Assert.Equal(new Vector2(0, 0), drawn[1].Uv);
        Assert.All(drawn, v => Assert.Equal(Color.red, v.Color));
        // With three vertices the valid indices are 0 to 2, so 3 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.triangles = [0, 1, 3]);
        // A single vertex would leave the existing triangle pointing at missing vertices 1 and 2.
        Assert.Throws<ArgumentException>(() => mesh.vertices = [Vector3.Zero]);
    }

    [Fact]
    public void ASpriteRenderersBoundsFollowItsPivotAndScale()
    {
        var sprite = AddSprite("Unit", new Vector3(2, 1, 0));
        sprite.transform.localScale = new Vector3(3, 2, 1);
        // 2 x 1 units, pivot bottom-centre, scaled 3 x 2: x 2 - 3 .. 2 + 3, y 1 .. 3.
        Assert.Equal(new Bounds(new Vector3(2, 2, 0), new Vector3(6, 2, 0)), sprite.bounds);
    }
}
