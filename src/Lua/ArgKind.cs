namespace Zanvoria.Lua;

/// <summary>What a parameter accepts from Lua, decided once per parameter at registration.</summary>
internal enum ArgKind
{
    /// <summary>A number (any width below 64 bits, float, double, enum) or an int64 value.</summary>
    Number,

    /// <summary>A 64-bit integer: an int64 value or a number.</summary>
    Int64,

    /// <summary>A string or nil.</summary>
    String,

    /// <summary>A boolean or nil (false).</summary>
    Boolean,

    /// <summary>A byte buffer: a string or nil.</summary>
    Bytes,

    /// <summary>An array of texts: a table of strings, a native string[] or nil.</summary>
    StringArray,

    /// <summary>An array of any: a table, a native object[] or nil.</summary>
    ObjectArray,

    /// <summary>A native list or array of any element type: a Lua array table, the native collection or nil.</summary>
    List,

    /// <summary>A native dictionary: a Lua table of keys and values, the native dictionary or nil.</summary>
    Dictionary,

    /// <summary>A script table reference: a table or nil.</summary>
    Table,

    /// <summary>A script function reference: a function or nil.</summary>
    Function,

    /// <summary>A native callable: a Lua function, a native delegate of the type, or nil.</summary>
    Delegate,

    /// <summary>Any value.</summary>
    Any,

    /// <summary>A native object of the parameter's type, or nil for reference types.</summary>
    Object,
}
