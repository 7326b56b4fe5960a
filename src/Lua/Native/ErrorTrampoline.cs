using System.Runtime.InteropServices;

namespace Zanvoria.Lua.Native;

/// <summary>
/// Native entry stubs for the binding's C functions. Lua raises errors by longjmp (PUC) or by
/// unwinding C frames (LuaJIT), and neither may cross a managed frame. So a managed entry point never
/// raises: it leaves the error value on top and returns a negative count, and this stub, after the
/// managed frame has returned, tail-calls lua_error. The stub also passes a context pointer as the
/// entry point's second argument. Stubs are made once per entry point and runtime and live for the process.
/// </summary>
internal static unsafe class ErrorTrampoline
{
    private const int ProtRead = 1, ProtWrite = 2, ProtExec = 4;
    private const int MapPrivate = 0x02, MapAnonymous = 0x20;
    private const int PageSize = 4096;

    private static readonly object Gate = new();
    private static readonly Dictionary<(IntPtr Entry, IntPtr Context), IntPtr> Stubs = new();

    /// <summary>
    /// A C function that calls <paramref name="entry"/>(L, <paramref name="context"/>) and raises the
    /// value on top of the stack when it returns a negative number.
    /// </summary>
    public static IntPtr Create(delegate* unmanaged<IntPtr, IntPtr, int> entry, IntPtr context, IntPtr luaError)
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            throw new PlatformNotSupportedException("the Lua binding's entry stubs are written for x86-64");
        }
        byte[] stub =
        [
            0x53,                                   // push rbx        (keeps the stack aligned, saves L)
            0x48, 0x89, 0xFB,                       // mov rbx, rdi
            0x48, 0xBE, 0, 0, 0, 0, 0, 0, 0, 0,     // movabs rsi, context
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0,     // movabs rax, entry
            0xFF, 0xD0,                             // call rax
            0x85, 0xC0,                             // test eax, eax
            0x78, 0x02,                             // js raise
            0x5B,                                   // pop rbx
            0xC3,                                   // ret
            0x48, 0x89, 0xDF,                       // raise: mov rdi, rbx
            0x5B,                                   // pop rbx
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0,     // movabs rax, lua_error
            0xFF, 0xE0,                             // jmp rax
        ];
        BitConverter.TryWriteBytes(stub.AsSpan(6), (long)context);
        BitConverter.TryWriteBytes(stub.AsSpan(16), (long)(IntPtr)entry);
        BitConverter.TryWriteBytes(stub.AsSpan(38), (long)luaError);
        lock (Gate)
        {
            if (Stubs.TryGetValue(((IntPtr)entry, context), out IntPtr known))
            {
                return known;
            }
            // One page per stub: a page is never made writable again once code on it may be running.
            IntPtr at = Dl.Map(IntPtr.Zero, PageSize, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (at == new IntPtr(-1))
            {
                throw new OutOfMemoryException("cannot map a page for a Lua entry stub");
            }
            stub.CopyTo(new Span<byte>((void*)at, stub.Length));
            if (Dl.Protect(at, PageSize, ProtRead | ProtExec) != 0)
            {
                throw new InvalidOperationException("cannot make the Lua entry stub page executable");
            }
            Stubs[((IntPtr)entry, context)] = at;
            return at;
        }
    }
}
