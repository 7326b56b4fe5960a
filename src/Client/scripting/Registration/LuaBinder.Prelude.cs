using System.Text;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// The last step: functions that belong on a class table other than their native type's (a
/// class table keeps what a script stores in it), the vectors' operators and the global <c>typeof</c>.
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

    // Vectors add, subtract, scale and negate with Lua's operators, through their instances' metatable.
    // Lua 5.1 passes the operand twice to __unm, so negation takes only the first.
    private const string VectorOperators = """
        for _, vector in ipairs({ System.Numerics.Vector2, System.Numerics.Vector3 }) do
          local meta, negate = getmetatable(vector.Zero), vector.Negate
          meta.__add, meta.__sub, meta.__mul = vector.Add, vector.Subtract, vector.Multiply
          meta.__unm = function(v) return negate(v) end
        end

        """;

    // Each module's share of the Lua heap as it loads (see ScriptModuleMemory). No protected call around the load,
    // so a module's error still stops where it is raised; the levels an error leaves behind only gather figures no
    // module reads.
    private const string ModuleMemory = """
        do
          local rawrequire, loaded, count = require, package.loaded, collectgarbage
          local modules = ModuleMemory
          ModuleMemory = nil
          local inner = {}
          function require(name)
            if loaded[name] ~= nil then return rawrequire(name) end
            local level = #inner + 1
            inner[level] = 0
            local before = count("count")
            local module = rawrequire(name)
            local grown = count("count") - before
            local own = grown - inner[level]
            inner[level] = nil
            if level > 1 then inner[level - 1] = inner[level - 1] + grown end
            modules:Loaded(tostring(name), own)
            return module
          end
        end

        """;

    private static void BindPrelude(LuaState lua, ScriptModuleMemory modules)
    {
        // Handed to the require below through a global it takes away.
        lua.SetGlobal("ModuleMemory", modules);
        var code = new StringBuilder();
        foreach (string name in CallableShapes)
        {
            code.Append("System.").Append(name).Append(" = { New = ZanClient.Scripting.ScriptCallables.").Append(name).Append(" }\n");
        }
        code.Append("System.Numerics.Vector2.New = ZanClient.Scripting.ScriptValues.Vector2\n");
        code.Append("System.Numerics.Vector3.New = ZanClient.Scripting.ScriptValues.Vector3\n");
        code.Append("Zanvoria.Engine.EngineObject.Instantiate = ZanClient.Scripting.ScriptObjects.Instantiate\n");
        code.Append(VectorOperators);
        code.Append(TypeOf);
        code.Append('\n').Append(ModuleMemory);
        lua.DoString(code.ToString(), "=LuaBinder");
    }
}
