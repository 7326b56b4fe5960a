/*
 * Checks how the engine handles shader source: which damaged texts the headless compiler rejects,
 * how a variant collection warms up, and how shaders are found by name or loaded from a bundle
 * next to sounds. Tests that expect failures capture the log first, because those failures show up
 * as error lines beside a false or null result, not as exceptions. xUnit builds a new instance for
 * each test, so each gets its own bundle fixture and Dispose cleans it up.
 */
using System.Text;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Shaders;
using Zanvoria.Engine.Shaders.Headless;
using Zanvoria.Engine.Tests.Bundles;

namespace Zanvoria.Engine.Tests.Shaders;

public sealed class ShaderTests : IDisposable
{
    private const string Good = "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); } // done\n";

    private readonly BundleFixture _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// In the last row the braces are equal in number but the closing one comes first, so a check
    /// that only counted them would let it through.
    /// </summary>
    [Theory]
    [InlineData(Good, "")]
    [InlineData("void main() {}", "#version")]
    [InlineData("#version 330\nint x;", "no main function")]
    [InlineData("#version 330\nvoid main() { c = vec4(1.0);", "not balanced")]
    [InlineData("#version 330\nvoid main() { } /* note", "not closed")]
    [InlineData("#version 330\nvoid main() } {", "closing bracket")]
    public void The_headless_check_catches_damaged_sources(string source, string reason)
    {
        bool ok = new HeadlessShaderCompiler().Compile(new Shader("s", source), out string error);

        Assert.Equal(reason.Length == 0, ok);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Warm_up_compiles_each_shader_once_and_reports_failures_by_name()
    {
        var good = new Shader("Good", Good);
        var bad = new Shader("Bad", "#version 330\n");
        var collection = new ShaderVariantCollection();
        Assert.True(collection.Add(new ShaderVariant(good, PassType.Normal)));
        // This is a second variant object with the same shader and pass, so a duplicate is judged
        // by its content and not by its reference.
        Assert.False(collection.Add(new ShaderVariant(good, PassType.Normal)));
        collection.Add(new ShaderVariant(bad, PassType.Normal));
        using var log = Log.Capture();

        Assert.False(collection.isWarmedUp);
        collection.WarmUp();

        Assert.True(collection.isWarmedUp);
        Assert.True(good.isSupported);
        Assert.False(bad.isSupported);
        // Comparing the whole array also proves that Good logs nothing and Bad is reported just
        // once.
        Assert.Equal(new[] { "Shader Bad does not compile: the source has no main function" }, log.Errors);
    }

    [Fact]
    public void Built_in_shaders_are_found_by_name()
    {
        Assert.NotNull(Shader.Find("UI/Default"));
        Assert.Null(Shader.Find("Nope/Nothing"));
    }

    [Fact]
    public void Shaders_and_sounds_load_from_bundles()
    {
        var writer = new BundleWriter();
        writer.Add("Gray", AssetKind.Shader, Encoding.UTF8.GetBytes(Good));
        writer.Add("click", AssetKind.AudioClip, Audio.AudioTests.Wav(8000, 1, 0.1f));
        // Three bytes cannot hold a sound header. The bundle still loads, and the damage surfaces
        // only when this one asset is asked for.
        writer.Add("broken", AssetKind.AudioClip, [1, 2, 3]);
        var bundle = AssetBundle.LoadFromFile(_files.Write("mixed.zv", writer.ToArray()))!;
        using var log = Log.Capture();

        Assert.Equal(Good, bundle.LoadAsset<Shader>("Gray")!.Source);
        Assert.Equal(0.1f, bundle.LoadAsset<Zanvoria.Engine.Audio.AudioClip>("click")!.length, 3);
        Assert.Null(bundle.LoadAsset<Zanvoria.Engine.Audio.AudioClip>("broken"));
        Assert.Contains(log.Errors, e => e.Contains("'broken'") && e.Contains("neither a WAV nor an OGG"));
        bundle.Unload(true);
    }
}
