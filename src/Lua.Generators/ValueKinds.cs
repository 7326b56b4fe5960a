using System.Linq;
using Microsoft.CodeAnalysis;

namespace Zanvoria.Lua.Generators;

/// <summary>
/// How a parameter is read and a result is pushed, decided from its type as the binding decides it at run time.
/// A type the generated thunks do not cover gives null, and the member keeps its thunk compiled at run time.
/// </summary>
internal static class ValueKinds
{
    private const string LuaNamespace = "Zanvoria.Lua";

    /// <summary>"reader|type": the reader call to make (the index goes where {0} is) and the type it gives.</summary>
    public static string? Reader(IParameterSymbol parameter, bool checkNumbers)
    {
        if (parameter.RefKind != RefKind.None || parameter.HasExplicitDefaultValue || parameter.IsParams)
        {
            return null;
        }
        bool borrowed = parameter.GetAttributes().Any(a => IsLua(a.AttributeClass, "LuaBorrowedAttribute"));
        return Reader(parameter.Type, checkNumbers, borrowed);
    }

    /// <summary>The reader call of a value of type <paramref name="t"/> (the index goes where {0} is), or null.</summary>
    public static string? Reader(ITypeSymbol t, bool checkNumbers, bool borrowed)
    {
        string name = Name(t);
        if (t.TypeKind == TypeKind.Enum)
        {
            string underlying = Name(((INamedTypeSymbol)t).EnumUnderlyingType!);
            return $"({name})({underlying})global::Zanvoria.Lua.LuaGenerated.ToInt64(s, l, {{0}})";
        }
        switch (t.SpecialType)
        {
            case SpecialType.System_Int64:
                return "global::Zanvoria.Lua.LuaGenerated.ToInt64(s, l, {0})";
            case SpecialType.System_UInt64:
                return "global::Zanvoria.Lua.LuaGenerated.ToUInt64(s, l, {0})";
            case SpecialType.System_String:
                return "global::Zanvoria.Lua.LuaGenerated.ToText(s, l, {0})";
            case SpecialType.System_Boolean:
                return "global::Zanvoria.Lua.LuaGenerated.ToBoolean(s, l, {0})";
            case SpecialType.System_Object:
                return "global::Zanvoria.Lua.LuaGenerated.ToAny(s, l, {0})";
        }
        if (IsNumber(t))
        {
            string read = checkNumbers ? "ToDoubleChecked" : "ToDouble";
            return $"({name})global::Zanvoria.Lua.LuaGenerated.{read}(s, l, {{0}})";
        }
        if (IsByteArray(t))
        {
            return borrowed ? "global::Zanvoria.Lua.LuaGenerated.ToBorrowedBytes(s, l, {0})" : "global::Zanvoria.Lua.LuaGenerated.ToBytes(s, l, {0})";
        }
        if (IsLua(t, "LuaTable"))
        {
            return "global::Zanvoria.Lua.LuaGenerated.ToTable(s, l, {0})";
        }
        if (IsLua(t, "LuaFunction"))
        {
            return "global::Zanvoria.Lua.LuaGenerated.ToFunction(s, l, {0})";
        }
        if (IsPlainValue(t))
        {
            return $"global::Zanvoria.Lua.LuaGenerated.ToValue<{name}>(s, l, {{0}})";
        }
        return IsPlainObject(t) ? $"({name})global::Zanvoria.Lua.LuaGenerated.ToObject(s, l, {{0}})" : null;
    }

    /// <summary>Whether the parameter is a plain number the checked form may read (no enum, no default).</summary>
    public static bool IsPlainNumber(IParameterSymbol parameter) =>
        parameter.RefKind == RefKind.None && !parameter.HasExplicitDefaultValue && parameter.Type.TypeKind != TypeKind.Enum && IsNumber(parameter.Type);

    /// <summary>The statement that pushes <c>r</c> and returns the result count; "void" for no result.</summary>
    public static string? Writer(IMethodSymbol method)
    {
        if (method.ReturnsByRef || method.ReturnsByRefReadonly)
        {
            return null;
        }
        return Writer(method.MethodKind == MethodKind.Constructor ? method.ContainingType : method.ReturnType);
    }

