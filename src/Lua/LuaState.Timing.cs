using System.Diagnostics;
using Zanvoria.Engine.Diagnostics;

namespace Zanvoria.Lua;

/// <summary>The scripts' time in the frame profile, by what native code called them for.</summary>
public sealed unsafe partial class LuaState
{
    private int callDepth;

    /// <summary>
    /// lua_pcall, timed into the frame profile when one records: only the outermost call, so a script that calls
    /// native code that calls a script again counts once, as what the outermost call was made for.
    /// </summary>
    private int ProtectedCall(IntPtr l, int argc, int results, int handler)
    {
        FrameProfiler? profiler = callDepth == 0 ? FrameProfiler.Current : null;
        long start = profiler != null ? Stopwatch.GetTimestamp() : 0;
        // No managed exception comes out of lua_pcall (every native entry point catches its own), so the depth needs
        // no finally; a try block here would also make the JIT call lua_pcall through a stub.
        callDepth++;
        int status = Api.pcall(l, argc, results, handler);
        callDepth--;
        profiler?.AddScriptTime(ScriptTime.Kind, Stopwatch.GetTimestamp() - start);
        return status;
    }
}
