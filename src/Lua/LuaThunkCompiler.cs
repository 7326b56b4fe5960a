/*
 * Builds expression trees that read Lua stack arguments, call a .NET method, constructor, field or
 * property directly and push the result, then compiles them into delegates. The argument
 * converters and result pushers are picked from the static parameter and return types while the
 * tree is built, so a finished thunk carries no type switch of its own. Method, Getter and Setter
 * are the ways in; all end in Compile, with Self and Read supplying inputs and Returning wrapping
 * the value. Method results are cached for the process, whereas Getter and Setter compile anew on
 * every call, so their callers should keep the delegate.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>
/// Compiles a native member into a <see cref="LuaThunk"/> once, on its first call: the argument
/// readers, the direct call and the result writer, with no reflection left at call time. Thunks
/// take the state as an argument, so one compiled method serves every state.
/// </summary>
internal static class LuaThunkCompiler
{
    /// <summary>
    /// The flag is part of the key because the checked and unchecked forms of one method compile to
    /// different bodies.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(MethodBase Method, bool CheckNumbers), LuaThunk> Methods = new();
    /// <summary>
    /// Expression trees match parameters by object identity, not by name. Each body must therefore
    /// use these same three instances that Compile declares on the lambda; a fresh parameter called
    /// "state" would be unbound and fail to compile.
    /// </summary>
    private static readonly ParameterExpression S = Expression.Parameter(typeof(LuaState), "state");
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "l");
    private static readonly ParameterExpression Argc = Expression.Parameter(typeof(int), "argc");

    /// <summary>
    /// Whether every parameter is a plain number (no defaults, no object), so a thunk may read and
    /// check each argument in one step instead of matching first.
    /// </summary>
    public static bool NumbersOnly(MethodBase method) =>
        (method.IsStatic || method is ConstructorInfo)
        && method.GetParameters().All(p => !p.HasDefaultValue && !p.ParameterType.IsEnum && LuaConvert.KindOf(p.ParameterType) == ArgKind.Number);

    public static LuaThunk Method(MethodBase method, bool checkNumbers = false) =>
        Methods.GetOrAdd((method, checkNumbers), key => CompileMethod(key.Method, key.CheckNumbers));

    /// <summary>Refuses, at registration, a member that no thunk could call.</summary>
    public static void EnsureCallable(MethodBase method)
    {
        foreach (ParameterInfo p in method.GetParameters())
        {
            // IsByRef covers ref, out and in parameters alike. The return type is not examined
            // here.
            if (p.ParameterType.IsByRef || p.ParameterType.IsPointer)
            {
                throw new NotSupportedException($"{method.DeclaringType}.{method.Name}: parameter {p.Name} is by reference or a pointer, which scripts cannot pass");
            }
        }
    }

    private static LuaThunk CompileMethod(MethodBase method, bool checkNumbers)
    {
        ParameterInfo[] parameters = method.GetParameters();
        // A constructor reports IsStatic as false yet has no receiver on the stack, hence the
        // MethodInfo test.
        bool instance = !method.IsStatic && method is MethodInfo;
        // An instance call has its receiver at stack index 1, so its parameters start at 2; static
        // methods and constructors start at 1.
        int first = instance ? 2 : 1;
        var args = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            Expression read = checkNumbers
                ? Expression.Convert(Expression.Call(LuaConvert.Get(nameof(LuaConvert.ToDoubleChecked)), S, L, Expression.Constant(first + i)), parameters[i].ParameterType)
                : IsBorrowedBytes(parameters[i])
                    ? Expression.Call(LuaConvert.Get(nameof(LuaConvert.ToBorrowedBytes)), S, L, Expression.Constant(first + i))
                    : Read(parameters[i].ParameterType, Expression.Constant(first + i));
            // Argc is compared with the zero-based parameter position, so it must not count the
            // receiver. For an instance method (int a, int b = 5) called with argc 1, a is read
            // from index 2, and b, at position 1, fails 1 > 1 and becomes 5. An explicit nil still
            // counts as passed and goes to the reader. Parameters without a default are read
            // whatever argc is.
            args[i] = parameters[i].HasDefaultValue
                ? Expression.Condition(Expression.GreaterThan(Argc, Expression.Constant(i)), read, DefaultOf(parameters[i]))
                : read;
        }
        Expression call;
        Type resultType;
        if (method is ConstructorInfo ctor)
        {
            call = Expression.New(ctor, args);
            resultType = ctor.DeclaringType!;
        }
        else
        {
            var info = (MethodInfo)method;
            Expression? target = instance ? Self(info.DeclaringType!) : null;
            call = Expression.Call(target, info, args);
            resultType = info.ReturnType;
        }
        return Compile(Returning(call, resultType));
    }

    /// <summary>
    /// Needs both the exact type byte[] and the attribute; an unmarked byte[] goes through Read
    /// like other types.
    /// </summary>
    private static bool IsBorrowedBytes(ParameterInfo p) =>
        p.ParameterType == typeof(byte[]) && p.IsDefined(typeof(LuaBorrowedAttribute), false);

    /// <summary>
    /// The tree is built from the member's declared type, so a property typed object is pushed
    /// through PushAny whatever it holds at run time.
    /// </summary>
    public static LuaThunk Getter(MemberInfo member)
    {
        bool isStatic = IsStatic(member);
        Expression? target = isStatic ? null : Self(member.DeclaringType!);
        Expression value = member is FieldInfo f ? Expression.Field(target, f) : Expression.Property(target, (PropertyInfo)member);
        return Compile(Returning(value, value.Type));
    }

    /// <summary>A setter that reads the new value from stack index 3 (__newindex's value).</summary>
    public static LuaThunk Setter(MemberInfo member)
    {
        bool isStatic = IsStatic(member);
        Expression? target = isStatic ? null : Self(member.DeclaringType!);
        Type type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        MemberExpression access = member is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)member);
        // The constant 0 is the block's value and so the thunk's result: an assignment leaves no
        // results for Lua.
        return Compile(Expression.Block(Expression.Assign(access, Read(type, Expression.Constant(3))), Expression.Constant(0)));
    }

    /// <summary>
    /// A property has no static flag of its own, so an accessor is asked; the setter stands in when
    /// the property is write-only.
    /// </summary>
    public static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        MethodBase m => m.IsStatic,
        _ => false,
    };

    private static LuaThunk Compile(Expression body) => Expression.Lambda<LuaThunk>(body, S, L, Argc).Compile();

    /// <summary>
    /// The receiver is read from stack index 1. A plain struct comes typed from the generic
    /// ToValue; anything else comes as an object and is cast to the declaring type, which also
    /// admits instances of derived classes.
    /// </summary>
    private static Expression Self(Type declaring) =>
        IsPlainValue(declaring)
            ? Expression.Call(LuaConvert.Get(nameof(LuaConvert.ToValue)).MakeGenericMethod(declaring), S, L, Expression.Constant(1))
            : Expression.Convert(Expression.Call(LuaConvert.Get(nameof(LuaConvert.ToObject)), S, L, Expression.Constant(1)), declaring);

    /// <summary>A struct that scripts hold as a userdata of its own (not a number, an enum or a nullable).</summary>
    private static bool IsPlainValue(Type t) =>
        t.IsValueType && !t.IsByRefLike && Nullable.GetUnderlyingType(t) == null && LuaConvert.KindOf(t) == ArgKind.Object;

    private static Expression DefaultOf(ParameterInfo p)
    {
        Type t = p.ParameterType;
        object? value = p.DefaultValue;
        // Expression.Default yields null for reference types and a zeroed value for structs, which
        // covers a struct parameter declared "= default", whose default reflection reports as
        // null.
        if (value == null || value == DBNull.Value || value == Missing.Value)
        {
            return Expression.Default(t);
        }
        if (t.IsEnum)
        {
            return Expression.Constant(Enum.ToObject(t, value), t);
        }
        Type? nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            // A boxed nullable is just its underlying value, so the constant is made in that type
            // and then lifted: for int? x = 5, an int 5 converted to int?.
            return Expression.Convert(Expression.Constant(Convert.ChangeType(value, nullable, System.Globalization.CultureInfo.InvariantCulture), nullable), t);
        }
        // Expression.Constant rejects a value that is not assignable to the stated type, so a
        // default of another type is converted first, independent of the machine's culture.
        return Expression.Constant(value.GetType() == t ? value : Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture), t);
    }

    private static Expression Read(Type t, Expression index)
    {
        Expression state = S;
        Expression Call(string name) => Expression.Call(LuaConvert.Get(name), state, L, index);
        switch (LuaConvert.KindOf(t))
        {
            case ArgKind.Int64:
                return t == typeof(long) ? Call(nameof(LuaConvert.ToInt64)) : Call(nameof(LuaConvert.ToUInt64));
            case ArgKind.Number:
                if (t.IsEnum)
                {
                    // Expression.Convert does not check for overflow: a long 257 read for a
                    // byte-backed enum becomes 1.
                    return Expression.Convert(Expression.Convert(Call(nameof(LuaConvert.ToInt64)), Enum.GetUnderlyingType(t)), t);
                }
                // Integer targets drop the fraction, so 3.7 read for an int gives 3.
                return Expression.Convert(Call(nameof(LuaConvert.ToDouble)), t);
            case ArgKind.String:
                return Call(nameof(LuaConvert.ToText));
            case ArgKind.Boolean:
                return Call(nameof(LuaConvert.ToBoolean));
            case ArgKind.Bytes:
                return Call(nameof(LuaConvert.ToBytes));
            case ArgKind.StringArray:
                return Call(nameof(LuaConvert.ToStringArray));
            case ArgKind.ObjectArray:
                return Call(nameof(LuaConvert.ToObjectArray));
            case ArgKind.List:
            case ArgKind.Dictionary:
                // The reader is picked for this collection type while compiling; only its call and
                // the cast remain in the thunk.
                return Expression.Convert(Expression.Call(LuaCollections.Reader(t), state, L, index), t);
            case ArgKind.Table:
                return Call(nameof(LuaConvert.ToTable));
            case ArgKind.Function:
                return Call(nameof(LuaConvert.ToFunction));
            case ArgKind.Delegate:
                return Expression.Call(LuaConvert.Get(nameof(LuaConvert.ToDelegate)).MakeGenericMethod(t), state, L, index);
            case ArgKind.Any:
                return Call(nameof(LuaConvert.ToAny));
            default:
                return IsPlainValue(t)
                    ? Expression.Call(LuaConvert.Get(nameof(LuaConvert.ToValue)).MakeGenericMethod(t), state, L, index)
                    : Expression.Convert(Call(nameof(LuaConvert.ToObject)), t);
        }
    }

    /// <summary>The call followed by the push of its result and the result count.</summary>
    private static Expression Returning(Expression value, Type t)
    {
        // A void call has nothing to push, so it runs for its effect and reports 0 results.
        if (t == typeof(void))
        {
            return Expression.Block(value, Expression.Constant(0));
        }
        Expression state = S;
        Expression Push(string name, Expression v) => Expression.Call(LuaConvert.Get(name), state, L, v);
        Expression push;
        // Order matters from here on: long must be caught before the KindOf test below, which
        // would turn it into a double and lose exactness beyond 2^53.
        if (t == typeof(long))
        {
            push = Push(nameof(LuaConvert.PushInt64), value);
        }
        else if (t.IsEnum)
        {
            // Enums reach scripts as numbers, not names: a member with value 2 is pushed as 2.0.
            push = Push(nameof(LuaConvert.PushNumber), Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(t)), typeof(double)));
        }
        else if (LuaConvert.KindOf(t) is ArgKind.Number or ArgKind.Int64)
        {
            push = Push(nameof(LuaConvert.PushNumber), Expression.Convert(value, typeof(double)));
        }
        else if (t == typeof(string))
        {
            push = Push(nameof(LuaConvert.PushText), value);
        }
        else if (t == typeof(bool))
        {
            push = Push(nameof(LuaConvert.PushBoolean), value);
        }
        else if (t == typeof(byte[]))
        {
            push = Push(nameof(LuaConvert.PushBytes), value);
        }
        else if (typeof(LuaReference).IsAssignableFrom(t))
        {
            push = Push(nameof(LuaConvert.PushReference), value);
        }
        else if (IsPlainValue(t))
        {
            push = Expression.Call(LuaConvert.Get(nameof(LuaConvert.PushValue)).MakeGenericMethod(t), state, L, value);
        }
        else
        {
            // The cast to object boxes value types that no earlier branch took, since PushAny
            // receives an object.
            push = Push(nameof(LuaConvert.PushAny), Expression.Convert(value, typeof(object)));
        }
        // The push runs first, and the block then yields 1, the number of results left on the
        // stack.
        return Expression.Block(push, Expression.Constant(1));
    }
}
