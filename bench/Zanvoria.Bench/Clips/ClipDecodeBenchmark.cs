using BenchmarkDotNet.Attributes;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Bench.Clips;

/// <summary>Decoding a role-sized clip file (clips per second is one second over the mean).</summary>
[MemoryDiagnoser]
public class ClipDecodeBenchmark
{
    private byte[] file = [];

    [GlobalSetup]
    public void Setup() => file = VectorClipCodec.Write(TypicalRoleClip.Create("hero_attack", 1));

    [Benchmark]
    public VectorClip Decode() => VectorClipCodec.Read("hero_attack", file);
}
