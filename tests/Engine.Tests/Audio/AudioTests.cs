/*
 * Tests sound clips and sources against a headless backend that records what was played instead of
 * sounding it. The constructor puts that backend into the static AudioOutput and Dispose puts the
 * earlier one back, so sources created in a test reach _backend without being handed it. Clips are
 * made in memory by Wav, and time passes only through _world.Frames at 0.1 s a frame. Clip lengths
 * are therefore chosen against that step.
 */
using System.Buffers.Binary;
using System.Numerics;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Headless;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly TestWorld _world = new(step: 0.1);
    private readonly HeadlessAudioBackend _backend = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the backend that was in
    /// place before the test replaced it.
    /// </summary>
    private readonly IAudioBackend _previous = AudioOutput.Backend;

    public AudioTests() => AudioOutput.Backend = _backend;

    public void Dispose()
    {
        AudioOutput.Backend = _previous;
        _world.Dispose();
    }

    /// <summary>A 16-bit PCM WAV of the given length.</summary>
    internal static byte[] Wav(int rate, int channels, float seconds)
    {
        // A fraction of a frame is cut off. For 22050 Hz, 2 channels and 0.5 s this gives 11025
        // frames, 44100 data bytes and a 44144-byte array.
        int frames = (int)(rate * seconds);
        int dataBytes = frames * channels * 2;
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes of the file: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        // Format 1 is plain PCM, which needs only the 16-byte format chunk announced just before.
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        return wav;
    }

    [Fact]
    public void Wav_headers_give_the_clip_its_format_and_length()
    {
        AudioClip clip = AudioClip.FromBytes("click", Wav(22050, 2, 0.5f));

        Assert.Equal((2, 22050, AudioFileType.Wav), (clip.channels, clip.frequency, clip.FileType));
        Assert.Equal(0.5f, clip.length, 3);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "neither a WAV nor an OGG")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "lacks its format")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0 }, "OGG file is cut short")]
    public void Files_that_are_not_sound_are_refused_with_the_reason(byte[] bytes, string reason)
    {
        // The cases fail at different depths: no known signature, a WAVE header with no chunks
        // after it, and an OGG signature with too little behind it.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("x", bytes));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_source_plays_once_or_loops_and_stops_when_told()
    {
        AudioClip clip = AudioClip.FromBytes("music", Wav(8000, 1, 0.25f));
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;

        source.Play();
        Assert.True(source.isPlaying);
        // Four frames are 0.4 s, longer than the 0.25 s clip, so a single play has ended.
        _world.Frames(4);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        _world.Frames(10);
        Assert.True(source.isPlaying);
        // Played also holds the earlier single play and the first pass of the loop, so at least 4
        // entries mean at least 2 restarts; the message subtracts those two.
        Assert.True(_backend.Played.Count >= 4, $"the loop restarted {_backend.Played.Count - 2} times");

        source.Stop();
        Assert.False(source.isPlaying);
        // The count is taken after Stop, so a loop still restarting in the next ten frames would
        // raise it.
        int played = _backend.Played.Count;
        _world.Frames(10);
        Assert.Equal(played, _backend.Played.Count);
    }

    [Fact]
    public void A_one_shot_at_a_point_is_recorded_with_its_place()
    {
        AudioClip clip = AudioClip.FromBytes("hit", Wav(8000, 1, 0.1f));

        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 0), 0.5f);
        // A null clip must neither throw nor be recorded; Assert.Single below fails if it leaves
        // an entry.
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);

        PlayedSound sound = Assert.Single(_backend.Played);
        Assert.Equal(("hit", 0.5f, new Vector3(1, 2, 0)), (sound.ClipName, sound.Volume, sound.Position));
    }

    [Fact]
    public void Destroying_the_source_stops_its_sound()
    {
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        // The clip lasts 5 s, so after one frame its voice can be silent only because the source
        // was destroyed.
        source.clip = AudioClip.FromBytes("music", Wav(8000, 1, 5f));
        source.Play();
        int voice = _backend.Played[^1].Voice;

        EngineObject.Destroy(go);
        _world.Frames(1);

        Assert.False(_backend.IsPlaying(voice));
    }
}
