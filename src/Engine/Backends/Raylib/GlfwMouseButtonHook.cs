using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>
/// Counts mouse-button presses as the window system delivers them. Raylib only keeps each button's state at the end of
/// its event poll, so a press and release that arrive in one poll (a touchpad tap, a quick click) leave no trace there.
/// The library links its window layer in without exporting it, so the hook finds the layer's callback setter through
/// the shared object's symbol table, installs itself and hands every event on to Raylib's own callback.
/// </summary>
internal static unsafe class GlfwMouseButtonHook
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const string AnchorName = "InitWindow";

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static readonly int[] Presses = new int[3];
    private static bool _tried;

    public static bool Installed { get; private set; }

    /// <summary>Installs the hook once a window exists; says in the log why quick clicks may be missed when it cannot.</summary>
    public static void EnsureInstalled()
    {
        if (_tried || !Rl.IsWindowReady())
            return;
        _tried = true;
        try
        {
            var setter = FindSetter();
            if (setter == 0)
            {
                Log.Warning("Quick clicks may be missed: the window layer's mouse callback could not be found");
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)setter;
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set((nint)Rl.GetWindowHandle(), &OnButton);
            Installed = true;
        }
        catch (Exception e)
        {
            Log.Warning("Quick clicks may be missed: " + e.Message);
        }
    }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) since the last call, then starts counting anew.</summary>
    public static int TakePresses(int button)
    {
        var count = Presses[button];
        Presses[button] = 0;
        return count;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Events come on the frame thread, inside Raylib's poll.
        if (action == 1 && (uint)button < (uint)Presses.Length)
            Presses[button]++;
        if (_raylibCallback != null)
            _raylibCallback(window, button, action, mods);
    }

    private static nint FindSetter()
    {
        var path = LoadedRaylibPath();
        if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, AnchorName, out var anchor))
            return 0;
        var image = File.ReadAllBytes(path);
        var anchorValue = FindSymbol(image, AnchorName);
        var setterValue = FindSymbol(image, SetterName);
        return anchorValue == 0 || setterValue == 0 ? 0 : anchor - (nint)anchorValue + (nint)setterValue;
    }

    private static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && (line.EndsWith("/libraylib.so", StringComparison.Ordinal) || line.Contains("/libraylib.so.", StringComparison.Ordinal)))
                return line[at..];
        }
        return null;
    }

    /// <summary>The value of a symbol in a 64-bit little-endian ELF image's symbol tables, or 0.</summary>
    private static ulong FindSymbol(byte[] elf, string name)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
            return 0;
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        var wanted = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        for (var i = 0; i < count; i++)
        {
            var header = elf.AsSpan((int)(sections + (long)i * entrySize), entrySize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (type != 2 && type != 11)
                continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var symbolSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan((int)(sections + (long)link * entrySize) + 0x18));
            for (var at = offset; symbolSize > 0 && at + symbolSize <= offset + size; at += symbolSize)
            {
                var nameAt = strings + BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan((int)at));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan((int)at + 8));
                if (value != 0 && nameAt + wanted.Length <= elf.Length && elf.AsSpan((int)nameAt, wanted.Length).SequenceEqual(wanted))
                    return value;
            }
        }
        return 0;
    }
}
