namespace Zanvoria.Engine.Diagnostics;

/// <summary>What native code called a script for, as the frame profile splits the scripts' time.</summary>
public enum ScriptTimeKind
{
    /// <summary>Native code calling a script function: frame events, behaviours' and managers' call-ins, handlers.</summary>
    CallIns,

    /// <summary>A timer's callback.</summary>
    Timers,

    /// <summary>A script routine going on after its wait.</summary>
    Coroutines,
}
