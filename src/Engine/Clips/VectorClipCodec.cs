/*
 * Turns a VectorClip into bytes and back. Write walks the shapes and then the sequences, and Read
 * takes the same fields in the same order through a Reader, a cursor that checks the remaining
 * length before each value. Counts are tested against the bytes left before arrays are allocated,
 * and faults are reported as InvalidDataException carrying the clip's name. That name is not
 * stored in the data, so the caller of Read supplies it. A change to the layout has to be made in
 * Write, Read and the size constants together.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zanvoria.Engine.Clips;

/// <summary>
/// The clip file format, little-endian throughout:
/// "ZVC1", frame rate (f32), shape count (u16), then per shape: point count (u16), per point x, y (f32) and
/// RGBA (4 bytes), index count (u32) and the indices (u16 each); sequence count (u16), then per sequence: name
/// (u16 byte length, UTF-8), frame count (u16), track count (u16), per track: shape index (u16), key count (u16),
/// per key: frame (u16), x, y, rotation, scale x, scale y (f32 each), RGBA (4 bytes), ease (u8). Nothing follows.
/// </summary>
public static class VectorClipCodec
{
    private static readonly byte[] Magic = "ZVC1"u8.ToArray();
    /// <summary>
    /// 27 bytes: frame, five floats, colour and ease. Read multiplies this by the key count, so it
    /// must match what Write emits per key.
    /// </summary>
    private const int KeySize = 2 + 5 * 4 + 4 + 1;
    private const int PointSize = 8 + 4;

    // The least each record can take, so that a count the file cannot hold is refused before anything is read.
    private const int MinShapeSize = 2 + 4;
    /// <summary>
    /// 7 bytes: the name counts for one byte because Read refuses an empty one, while a sequence
    /// without tracks is allowed.
    /// </summary>
    private const int MinSequenceSize = 2 + 1 + 2 + 2;
    /// <summary>
    /// 31 bytes, as a track must have at least one key.
    /// </summary>
    private const int MinTrackSize = 2 + 2 + KeySize;

    /// <summary>
    /// Throws ArgumentException when a count does not fit its u16 field. Colours are rounded to
    /// bytes, so a clip read back can differ slightly in colour from the one written.
    /// </summary>
    public static byte[] Write(VectorClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(clip.FrameRate);
        w.Write(CheckedU16(clip.Shapes.Length, "shapes"));
        foreach (var shape in clip.Shapes)
        {
            w.Write(CheckedU16(shape.Vertices.Length, "points of a shape"));
            for (int i = 0; i < shape.Vertices.Length; i++)
            {
                w.Write(shape.Vertices[i].X);
                w.Write(shape.Vertices[i].Y);
                WriteColor(w, shape.Colors[i]);
            }
            w.Write((uint)shape.Indices.Length);
            foreach (ushort index in shape.Indices)
                w.Write(index);
        }
        w.Write(CheckedU16(clip.Sequences.Length, "sequences"));
        foreach (var sequence in clip.Sequences)
        {
            byte[] name = Encoding.UTF8.GetBytes(sequence.Name);
            w.Write(CheckedU16(name.Length, "bytes of a sequence name"));
            w.Write(name);
            w.Write(CheckedU16(sequence.FrameCount, "frames of a sequence"));
            w.Write(CheckedU16(sequence.Tracks.Length, "tracks of a sequence"));
            foreach (var track in sequence.Tracks)
            {
                // The plain cast loses nothing: VectorClip keeps the index below the number of
                // shapes, which passed CheckedU16 above.
                w.Write((ushort)track.Shape);
                w.Write(CheckedU16(track.Keys.Length, "keys of a track"));
                foreach (var key in track.Keys)
                {
                    // Fits for the same reason: ClipSequence keeps key frames from 0 to below
                    // FrameCount, which was checked above.
                    w.Write((ushort)key.Frame);
                    w.Write(key.Position.X);
                    w.Write(key.Position.Y);
                    w.Write(key.Rotation);
                    w.Write(key.Scale.X);
                    w.Write(key.Scale.Y);
                    WriteColor(w, key.Color);
                    w.Write((byte)key.Ease);
                }
            }
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads a clip; <see cref="InvalidDataException"/> naming the clip and the fault for anything but a whole, sound file.</summary>
    public static VectorClip Read(string name, ReadOnlySpan<byte> data)
    {
        var r = new Reader(name, data);
        // The length is tested first because slicing shorter data would throw a different
        // exception.
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
            throw r.Fault("it is not a clip file (no \"ZVC1\" header)");
        r.Skip(Magic.Length);
        float frameRate = r.Float("frame rate");
        // Only the sign is left to test, since Float has already refused NaN and infinities.
        if (frameRate <= 0)
            throw r.Fault($"frame rate {frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not positive");
        int shapeCount = r.U16();
        // Bounds the allocation below by the data's real size: 100 shapes need at least 600 more
        // bytes. It is only a minimum, so later reads still check for themselves.
        r.Need((long)shapeCount * MinShapeSize, $"its {shapeCount} shapes");
        var shapes = new ClipShape[shapeCount];
        for (int s = 0; s < shapes.Length; s++)
        {
            int points = r.U16();
            r.Need((long)points * PointSize, $"the {points} points of shape {s}");
            var vertices = new Vector2[points];
            var colors = new Color[points];
            for (int i = 0; i < points; i++)
            {
                // Arguments are evaluated left to right, so x is read before y, as Write stored
                // them.
                vertices[i] = new Vector2(r.Float("point x"), r.Float("point y"));
                colors[i] = r.Color();
            }
            uint count = r.U32();
            if (count % 3 != 0)
                throw r.Fault($"shape {s} has {count} indices, not a whole number of triangles");
            // The long factor keeps the product from wrapping: 3,000,000,000 indices ask for
            // 6,000,000,000 bytes and are refused. Any count that passes is small enough for an
            // array length.
            r.Need(count * 2L, $"the {count} indices of shape {s}");
            var indices = new ushort[count];
            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = r.U16();
                // A shape without points can therefore only have zero indices.
                if (indices[i] >= points)
                    throw r.Fault($"shape {s} names point {indices[i]} of its {points}");
            }
            shapes[s] = new ClipShape(vertices, colors, indices);
        }
        int sequenceCount = r.U16();
        r.Need((long)sequenceCount * MinSequenceSize, $"its {sequenceCount} sequences");
        var sequences = new ClipSequence[sequenceCount];
        // Ordinal comparison, as in VectorClip, so "Run" and "run" are two different sequences.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int q = 0; q < sequences.Length; q++)
        {
            string sequenceName = r.Text();
            if (sequenceName.Length == 0)
                throw r.Fault($"sequence {q} has no name");
            if (!names.Add(sequenceName))
                throw r.Fault($"two sequences are named '{sequenceName}'");
            int frameCount = r.U16();
            if (frameCount == 0)
                throw r.Fault($"sequence '{sequenceName}' names no frames");
            int trackCount = r.U16();
            r.Need((long)trackCount * MinTrackSize, $"the {trackCount} tracks of sequence '{sequenceName}'");
            var tracks = new ClipTrack[trackCount];
            for (int t = 0; t < tracks.Length; t++)
            {
                int shape = r.U16();
                if (shape >= shapes.Length)
                    throw r.Fault($"sequence '{sequenceName}' places shape {shape} of {shapes.Length}");
                int keyCount = r.U16();
                if (keyCount == 0)
                    throw r.Fault($"a track of sequence '{sequenceName}' has no keys");
                r.Need((long)keyCount * KeySize, $"the {keyCount} keys of a track of sequence '{sequenceName}'");
                var keys = new ClipKey[keyCount];
                for (int k = 0; k < keyCount; k++)
                {
                    int frame = r.U16();
                    // The k > 0 test guards the look at the previous key. With 10 frames, keys at
                    // 0, 4, 9 pass, while 0, 4, 4 fails on the repeat and a key at 10 is past the
                    // end.
                    if (frame >= frameCount || (k > 0 && frame <= keys[k - 1].Frame))
                        throw r.Fault($"sequence '{sequenceName}' has a key at frame {frame} out of order or past its {frameCount} frames");
                    var position = new Vector2(r.Float("key x"), r.Float("key y"));
                    float rotation = r.Float("key rotation");
                    var scale = new Vector2(r.Float("key scale x"), r.Float("key scale y"));
                    var color = r.Color();
                    byte ease = r.U8();
                    // Relies on the codes running from 0 to EaseOut without gaps; an ease added
                    // after EaseOut must replace it here.
                    if (ease > (byte)ClipEase.EaseOut)
                        throw r.Fault($"sequence '{sequenceName}' has a key with unknown ease {ease}");
                    keys[k] = new ClipKey(frame, position, rotation, scale, color, (ClipEase)ease);
                }
                tracks[t] = new ClipTrack(shape, keys);
            }
            sequences[q] = new ClipSequence(sequenceName, frameCount, tracks);
        }
        // Leftover bytes mean the counts and the content disagree, so the clip is refused, not cut
        // off.
        if (r.Remaining != 0)
            throw r.Fault($"{r.Remaining} bytes follow the last sequence");
        return new VectorClip(name, frameRate, shapes, sequences);
    }

    /// <summary>
    /// Throws instead of letting the cast wrap: 65535 passes, but 65536 would otherwise be stored
    /// as 0.
    /// </summary>
    private static ushort CheckedU16(int value, string what) =>
        value is >= 0 and <= ushort.MaxValue ? (ushort)value : throw new ArgumentException($"A clip holds at most {ushort.MaxValue} {what}, not {value}.");

    private static void WriteColor(BinaryWriter w, Color c)
    {
        w.Write(ToByte(c.r));
        w.Write(ToByte(c.g));
        w.Write(ToByte(c.b));
        w.Write(ToByte(c.a));
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 127.5 and is stored as 128, and 1.2 gives
    /// 306 and is stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>
    /// A mutable struct, so it must stay one local variable: a copy would advance its own position
    /// and leave the first behind.
    /// </summary>
    private ref struct Reader(string name, ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public readonly int Remaining => _data.Length - _at;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw" and the
        /// compiler sees that the path ends there.
        /// </summary>
        public readonly InvalidDataException Fault(string what) => new($"clip '{name}': {what}");

        /// <summary>
        /// Only checks and does not move the position. It takes a long so that callers can pass
        /// count times size without overflow.
        /// </summary>
        public readonly void Need(long bytes, string what)
        {
            if (bytes > Remaining)
                throw Fault($"the file ends before {what}");
        }

        /// <summary>
        /// Does no check of its own; the caller must know the bytes are there, as Read does after
        /// comparing the magic.
        /// </summary>
        public void Skip(int bytes) => _at += bytes;

        public byte U8()
        {
            Need(1, "a byte");
            return _data[_at++];
        }

        public ushort U16()
        {
            Need(2, "a count");
            ushort v = BinaryPrimitives.ReadUInt16LittleEndian(_data[_at..]);
            _at += 2;
            return v;
        }

        public uint U32()
        {
            Need(4, "a count");
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(_data[_at..]);
            _at += 4;
            return v;
        }

        /// <summary>
        /// The text passed in names the value in both faults, the one for missing bytes and the one
        /// for NaN or infinity.
        /// </summary>
        public float Float(string what)
        {
            Need(4, what);
            float v = BinaryPrimitives.ReadSingleLittleEndian(_data[_at..]);
            _at += 4;
            return float.IsFinite(v) ? v : throw Fault($"{what} is {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }

        public Color Color()
        {
            Need(4, "a colour");
            var c = Engine.Color.FromBytes(_data[_at], _data[_at + 1], _data[_at + 2], _data[_at + 3]);
            _at += 4;
            return c;
        }

        /// <summary>
        /// The stored length is in bytes, not characters. A length of zero gives an empty string,
        /// which Read then refuses.
        /// </summary>
        public string Text()
        {
            int length = U16();
            Need(length, "a sequence name");
            string text;
            try
            {
                // The second argument makes invalid bytes throw; the default decoder would replace
                // them, and two different damaged names could then become equal.
                text = new UTF8Encoding(false, true).GetString(_data.Slice(_at, length));
            }
            catch (DecoderFallbackException)
            {
                throw Fault("a sequence name is not UTF-8");
            }
            _at += length;
            return text;
        }
    }
}
