using BenchmarkDotNet.Attributes;
using StbImageWriteSharp;
using Zanvoria.Bench.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench;

/// <summary>
/// Encoding the headless backend's 1280x720 screenshots as PNG: the engine's own encoder (unfiltered rows through the
/// platform's zlib at its fastest level) against StbImageWriteSharp, a maintained port of stb_image_write, on the same
/// frames: the loading panel as the headless run paints it, and a smooth picture with noise, as battle art gives.
/// </summary>
[MemoryDiagnoser]
public class PngEncodeBench
{
    private const int Width = 1280;
    private const int Height = 720;

    private byte[] pixels = [];

    [Params("loading panel", "painted art")]
    public string Screenshot { get; set; } = "";

    [GlobalSetup]
    public void PaintScreenshot()
    {
        pixels = Screenshot == "loading panel" ? PanelFrame() : ArtFrame();
        Console.WriteLine($"// {Screenshot}: engine {PngEncoder.Encode(pixels, Width, Height).Length:N0} bytes, "
            + $"stb {Stb().Length:N0} bytes");
    }

    [Benchmark(Baseline = true)]
    public int EngineEncoder() => PngEncoder.Encode(pixels, Width, Height).Length;

    [Benchmark]
    public int StbImageWrite() => Stb().Length;

    private byte[] Stb()
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private static byte[] PanelFrame()
    {
        var (loop, pass) = PanelWorld.Create(0);
        loop.RunFrame();
        var target = new HeadlessPlatformBackend(1.0 / 60.0, Width, Height);
        RaylibFramePainter.Paint((HeadlessRenderer)pass.Renderer, target);
        loop.Shutdown();
        return target.FrameBuffer.ToArray();
    }

    private static byte[] ArtFrame()
    {
        var random = new Random(3);
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                rgba[i] = (byte)(x * 255 / Width + random.Next(8));
                rgba[i + 1] = (byte)(y * 255 / Height + random.Next(8));
                rgba[i + 2] = (byte)(128 + 100 * Math.Sin((x + y) / 90.0) + random.Next(8));
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }
}
