using Zanvoria.Engine.Animation;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 11: the engine's legacy animation component, offered as a module that the first <c>require</c> loads.</summary>
public static partial class LuaBinder
{
    private const string LegacyAnimationName = "Zanvoria.Engine.Animation.LegacyAnimation";

    // Registered like every class, then held back from the name tree until a script requires it.
    private const string LegacyAnimationModule = """
        local animation = Zanvoria.Engine.Animation
        local class = animation.LegacyAnimation
        animation.LegacyAnimation = nil
        package.preload["Zanvoria.Engine.Animation.LegacyAnimation"] = function()
          animation.LegacyAnimation = class
          return class
        end
        """;

    private static void BindOnRequire(LuaState lua)
    {
        Class(lua, typeof(LegacyAnimation), LegacyAnimationName).Declared();
        lua.DoString(LegacyAnimationModule, "LegacyAnimation");
    }
}
