using System.ComponentModel;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zanvoria.Lua;

/// <summary>
/// Call thunks written at build time by the binding's source generator, for the members of the types an assembly
/// registers. Each assembly's generated module initializer adds its own; a member found here is called through
/// its thunk directly, and one that is not gets its thunk compiled on its first call, as before.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe partial class LuaGenerated
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<Type, List<Entry>> ByType = new();
    private static readonly Dictionary<(Type Declaring, string Name), AccessorEntry> Accessors = new();
    private static readonly HashSet<Module> InitializedModules = new();

    /// <summary>
    /// Adds the thunks of one member of <paramref name="declaring"/>: <paramref name="name"/> (".ctor" for a
    /// constructor) with <paramref name="parameters"/>. <paramref name="checkedThunk"/>, when not null, is the
    /// form that checks its number arguments as it reads them, and <paramref name="entry"/> the C function entry
    /// that runs it for a function of this one form (see <see cref="IsHot"/>).
    /// </summary>
    public static void Add(
        Type declaring,
        string name,
        Type[] parameters,
        delegate*<LuaState, IntPtr, int, int> thunk,
        delegate*<LuaState, IntPtr, int, int> checkedThunk,
        delegate* unmanaged<IntPtr, IntPtr, int> entry)
    {
        ArgumentNullException.ThrowIfNull(declaring);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (thunk == null)
        {
            throw new ArgumentNullException(nameof(thunk));
        }
        lock (Gate)
        {
            if (!ByType.TryGetValue(declaring, out List<Entry>? entries))
            {
                entries = new List<Entry>();
                ByType[declaring] = entries;
            }
            entries.Add(new Entry(name, parameters, thunk, checkedThunk, entry));
        }
    }

    /// <summary>
    /// Adds the getter of a field or property of <paramref name="declaring"/>, and its setter (which reads the new
    /// value from stack index 3, __newindex's value) or null when the generator wrote none.
    /// </summary>
    public static void AddAccessor(
        Type declaring,
        string name,
        delegate*<LuaState, IntPtr, int, int> getter,
        delegate*<LuaState, IntPtr, int, int> setter)
    {
        ArgumentNullException.ThrowIfNull(declaring);
        ArgumentNullException.ThrowIfNull(name);
        if (getter == null)
        {
            throw new ArgumentNullException(nameof(getter));
        }
        lock (Gate)
        {
            Accessors.TryAdd((declaring, name), new AccessorEntry(getter, setter));
        }
    }

    /// <summary>The generated getter and setter of a field or property, if its assembly's generator wrote them.</summary>
    internal static bool TryFindAccessor(MemberInfo member, out AccessorEntry found)
    {
        found = default;
        if (member.DeclaringType is not { } declaring)
        {
            return false;
        }
        EnsureInitialized(declaring.Module);
        lock (Gate)
        {
            return Accessors.TryGetValue((declaring, member.Name), out found);
        }
    }

    /// <summary>The generated thunks of <paramref name="method"/>, if its assembly's generator wrote them.</summary>
    internal static bool TryFind(MethodBase method, Type[] parameters, out Entry found)
    {
        found = default;
        Type? declaring = method.DeclaringType;
        if (declaring == null)
        {
            return false;
        }
        EnsureInitialized(declaring.Module);
        string name = method is ConstructorInfo ? ".ctor" : method.Name;
        lock (Gate)
        {
            if (!ByType.TryGetValue(declaring, out List<Entry>? entries))
            {
                return false;
            }
            foreach (Entry entry in entries)
            {
                if (entry.Name == name && entry.Parameters.AsSpan().SequenceEqual(parameters))
                {
                    found = entry;
                    return true;
                }
            }
        }
        return false;
    }

    // A module's initializer runs on the first use of one of its types, which a registration by reflection alone
    // need not be; so it is run here, once, before its thunks are looked for.
    private static void EnsureInitialized(Module module)
    {
        lock (Gate)
        {
            if (!InitializedModules.Add(module))
            {
                return;
            }
        }
        RuntimeHelpers.RunModuleConstructor(module.ModuleHandle);
    }

    /// <summary>A field's or property's generated getter and setter (null when not written).</summary>
    internal readonly struct AccessorEntry(delegate*<LuaState, IntPtr, int, int> getter, delegate*<LuaState, IntPtr, int, int> setter)
    {
        public delegate*<LuaState, IntPtr, int, int> Getter { get; } = getter;

        public delegate*<LuaState, IntPtr, int, int> Setter { get; } = setter;
    }

    /// <summary>One member's generated thunks.</summary>
    internal readonly struct Entry(
        string name,
        Type[] parameters,
        delegate*<LuaState, IntPtr, int, int> thunk,
        delegate*<LuaState, IntPtr, int, int> checkedThunk,
        delegate* unmanaged<IntPtr, IntPtr, int> entry)
    {
        public string Name { get; } = name;

        public Type[] Parameters { get; } = parameters;

        public delegate*<LuaState, IntPtr, int, int> Thunk { get; } = thunk;

        public delegate*<LuaState, IntPtr, int, int> CheckedThunk { get; } = checkedThunk;

        public delegate* unmanaged<IntPtr, IntPtr, int> CEntry { get; } = entry;
    }
}
