using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zanvoria.Messages;

/// <summary>The compiled schema of game.proto as a serialized FileDescriptorSet, the form the scripts' "pb2" module loads.</summary>
public static class GameDescriptorSet
{
    public static byte[] Serialize()
    {
        var set = new FileDescriptorSet();
        set.File.Add(FileDescriptorProto.Parser.ParseFrom(GameReflection.Descriptor.SerializedData));
        return set.ToByteArray();
    }
}
