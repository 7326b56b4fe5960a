/*
 * Loads a role from real bundle files in which one of two clips has been cut short, and checks
 * that the damage stays confined to that clip. The constructor writes an art bundle and a prefab
 * bundle to a temporary folder, loads both and sets up a camera. The test instantiates the role,
 * reads the log and counts the triangles that reach the headless renderer. Component registration
 * and the static asset resolver must be in place before the prefab is loaded, and Dispose undoes
 * the resolver, bundles and folder.
 */
using System.Numerics;
using System.Text;
using ZanClient.Component;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;

namespace Zanvoria.Client.Tests.View;

/// <summary>A role whose attack clip is damaged in its bundle: the other clips still play and draw, the damaged one draws nothing.</summary>
public sealed class DamagedClipTests : IDisposable
{
    /// <summary>
    /// Each swfAssets entry maps the short name used for playing to an asset and its bundle. The
    /// asset names and art.zv must match what the constructor writes, or the idle clip would be
    /// missing as well. autoPlay is off, so nothing is drawn before PlaySwfClip.
    /// </summary>
    private const string Role = """
        { "name": "1001", "components": [
          { "type": "MeshRenderer" },
          { "type": "VectorClipRenderer" },
          { "type": "VectorClipController", "fields": { "autoPlay": false } },
          { "type": "CSwf", "fields": { "swfAssets": {
            "idle": { "asset": "1001_idle", "bundle": "art.zv" },
            "attack": { "asset": "1001_attack", "bundle": "art.zv" } } } } ] }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("zan-damaged-clip-").FullName;
    private readonly EngineLoop _loop = new(new HeadlessPlatformBackend(1.0 / 30.0));
    private readonly HeadlessRenderer _renderer = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly AssetBundle _art;
    private readonly AssetBundle _prefab;

    public DamagedClipTests()
    {
        _loop.AddRenderPass(new SceneRenderPass(_renderer));
        ClientComponents.Register();
        AssetReferences.Resolver = new BundleAssetResolver();
        // The clip is valid when written; the damage is done below by dropping the last 7 bytes of
        // this array before it goes into the bundle.
        byte[] attack = VectorClipCodec.Write(Clip("1001_attack"));
        var art = new BundleWriter();
        art.Add("1001_idle", AssetKind.VectorClip, VectorClipCodec.Write(Clip("1001_idle")));
        // Cut short: the count of the last key's fields runs past the end of the payload.
        art.Add("1001_attack", AssetKind.VectorClip, attack[..^7]);
        var prefab = new BundleWriter();
        prefab.Add("1001", AssetKind.Template, Encoding.UTF8.GetBytes(Role));
        File.WriteAllBytes(Path.Combine(_folder, "art.zv"), art.ToArray());
        File.WriteAllBytes(Path.Combine(_folder, "1001.zv"), prefab.ToArray());
        _art = AssetBundle.LoadFromFile(Path.Combine(_folder, "art.zv"))!;
        _prefab = AssetBundle.LoadFromFile(Path.Combine(_folder, "1001.zv"))!;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
    }

    public void Dispose()
    {
        // The resolver is static and would otherwise outlive this test. The bundles are unloaded
        // before the folder holding their files is deleted.
        AssetReferences.Resolver = null;
        _art.Unload(true);
        _prefab.Unload(true);
        _log.Dispose();
        _loop.Dispose();
        Directory.Delete(_folder, true);
    }

    private static VectorClip Clip(string name)
    {
        // One shape with one triangle, so a clip that draws contributes exactly 1 to
        // TrianglesDrawn.
        var shape = new ClipShape([new(-0.5f, 0), new(0.5f, 0), new(0, 1.6f)], [Color.white, Color.white, Color.white], [0, 1, 2]);
        var track = new ClipTrack(0, [ClipKey.At(0, Vector2.Zero), ClipKey.At(9, new Vector2(-0.3f, 0))]);
        return new VectorClip(name, 30f, [shape], [new ClipSequence(VectorClip.DefaultSequence, 10, [track])]);
    }

    private int TrianglesDrawn()
    {
        // Runs a frame first, so the count belongs to that new frame; three vertices make one
        // triangle.
        _loop.RunFrame();
        return _renderer.LastFrame.OfType<TrianglesCommand>().Sum(c => c.Vertices.Length / 3);
    }

    [Fact]
    public void The_damaged_clip_is_reported_by_name_and_draws_nothing_while_the_sound_one_plays()
    {
        GameObject unit = EngineObject.Instantiate(_prefab.LoadAsset<GameObject>("1001")!);
        unit.SetActive(true);
        var swf = unit.GetComponent<CSwf>()!;

        // Reading this error first proves that the report names the bundle path, the asset and the
        // clip. The next check makes sure that no other asset caused an error.
        Assert.Contains("AssetBundle " + Path.Combine(_folder, "art.zv") + ": asset '1001_attack' (VectorClip): VectorClip payload cannot be read: clip '1001_attack': the file ends before", _log.Errors[0]);
        Assert.All(_log.Errors, e => Assert.Contains("'1001_attack'", e));
        Assert.NotNull(swf.GetSwfClip("idle"));
        Assert.Null(swf.GetSwfClip("attack"));

        // Nothing of the damaged clip reaches the frame.
        swf.PlaySwfClip("attack", false);
        // Twenty frames are twice the length of the 10-frame clip, so a late start would be
        // noticed too.
        for (int i = 0; i < 20; i++)
            Assert.Equal(0, TrianglesDrawn());

        // Played after the failed attempt on the same object, which shows that the attempt does
        // not block a sound clip.
        swf.PlaySwfClip("idle", true);
        Assert.Equal(1, TrianglesDrawn());
    }
}
