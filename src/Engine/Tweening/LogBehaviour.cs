namespace Zanvoria.Engine.Tweening;

/// <summary>Which of the tween service's own messages reach the log.</summary>
public enum LogBehaviour
{
    /// <summary>Warnings and errors.</summary>
    Default = 0,

    /// <summary>Everything, including plain notes.</summary>
    Verbose = 1,

    /// <summary>Errors only.</summary>
    ErrorsOnly = 2,
}
