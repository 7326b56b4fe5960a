namespace Zanvoria.Lua;

/// <summary>The operations of the binding's int64 values, one C closure each.</summary>
internal enum Int64Op
{
    Add,
    Sub,
    Mul,
    Div,
    Mod,
    Unm,
    Eq,
    Lt,
    Le,
    ToString,
    Concat,
    New,
    ToNumber,
}
