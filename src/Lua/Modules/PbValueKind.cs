namespace Zanvoria.Lua.Modules;

/// <summary>The kind of a script value as the protobuf encoder sees it.</summary>
public enum PbValueKind
{
    /// <summary>Absent or nil.</summary>
    Nil,

    /// <summary>A boolean.</summary>
    Boolean,

    /// <summary>A number (a double).</summary>
    Number,

    /// <summary>A string of bytes.</summary>
    String,

    /// <summary>A table.</summary>
    Table,

    /// <summary>A 64-bit integer value of the binding layer.</summary>
    Int64,

    /// <summary>Anything else (a function, a userdata, a thread).</summary>
    Other,
}
