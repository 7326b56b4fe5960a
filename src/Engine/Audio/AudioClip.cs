namespace Zanvoria.Engine.Audio;

/// <summary>
/// A sound asset: the WAV or OGG file it was made from, with its format read from the file's headers. The sound
/// backend decodes it when it first plays it.
/// </summary>
public sealed partial class AudioClip : EngineObject
{
    private readonly byte[] _data;

    private AudioClip(string name, byte[] data, AudioFileType fileType, int channels, int frequency, long samples)
    {
        this.name = name;
        _data = data;
        FileType = fileType;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    public AudioFileType FileType { get; }

    public int channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int frequency { get; }

    /// <summary>Sample frames per channel.</summary>
    public long samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>The file as stored, for the backend's decoder.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>A clip from WAV (PCM) or OGG Vorbis file bytes; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static AudioClip FromBytes(string name, byte[] data)
    {
        if (data.AsSpan().StartsWith("OggS"u8))
        {
            var (channels, rate, samples) = ReadOgg(data);
            return new AudioClip(name, data, AudioFileType.Ogg, channels, rate, samples);
        }
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            var (channels, rate, samples) = ReadWav(data);
            return new AudioClip(name, data, AudioFileType.Wav, channels, rate, samples);
        }
        throw new InvalidDataException($"audio clip '{name}' is neither a WAV nor an OGG file");
    }
}
