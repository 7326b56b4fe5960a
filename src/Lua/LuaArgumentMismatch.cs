namespace Zanvoria.Lua;

/// <summary>Thrown by a numbers-only thunk when an argument is not a number; reported as the method's "invalid arguments" error.</summary>
internal sealed class LuaArgumentMismatch : Exception
{
    public static readonly LuaArgumentMismatch Instance = new();
}
