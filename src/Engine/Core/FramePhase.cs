namespace Zanvoria.Engine;

/// <summary>Where in the frame a registered <see cref="IFrameService"/> is ticked.</summary>
public enum FramePhase
{
    /// <summary>First thing in the frame: input is read before any component runs.</summary>
    Input,

    /// <summary>After every after-frame hook, before drawing: tweens.</summary>
    Tweens,
}
