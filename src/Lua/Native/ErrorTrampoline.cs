using System.Runtime.InteropServices;

namespace Zanvoria.Lua.Native;

/// <summary>
/// Native entry stubs for the binding's C functions. Lua raises errors by longjmp (PUC) or by
/// unwinding C frames (LuaJIT), and neither may cross a managed frame. So a managed entry point never
/// raises: it leaves the error value on top and returns a negative count, and this stub, after the
/// managed frame has returned, tail-calls lua_error. The stub also hands the entry point its context
/// (a GC handle of the object it serves) as second argument, so no upvalue has to be read.
/// Stubs live in memory mapped twice, writable and executable, so new ones never change the
/// protection of code that may be running; they last for the process.
/// </summary>
internal static unsafe class ErrorTrampoline
{
    private const int ProtRead = 1, ProtWrite = 2, ProtExec = 4;
    private const int MapShared = 0x01;
    private const int ArenaSize = 256 * 1024;
    private const int StubSize = 48;

    private static readonly object Gate = new();
    private static IntPtr writable;
    private static IntPtr executable;
    private static int used = ArenaSize;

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
        ReadOnlySpan<byte> code =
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
        lock (Gate)
        {
            if (used + StubSize > ArenaSize)
            {
                NewArena();
            }
            var stub = new Span<byte>((void*)(writable + used), StubSize);
            code.CopyTo(stub);
            BitConverter.TryWriteBytes(stub[6..], (long)context);
            BitConverter.TryWriteBytes(stub[16..], (long)(IntPtr)entry);
            BitConverter.TryWriteBytes(stub[38..], (long)luaError);
            IntPtr at = executable + used;
            used += StubSize;
            return at;
        }
    }

    private static void NewArena()
    {
        int fd = Dl.MemoryFile("zanvoria-lua-stubs", 1);
        if (fd < 0 || Dl.Truncate(fd, ArenaSize) != 0)
        {
            throw new InvalidOperationException("cannot create memory for the Lua entry stubs (memfd_create)");
        }
        IntPtr rw = Dl.Map(IntPtr.Zero, ArenaSize, ProtRead | ProtWrite, MapShared, fd, 0);
        IntPtr rx = Dl.Map(IntPtr.Zero, ArenaSize, ProtRead | ProtExec, MapShared, fd, 0);
        Dl.Close(fd);
        if (rw == new IntPtr(-1) || rx == new IntPtr(-1))
        {
            throw new InvalidOperationException("cannot map memory for the Lua entry stubs");
        }
        writable = rw;
        executable = rx;
        used = 0;
    }
}
