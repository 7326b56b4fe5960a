/*
 * Clicks a CButton built in code and checks which sounds reach a headless audio backend and which
 * click handlers run. The audio backend and the preferences path are static, so the constructor
 * replaces them for the test and Dispose puts the old values back. Tests that need sound call
 * BaseBehaviour.Initialize before asking for the SoundManager and then register the click clip;
 * one test leaves this out to click without a manager.
 */
using System.Buffers.Binary;
using ZanClient.Component;
using ZanClient.Manager;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Headless;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Widgets;

public sealed class ButtonTests : IDisposable
{
    private readonly ClientWorld _world = new();
    private readonly HeadlessAudioBackend _audio = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the path below hold the
    /// values from before the swap.
    /// </summary>
    private readonly IAudioBackend _previousAudio = AudioOutput.Backend;
    private readonly string _previousPrefs = Preferences.FilePath;

    public ButtonTests()
    {
        AudioOutput.Backend = _audio;
        // Keeps the sound switch that a test writes inside the world's own folder, away from other
        // preferences.
        Preferences.FilePath = Path.Combine(_world.Folder, "prefs.json");
    }

    public void Dispose()
    {
        // The path is restored before the world is disposed, so Preferences does not keep pointing
        // into its folder.
        AudioOutput.Backend = _previousAudio;
        Preferences.FilePath = _previousPrefs;
        _world.Dispose();
    }

    private static CButton NewButton(SoundType sound)
    {
        var go = new GameObject("Ok", typeof(RectTransform));
        go.AddComponent<Image>();
        CButton button = go.AddComponent<CButton>();
        button.btnSoundType = sound;
        return button;
    }

    private static AudioClip Click()
    {
        // A tenth of a second of 8 kHz mono silence.
        const int dataBytes = 1600;
        // A 44-byte WAV header plus 800 samples of 2 bytes. The sample bytes stay zero, which is
        // silence in 16-bit PCM.
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own first 8 bytes: 44 + 1600 - 8 = 1636.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of 2 bytes. It has to agree with the rate, block size and
        // bit depth around it.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        return AudioClip.FromBytes("20001", wav);
    }

    [Theory]
    [InlineData(SoundType.None)]
    [InlineData(SoundType.Button)]
    public void EveryClickPlaysTheClickSoundWhateverTheButtonsSoundType(SoundType sound)
    {
        BaseBehaviour.Initialize();
        // Registered under the path "Audios/20001", while the backend reports the clip's own name,
        // "20001".
        ManagementCenter.GetManager<SoundManager>()!.Add("Audios/20001", Click());
        CButton button = NewButton(sound);
        int screenClicks = 0;
        button.onClick.AddListener(() => screenClicks++);

        button.OnPointerClick(new PointerEventData());
        button.OnPointerClick(new PointerEventData());

        Assert.Equal(new[] { "20001", "20001" }, _audio.Played.Select(p => p.ClipName));
        Assert.Equal(2, screenClicks);
    }

    [Fact]
    public void TheSoundSwitchSilencesTheClick()
    {
        BaseBehaviour.Initialize();
        ManagementCenter.GetManager<SoundManager>()!.Add("Audios/20001", Click());
        // Written after the managers exist, so the switch must also work when it is turned off
        // later.
        Preferences.SetInt("Zanvoria_SoundEffect", 0);

        NewButton(SoundType.Button).OnPointerClick(new PointerEventData());

        Assert.Empty(_audio.Played);
    }

    [Fact]
    public void WithoutASoundManagerAClickOnlyRunsTheScreensHandlers()
    {
        using LogCapture log = Log.Capture();
        // Initialize was not called, so there is no SoundManager; the click must skip the sound
        // without logging an error.
        CButton button = NewButton(SoundType.Button);
        bool clicked = false;
        button.onClick.AddListener(() => clicked = true);

        button.OnPointerClick(new PointerEventData());

        Assert.True(clicked);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DestroyingTheButtonRemovesItsSoundHandler()
    {
        CButton button = NewButton(SoundType.Button);
        // The button adds its own handler without a frame having run, so the count is 1 before any
        // screen listens.
        Assert.Equal(1, button.onClick.listenerCount);

        EngineObject.DestroyImmediate(button);

        Assert.Equal(0, button.onClick.listenerCount);
    }
}
