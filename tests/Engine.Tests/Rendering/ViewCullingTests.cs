/*
 * Checks that sprites, meshes and vector clips produce draw commands only when they reach into a
 * camera's view. The constructor sets up a headless scene pass and a main camera; each test places
 * objects, runs the world's frames and looks at the commands in the renderer's LastFrame. Contact
 * with the edge counts as inside. Most positions lie close to a view edge, so small errors in the
 * bounds change the result.
 */
using System.Numerics;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Clips;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Rendering;

public sealed class ViewCullingTests : IDisposable
{
    // 320x240 screen, camera at the origin of orthographic size 2: it shows x -2.67 .. 2.67 and y -2 .. 2.
    private readonly TestWorld _world = new();
    private readonly HeadlessRenderer _renderer = new(320, 240);
    /// <summary>
    /// Only the 20x10 size matters here: at 10 pixels per unit it makes the 2 x 1 unit sprite, and
    /// the tests look at commands, not colours.
    /// </summary>
    private readonly Texture2D _texture = Texture2D.FromPng("unit", PngEncoder.Encode(new byte[20 * 10 * 4], 20, 10))!;

    public ViewCullingTests()
    {
        _world.Loop.AddRenderPass(new SceneRenderPass(_renderer));
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 0, -10);
        go.AddComponent<Camera>().orthographicSize = 2;
    }

    public void Dispose() => _world.Dispose();

    // A 2 x 1 unit sprite, pivot bottom-centre: x - 1 .. x + 1, y .. y + 1 unturned.
    public static TheoryData<string, float, float, float, bool> SpritePlaces => new()
    {
        { "in the middle", 0, 0, 0, true },
        { "half over the right edge", 3, 0, 0, true },
        { "touching the left edge from outside", -11f / 3, 0, 0, true },
        { "just past the right edge", 3.7f, 0, 0, false },
        { "far left", -40, 0, 0, false },
        { "just above the top", 0, 2.05f, 0, false },
        { "half under the bottom", 0, -1.5f, 0, true },
        { "just under the bottom", 0, -3.05f, 0, false },
        // Above the top, but turned upside down about its pivot it hangs down into view.
        { "above the top, turned into view", 0, 2.3f, 180, true },
        { "turned, still outside", 6, 0, 45, false },
    };

    /// <summary>
    /// At x 3 the sprite spans 2 to 4 and crosses the right edge at 2.67; at 3.7 it starts at 2.7
    /// and is out. At -11/3 its right side lies exactly on the left edge and it is drawn. Turned by
    /// 180 degrees at y 2.3 it spans 1.3 to 2.3, so the bounds must be taken after rotation.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpritePlaces))]
    public void ASpriteIsDrawnOnlyWhenSomeOfItLiesInTheView(string place, float x, float y, float turn, bool drawn)
    {
        var go = new GameObject("Unit " + place);
        go.transform.position = new Vector3(x, y, 0);
        go.transform.eulerAngles = new Vector3(0, 0, turn);
        go.AddComponent<SpriteRenderer>().sprite = Zanvoria.Engine.Rendering.Sprite.Create(_texture, new Rect(0, 0, 20, 10), new Vector2(0.5f, 0f), 10);

        _world.Frames();

        // A visible sprite gives one texture command and a culled one gives none.
        Assert.Equal(drawn ? 1 : 0, _renderer.LastFrame.OfType<TextureCommand>().Count());
    }

    [Fact]
    public void EachCameraCullsByItsOwnView()
    {
        var second = new GameObject("Second Camera");
        second.transform.position = new Vector3(10, 0, -10);
        var camera = second.AddComponent<Camera>();
        camera.orthographicSize = 2;
        camera.depth = 1;
        var unit = new GameObject("Unit");
        // The unit spans x 9 to 11, far outside the main camera's view but central in the second
        // one's.
        unit.transform.position = new Vector3(10, 0, 0);
        unit.AddComponent<SpriteRenderer>().sprite = Zanvoria.Engine.Rendering.Sprite.Create(_texture, new Rect(0, 0, 20, 10), new Vector2(0.5f, 0f), 10);

        _world.Frames();

        // Only the second camera, centred on the unit, draws it: in the middle of the screen.
        var drawn = Assert.Single(_renderer.LastFrame.OfType<TextureCommand>());
        // Four units over 240 pixels make 60 pixels per unit, so the sprite is 120 by 60. Its
        // bottom-centre pivot lands on the screen's centre (160, 120), which puts the top-left
        // corner at (100, 60).
        Assert.Equal(new Rect(100, 60, 120, 60), drawn.Destination);
    }

    [Fact]
    public void MeshesAndClipsOutsideTheViewAreNotDrawnAndComeBackWhenTheyMoveIn()
    {
        var mesh = new GameObject("Mesh");
        var meshRenderer = mesh.AddComponent<MeshRenderer>();
        meshRenderer.mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)] };
        meshRenderer.mesh.triangles = [0, 1, 2];
        var unit = new GameObject("Unit");
        unit.AddComponent<VectorClipRenderer>().clip = ClipFixtures.TwoSequences();

        // The mesh's corner at (0, 0) sits on the right edge; the clip's unit square lies wholly beyond the left one.
        mesh.transform.position = new Vector3(8 / 3f, -0.5f, 0);
        unit.transform.position = new Vector3(-3.2f, 0, 0);
        _world.Frames();
        // The single command is the mesh's, drawn although it only touches the edge.
        Assert.Single(_renderer.LastFrame.OfType<TrianglesCommand>());

        // These small moves swap the two: the mesh's left side goes from 2.67 to 2.7 and leaves,
        // while the clip moves right by 0.1 and enters.
        mesh.transform.position = new Vector3(2.7f, 0, 0);
        unit.transform.position = new Vector3(-3.1f, 0, 0);
        _world.Frames();
        var clip = Assert.Single(_renderer.LastFrame.OfType<TrianglesCommand>());
        // Screen x 0 is the left edge, so at least one vertex of the clip must have reached it.
        Assert.Contains(clip.Vertices.ToArray(), v => v.Position.X >= 0);
    }
}
