using System.Runtime.InteropServices;

namespace Zanvoria.Lua.Native;

/// <summary>The dynamic loader of the C library: dlopen with the flags NativeLibrary does not offer.</summary>
internal static partial class Dl
{
    /// <summary>
    /// Resolves undefined symbols during dlopen, so a missing one fails there and not at a later
    /// call.
    /// </summary>
    public const int RtldNow = 0x2;
    public const int RtldGlobal = 0x100;

    private const string LibC = "libc.so.6";

    [LibraryImport(LibC, EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr Open(string? file, int mode);

    [LibraryImport(LibC, EntryPoint = "dlsym", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr Symbol(IntPtr handle, string name);

    /// <summary>
    /// Returned as a raw pointer because the text belongs to the C library; a string return would
    /// make the marshaller free it.
    /// </summary>
    [LibraryImport(LibC, EntryPoint = "dlerror")]
    private static partial IntPtr ErrorText();

    [LibraryImport(LibC, EntryPoint = "mmap")]
    public static partial IntPtr Map(IntPtr address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport(LibC, EntryPoint = "memfd_create", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int MemoryFile(string name, uint flags);

    [LibraryImport(LibC, EntryPoint = "ftruncate")]
    public static partial int Truncate(int fd, long length);

    [LibraryImport(LibC, EntryPoint = "close")]
    public static partial int Close(int fd);

    /// <summary>dlopen that also gives the loader's reason when it fails (null when it did not).</summary>
    public static IntPtr Open(string file, int mode, out string? failure)
    {
        // The first call of a P/Invoke binds it through the loader, which clears the error text: bind (and
        // clear) before opening, so the text read after is this open's.
        ErrorText();
        IntPtr handle = Open(file, mode);
        failure = handle == IntPtr.Zero ? LastError() : null;
        return handle;
    }

    /// <summary>The loader's text for the last failure, or an empty string.</summary>
    public static string LastError()
    {
        // dlerror clears the error as it reports it, so call this once, directly after the
        // failure.
        IntPtr text = ErrorText();
        return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";
    }
}
