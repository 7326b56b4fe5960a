/*
 * Builds the sample game's sources into a temporary data folder and checks that the client's
 * managers can load what comes out. The constructor swaps the process-wide audio backend and
 * preferences path for test ones, and Dispose puts the saved ones back before it takes the world
 * down. In the test the build comes first, then the manifest, then the managers' loads, and frames
 * have to run before the results are read.
 */
using ZanClient.Manager;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Headless;
using Zanvoria.Pack;

namespace Zanvoria.Client.Tests.Resources;

/// <summary>The sample game's content, built by the content builder into the data folder, serves the managers.</summary>
public sealed class SampleContentTests : IDisposable
{
    private static readonly string Sources =
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game/assets"));

    private readonly ResourceWorld _w = new(registry: true);
    private readonly HeadlessAudioBackend _audio = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the preferences path below
    /// still hold the old values.
    /// </summary>
    private readonly IAudioBackend _previousAudio = AudioOutput.Backend;
    private readonly string _previousPrefs = Preferences.FilePath;

    public SampleContentTests()
    {
        AudioOutput.Backend = _audio;
        Preferences.FilePath = Path.Combine(_w.Root, "prefs.json");
    }

    public void Dispose()
    {
        AudioOutput.Backend = _previousAudio;
        Preferences.FilePath = _previousPrefs;
        _w.Dispose();
    }

    [Fact]
    public void Built_sample_content_gives_the_carrier_pools_fonts_shaders_and_sounds()
    {
        if (!File.Exists("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"))
        {
            return; // The font package is installed by the scripts; the font bundle needs it.
        }
        // The data path ends in a slash, which is trimmed for the builder. The build must finish
        // before the manifest, itself a bundle in that folder, is read.
        new ContentBuilder(new PackOptions { Source = Sources, Output = _w.DataPath.TrimEnd('/') }).Build();
        _w.InitManifest();

        var objects = ManagementCenter.GetManager<ObjectManager>()!;
        var fonts = ManagementCenter.GetManager<FontManager>()!;
        var shaders = ManagementCenter.GetManager<ShaderManager>()!;
        var sound = ManagementCenter.GetManager<SoundManager>()!;
        bool fontsOk = false, shadersOk = false;
        sound.Initialize();
        objects.Initialize();
        fonts.LoadFonts(() => fontsOk = true);
        shaders.LoadShaders(() => shadersOk = true);
        sound.Play("Audios/20001");
        sound.Play("Audios/Hit_Attack1");
        sound.PlayBacksound("Audios/Music_Main", sound.CanPlayBackSound());
        // Only fonts and shaders report back through callbacks; the pools and sounds get the extra
        // frames of Settle instead.
        _w.RunUntil(() => fontsOk && shadersOk);
        _w.Settle();

        foreach (string pool in new[] { "NPCObject", "BulletObject", "EffectObject" })
        {
            Assert.Equal(pool, objects.Get(pool)?.name);
        }
        Assert.True(fonts.GetFont("FZZZHONGHJW")!.HasCharacters("Login 登录 战斗"));
        Assert.True(shaders.GetShader("UI-Default")!.isSupported);
        Assert.True(shaders.GetShader("Sprite-Gray")!.isSupported);
        // Distinct and the ordinal sort make the check independent of play order and repeats;
        // digits sort before letters, so 20001 comes first.
        Assert.Equal(new[] { "20001", "Hit_Attack1", "Music_Main" }, _audio.Played.Select(p => p.ClipName).Distinct().Order(StringComparer.Ordinal));
        Assert.True(ManagementCenter.managerObject!.GetComponent<AudioSource>()!.isPlaying);
        Assert.Empty(_w.Capture.Errors);
    }
}
