using System.Reflection;
using ZanClient.Scripting;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>The registration helpers every group uses.</summary>
public static partial class LuaBinder
{
    private const BindingFlags DeclaredPublic = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>Registers a class and makes its script name known to <c>typeof</c>.</summary>
    private static LuaClass Class(LuaState lua, [LuaBoundType] Type type, string fullName)
    {
        ScriptTypes.Add(type, fullName);
        return lua.RegisterClass(type, fullName);
    }

    /// <summary>Registers an enumeration (values and <c>IntToEnum</c>) and makes its name known to <c>typeof</c>.</summary>
    private static LuaClass Enumeration(LuaState lua, Type type, string fullName)
    {
        ScriptTypes.Add(type, fullName);
        return lua.RegisterEnum(type, fullName);
    }

    /// <summary>
    /// Each named member, as a function, method, field or property, whichever the type has; a value
    /// type's instance fields are read-only, since a script only ever holds a copy of the value.
    /// </summary>
    private static LuaClass Members(this LuaClass cls, params string[] names)
    {
        foreach (string name in names)
        {
            MemberInfo[] found = cls.Type.GetMember(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance);
            switch (found.FirstOrDefault(m => m is not MethodInfo { IsGenericMethodDefinition: true }))
            {
                case MethodInfo { IsStatic: true }:
                    cls.Function(name);
                    break;
                case MethodInfo:
                    cls.Method(name);
                    break;
                case FieldInfo field:
                    cls.Field(name, readOnly: cls.Type.IsValueType && !field.IsStatic);
                    break;
                case PropertyInfo property:
                    cls.Property(name, readOnly: cls.Type.IsValueType && property.GetMethod?.IsStatic == false);
                    break;
                default:
                    throw new ArgumentException($"{cls.Type.FullName} has no public member {name} that scripts can use", nameof(names));
            }
        }
        return cls;
    }

    /// <summary>
    /// Every public member the type declares that scripts can pass and receive. A method name is left
    /// out when one of its forms takes or returns a span, a pointer or a by-reference value, which a
    /// Lua value cannot stand for; a value type's instance fields are read-only, since a script only
    /// ever holds a copy of the value.
    /// </summary>
    private static LuaClass Declared(this LuaClass cls, params string[] except)
    {
        Type type = cls.Type;
        IEnumerable<MethodInfo> methods = type.GetMethods(DeclaredPublic)
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && Array.IndexOf(except, m.Name) < 0);
        foreach (IGrouping<(string Name, bool IsStatic), MethodInfo> group in methods.GroupBy(m => (m.Name, m.IsStatic)))
        {
            (string name, bool isStatic) = group.Key;
            BindingFlags kind = isStatic ? BindingFlags.Static | BindingFlags.DeclaredOnly : BindingFlags.Instance;
            bool passable = type.GetMethods(BindingFlags.Public | kind)
                .Where(m => m.Name == name && !m.IsGenericMethodDefinition)
                .All(Passable);
            if (!passable)
            {
                continue;
            }
            if (isStatic)
            {
                cls.Function(name);
            }
            else
            {
                cls.Method(name);
            }
        }
        foreach (FieldInfo field in type.GetFields(DeclaredPublic))
        {
            if (Array.IndexOf(except, field.Name) < 0 && Passable(field.FieldType))
            {
                cls.Field(field.Name, readOnly: type.IsValueType && !field.IsStatic);
            }
        }
        foreach (PropertyInfo property in type.GetProperties(DeclaredPublic))
        {
            if (Array.IndexOf(except, property.Name) < 0 && property.GetMethod?.IsPublic == true
                && property.GetIndexParameters().Length == 0 && Passable(property.PropertyType))
            {
                cls.Property(property.Name, readOnly: type.IsValueType && !property.GetMethod.IsStatic);
            }
        }
        bool isStaticClass = type.IsAbstract && type.IsSealed;
        ConstructorInfo[] ctors = type.GetConstructors();
        if (!isStaticClass && !type.IsAbstract && Array.IndexOf(except, "New") < 0
            && (type.IsValueType || ctors.Length > 0) && ctors.All(Passable))
        {
            cls.Constructor();
        }
        return cls;
    }

    private static bool Passable(MethodBase method) =>
        method.GetParameters().All(p => Passable(p.ParameterType))
        && (method is not MethodInfo info || info.ReturnType == typeof(void) || Passable(info.ReturnType));

    private static bool Passable(Type type) =>
        !type.IsByRef && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters;
}
