namespace Zanvoria.Engine.Clips;

/// <summary>
/// A vector animation clip: filled shapes, and named sequences ("Default" at least, by convention) that place
/// them frame by frame at <see cref="FrameRate"/> frames per second. Loaded from bundles; see <see cref="VectorClipCodec"/>.
/// </summary>
public sealed class VectorClip : EngineObject
{
    public const string DefaultSequence = "Default";

    public VectorClip(string name, float frameRate, ClipShape[] shapes, ClipSequence[] sequences)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        ArgumentNullException.ThrowIfNull(sequences);
        if (!float.IsFinite(frameRate) || frameRate <= 0)
            throw new ArgumentException($"Clip '{name}' needs a positive frame rate, not {frameRate}.");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sequence in sequences)
        {
            if (!names.Add(sequence.Name))
                throw new ArgumentException($"Clip '{name}' has two sequences named '{sequence.Name}'.");
            foreach (var track in sequence.Tracks)
                if ((uint)track.Shape >= (uint)shapes.Length)
                    throw new ArgumentException($"Clip '{name}', sequence '{sequence.Name}': shape {track.Shape} is not among its {shapes.Length} shapes.");
        }
        this.name = name;
        FrameRate = frameRate;
        Shapes = shapes;
        Sequences = sequences;
    }

    public float FrameRate { get; }

    public ClipShape[] Shapes { get; }

    public ClipSequence[] Sequences { get; }

    /// <summary>The sequence of that name, or null.</summary>
    public ClipSequence? FindSequence(string sequenceName)
    {
        foreach (var sequence in Sequences)
            if (string.Equals(sequence.Name, sequenceName, StringComparison.Ordinal))
                return sequence;
        return null;
    }
}
