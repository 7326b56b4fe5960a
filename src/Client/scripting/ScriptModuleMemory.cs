namespace ZanClient.Manager;

/// <summary>
/// The Lua heap each script module of one state took as it loaded: <c>require</c> notes the heap's size before and
/// after running a module's file and gives the growth, less the modules it loaded in turn. It is the heap as it
/// stood right after the load (garbage made while loading included, what a collection during it freed taken off),
/// not what the module holds later: Lua gives no size of a module's objects, and walking the heap for them would
/// cost frames.
/// </summary>
public sealed class ScriptModuleMemory
{
    private readonly Dictionary<string, long> bytes = new(StringComparer.Ordinal);
    private (string Name, long Bytes)[] largest = [];

    /// <summary>The modules by what they took, largest first.</summary>
    public IReadOnlyList<(string Name, long Bytes)> Largest => largest;

    /// <summary>Called by <c>require</c> when a module has loaded; a module loaded again replaces its figure.</summary>
    public void Loaded(string name, double kilobytes)
    {
        bytes[name] = Math.Max(0, (long)(kilobytes * 1024));
        largest = bytes.Select(entry => (entry.Key, entry.Value)).OrderByDescending(entry => entry.Value)
            .ThenBy(entry => entry.Key, StringComparer.Ordinal).ToArray();
    }
}
