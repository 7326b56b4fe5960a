/*
 * Builds a bundle holding two oversized PNGs and one 8x8 picture, runs the game on it as a child
 * process under a virtual display, and judges the run by exit code, printed output and peak
 * memory. The PNG is assembled by hand, chunk by chunk, so the test never holds the decoded pixels
 * itself. Bundle and run data live in one temporary folder, and the bundle must be on disk before
 * the process starts.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// An image bomb (a PNG of about a megabyte whose header claims 16384x16384 pixels, a gigabyte decoded) in a bundle,
/// as a texture and inside a sprite sheet, loaded in a real window: both are refused from their headers with a
/// line naming the bundle and the asset, the process stays small, and the bundle's sound picture still loads.
/// </summary>
public sealed class ImageBombWindowTests : IDisposable
{
    /// <summary>
    /// Feeds both the PNG header and the expected refusal message, so the two stay in step.
    /// </summary>
    private const int BombSide = 16384;
    /// <summary>
    /// 629,145,600 bytes. One decoded bomb needs 16384 * 16384 * 4 = 1,073,741,824 bytes, so
    /// holding even one in memory would break the limit.
    /// </summary>
    private const long MemoryLimit = 600L << 20;
    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-bomb-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void AnImageBombIsRefusedFromItsHeaderInTheWindowAndTheRestOfTheBundleLoads()
    {
        byte[] bomb = BombPng();
        var writer = new BundleWriter();
        // The single frame is only 16x16, which leaves the PNG inside the sheet as the oversized
        // part.
        writer.Add("bomb-sheet", AssetKind.SpriteSheet, SpriteSheetCodec.Write(bomb, [new SpriteSheetFrame(0, 0, 16, 16, new Vector2(0.5f, 0.5f))], 100));
        writer.Add("bomb-texture", AssetKind.Texture, bomb);
        writer.Add("fine", AssetKind.Texture, Zanvoria.Engine.Backends.Headless.PngEncoder.Encode(new byte[8 * 8 * 4], 8, 8));
        string res = Directory.CreateDirectory(Path.Combine(_folder, "content", "res")).FullName;
        string bundle = Path.Combine(res, "bomb.zv");
        File.WriteAllBytes(bundle, writer.ToArray());
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));

        (int exitCode, string output, long peak) = RunMeasured(display,
            ["--scene", "AsyncLoading", "--frames", "120", "--content", Path.Combine(_folder, "content"), "--data", Path.Combine(_folder, "data")]);

        // A run that timed out arrives here as exit code -1, with the output gathered so far.
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        foreach (string asset in new[] { "'bomb-sheet' (SpriteSheet)", "'bomb-texture' (Texture)" })
        {
            Assert.True(output.Contains($"AssetBundle {bundle}: asset {asset}: ", StringComparison.Ordinal), $"no refusal of {asset}:\n{output}");
        }
        Assert.Contains($"its image is {BombSide}x{BombSide} pixels, more than the 4096 a side may have", output);
        // Three assets went in, so a count of 2 also shows that 'fine' was not refused.
        Assert.Contains("(2 unreadable)", output);
        Assert.True(peak < MemoryLimit, $"peak resident memory {peak >> 20} MB");
    }

    // An RGBA PNG of BombSide² black pixels: the rows compress to about a thousandth of their size.
    private static byte[] BombPng()
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, BombSide);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), BombSide);
        // Bit depth 8 and colour type 6 mean RGBA at four bytes a pixel; the last three header
        // bytes stay zero for the default compression, filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // Disposing the compressor writes the end of the zlib stream, so this block has to
            // close before ToArray reads the data.
            using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                // Each row starts with a filter byte, zero for none: 1 + 16384 * 4 = 65,537 bytes.
                // One buffer serves all rows.
                var row = new byte[1 + BombSide * 4];
                for (int y = 0; y < BombSide; y++)
                    zlib.Write(row);
            }
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, body and checksum in PNG order, integers big-endian. The length counts
    /// the body alone, while the CRC covers type and body.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(body);
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(typeBytes);
        crc.Append(body);
        var sum = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc.GetCurrentHashAsUInt32());
        png.Write(sum);
    }

    /// <summary>Runs the game in the display and samples its peak resident memory (VmHWM) until it exits.</summary>
    private static (int ExitCode, string Output, long PeakBytes) RunMeasured(VirtualDisplay display, string[] arguments)
    {
        var start = DotnetStart.For(WindowApp.GameAlone.AssemblyPath, arguments);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both pipes are drained from the start; otherwise a child that fills one would block and
        // never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        long peak = 0;
        var clock = Stopwatch.StartNew();
        // Each wait of up to 20 ms doubles as the sampling interval, and the loop gives up after
        // 120 seconds.
        while (!process.WaitForExit(20) && clock.Elapsed < TimeSpan.FromSeconds(120))
            peak = Math.Max(peak, PeakResident(process.Id));
        if (!process.HasExited)
        {
            // Killing child processes too closes their ends of the pipes, so the reads below can
            // finish.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult(), peak);
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult(), peak);
    }

    /// <summary>
    /// The kernel keeps VmHWM as a high-water mark, so a spike between two samples still shows in
    /// the next. The figure is in kB: 204800 becomes 209,715,200 bytes.
    /// </summary>
    private static long PeakResident(int pid)
    {
        try
        {
            string? line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            // The process may exit between the wait and this read; zero leaves the caller's
            // maximum unchanged.
            return 0;
        }
    }
}
