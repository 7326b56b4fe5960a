namespace Zanvoria.Engine.Clips;

/// <summary>What a <see cref="VectorClipController"/> does at the end of a sequence.</summary>
public enum ClipLoopMode
{
    /// <summary>Stop on the last frame.</summary>
    Once = 0,

    /// <summary>Rewind to the first frame and go on.</summary>
    Loop = 1,
}
