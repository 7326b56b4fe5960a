using Zanvoria.Lua;

namespace ZanClient.Behaviour;

/// <summary>The script table and function behind one widget's handler.</summary>
internal class LuaEventData
{
    public LuaTable? self;
    public LuaFunction? func;

    public LuaEventData(LuaTable? self, LuaFunction? func)
    {
        this.self = self;
        this.func = func;
    }

    /// <summary>Releases both references where they are still alive, and forgets them.</summary>
    public void Dispose()
    {
        if (self != null && self.IsAlive)
        {
            self.Dispose();
        }
        self = null;
        if (func != null && func.IsAlive)
        {
            func.Dispose();
        }
        func = null;
    }
}
