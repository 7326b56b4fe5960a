namespace Zanvoria.Engine.Clips;

/// <summary>
/// One part of a sequence: a shape and its keys, in frame order. The part shows from its first key's frame to its
/// last key's frame and is placed between keys by the earlier key's <see cref="ClipEase"/>.
/// </summary>
public sealed class ClipTrack
{
    public ClipTrack(int shape, ClipKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A clip track needs at least one key.");
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Frame <= keys[i - 1].Frame)
                throw new ArgumentException($"Clip track keys must be in increasing frame order (frame {keys[i].Frame} after {keys[i - 1].Frame}).");
        Shape = shape;
        Keys = keys;
    }

    /// <summary>Index of the part's shape in <see cref="VectorClip.Shapes"/>.</summary>
    public int Shape { get; }

    public ClipKey[] Keys { get; }
}
