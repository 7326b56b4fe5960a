namespace Zanvoria.Engine.Tweening;

/// <summary>How a looping tween starts its next cycle; templates keep the number, so the order is fixed.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Cycles go forth and back in turn.</summary>
    Yoyo = 1,

    /// <summary>Each cycle starts where the last one ended, adding the change again.</summary>
    Incremental = 2,
}
