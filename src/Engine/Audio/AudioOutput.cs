using Zanvoria.Engine.Audio.Headless;

namespace Zanvoria.Engine.Audio;

/// <summary>The backend every audio source plays through; headless until a window host installs a device backend.</summary>
public static class AudioOutput
{
    private static IAudioBackend backend = new HeadlessAudioBackend();

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value), "AudioOutput.Backend needs a backend; use a HeadlessAudioBackend for silence.");
    }
}
