using System.Reflection;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// A native class registered as a script table at its full name (for example
/// "ZanClient.Component.CTimer"). Add its members with the methods here; each is compiled once, on its first use.
/// Instances are userdata whose lookups walk the registered base classes; the class table also
/// inherits the base class's static members.
/// </summary>
public sealed unsafe partial class LuaClass
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, because the metamethods find those by walking the
    /// registered base classes.
    /// </summary>
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Lua tables store positions in this list, so it may only grow; removing or reordering entries
    /// would make scripts reach the wrong member.
    /// </summary>
    private readonly List<LuaAccessor> accessors = new();
    /// <summary>
    /// Keyed by script name, with "static " in front for static methods, so Class.Run and
    /// object:Run keep separate overload sets.
    /// </summary>
    private readonly Dictionary<string, LuaMethodGroup> groups = new();
    private LuaClass? baseClass;
    /// <summary>
    /// The registration version under which baseClass was looked up. While it matches the state's
    /// version the cached result is used, even when that is null.
    /// </summary>
    private int baseVersion = -1;

    /// <summary>
    /// Leaves the registry references at 0; they have to be filled in before the Add and Set
    /// methods below can write to the tables.
    /// </summary>
    internal LuaClass(LuaState state, Type type, string fullName)
    {
        State = state;
        Type = type;
        FullName = fullName;
    }

    /// <summary>The native type.</summary>
    public Type Type { get; }

    /// <summary>The script name, with its module path.</summary>
    public string FullName { get; }

    internal LuaState State { get; }

    internal int MetatableRef { get; set; }

    /// <summary>
    /// The class table that scripts see. Static functions sit in it directly, as do keys that
    /// scripts assign themselves.
    /// </summary>
    internal int TableRef { get; set; }

    /// <summary>
    /// Maps an instance member's name to a function for a method or to an accessor index for a
    /// field or property; IndexInstance tells them apart by Lua type.
    /// </summary>
    internal int MembersRef { get; set; }

    /// <summary>
    /// Static values are kept apart from the class table because Lua calls __index only for a
    /// missing key; an index stored there would reach the script as a bare number.
    /// </summary>
    internal int StaticsRef { get; set; }

    /// <summary>The nearest registered base class, found again after later registrations.</summary>
    internal LuaClass? Base
    {
        get
        {
            // Registering another class may put a nearer base between this type and the cached
            // one, so a changed version forces a new search.
            if (baseVersion != State.RegistrationVersion)
            {
                baseClass = State.FindClass(Type.BaseType);
                baseVersion = State.RegistrationVersion;
            }
            return baseClass;
        }
    }

    /// <summary>The public static methods of this name (every overload) as <c>Class.name(...)</c>.</summary>
    public LuaClass Function(string name, string? scriptName = null) =>
        AddMethods(name, scriptName, BindingFlags.Static);

    /// <summary>The public instance methods of this name (every overload) as <c>object:name(...)</c>.</summary>
    public LuaClass Method(string name, string? scriptName = null) =>
        AddMethods(name, scriptName, BindingFlags.Instance);

    /// <summary>A public field, static or not; read-only when the field is, or when asked.</summary>
    public LuaClass Field(string name, bool readOnly = false)
    {
        FieldInfo field = Type.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)
            ?? throw new ArgumentException($"{Type.FullName} has no public field {name}", nameof(name));
        if (field.IsLiteral)
        {
            return Constant(name, field.GetRawConstantValue());
        }
        bool writable = !readOnly && !field.IsInitOnly;
        AddAccessor(name, field.IsStatic, new LuaAccessor(FullName + "." + name, field.FieldType, field, writable));
        return this;
    }

    /// <summary>A public property, static or not; read-only without a public setter, or when asked.</summary>
    public LuaClass Property(string name, bool readOnly = false)
    {
        PropertyInfo property = Type.GetProperty(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)
            ?? throw new ArgumentException($"{Type.FullName} has no public property {name}", nameof(name));
        if (property.GetMethod?.IsPublic != true)
        {
            throw new ArgumentException($"{Type.FullName}.{name} has no public getter", nameof(name));
        }
        bool writable = !readOnly && property.SetMethod?.IsPublic == true;
        bool isStatic = property.GetMethod.IsStatic;
        AddAccessor(name, isStatic, new LuaAccessor(FullName + "." + name, property.PropertyType, property, writable));
        return this;
    }

    /// <summary>A read-only static value fixed now.</summary>
    public LuaClass Constant(string name, object? value)
    {
        LuaThunk getter = (s, l, _) =>
        {
            LuaConvert.PushAny(s, l, value);
            return 1;
        };
        AddAccessor(name, true, new LuaAccessor(FullName + "." + name, value?.GetType() ?? typeof(object), getter));
        return this;
    }

    /// <summary><c>Class.New(...)</c> from the type's public constructors.</summary>
    public LuaClass Constructor()
    {
        ConstructorInfo[] ctors = Type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        var group = new LuaMethodGroup(State, FullName + ".New", constructor: true);
        foreach (ConstructorInfo ctor in ctors)
        {
            group.Add(new LuaMethod(ctor));
        }
        if (Type.IsValueType && ctors.All(c => c.GetParameters().Length > 0))
        {
            Type type = Type;
            // Structs always have the implicit parameterless constructor.
            group.Add(new LuaMethod(typeof(LuaClass).GetMethod(nameof(NoArguments), BindingFlags.NonPublic | BindingFlags.Static)!, thunk: (s, l, _) =>
            {
                s.PushObject(l, Activator.CreateInstance(type));
                return 1;
            }));
        }
        SetStaticFunction("New", group);
        return this;
    }

    /// <summary>Every public member the type declares itself (inherited ones come from the base class).</summary>
    public LuaClass DeclaredMembers()
    {
        foreach (MethodInfo m in Type.GetMethods(Public | BindingFlags.Static | BindingFlags.Instance))
        {
            // Property accessors and operators are special names; the accessors are covered by the
            // property loop below.
            if (!m.IsSpecialName && !m.IsGenericMethodDefinition && !m.GetParameters().Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer))
            {
                AddMethods(m.Name, null, m.IsStatic ? BindingFlags.Static : BindingFlags.Instance);
            }
        }
        foreach (FieldInfo f in Type.GetFields(Public | BindingFlags.Static | BindingFlags.Instance))
        {
            Field(f.Name);
        }
        foreach (PropertyInfo p in Type.GetProperties(Public | BindingFlags.Static | BindingFlags.Instance))
        {
            // Property throws without a public getter, so such properties are skipped, as are
            // indexers, whose arguments a plain member read cannot supply.
            if (p.GetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0)
            {
                Property(p.Name);
            }
        }
        // Static classes and interfaces count as abstract and get no New. Structs qualify even
        // when reflection lists no constructor, since Constructor adds the implicit one.
        if (!Type.IsAbstract && (Type.IsValueType || Type.GetConstructors().Length > 0))
        {
            Constructor();
        }
        return this;
    }

    /// <summary>
    /// Gives the implicit struct constructor a method with an empty parameter list to register
    /// under; its thunk creates the value itself and does not call this.
    /// </summary>
    private static void NoArguments()
    {
    }

    private LuaClass AddMethods(string name, string? scriptName, BindingFlags kind)
    {
        MethodInfo[] methods = Type.GetMethods(BindingFlags.Public | kind | (kind == BindingFlags.Instance ? BindingFlags.Default : BindingFlags.DeclaredOnly))
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition)
            .ToArray();
        if (methods.Length == 0)
        {
            throw new ArgumentException($"{Type.FullName} has no public {(kind == BindingFlags.Static ? "static" : "instance")} method {name}", nameof(name));
        }
        scriptName ??= name;
        bool isStatic = kind == BindingFlags.Static;
        string key = (isStatic ? "static " : "") + scriptName;
        // A new function gets its C entry once its forms are in: a generated one serves a function of one form.
        bool added = !groups.TryGetValue(key, out LuaMethodGroup? group);
        group ??= new LuaMethodGroup(State, FullName + "." + scriptName, constructor: false);
        foreach (MethodInfo m in methods)
        {
            group.Add(new LuaMethod(m, checkNumbers: LuaThunkCompiler.NumbersOnly(m)));
        }
        if (added)
        {
            groups[key] = group;
            if (isStatic)
            {
                SetStaticFunction(scriptName, group);
            }
            else
            {
                SetMemberFunction(scriptName, group);
            }
        }
        return this;
    }

    /// <summary>
    /// Works on the main thread's stack and must leave it balanced: rawsetfield takes the number
    /// off and the last pop removes the table.
    /// </summary>
    private void AddAccessor(string name, bool isStatic, LuaAccessor accessor)
    {
        IntPtr l = State.MainThread;
        LuaApi api = State.Api;
        accessors.Add(accessor);
        api.rawgeti(l, LuaApi.RegistryIndex, isStatic ? StaticsRef : MembersRef);
        // The accessor is added first, so its index is the count less one: the third accessor is
        // stored as 2. Registering a name again overwrites its number and leaves the old accessor
        // in the list, so other indexes still hold.
        api.pushnumber(l, accessors.Count - 1);
        api.rawsetfield(l, -2, name);
        api.pop(l, 1);
    }

    private unsafe void SetStaticFunction(string name, LuaMethodGroup group)
    {
        IntPtr l = State.MainThread;
        State.Api.rawgeti(l, LuaApi.RegistryIndex, TableRef);
        State.PushEntry(l, group.Entry, State.Keep(group));
        State.Api.rawsetfield(l, -2, name);
        State.Api.pop(l, 1);
    }

    private unsafe void SetMemberFunction(string name, LuaMethodGroup group)
    {
        IntPtr l = State.MainThread;
        State.Api.rawgeti(l, LuaApi.RegistryIndex, MembersRef);
        State.PushEntry(l, group.Entry, State.Keep(group));
        State.Api.rawsetfield(l, -2, name);
        State.Api.pop(l, 1);
    }

    /// <summary>
    /// An index is valid only for the class whose table held it: 0 means one accessor here and
    /// another in the base class, so lookups call this on the class where the key was found.
    /// </summary>
    internal LuaAccessor AccessorAt(int index) => accessors[index];
}