    /// <summary>The statement that pushes <c>r</c> of type <paramref name="t"/>; "void" for none; null when not covered.</summary>
    public static string? Writer(ITypeSymbol t)
    {
        if (t.SpecialType == SpecialType.System_Void)
        {
            return "void";
        }
        if (t.TypeKind == TypeKind.Enum)
        {
            string underlying = Name(((INamedTypeSymbol)t).EnumUnderlyingType!);
            return $"global::Zanvoria.Lua.LuaGenerated.PushNumber(s, l, (double)({underlying})r);";
        }
        switch (t.SpecialType)
        {
            case SpecialType.System_Int64:
                return "global::Zanvoria.Lua.LuaGenerated.PushInt64(s, l, r);";
            case SpecialType.System_UInt64:
                return "global::Zanvoria.Lua.LuaGenerated.PushNumber(s, l, (double)r);";
            case SpecialType.System_String:
                return "global::Zanvoria.Lua.LuaGenerated.PushText(s, l, r);";
            case SpecialType.System_Boolean:
                return "global::Zanvoria.Lua.LuaGenerated.PushBoolean(s, l, r);";
        }
        if (IsNumber(t))
        {
            return "global::Zanvoria.Lua.LuaGenerated.PushNumber(s, l, (double)r);";
        }
        if (IsByteArray(t))
        {
            return "global::Zanvoria.Lua.LuaGenerated.PushBytes(s, l, r);";
        }
        for (ITypeSymbol? b = t; b != null; b = b.BaseType)
        {
            if (IsLua(b, "LuaReference"))
            {
                return "global::Zanvoria.Lua.LuaGenerated.PushReference(s, l, r);";
            }
        }
        if (t.IsRefLikeType || t.TypeKind == TypeKind.Pointer || t.TypeKind == TypeKind.FunctionPointer || t.TypeKind == TypeKind.TypeParameter)
        {
            return null;
        }
        if (IsPlainValue(t))
        {
            return $"global::Zanvoria.Lua.LuaGenerated.PushValue<{Name(t)}>(s, l, r);";
        }
        if (t is INamedTypeSymbol { TypeKind: TypeKind.Struct, IsGenericType: true })
        {
            // Generic values (nullable ones among them) keep the run-time compiler's push.
            return null;
        }
        return "global::Zanvoria.Lua.LuaGenerated.PushAny(s, l, (object)r);";
    }

    public static string Name(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static bool IsNumber(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_SByte or SpecialType.System_Byte or SpecialType.System_Int16 or SpecialType.System_UInt16
            or SpecialType.System_Int32 or SpecialType.System_UInt32 or SpecialType.System_Single or SpecialType.System_Double
            or SpecialType.System_Decimal => true,
        _ => false,
    };

    private static bool IsByteArray(ITypeSymbol t) =>
        t is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte };

    private static bool IsLua(ITypeSymbol? t, string name) =>
        t != null && t.Name == name && t.ContainingNamespace?.ToDisplayString() == LuaNamespace;

    /// <summary>
    /// A struct scripts hold as a userdata of its own, read and pushed through the binding's reused boxes: a value
    /// type left over once numbers, enums and booleans are ruled out (nullable and generic ones go to the run-time
    /// compiler).
    /// </summary>
    public static bool IsPlainValue(ITypeSymbol t) =>
        t is INamedTypeSymbol { TypeKind: TypeKind.Struct, IsGenericType: false, IsRefLikeType: false }
        && t.SpecialType != SpecialType.System_Boolean && !IsNumber(t)
        && t.SpecialType is not (SpecialType.System_Int64 or SpecialType.System_UInt64);

    // A native object of its own type: what is left once the run-time binding's other kinds (collections,
    // arrays, delegates, nullable values) are ruled out; generic types are left to the run-time compiler.
    private static bool IsPlainObject(ITypeSymbol t) =>
        t is INamedTypeSymbol { IsGenericType: false, IsRefLikeType: false } named
        && named.TypeKind is TypeKind.Class or TypeKind.Struct or TypeKind.Interface;
}
