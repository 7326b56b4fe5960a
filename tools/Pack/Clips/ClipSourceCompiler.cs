/*
 * Reads a JSON clip description and builds the clip that the bundle stores. Compile goes through
 * the shapes first, handing each to ShapeGeometry and noting its index by name, then through the
 * sequences, whose parts refer to shapes by that name. Small readers such as Number, Point and
 * ColorOf check each value and throw InvalidDataException; ShapeGeometry and SheetSourceCompiler
 * use several of them too. Compile catches these and the JSON parser's exceptions in one place and
 * rethrows them as a PackException with the position it had reached.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Pack.Clips;

/// <summary>
/// Compiles a clip source (".clip.json") into a <see cref="VectorClip"/>. The source:
/// <code>
/// { "frameRate": 30,
///   "shapes": [ { "name": "head",
///                 "polygon": [[x, y], ...] | "ellipse": {"center": [x, y], "radius": [rx, ry], "segments": 24}
///                   | "rect": {"min": [x, y], "max": [x, y]},
///                 "fill": "#RRGGBB[AA]" | {"from": [x, y], "to": [x, y], "colors": ["#..", "#.."]},
///                 "outline": {"color": "#..", "width": 0.04} } ],
///   "sequences": [ { "name": "Default", "frames": 24,
///                    "parts": [ { "shape": "head", "keys": [ { "frame": 0, "position": [x, y], "rotation": degrees,
///                                 "scale": s | [sx, sy], "color": "#..", "ease": "linear|hold|easeInOut|easeIn|easeOut" } ] } ] } ] }
/// </code>
/// Parts draw in order, the first at the back. Polygons are triangulated here; one that crosses itself or has no
/// area is refused.
/// </summary>
public static class ClipSourceCompiler
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The clip named <paramref name="assetName"/>; a <see cref="PackException"/> naming <paramref name="origin"/> and the fault otherwise.</summary>
    public static VectorClip Compile(string assetName, byte[] source, string origin)
    {
        // Holds the place being compiled, as a prefix for the error text. It is declared outside
        // the try so that the catch can read it, and must be updated before the work it describes.
        string where = "";
        try
        {
            using var doc = JsonDocument.Parse(source, Options);
            JsonElement root = doc.RootElement;
            float frameRate = Number(root, "frameRate", 30f);
            // Maps a shape name to its position in the shapes list, which is what a track stores.
            // Names are case-sensitive: "Head" and "head" are two shapes.
            var shapeIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            var shapes = new List<ClipShape>();
            foreach (JsonElement shape in Array(root, "shapes"))
            {
                string name = Text(shape, "name");
                where = $"shape '{name}': ";
                // shapes.Count is the index this shape is about to get, so TryAdd must run before
                // the Add below.
                if (!shapeIndex.TryAdd(name, shapes.Count))
                    throw new InvalidDataException("two shapes have this name");
                shapes.Add(ShapeGeometry.Build(shape));
            }
            var sequences = new List<ClipSequence>();
            foreach (JsonElement sequence in Array(root, "sequences"))
            {
                string name = Text(sequence, "name");
                where = $"sequence '{name}': ";
                // The NaN fallback makes the property required. The cast drops any fraction, so
                // 24.9 gives 24 frames.
                int frames = (int)Number(sequence, "frames", float.NaN);
                if (frames < 1 || frames > ushort.MaxValue)
                    throw new InvalidDataException($"frames must be 1 to {ushort.MaxValue}");
                var tracks = new List<ClipTrack>();
                int partNumber = 0;
                foreach (JsonElement part in Array(sequence, "parts"))
                {
                    string shapeName = Text(part, "shape");
                    where = $"sequence '{name}', part {partNumber++} ({shapeName}): ";
                    // Shapes are all read before any sequence, so a part can use every shape
                    // wherever "sequences" stands in the file.
                    if (!shapeIndex.TryGetValue(shapeName, out int shapeAt))
                        throw new InvalidDataException("no shape has this name");
                    // ToArray reads the keys now, while the error prefix still names this part.
                    ClipKey[] keys = Array(part, "keys").Select(Key).ToArray();
                    if (keys.Length == 0)
                        throw new InvalidDataException("a part needs at least one key");
                    for (int k = 0; k < keys.Length; k++)
                    {
                        // Frames count from 0, so a sequence of 24 frames takes keys at 0 to 23.
                        if (keys[k].Frame < 0 || keys[k].Frame >= frames)
                            throw new InvalidDataException($"key {k} is at frame {keys[k].Frame}, outside the sequence's {frames} frames");
                        // Keys must rise strictly: frames 0, 5, 5 fail at key 2. They are not
                        // sorted here, so the source order has to be right already.
                        if (k > 0 && keys[k].Frame <= keys[k - 1].Frame)
                            throw new InvalidDataException($"key {k} (frame {keys[k].Frame}) does not come after frame {keys[k - 1].Frame}");
                    }
                    tracks.Add(new ClipTrack(shapeAt, keys));
                }
                where = $"sequence '{name}': ";
                sequences.Add(new ClipSequence(name, frames, tracks.ToArray()));
            }
            where = "";
            if (sequences.Count == 0)
                throw new InvalidDataException("the clip has no sequences");
            var clip = new VectorClip(assetName, frameRate, shapes.ToArray(), sequences.ToArray());
            // The encoded bytes are dropped. Writing the clip here lets a refusal by the codec, of
            // a type listed in the catch, be reported with this source's name.
            VectorClipCodec.Write(clip);
            return clip;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or InvalidOperationException or FormatException)
        {
            throw new PackException($"{origin}: {where}{e.Message}");
        }
    }

    /// <summary>
    /// Only "frame" is required. A key that leaves out the rest sits at the origin, unrotated, at
    /// scale 1, in white and with linear easing; nothing is carried over from the key before it.
    /// </summary>
    private static ClipKey Key(JsonElement key)
    {
        int frame = (int)Number(key, "frame", float.NaN);
        Vector2 position = key.TryGetProperty("position", out JsonElement p) ? Point(p) : Vector2.Zero;
        // The source gives degrees and the clip holds radians: 90 becomes about 1.5708.
        float rotation = Number(key, "rotation", 0f) * MathF.PI / 180f;
        Vector2 scale = Vector2.One;
        // A single number scales both axes alike, so 2 means the same as [2, 2].
        if (key.TryGetProperty("scale", out JsonElement s))
            scale = s.ValueKind == JsonValueKind.Number ? new Vector2(Finite(s.GetSingle(), "scale")) : Point(s);
        Color color = key.TryGetProperty("color", out JsonElement c) ? ColorOf(c) : Color.white;
        ClipEase ease = key.TryGetProperty("ease", out JsonElement e) ? EaseOf(e.GetString()) : ClipEase.Linear;
        return new ClipKey(frame, position, rotation, scale, color, ease);
    }

    /// <summary>
    /// Matching is exact and case-sensitive. A JSON null arrives as a null text and falls to the
    /// last arm like any unknown word.
    /// </summary>
    private static ClipEase EaseOf(string? text) => text switch
    {
        "linear" => ClipEase.Linear,
        "hold" => ClipEase.Hold,
        "easeInOut" => ClipEase.EaseInOut,
        "easeIn" => ClipEase.EaseIn,
        "easeOut" => ClipEase.EaseOut,
        _ => throw new InvalidDataException($"unknown ease '{text}' (linear, hold, easeInOut, easeIn, easeOut)"),
    };

    /// <summary>
    /// This is no iterator method, so a missing or wrong property throws at the call itself and not
    /// when the list is first enumerated.
    /// </summary>
    internal static IEnumerable<JsonElement> Array(JsonElement parent, string property)
    {
        if (!parent.TryGetProperty(property, out JsonElement value) || value.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"'{property}' must be a list");
        return value.EnumerateArray();
    }

    internal static string Text(JsonElement parent, string property)
    {
        // A missing property and one of another JSON type both give null, so they share the error
        // of the empty text.
        string? text = parent.TryGetProperty(property, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return string.IsNullOrEmpty(text) ? throw new InvalidDataException($"'{property}' must be a non-empty text") : text;
    }

    /// <summary>A number property; a missing one is <paramref name="fallback"/>, or a fault when that is NaN.</summary>
    internal static float Number(JsonElement parent, string property, float fallback)
    {
        // NaN can serve as the "required" mark because no JSON number reads as NaN. The test must
        // use IsNaN, since NaN never equals itself.
        if (!parent.TryGetProperty(property, out JsonElement value))
            return float.IsNaN(fallback) ? throw new InvalidDataException($"'{property}' is missing") : fallback;
        if (value.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException($"'{property}' must be a number");
        return Finite(value.GetSingle(), property);
    }

    /// <summary>
    /// The kinds are tested before GetSingle, which would throw a less helpful error for a value
    /// that is not a number. Exactly two entries are accepted.
    /// </summary>
    internal static Vector2 Point(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2
            || value[0].ValueKind != JsonValueKind.Number || value[1].ValueKind != JsonValueKind.Number)
            throw new InvalidDataException($"{value.GetRawText()} is not a point [x, y]");
        return new Vector2(Finite(value[0].GetSingle(), "x"), Finite(value[1].GetSingle(), "y"));
    }

    internal static Color ColorOf(JsonElement value)
    {
        string text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        // The length is 7 or 9 with the '#', so 6 or 8 digits are left, and 8 hex digits just fill
        // a uint.
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgba))
            throw new InvalidDataException($"{value.GetRawText()} is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        // Six digits carry no alpha, so they move up one byte and get full alpha: "#FF8000" is
        // read as 0xFF8000 and becomes 0xFF8000FF.
        if (text.Length == 7)
            rgba = (rgba << 8) | 0xFF;
        // Red is the top byte and alpha the lowest; each cast keeps only the low 8 bits of the
        // shifted value.
        return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }

    /// <summary>
    /// A JSON number too large for a float, such as 1e40, can read as infinity; it is stopped here
    /// before it reaches the geometry.
    /// </summary>
    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new InvalidDataException($"'{what}' is not a finite number");
}
