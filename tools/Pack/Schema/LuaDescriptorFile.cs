using System.Text;

namespace Zanvoria.Pack.Schema;

/// <summary>
/// A serialized descriptor set as a Lua script that returns it: a string of decimal byte escapes, so the file is plain
/// ASCII and loads with any Lua 5.1; the scripts hand what it returns to pb2.load.
/// </summary>
public static class LuaDescriptorFile
{
    private const int BytesPerLine = 24;

    public const string Header = """
        -- Compiled descriptor set of the game's script messages (src/Messages/game.proto), written by
        -- `zanvoria-pack messages` from the schema the client and the game server are built with. Do not edit:
        -- change game.proto and build again. Load it with pb2.load.

        """;

    public static string Render(byte[] descriptorSet)
    {
        var text = new StringBuilder(Header.Length + descriptorSet.Length * 4 + descriptorSet.Length / BytesPerLine * 8);
        text.Append(Header).Append("return \"");
        for (int i = 0; i < descriptorSet.Length; i++)
        {
            if (i > 0 && i % BytesPerLine == 0)
            {
                text.Append("\"\n  .. \"");
            }
            text.Append('\\').Append(descriptorSet[i].ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.Append("\"\n").ToString();
    }
}
