/*
 * Turns one source file into the bytes that its asset kind stores in a bundle. Read loads the
 * whole file and branches on the kind: images and audio are checked by their leading bytes and
 * kept as they are, while fonts, clip sources and sprite sheets are encoded by a codec or
 * compiler. Content refused by the checks here raises a PackException that starts with the path of
 * the source or font face. No state is kept between calls.
 */
using System.Text.Json;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Clips;
using Zanvoria.Pack.Clips;

namespace Zanvoria.Pack;

/// <summary>Reads and checks the source file of each non-template kind, giving the bytes stored in the bundle.</summary>
public static class AssetPayloads
{
    /// <summary>
    /// Where a kind has two source forms, the case with the file name test must stand before the
    /// plain case of the same kind, which takes every other name. Swapped, a ".clip.json" source
    /// would be decoded as a finished clip.
    /// </summary>
    public static byte[] Read(SourceFile file, AssetKind kind)
    {
        byte[] bytes = File.ReadAllBytes(file.FullPath);
        switch (kind)
        {
            case AssetKind.Texture or AssetKind.Sprite:
                Require(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]), file, "is not a PNG image");
                return bytes;
            case AssetKind.AudioClip:
                // RIFF fills bytes 0 to 3 and WAVE bytes 8 to 11, with a size between them. The
                // length test comes first because slicing a shorter array throws.
                bool wav = bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8);
                bool ogg = bytes.AsSpan().StartsWith("OggS"u8);
                Require(wav || ogg, file, "is neither a WAV (RIFF/WAVE) nor an OGG file");
                return bytes;
            case AssetKind.Font when file.FullPath.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase):
                // A lone TTF becomes a list of one face, so both font forms are stored in the same
                // encoding.
                return FontPayload.Encode([CheckedFace(bytes, file.RelativePath)]);
            case AssetKind.Font:
                return FontPayload.Encode(FontFaces(bytes, file));
            case AssetKind.VectorClip when file.FullPath.EndsWith(".clip.json", StringComparison.OrdinalIgnoreCase):
                return VectorClipCodec.Write(ClipSourceCompiler.Compile(file.AssetName, bytes, file.RelativePath));
            case AssetKind.SpriteSheet:
                return SheetSourceCompiler.Compile(bytes, file.FullPath, file.RelativePath);
            case AssetKind.VectorClip:
                try
                {
                    // Decoded only as a check: the result is dropped and the file's own bytes are
                    // stored.
                    VectorClipCodec.Read(file.AssetName, bytes);
                }
                catch (InvalidDataException e)
                {
                    throw new PackException($"{file.RelativePath}: {e.Message}");
                }
                return bytes;
            default:
                return bytes;
        }
    }

    /// <summary>A ".font.json" file: {"faces": [TTF paths in fallback order]}, relative to the file or absolute.</summary>
    private static byte[][] FontFaces(byte[] json, SourceFile file)
    {
        string[] paths;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // ToArray runs the query inside the try, so an entry that is neither text nor null is
            // reported as a PackException too.
            paths = doc.RootElement.GetProperty("faces").EnumerateArray().Select(f => f.GetString()!).ToArray();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new PackException($"{file.RelativePath}: a font file must be {{\"faces\": [TTF paths]}}: {e.Message}");
        }
        Require(paths.Length > 0, file, "lists no faces");
        string folder = Path.GetDirectoryName(file.FullPath)!;
        return paths.Select(p =>
        {
            string path = Path.IsPathRooted(p) ? p : Path.Combine(folder, p);
            if (!File.Exists(path))
            {
                throw new PackException($"{file.RelativePath}: font face {p} not found");
            }
            return CheckedFace(File.ReadAllBytes(path), p);
        }).ToArray();
    }

    private static byte[] CheckedFace(byte[] ttf, string origin)
    {
        // A collection starts with "ttcf", matches none of the three tags and is refused.
        bool trueType = ttf.Length >= 12 && (ttf.AsSpan(0, 4).SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0])
            || ttf.AsSpan(0, 4).SequenceEqual("true"u8) || ttf.AsSpan(0, 4).SequenceEqual("OTTO"u8));
        if (!trueType)
        {
            throw new PackException($"{origin}: not a TrueType font (a collection .ttc cannot be drawn; name one of its .ttf faces)");
        }
        return ttf;
    }

    private static void Require(bool ok, SourceFile file, string problem)
    {
        if (!ok)
        {
            throw new PackException($"{file.RelativePath}: {problem}");
        }
    }
}
