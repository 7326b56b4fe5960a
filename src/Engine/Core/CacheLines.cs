using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Zanvoria.Engine;

/// <summary>
/// Asks the processor to start loading an object's memory before a pass reaches it. The frame's passes walk lists of
/// objects that lie apart on the heap, each one a cache miss the processor cannot foresee; naming the object a few
/// steps ahead lets those loads overlap instead of waiting one by one. Only a hint: nothing is read or changed, an
/// object the collector has moved since is merely not helped, and without a prefetch instruction nothing happens.
/// </summary>
internal static class CacheLines
{
    /// <summary>How many list entries ahead a pass names the objects it will reach.</summary>
    public const int Ahead = 16;

    // The object's header and the fields after it: engine components span two or three cache lines.
    private const int Bytes = 192;
    private const int LineBytes = 64;

    public static unsafe void Prefetch(object? obj)
    {
        if (!Sse.IsSupported || obj == null)
        {
            return;
        }
        byte* start = (byte*)Unsafe.As<object, IntPtr>(ref obj);
        for (int offset = 0; offset < Bytes; offset += LineBytes)
        {
            Sse.Prefetch0(start + offset);
        }
    }
}
