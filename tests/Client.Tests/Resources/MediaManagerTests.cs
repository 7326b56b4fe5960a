/*
 * Checks the sound, font and shader managers against small bundles built for each test. The
 * constructor swaps in a headless audio backend that records what was played and a private
 * preferences file, then writes the bundles and their manifest and initializes the sound manager.
 * Tests ask a manager for an asset and run frames until the load is through, or run none to show
 * that an answer came at once. The audio backend and preferences path are static, so Dispose
 * restores both.
 */
using System.Buffers.Binary;
using System.Text;
using ZanClient.Manager;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Headless;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Shaders;

namespace Zanvoria.Client.Tests.Resources;

/// <summary>Sounds, fonts and shaders served from bundles through the registered managers.</summary>
public sealed class MediaManagerTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly ResourceWorld _w = new(registry: true);
    private readonly HeadlessAudioBackend _audio = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the values from before
    /// the swap.
    /// </summary>
    private readonly IAudioBackend _previousAudio = AudioOutput.Backend;
    private readonly string _previousPrefs = Preferences.FilePath;

    public MediaManagerTests()
    {
        AudioOutput.Backend = _audio;
        // Switches written by a test land in the world's own folder, and a fresh file leaves both
        // switches unset.
        Preferences.FilePath = Path.Combine(_w.Root, "prefs.json");
        var bundles = new List<(string, string[])>();
        foreach (string sound in new[] { "20001", "20000" })
        {
            var writer = new BundleWriter();
            writer.Add(sound, AssetKind.AudioClip, Wav(sound == "20000" ? 5f : 0.5f));
            // Bundle names are lower case while callers ask for "Audios/20001"; the manager lowers
            // the name on the way.
            _w.WriteBundle($"audios/{sound}.zv", writer);
            bundles.Add(($"audios/{sound}.zv", []));
        }
        var shaders = new BundleWriter();
        shaders.Add("A", AssetKind.Shader, Encoding.UTF8.GetBytes("#version 330\nvoid main() { }\n"));
        shaders.Add("B", AssetKind.Shader, Encoding.UTF8.GetBytes("#version 330\nvoid main() { }\n"));
        _w.WriteBundle("shaders.zv", shaders);
        bundles.Add(("shaders.zv", []));
        // Without the font file there is neither a fonts bundle nor a manifest entry, and the font
        // test returns early on the same check.
        if (File.Exists(DejaVu))
        {
            var fonts = new BundleWriter();
            fonts.Add("FZZZHONGHJW", AssetKind.Font, FontPayload.Encode([File.ReadAllBytes(DejaVu)]));
            // A text asset among the fonts, to show that only fonts are registered.
            fonts.Add("notes", AssetKind.Text, [1]);
            _w.WriteBundle("fonts.zv", fonts);
            bundles.Add(("fonts.zv", []));
        }
        // The manifest lists every bundle written above, so it comes after them and is read before
        // anything is requested.
        _w.WriteManifest(bundles.ToArray());
        _w.InitManifest();
        Sound.Initialize();
    }

    private static SoundManager Sound => ManagementCenter.GetManager<SoundManager>()!;

    public void Dispose()
    {
        AudioOutput.Backend = _previousAudio;
        Preferences.FilePath = _previousPrefs;
        _w.Dispose();
    }

    /// <summary>
    /// Builds a silent 16-bit mono PCM file at 8000 samples a second. For 0.5 s that is 4000
    /// samples, 8000 data bytes and, with the 44-byte header, 8044 bytes in all.
    /// </summary>
    private static byte[] Wav(float seconds)
    {
        int dataBytes = (int)(8000 * seconds) * 2;
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of 2 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        return wav;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void An_effect_plays_only_while_effects_are_on_and_is_cached_either_way(int? preference, bool plays)
    {
        // With null the key is never written, which shows that effects are on by default.
        if (preference is { } value)
        {
            Preferences.SetInt("Zanvoria_SoundEffect", value);
        }

        Sound.Play("Audios/20001");
        _w.Settle();

        // The clip carries the asset's name, the last part of the requested path.
        Assert.Equal(plays ? new[] { "20001" } : [], _audio.Played.Select(p => p.ClipName));
        Assert.NotNull(Sound.Get("Audios/20001"));
    }

    [Fact]
    public void A_cached_clip_is_handed_over_at_once()
    {
        Sound.Play("Audios/20001");
        _w.Settle();
        AudioClip? got = null;

        Sound.LoadAudioClip("Audios/20001", clip => got = clip);

        // No frame has run since the request, so the callback must have been called inside
        // LoadAudioClip, with the cached clip itself.
        Assert.Same(Sound.Get("Audios/20001"), got);
    }

    [Fact]
    public void A_preloaded_effect_plays_on_the_frame_it_is_asked_for_and_plays_nothing_itself()
    {
        Sound.Preload("Audios/20001");
        _w.Settle();
        Assert.Empty(_audio.Played);

        Sound.Play("Audios/20001");

        // No frames run after Play: a clip still to be loaded could not have been played yet.
        Assert.Equal(["20001"], _audio.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void A_sound_that_cannot_load_never_calls_back()
    {
        bool called = false;
        Sound.LoadAudioClip("Audios/Missing", _ => called = true);
        _w.Settle();

        Assert.False(called);
        // The failure shows only in the log, under the lower-case bundle name; a caller waiting
        // for the callback is not told.
        Assert.Contains("OnLoadAsset--->>>audios/missing.zv", _w.Capture.Errors);
    }

    [Fact]
    public void The_same_track_starts_once_and_stopping_it_leaves_no_clip()
    {
        // Background music plays through the AudioSource on the manager object, so its state can
        // be read there.
        var music = ManagementCenter.managerObject!.GetComponent<AudioSource>()!;

        Sound.PlayBacksound("Audios/20000", true);
        _w.Settle();
        Sound.PlayBacksound("Audios/20000", true);
        _w.Settle();

        // The second call finds the same track playing and leaves it alone; a restart would add
        // another entry to Played.
        Assert.Single(_audio.Played, p => p.ClipName == "20000");
        Assert.True(music.isPlaying);
        Assert.True(music.loop);

        Sound.PlayBacksound("Audios/20000", false);

        Assert.False(music.isPlaying);
        Assert.Null(music.clip);
    }

    [Fact]
    public void Music_switch_and_effect_switch_read_their_own_keys()
    {
        Assert.True(Sound.CanPlayBackSound());
        // The value 2 turns music off, so being nonzero is not enough to count as on. The effects
        // key stays unset and keeps its default.
        Preferences.SetInt("Zanvoria_BackSound", 2);
        Assert.False(Sound.CanPlayBackSound());
        Assert.True(Sound.CanPlaySoundEffect());
    }

    [Fact]
    public void Fonts_of_the_bundle_are_registered_by_name()
    {
        if (!File.Exists(DejaVu))
        {
            return; // The font package is installed by the scripts.
        }
        var fonts = ManagementCenter.GetManager<FontManager>()!;
        bool ok = false;

        fonts.LoadFonts(() => ok = true);
        _w.RunUntil(() => ok);

        Assert.Equal("FZZZHONGHJW", fonts.GetFont("FZZZHONGHJW")!.name);
        Assert.Null(fonts.GetFont("notes"));
        Assert.Null(fonts.GetFont("Nope"));
    }

    [Fact]
    public void Shaders_warm_up_one_per_frame_then_init_ok_runs()
    {
        var shaders = ManagementCenter.GetManager<ShaderManager>()!;
        bool ok = false;

        shaders.LoadShaders(() => ok = true);
        // Stops on the frame that warms up A, so the single frames below can be counted: B comes
        // on the next one, and the callback one frame after B.
        _w.RunUntil(() => _w.Capture.Contains("Shader WramUp:>A"));
        Assert.False(_w.Capture.Contains("Shader WramUp:>B"));
        _w.Frames(1);
        Assert.True(_w.Capture.Contains("Shader WramUp:>B"));
        Assert.False(ok);
        _w.Frames(1);

        Assert.True(ok);
        Assert.True(_w.Capture.Contains("Init Shader OK!!!"));
        Assert.True(shaders.GetShader("A")!.isSupported);
        // A name the bundle lacks is looked up among the engine's own shaders; null comes back
        // only when that fails too.
        Assert.Same(Shader.Find("UI/Default"), shaders.GetShader("UI/Default"));
        Assert.Null(shaders.GetShader("Nope"));
    }
}
