/*
 * Packs a PNG and the layout of its frames into one sprite-sheet asset. Compile reads the JSON,
 * finds the image relative to the sheet's folder, takes the pixel size from the PNG header without
 * decoding the picture, and builds the frame list from a grid or from listed rectangles.
 * SpriteSheetCodec then writes the image bytes and frames together. The JSON readers are shared
 * with ClipSourceCompiler, and faults of the listed types leave as a PackException that starts
 * with the origin.
 */
using System.Numerics;
using System.Text.Json;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Pack.Clips;

/// <summary>
/// Compiles a sprite-sheet source (".sheet.json") into a sheet asset. The source names a PNG beside it and lays out
/// its frames, either one by one or as a grid read left to right, top to bottom:
/// <code>
/// { "image": "spark.png", "pixelsPerUnit": 100, "pivot": [0.5, 0.5],
///   "frames": [[x, y, width, height], ...] | "grid": { "width": 64, "height": 64, "count": 8 } }
/// </code>
/// Frame rectangles are in pixels from the image's top-left.
/// </summary>
public static class SheetSourceCompiler
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static byte[] Compile(byte[] source, string fullPath, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(source, Options);
            JsonElement root = doc.RootElement;
            string image = ClipSourceCompiler.Text(root, "image");
            // Backslashes are folded first so that both separators follow one rule. Only a whole
            // ".." segment is refused: "../a.png" fails while "a..b.png" passes.
            if (Path.IsPathRooted(image) || image.Replace('\\', '/').Split('/').Contains(".."))
                throw new InvalidDataException($"the image '{image}' must lie beside the sheet or below it");
            string imagePath = Path.Combine(Path.GetDirectoryName(fullPath)!, image);
            if (!File.Exists(imagePath))
                throw new InvalidDataException($"the image '{image}' is not there");
            byte[] png = File.ReadAllBytes(imagePath);
            if (!TryReadSize(png, out int width, out int height))
                throw new InvalidDataException($"the image '{image}' is not a PNG");
            float pixelsPerUnit = ClipSourceCompiler.Number(root, "pixelsPerUnit", 100f);
            Vector2 pivot = root.TryGetProperty("pivot", out JsonElement p) ? ClipSourceCompiler.Point(p) : new Vector2(0.5f, 0.5f);
            // A "grid" wins if the source has both forms, and "frames" is then not read. One pivot
            // is shared by all frames of the sheet.
            List<SpriteSheetFrame> frames = root.TryGetProperty("grid", out JsonElement grid)
                ? Grid(grid, width, height, pivot)
                : ClipSourceCompiler.Array(root, "frames").Select(f => Frame(f, pivot)).ToList();
            if (frames.Count == 0)
                throw new InvalidDataException("the sheet lays out no frames");
            return SpriteSheetCodec.Write(png, frames, pixelsPerUnit);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or InvalidOperationException or FormatException)
        {
            throw new PackException($"{origin}: {e.Message}");
        }
    }

    private static bool TryReadSize(byte[] png, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // The 8-byte signature is followed by a 4-byte chunk length and the name IHDR at 12, then
        // the width at 16 and the height at 20. That makes 24 bytes the least that can be read.
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return false;
        width = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16));
        height = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        // A stored size above int.MaxValue turns negative in the casts, so this test refuses it
        // along with zero.
        return width > 0 && height > 0;
    }

    private static List<SpriteSheetFrame> Grid(JsonElement grid, int imageWidth, int imageHeight, Vector2 pivot)
    {
        int w = (int)ClipSourceCompiler.Number(grid, "width", float.NaN), h = (int)ClipSourceCompiler.Number(grid, "height", float.NaN);
        if (w < 1 || h < 1)
            throw new InvalidDataException("a grid needs a positive cell 'width' and 'height'");
        // Whole cells only; a leftover strip at the right or bottom is ignored. A 200x130 image
        // with 64x64 cells has 3 columns and 2 rows.
        int columns = imageWidth / w, rows = imageHeight / h;
        // Without a "count" every cell becomes a frame; a smaller count leaves out the last ones.
        int count = (int)ClipSourceCompiler.Number(grid, "count", columns * rows);
        // An image smaller than one cell holds 0 cells, so the default count of 0 is refused here,
        // before the division by columns below.
        if (count < 1 || count > columns * rows)
            throw new InvalidDataException($"the {imageWidth}x{imageHeight} image holds {columns * rows} cells of {w}x{h}, not {count}");
        // Cells run along each row, then down. With 3 columns of 64x64, frame 4 is column 1 of row
        // 1, at pixel (64, 64).
        return Enumerable.Range(0, count).Select(i => new SpriteSheetFrame(i % columns * w, i / columns * h, w, h, pivot)).ToList();
    }

    private static SpriteSheetFrame Frame(JsonElement frame, Vector2 pivot)
    {
        if (frame.ValueKind != JsonValueKind.Array || frame.GetArrayLength() != 4 || frame.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw new InvalidDataException($"{frame.GetRawText()} is not a frame [x, y, width, height]");
        // TryGetInt32 fails on a fraction such as 1.5, and the range keeps each value within 0 to
        // 65535. ToArray makes the checks run here.
        int[] v = frame.EnumerateArray().Select(n => n.TryGetInt32(out int i) && i is >= 0 and <= ushort.MaxValue ? i
            : throw new InvalidDataException($"{frame.GetRawText()} holds a value that is not a whole number of pixels")).ToArray();
        return new SpriteSheetFrame(v[0], v[1], v[2], v[3], pivot);
    }
}
