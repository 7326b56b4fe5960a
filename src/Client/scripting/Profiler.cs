using Zanvoria.Engine.Diagnostics;

namespace ZanClient.Manager;

/// <summary>Scripts mark their own scopes in the frame's profile: <c>Profiler.BeginSample("AI")</c> … <c>Profiler.EndSample()</c>. Nothing happens when nothing is profiled.</summary>
public static class Profiler
{
    public static void BeginSample(string name) => FrameProfiler.Current?.BeginSample(name);

    public static void EndSample() => FrameProfiler.Current?.EndSample();
}
