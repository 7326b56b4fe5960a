/*
 * Writes the game messages' descriptor set as a Lua file, replacing it only when its content
 * differs. Run parses the output path and calls WriteAndReport, which turns the result of Write
 * into a console line and an exit code. Write does the work and can be called without the command
 * line; its I/O exceptions then reach the caller.
 */
using System.CommandLine;
using System.Text;
using Zanvoria.Messages;
using Zanvoria.Tools;

namespace Zanvoria.Pack.Schema;

/// <summary>"zanvoria-pack messages": the scripts' descriptor set of the game messages, from the schema this build carries.</summary>
public static class MessagesCommand
{
    /// <summary>
    /// Relative, so it resolves against the current directory of the process. Usage spells the same
    /// path out as plain text, so change both together.
    /// </summary>
    public const string DefaultOutput = "game/lua/proto/game_pb.lua";

    public const string Usage = """
        zanvoria-pack messages: writes the scripts' descriptor set of the game messages (game.proto as the
        client and the game server are built with it) as a Lua file that returns it, for pb2.load.

        Usage: zanvoria-pack messages [--out FILE]

          --out FILE   the Lua file to write (default: game/lua/proto/game_pb.lua)
          --help       show this text

        A file whose text would not change is not written again; a new text replaces the old in one step.
        Exit codes: 0 written or unchanged, 1 the file cannot be written, 2 bad arguments.
        """;

    public static int Run(string[] args)
    {
        Option<string> outOption = ToolCommandLine.Text("--out", DefaultOutput, "a file");
        var command = new RootCommand("writes the scripts' descriptor set of the game messages") { outOption };
        command.SetAction(parsed => WriteAndReport(parsed.GetValue(outOption)!));
        return ToolCommandLine.Run(command, Usage, args, "messages --help");
    }

    private static int WriteAndReport(string output)
    {
        try
        {
            // False is a success too: an up-to-date file reports "unchanged" and still exits with
            // 0.
            bool written = Write(output);
            Console.WriteLine(written ? $"{output}: written" : $"{output}: unchanged");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write {output}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes the descriptor file to <paramref name="path"/>; false when it already held this text.</summary>
    public static bool Write(string path)
    {
        // ASCII loses nothing as long as Render emits plain ASCII, which it does by writing each
        // byte as a three-digit escape, 10 becoming \010. Any other character in its header would
        // turn into a question mark.
        byte[] text = Encoding.ASCII.GetBytes(LuaDescriptorFile.Render(GameDescriptorSet.Serialize()));
        // Compares whole contents, so a file edited by hand counts as changed and is replaced,
        // while an equal one keeps its timestamp.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(text))
        {
            return false;
        }
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Sits in the target's folder, so the move is a rename there and a reader does not meet a
        // half-written script.
        string temporary = full + ".tmp";
        File.WriteAllBytes(temporary, text);
        File.Move(temporary, full, overwrite: true);
        return true;
    }
}
