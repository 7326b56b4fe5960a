namespace Zanvoria.Lua.Modules;

/// <summary>A struct format or value that cannot be packed or unpacked; the message is the script-facing error.</summary>
public sealed class StructException(string message) : Exception(message);
