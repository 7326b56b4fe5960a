using BenchmarkDotNet.Attributes;
using Zanvoria.Engine.Clips;
using Zanvoria.Pack.Clips;

namespace Zanvoria.Bench;

/// <summary>
/// Decoding a typical role clip (the swordsman's attack: 13 parts, 24 frames) from its compiled bytes, against
/// compiling the same clip from its readable source, which is what loading sources at run time would cost.
/// </summary>
[MemoryDiagnoser]
public class ClipDecodeBench
{
    private byte[] source = [];
    private byte[] compiled = [];

    [GlobalSetup]
    public void ReadClip()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Zanvoria.sln")))
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Zanvoria.sln not found above the benchmark.");
        source = File.ReadAllBytes(Path.Combine(root, "game/assets/Clips/Character/1001/1001_attack.clip.json"));
        compiled = VectorClipCodec.Write(ClipSourceCompiler.Compile("1001_attack", source, "1001_attack.clip.json"));
    }

    [Benchmark(Baseline = true)]
    public VectorClip CompileFromSource() => ClipSourceCompiler.Compile("1001_attack", source, "1001_attack.clip.json");

    [Benchmark]
    public VectorClip DecodeCompiled() => VectorClipCodec.Read("1001_attack", compiled);
}
