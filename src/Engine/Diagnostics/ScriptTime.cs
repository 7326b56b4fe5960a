namespace Zanvoria.Engine.Diagnostics;

/// <summary>
/// What the calls into the scripts made now are for: call-ins unless a timer service or the routine runner says
/// otherwise for the calls it makes (<c>using (ScriptTime.For(ScriptTimeKind.Timers)) { … }</c>).
/// </summary>
public static class ScriptTime
{
    [ThreadStatic]
    private static ScriptTimeKind kind;

    /// <summary>What calls made now are for.</summary>
    public static ScriptTimeKind Kind => kind;

    /// <summary>Counts calls made until the scope ends as <paramref name="what"/>; the kind before comes back then.</summary>
    public static ScriptTimeScope For(ScriptTimeKind what)
    {
        var scope = new ScriptTimeScope(kind);
        kind = what;
        return scope;
    }

    internal static void Restore(ScriptTimeKind previous) => kind = previous;
}
