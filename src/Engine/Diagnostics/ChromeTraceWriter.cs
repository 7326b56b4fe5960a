using System.Globalization;
using System.Text;

namespace Zanvoria.Engine.Diagnostics;

/// <summary>Writes a profiler's kept frames as a Chrome trace event file (JSON), which Perfetto and speedscope open.</summary>
public static class ChromeTraceWriter
{
    /// <summary>Writes the file; false, with the reason logged, when it cannot be written.</summary>
    public static bool Write(FrameProfiler profiler, string path)
    {
        var json = new StringBuilder("{\"displayTimeUnit\":\"ms\",\"traceEvents\":[\n");
        bool first = true;
        long? origin = null;
        foreach (int frame in profiler.KeptFrames())
        {
            var (start, end, bytes, collections) = profiler.Frame(frame);
            origin ??= start;
            Event(json, ref first, "frame", start, end, origin.Value, FrameArguments(profiler, frame, bytes, collections));
            foreach (var (name, scopeStart, scopeEnd, _) in profiler.Scopes(frame))
            {
                Event(json, ref first, name, scopeStart, scopeEnd, origin.Value, null);
            }
        }
        json.Append("\n]}\n");
        try
        {
            File.WriteAllText(path, json.ToString());
            Log.Info($"Trace of {profiler.KeptFrames().Count()} frames written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The trace could not be written to {path}: {e.Message}");
            return false;
        }
    }

    // The frame's figures: allocation, collections, the scripts' time by what called them (µs and calls), and the drawing.
    private static string FrameArguments(FrameProfiler profiler, int frame, long bytes, int collections)
    {
        var args = new StringBuilder();
        args.Append(CultureInfo.InvariantCulture, $"{{\"allocatedBytes\":{bytes},\"gen0Collections\":{collections}");
        foreach (var (kind, name) in new[] { (ScriptTimeKind.CallIns, "luaCallIns"), (ScriptTimeKind.Timers, "luaTimers"), (ScriptTimeKind.Coroutines, "luaCoroutines") })
        {
            var (ticks, calls) = profiler.ScriptTimeOf(frame, kind);
            double us = ticks * 1_000_000.0 / FrameProfiler.Frequency;
            args.Append(CultureInfo.InvariantCulture, $",\"{name}Us\":{us:0.###},\"{name}Calls\":{calls}");
        }
        FrameDrawing drawn = profiler.DrawingOf(frame);
        args.Append(CultureInfo.InvariantCulture,
            $",\"drawCalls\":{drawn.DrawCalls},\"batches\":{drawn.Batches},\"triangles\":{drawn.Triangles},\"textureBytes\":{drawn.TextureBytes}}}");
        return args.ToString();
    }

    // A complete event ("X") in microseconds from the first frame; one thread, since the frame is one thread's work.
    private static void Event(StringBuilder json, ref bool first, string name, long start, long end, long origin, string? args)
    {
        if (!first)
        {
            json.Append(",\n");
        }
        first = false;
        double ts = (start - origin) * 1_000_000.0 / FrameProfiler.Frequency;
        double dur = (end - start) * 1_000_000.0 / FrameProfiler.Frequency;
        json.Append("{\"name\":").Append(System.Text.Json.JsonSerializer.Serialize(name))
            .Append(",\"cat\":\"frame\",\"ph\":\"X\",\"pid\":1,\"tid\":1,\"ts\":").Append(ts.ToString("0.###", CultureInfo.InvariantCulture))
            .Append(",\"dur\":").Append(dur.ToString("0.###", CultureInfo.InvariantCulture));
        if (args != null)
        {
            json.Append(",\"args\":").Append(args);
        }
        json.Append('}');
    }
}
