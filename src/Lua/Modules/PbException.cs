namespace Zanvoria.Lua.Modules;

/// <summary>A descriptor set, message table or wire input the protobuf engine cannot handle; the message is the script-facing error.</summary>
public sealed class PbException(string message) : Exception(message);
