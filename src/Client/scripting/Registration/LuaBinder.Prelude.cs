using System.Text;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// The last step: functions that belong on a class table other than their native type's (a
/// class table keeps what a script stores in it), and the global <c>typeof</c>.
/// </summary>
public static partial class LuaBinder
{
    private const string TypeOf = """
        -- typeof(Zanvoria.Engine.UI.Text) or typeof("Text"): the native type, for GetComponent,
        -- AddComponent and the resource loader.
        function typeof(class)
          local found = ZanClient.Scripting.ScriptTypes.Find(tostring(class))
          if found == nil then
            error("typeof: " .. tostring(class) .. " is not a script-visible class", 2)
          end
          return found
        end
        """;

    private static void BindPrelude(LuaState lua)
    {
        var code = new StringBuilder();
        foreach ((_, string name) in CallableShapes)
        {
            code.Append("System.").Append(name).Append(".New = ZanClient.Scripting.ScriptCallables.").Append(name).Append('\n');
        }
        code.Append("System.Numerics.Vector2.New = ZanClient.Scripting.ScriptValues.Vector2\n");
        code.Append("System.Numerics.Vector3.New = ZanClient.Scripting.ScriptValues.Vector3\n");
        code.Append("Zanvoria.Engine.EngineObject.Instantiate = ZanClient.Scripting.ScriptObjects.Instantiate\n");
        code.Append(TypeOf);
        lua.DoString(code.ToString(), "=LuaBinder");
    }
}
