namespace Zanvoria.Engine.Diagnostics;

/// <summary>Ends a <see cref="ScriptTime.For"/> scope: a value, so a <c>using</c> of it allocates nothing.</summary>
public readonly struct ScriptTimeScope : IDisposable
{
    private readonly ScriptTimeKind previous;

    internal ScriptTimeScope(ScriptTimeKind previous)
    {
        this.previous = previous;
    }

    public void Dispose() => ScriptTime.Restore(previous);
}
