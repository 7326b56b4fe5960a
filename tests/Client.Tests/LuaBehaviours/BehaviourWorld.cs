using Zanvoria.Client.Tests.ScriptInterface;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.LuaBehaviours;

/// <summary>A script world that captures the log; scripts record what they are called with in the global table "calls".</summary>
internal sealed class BehaviourWorld : IDisposable
{
    // Each recorded call is one text: its arguments joined by spaces, scene objects by their name.
    public const string Recorder = """
        calls = {}
        local function text(v)
          if type(v) == "userdata" then
            local ok, n = pcall(function() return v.name end)
            if ok and n ~= nil then return n end
          end
          return tostring(v)
        end
        function record(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[#parts + 1] = text(select(i, ...)) end
          calls[#calls + 1] = table.concat(parts, " ")
        end
        """;

    public BehaviourWorld(string mainScript = "Main = {}")
    {
        Log = Zanvoria.Engine.Log.Capture();
        Scripts = new ScriptWorld(Recorder + "\n" + mainScript);
        // What start-up says of the rest of the client is not these tests' business.
        Log.Clear();
    }

    public ScriptWorld Scripts { get; }

    public LogCapture Log { get; }

    public object?[] Run(string code) => Scripts.Run(code);

    /// <summary>A fresh reference to the script value that <paramref name="expression"/> gives.</summary>
    public T Ref<T>(string expression) where T : LuaReference => Assert.IsType<T>(Run("return " + expression)[0]);

    public string[] Calls()
    {
        var table = Ref<LuaTable>("calls");
        var calls = new string[table.Length];
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i] = (string)table[i + 1]!;
        }
        table.Dispose();
        return calls;
    }

    public void Frames(int count) => Scripts.World.RunFrames(count);

    public void Dispose()
    {
        Scripts.Dispose();
        Log.Dispose();
    }
}
