namespace Zanvoria.Engine.Audio;

/// <summary>The file format an <see cref="AudioClip"/> was made from.</summary>
public enum AudioFileType
{
    Wav,
    Ogg,
}
