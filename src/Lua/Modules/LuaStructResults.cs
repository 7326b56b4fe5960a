/*
 * Pushes each value as it is read and counts it, so Count matches what is left on the stack and
 * Unpack can return it.
 */
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>The values struct.unpack reads, pushed straight onto the Lua stack.</summary>
internal sealed unsafe class LuaStructResults(LuaApi api, IntPtr l) : IStructResults
{
    public int Count { get; private set; }

    public void AddNumber(double value)
    {
        Reserve();
        api.pushnumber(l, value);
        Count++;
    }

    public void AddBytes(ReadOnlySpan<byte> value)
    {
        Reserve();
        api.pushbytes(l, value);
        Count++;
    }

    public void RemoveLast()
    {
        api.pop(l, 1);
        Count--;
    }

    private void Reserve()
    {
        // A push does not grow Lua's stack by itself, so room is secured first.
        if (api.checkstack(l, 2) == 0)
            throw new StructException("too many results to unpack");
    }
}
