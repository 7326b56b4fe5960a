namespace Zanvoria.Lua;

/// <summary>
/// Marks a <see cref="Type"/> parameter whose argument is registered for scripts. Where a call passes
/// <c>typeof(T)</c> to such a parameter, the binding's source generator writes the call thunks of T's public
/// members into the calling assembly at build time.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class LuaBoundTypeAttribute : Attribute
{
}
