/*
 * Adds managed conveniences on top of the raw function pointers: index arithmetic, stack
 * shortcuts, and conversion between .NET strings or spans and the pointer and length pairs that
 * Lua expects. The pointers must have been bound by LuaLibrary first. Text passes through one
 * shared UTF-8 encoder, and pinned or stack buffers have to live only as long as the native call,
 * since Lua copies the string bytes it is given.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Zanvoria.Lua.Native;

/// <summary>The macros of lua.h and the string helpers, over the loaded function pointers.</summary>
internal sealed unsafe partial class LuaApi
{
    /// <summary>
    /// Writes no byte order mark and does not throw on malformed text: a lone surrogate or a bad
    /// byte sequence becomes U+FFFD.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, false);

    /// <summary>
    /// Upvalues lie just below the globals index, so upvalue 1 is -10003.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int UpvalueIndex(int i) => GlobalsIndex - i;

    /// <summary>
    /// A negative settop counts from the top: popping 1 calls settop(-2), which makes the second
    /// value the new top.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void pop(IntPtr l, int n) => settop(l, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void newtable(IntPtr l) => createtable(l, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void pushcfunction(IntPtr l, IntPtr f) => pushcclosure(l, f, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool isnil(IntPtr l, int i) => type(l, i) == TNil;

    /// <summary>
    /// One comparison covers both cases, as TNone is -1 and TNil is 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool isnoneornil(IntPtr l, int i) => type(l, i) <= TNil;

    /// <summary>
    /// Lua 5.1 numbers are doubles, so a magnitude above 2^53 may be rounded.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void pushinteger(IntPtr l, long n) => pushnumber(l, n);

    /// <summary>Converts a relative stack index to an absolute one (pseudo-indices stay as they are).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int absindex(IntPtr l, int i) => i > 0 || i <= RegistryIndex ? i : gettop(l) + i + 1;

    public void pushstring(IntPtr l, string? s)
    {
        if (s == null)
        {
            pushnil(l);
            return;
        }
        int max = Utf8.GetMaxByteCount(s.Length);
        // The bound is the worst case of three bytes for each char plus one, so up to 169 chars
        // (510 bytes) use the stack and longer strings rent a buffer.
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int n = Utf8.GetBytes(s, new Span<byte>(buffer, max));
            pushlstring(l, buffer, (nuint)n);
            return;
        }
        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Utf8.GetBytes(s, rented);
            // The rented array may be longer than asked for, so n, not its length, is what Lua
            // gets.
            fixed (byte* p = rented)
            {
                pushlstring(l, p, (nuint)n);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void pushbytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // Pinning an empty span yields a null pointer; the dummy gives Lua a valid address to
            // go with length 0.
            byte dummy = 0;
            pushlstring(l, p == null ? &dummy : p, (nuint)bytes.Length);
        }
    }

    /// <summary>The string (or number, as Lua converts it) at the index, or null.</summary>
    public string? tostring(IntPtr l, int i)
    {
        // lua_tolstring turns a number into a string in place on the stack. Don't use this on a
        // key during a next traversal, or the traversal loses its position.
        nuint len;
        byte* p = tolstring(l, i, &len);
        return p == null ? null : Utf8.GetString(p, (int)len);
    }

    /// <summary>The raw bytes of the string at the index, or null.</summary>
    public byte[]? tobytes(IntPtr l, int i)
    {
        nuint len;
        byte* p = tolstring(l, i, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>Compares the string at the index with an ASCII/UTF-8 key without allocating.</summary>
    public bool StringEquals(IntPtr l, int i, ReadOnlySpan<byte> key)
    {
        nuint len;
        byte* p = tolstring(l, i, &len);
        return p != null && new ReadOnlySpan<byte>(p, (int)len).SequenceEqual(key);
    }

    public void getfield(IntPtr l, int i, string key)
    {
        Span<byte> buffer = stackalloc byte[Utf8.GetMaxByteCount(key.Length) + 1];
        int n = Utf8.GetBytes(key, buffer);
        // The C function takes no length and reads up to the first zero byte, which is why the
        // buffer has one byte to spare.
        buffer[n] = 0;
        fixed (byte* p = buffer)
        {
            getfieldC(l, i, p);
        }
    }

    /// <summary>
    /// Pops the value on top and stores it under key; a __newindex metamethod may run.
    /// </summary>
    public void setfield(IntPtr l, int i, string key)
    {
        Span<byte> buffer = stackalloc byte[Utf8.GetMaxByteCount(key.Length) + 1];
        int n = Utf8.GetBytes(key, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer)
        {
            setfieldC(l, i, p);
        }
    }

    /// <summary>rawget with a string key on the table at <paramref name="i"/>.</summary>
    public void rawgetfield(IntPtr l, int i, string key)
    {
        // Fixed before the push moves the top: with 3 values, -1 becomes 3 and still names the
        // table afterwards.
        i = absindex(l, i);
        pushstring(l, key);
        rawget(l, i);
    }

    /// <summary>rawset of the value on top under a string key on the table at <paramref name="i"/>.</summary>
    public void rawsetfield(IntPtr l, int i, string key)
    {
        i = absindex(l, i);
        pushstring(l, key);
        // rawset wants the value on top and the key below it, so the key just pushed is moved
        // under the value.
        insert(l, -2);
        rawset(l, i);
    }

    /// <summary>
    /// Compiles without running. A result of 0 leaves the function on top of the stack, any other
    /// status leaves the error message there.
    /// </summary>
    public int loadbuffer(IntPtr l, ReadOnlySpan<byte> chunk, string chunkName)
    {
        Span<byte> name = stackalloc byte[Utf8.GetMaxByteCount(chunkName.Length) + 1];
        int n = Utf8.GetBytes(chunkName, name);
        name[n] = 0;
        fixed (byte* c = chunk)
        fixed (byte* p = name)
        {
            byte dummy = 0;
            return loadbufferC(l, c == null ? &dummy : c, (nuint)chunk.Length, p);
        }
    }

    public string typename(int t) => t switch
    {
        TNone => "no value",
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserdata => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TUserdata => "userdata",
        TThread => "thread",
        _ => "?",
    };
}
