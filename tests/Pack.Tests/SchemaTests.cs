/*
 * Compares the message schema in its three forms: the text of game.proto, the generated C#
 * descriptors and the Lua descriptor file. The Lua file must match a fresh rendering exactly,
 * while game.proto is read with two regular expressions and compared field by field with
 * GameReflection. The last test covers the messages command that writes the Lua file, including
 * when it leaves the file alone.
 */
using System.Text;
using System.Text.RegularExpressions;
using Google.Protobuf.Reflection;
using Zanvoria.Messages;
using Zanvoria.Pack.Schema;

namespace Zanvoria.Pack.Tests;

/// <summary>game.proto, the C# types built from it and the scripts' committed descriptor file say the same.</summary>
public partial class SchemaTests
{
    private static string Committed(string name) => Path.Combine(AppContext.BaseDirectory, "schema", name);

    [Fact]
    public void The_committed_script_descriptors_are_the_ones_the_build_writes()
    {
        string expected = LuaDescriptorFile.Render(GameDescriptorSet.Serialize());
        Assert.True(expected == File.ReadAllText(Committed("game_pb.lua")),
            "game/lua/proto/game_pb.lua is not the schema the client is built with: run `zanvoria-pack messages` and commit it");
    }

    /// <summary>
    /// The lazy body ends at the first closing brace that starts a line, so a message in game.proto
    /// must close in the first column.
    /// </summary>
    [GeneratedRegex(@"message\s+(\w+)\s*\{(.*?)\n\}", RegexOptions.Singleline)]
    private static partial Regex MessageBlock();

    /// <summary>
    /// Captures the optional "repeated", the type, the name and the number, in that order.
    /// </summary>
    [GeneratedRegex(@"^\s*(repeated\s+)?(\w+)\s+(\w+)\s*=\s*(\d+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FieldLine();

    [Fact]
    public void The_generated_types_have_every_message_and_field_of_game_proto()
    {
        string proto = File.ReadAllText(Committed("game.proto"));
        var written = new List<string>();
        foreach (Match message in MessageBlock().Matches(proto))
        {
            string body = Regex.Replace(message.Groups[2].Value, "//[^\n]*", "");
            foreach (Match field in FieldLine().Matches(body))
            {
                // Both lists use one form, such as "M.ids = 3 repeated int32". Without "repeated"
                // two spaces are left in a row, and the Replace reduces them to one.
                written.Add($"{message.Groups[1].Value}.{field.Groups[3].Value} = {field.Groups[4].Value} {field.Groups[1].Value.Trim()} {field.Groups[2].Value}".Replace("  ", " "));
            }
        }
        var generated = new List<string>();
        foreach (MessageDescriptor message in GameReflection.Descriptor.MessageTypes)
        {
            foreach (FieldDescriptor field in message.Fields.InFieldNumberOrder())
            {
                // A scalar's enum name in lower case equals its proto keyword, as Int32 gives
                // int32; a message field uses the name of its message type.
                string type = field.FieldType is FieldType.Message ? field.MessageType.Name : field.FieldType.ToString().ToLowerInvariant();
                generated.Add($"{message.Name}.{field.Name} = {field.FieldNumber} {(field.IsRepeated ? "repeated" : "")} {type}".Replace("  ", " "));
            }
        }
        // Without this, a pattern that matched nothing could go unnoticed, as two empty lists are
        // equal.
        Assert.NotEmpty(written);
        Assert.Equal(written.Order(StringComparer.Ordinal), generated.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_command_writes_the_file_once_and_leaves_an_unchanged_one_alone()
    {
        string folder = Directory.CreateTempSubdirectory("zv-schema-").FullName;
        try
        {
            string file = Path.Combine(folder, "proto", "game_pb.lua");
            Assert.Equal(0, MessagesCommand.Run(["--out", file]));
            string text = File.ReadAllText(file, Encoding.ASCII);
            Assert.StartsWith(LuaDescriptorFile.Header + "return \"\\", text);
            DateTime first = File.GetLastWriteTimeUtc(file);
            // Moved back five minutes so that a rewrite would show in the timestamp even if it
            // happened within the same clock tick.
            File.SetLastWriteTimeUtc(file, first.AddMinutes(-5));
            Assert.False(MessagesCommand.Write(file));
            Assert.Equal(first.AddMinutes(-5), File.GetLastWriteTimeUtc(file));
            File.WriteAllText(file, "return \"\"");
            Assert.True(MessagesCommand.Write(file));
            Assert.Equal(text, File.ReadAllText(file));
            // The target must be the only file left in the folder, so a write may leave no
            // temporary file beside it.
            Assert.Equal([file], Directory.GetFiles(Path.Combine(folder, "proto")));
            Assert.Equal(2, MessagesCommand.Run(["--out"]));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
