using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>Running chunks and calling functions in protected calls with a traceback.</summary>
public sealed unsafe partial class LuaState
{
    // Helpers run in protected calls, so metamethods that fail come back as errors, not as a
    // longjmp through native frames.
    private const string HelperChunk = """
        local type, gmatch = type, string.gmatch
        local function resolve(name)
          local v = _G
          for part in gmatch(name, "[^%.]+") do
            local t = type(v)
            if t ~= "table" and t ~= "userdata" then return nil end
            v = v[part]
          end
          return v
        end
        local function get(t, k) return t[k] end
        local function set(t, k, v) t[k] = v end
        return resolve, get, set
        """;

    private void InitHelpers()
    {
        IntPtr l = MainThread;
        Api.getfield(l, LuaApi.GlobalsIndex, "debug");
        Api.getfield(l, -1, "traceback");
        tracebackRef = Api.@ref(l, LuaApi.RegistryIndex);
        Api.pop(l, 1);
        if (Api.loadbuffer(l, System.Text.Encoding.UTF8.GetBytes(HelperChunk), "=binding") != 0 || ProtectedCall(l, 0, 3, 0) != 0)
        {
            throw new LuaException("the binding's helper chunk failed: " + Api.tostring(l, -1));
        }
        setRef = Api.@ref(l, LuaApi.RegistryIndex);
        getRef = Api.@ref(l, LuaApi.RegistryIndex);
        resolveRef = Api.@ref(l, LuaApi.RegistryIndex);
    }

    /// <summary>Runs a chunk of script text; returns its results.</summary>
    /// <exception cref="LuaException">The chunk does not compile or fails.</exception>
    public object?[] DoString(string code, string chunkName = "chunk")
    {
        CheckThread();
        return DoBuffer(System.Text.Encoding.UTF8.GetBytes(code), "=" + chunkName);
    }

    /// <summary>
    /// Runs a script file: an absolute path, or a name found in the loader's search folders
    /// ("Main" is "Main.lua"). Errors name the file and line.
    /// </summary>
    public object?[] DoFile(string fileName)
    {
        CheckThread();
        string? path = Loader.FindFile(fileName);
        byte[]? bytes = path == null ? null : Loader.ReadFile(fileName);
        if (path == null || bytes == null)
        {
            throw new LuaException($"cannot open script {fileName}: not found in {Loader.DescribeSearch()}");
        }
        return DoBuffer(bytes, "@" + Loader.ShownName(path));
    }

    /// <summary>
    /// Compiles a chunk without running it; gives the compile error as Lua words it
    /// ("name:line: message"), or null when the chunk compiles.
    /// </summary>
    public string? Compile(ReadOnlySpan<byte> chunk, string chunkName)
    {
        CheckThread();
        IntPtr l = MainThread;
        int top = Api.gettop(l);
        string? error = Api.loadbuffer(l, chunk, chunkName) == 0 ? null : Api.tostring(l, -1) ?? "unknown compile error";
        Api.settop(l, top);
        return error;
    }

    private object?[] DoBuffer(byte[] chunk, string chunkName)
    {
        IntPtr l = MainThread;
        int top = Api.gettop(l);
        PushTraceback(l);
        if (Api.loadbuffer(l, chunk, chunkName) != 0)
        {
            string message = Api.tostring(l, -1) ?? "unknown compile error";
            Api.settop(l, top);
            throw new LuaException(message);
        }
        return CallOnStack(l, top, 0);
    }

    /// <summary>Pushes the message handler of protected calls, debug.traceback; the function goes above it.</summary>
    internal void PushTraceback(IntPtr l) => Api.rawgeti(l, LuaApi.RegistryIndex, tracebackRef);

    /// <summary>
    /// The message handler of every call from native code from now on (debug.traceback at start): it runs where
    /// the error was raised, before the stack unwinds, and gives the message the caller sees.
    /// </summary>
    public void SetMessageHandler(LuaFunction handler)
    {
        CheckThread();
        IntPtr l = MainThread;
        LuaConvert.PushAny(this, l, handler);
        Api.rawseti(l, LuaApi.RegistryIndex, tracebackRef);
    }

