namespace Zanvoria.Lua.Modules;

/// <summary>One value-bearing or padding option of a struct format, with its size in bytes and its alignment.</summary>
internal readonly record struct StructItem(byte Option, int Size, int Align, bool LittleEndian);
