namespace Zanvoria.Lua;

/// <summary>
/// Marks a byte array parameter that the method reads during the call only and never keeps: a script's string is
/// then copied into an array the state reuses for strings of that length, so a call that sends a script's buffer
/// allocates nothing. The array must not be kept, nor the state called back into, while the method runs.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class LuaBorrowedAttribute : Attribute
{
}