    /// <summary>
    /// Calls the function at <paramref name="top"/>+2 with the <paramref name="argc"/> arguments
    /// above it and the message handler at <paramref name="top"/>+1; returns all results and
    /// restores the stack.
    /// </summary>
    private object?[] CallOnStack(IntPtr l, int top, int argc)
    {
        LastNativeException = null;
        int status = ProtectedCall(l, argc, LuaApi.MultipleResults, top + 1);
        if (status != 0)
        {
            throw TakeError(l, top);
        }
        int n = Api.gettop(l) - top - 1;
        var results = n == 0 ? [] : new object?[n];
        for (int i = 0; i < n; i++)
        {
            results[i] = LuaConvert.ToAny(this, l, top + 2 + i);
        }
        Api.settop(l, top);
        return results;
    }

    private LuaException TakeError(IntPtr l, int top)
    {
        string message = Api.type(l, -1) switch
        {
            LuaApi.TString or LuaApi.TNumber => Api.tostring(l, -1)!,
            LuaApi.TNil => "error with no message",
            _ => "error object is a " + Api.typename(Api.type(l, -1)),
        };
        Api.settop(l, top);
        Exception? inner = LastNativeException;
        LastNativeException = null;
        return new LuaException(message, inner);
    }

    internal object?[] CallReference(LuaFunction function, object?[] args)
    {
        CheckThread();
        IntPtr l = MainThread;
        int top = Api.gettop(l);
        Api.checkstack(l, args.Length + 4);
        function.ThrowIfReleased();
        PushTraceback(l);
        function.Push(l);
        PushArguments(l, top, args);
        return CallOnStack(l, top, args.Length);
    }

    /// <summary>
    /// Calls the function pushed above the message handler with the <paramref name="argc"/> arguments above it and
    /// reads one typed result. The handler, function and arguments are the top of the stack, so the call finds the
    /// handler from the top and leaves the stack as it was by popping the handler with the result or error.
    /// </summary>
    internal TResult CallTyped<TResult>(IntPtr l, int argc)
    {
        LastNativeException = null;
        if (ProtectedCall(l, argc, 1, -(argc + 2)) != 0)
        {
            throw TakeError(l, -3);
        }
        TResult result = LuaConvert.Read<TResult>(this, l, -1);
        Api.settop(l, -3);
        return result;
    }

    /// <summary>As <see cref="CallTyped{TResult}"/>, the results dropped unread.</summary>
    internal void CallDroppingResults(IntPtr l, int argc)
    {
        LastNativeException = null;
        if (ProtectedCall(l, argc, 0, -(argc + 2)) != 0)
        {
            throw TakeError(l, -3);
        }
        Api.settop(l, -2);
    }

    internal object? TableGet(LuaTable table, object key)
    {
        CheckThread();
        table.ThrowIfReleased();
        IntPtr l = MainThread;
        int top = Api.gettop(l);
        PushTraceback(l);
        Api.rawgeti(l, LuaApi.RegistryIndex, getRef);
        table.Push(l);
        PushArguments(l, top, key);
        object?[] results = CallOnStack(l, top, 2);
        return results.Length > 0 ? results[0] : null;
    }

    internal void TableSet(LuaTable table, object key, object? value)
    {
        CheckThread();
        table.ThrowIfReleased();
        IntPtr l = MainThread;
        int top = Api.gettop(l);
        PushTraceback(l);
        Api.rawgeti(l, LuaApi.RegistryIndex, setRef);
        table.Push(l);
        PushArguments(l, top, key, value);
        CallOnStack(l, top, 3);
    }

    /// <summary>Pushes values; one that cannot be passed leaves the stack at <paramref name="top"/>.</summary>
    private void PushArguments(IntPtr l, int top, params ReadOnlySpan<object?> values)
    {
        try
        {
            foreach (object? value in values)
            {
                LuaConvert.PushAny(this, l, value);
            }
        }
        catch
        {
            Api.settop(l, top);
            throw;
        }
    }
}
