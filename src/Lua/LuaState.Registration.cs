using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>Registration of native classes and enumerations into the global module tree.</summary>
public sealed unsafe partial class LuaState
{
    private readonly Dictionary<Type, LuaClass> classOf = new();

    internal int RegistrationVersion { get; private set; }

    /// <summary>
    /// Registers <paramref name="type"/> as the table at <paramref name="fullName"/> ("AppConst",
    /// "ZanClient.Manager.NetworkManager"); module tables on the way are created as needed. Add the
    /// members on the returned class. Instances of the type and of unregistered subtypes become
    /// userdata of this class.
    /// </summary>
    public unsafe LuaClass RegisterClass([LuaBoundType] Type type, string fullName)
    {
        CheckThread();
        if (classOf.ContainsKey(type))
        {
            throw new InvalidOperationException($"{type.FullName} is already registered as {classOf[type].FullName}");
        }
        IntPtr l = MainThread;
        var cls = new LuaClass(this, type, fullName);
        IntPtr handle = Keep(cls);

        Api.newtable(l);
        cls.MembersRef = Api.@ref(l, LuaApi.RegistryIndex);
        Api.newtable(l);
        cls.StaticsRef = Api.@ref(l, LuaApi.RegistryIndex);

        // The metatable of instances.
        Api.newtable(l);
        SetObjectMetamethods(l);
        PushEntry(l, &LuaEntries.Index, handle);
        Api.setfield(l, -2, "__index");
        PushEntry(l, &LuaEntries.NewIndex, handle);
        Api.setfield(l, -2, "__newindex");
        Api.pushstring(l, fullName);
        Api.setfield(l, -2, "__name");
        cls.MetatableRef = Api.@ref(l, LuaApi.RegistryIndex);

        // The class table and its metatable.
        PushModuleSlot(l, fullName, out string leaf);
        Api.rawgetfield(l, -1, leaf);
        if (Api.type(l, -1) != LuaApi.TTable)
        {
            Api.pop(l, 1);
            Api.newtable(l);
            Api.pushvalue(l, -1);
            Api.rawsetfield(l, -3, leaf);
        }
        Api.newtable(l);
        PushEntry(l, &LuaEntries.StaticIndex, handle);
        Api.setfield(l, -2, "__index");
        PushEntry(l, &LuaEntries.StaticNewIndex, handle);
        Api.setfield(l, -2, "__newindex");
        PushEntry(l, &LuaEntries.ClassToString, handle);
        Api.setfield(l, -2, "__tostring");
        Api.setmetatable(l, -2);
        cls.TableRef = Api.@ref(l, LuaApi.RegistryIndex);
        Api.pop(l, 1);

        classOf[type] = cls;
        metatableOf.Clear();
        RegistrationVersion++;
        return cls;
    }

    /// <summary>An enumeration as a table of its values (numbers, read-only) plus <c>IntToEnum</c>.</summary>
    public unsafe LuaClass RegisterEnum(Type enumType, string fullName)
    {
        if (!enumType.IsEnum)
        {
            throw new ArgumentException($"{enumType.FullName} is not an enumeration", nameof(enumType));
        }
        LuaClass cls = RegisterClass(enumType, fullName);
        foreach (string name in Enum.GetNames(enumType))
        {
            object value = Convert.ToDouble(Enum.Parse(enumType, name), System.Globalization.CultureInfo.InvariantCulture);
            cls.Constant(name, value);
        }
        IntPtr l = MainThread;
        Api.rawgeti(l, LuaApi.RegistryIndex, cls.TableRef);
        PushEntry(l, &LuaEntries.IntToEnum, Keep(cls));
        Api.rawsetfield(l, -2, "IntToEnum");
        Api.pop(l, 1);
        return cls;
    }

    /// <summary>The registered class of the type or of its nearest registered base type.</summary>
    internal LuaClass? FindClass(Type? type)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (classOf.TryGetValue(t, out LuaClass? cls))
            {
                return cls;
            }
        }
        return null;
    }

    /// <summary>Pushes the table that holds the last part of the dotted name, creating module tables.</summary>
    private void PushModuleSlot(IntPtr l, string fullName, out string leaf)
    {
        string[] parts = fullName.Split('.');
        if (parts.Any(string.IsNullOrEmpty))
        {
            throw new ArgumentException($"\"{fullName}\" is not a dotted script name", nameof(fullName));
        }
        Api.pushvalue(l, LuaApi.GlobalsIndex);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            Api.rawgetfield(l, -1, parts[i]);
            if (Api.type(l, -1) != LuaApi.TTable)
            {
                Api.pop(l, 1);
                Api.newtable(l);
                Api.pushvalue(l, -1);
                Api.rawsetfield(l, -3, parts[i]);
            }
            Api.remove(l, -2);
        }
        leaf = parts[^1];
    }
}
