namespace ZanClient.Define;

/// <summary>First byte of every message on the wire: which side of the client reads it.</summary>
public enum ProtoType : byte
{
    /// <summary>A message for native handlers, encoded by the native Protocol Buffers runtime.</summary>
    CSProtoMsg = 0,

    /// <summary>A message for the scripts, encoded by them.</summary>
    LuaProtoMsg = 1,
}
