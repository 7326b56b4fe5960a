using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>The start step: the binding's own base scripts.</summary>
public sealed partial class LuaState
{
    /// <summary>Name of the base script; a file of that name in the search folders replaces the built-in copy.</summary>
    public const string BaseScriptName = "LuaBase";

    /// <summary>Runs the base scripts: the frame events and the script routine helpers.</summary>
    public void Start()
    {
        CheckThread();
        if (Loader.FindFile(BaseScriptName) != null)
        {
            DoFile(BaseScriptName);
            return;
        }
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Zanvoria.Lua.Scripts.LuaBase.lua")
            ?? throw new LuaException("the built-in base script LuaBase.lua is missing from the binding assembly");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        DoBuffer(memory.ToArray(), "@" + BaseScriptName + ".lua");
    }

    /// <summary>The registered class of exactly this type, or null.</summary>
    public LuaClass? FindClassFor(Type type) => classOf.GetValueOrDefault(type);
}
