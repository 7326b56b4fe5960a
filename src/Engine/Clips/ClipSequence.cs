/*
 * Ties a name and a frame count to the tracks played over them, refusing keys that fall outside
 * frames 0 to frameCount - 1.
 */
namespace Zanvoria.Engine.Clips;

/// <summary>A named run of frames; its tracks draw in order, the first one at the back.</summary>
public sealed class ClipSequence
{
    public ClipSequence(string name, int frameCount, ClipTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(tracks);
        if (frameCount < 1)
            throw new ArgumentException($"Sequence '{name}' needs at least one frame.");
        // Checking both ends is enough, since ClipTrack guarantees at least one key and rising
        // frames.
        foreach (var track in tracks)
            if (track.Keys[^1].Frame >= frameCount || track.Keys[0].Frame < 0)
                throw new ArgumentException($"Sequence '{name}' has a key outside its {frameCount} frames.");
        Name = name;
        FrameCount = frameCount;
        Tracks = tracks;
    }

    public string Name { get; }

    public int FrameCount { get; }

    public ClipTrack[] Tracks { get; }
}
