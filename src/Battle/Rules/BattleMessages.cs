/*
 * Converts the battle messages to protobuf bytes and back by hand, with no generated classes. An
 * encoder passes Encode a lambda that writes its fields to a memory stream; a decoder passes
 * Decode a lambda that stores fields by number, with a list of those that are length-delimited.
 * The Write helpers leave out zero and empty values, and the decoders start from the same
 * defaults, so a field left out reads back as its default. Field numbers and wire types thus stand
 * in both encoder and decoder and must be changed together.
 */
using Google.Protobuf;

namespace Zanvoria.Battle.Rules;

/// <summary>
/// The battle messages of the game server's schema ("game.proto": BattleStartRequest, BattleStartReply with
/// BattleHero, BattleReportRequest, BattleReportReply), encoded and decoded field by field.
/// Decoders throw <see cref="InvalidProtocolBufferException"/> for bytes that are not the message.
/// </summary>
public static class BattleMessages
{
    public const string BattleStart = "BattleStart";
    public const string BattleStartReply = "BattleStartReply";
    public const string BattleReport = "BattleReport";
    public const string BattleReportReply = "BattleReportReply";

    /// <summary>
    /// Being zero, this code is not written at all; a reply without field 1 decodes as CodeOk.
    /// </summary>
    public const int CodeOk = 0;
    public const int CodeUnknownDungeon = 1;
    public const int CodeMalformed = 2;
    public const int CodeNoBattle = 3;
    public const int CodeMismatch = 4;

    public static byte[] EncodeStartRequest(uint dungeonId) => Encode(output => WriteUInt32(output, 1, dungeonId));

    /// <summary>
    /// An empty payload is a valid message and gives dungeon 0. If the field comes twice, the last
    /// value wins.
    /// </summary>
    public static uint DecodeStartRequest(byte[] payload)
    {
        uint dungeon = 0;
        Decode(payload, [], (input, field) =>
        {
            if (field != 1)
            {
                return false;
            }
            dungeon = input.ReadUInt32();
            return true;
        });
        return dungeon;
    }

    public static byte[] EncodeStartReply(BattleStartReply reply) => Encode(output =>
    {
        WriteInt32(output, 1, reply.Code);
        WriteString(output, 2, reply.Text);
        WriteUInt32(output, 3, reply.DungeonId);
        // Follows the same rule as the Write helpers, which have no variant for ulong: zero is
        // left out and read back as zero.
        if (reply.Seed != 0)
        {
            output.WriteTag(4, WireFormat.WireType.Varint);
            output.WriteUInt64(reply.Seed);
        }
        // A repeated field: one tagged entry per hero, in list order. The entry is written even
        // when the hero encodes to no bytes, so the number of heroes survives.
        foreach (HeroEntry hero in reply.Heroes)
        {
            output.WriteTag(5, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(EncodeHero(hero)));
        }
    });

    public static BattleStartReply DecodeStartReply(byte[] payload)
    {
        int code = 0;
        string text = string.Empty;
        uint dungeon = 0;
        ulong seed = 0;
        var heroes = new List<HeroEntry>();
        // The list must name each string and message field. Without the 5, heroes would be
        // expected as varints and skipped, and the reply would arrive with an empty list and no
        // error.
        Decode(payload, [2, 5], (input, field) =>
        {
            switch (field)
            {
                case 1: code = input.ReadInt32(); return true;
                case 2: text = input.ReadString(); return true;
                case 3: dungeon = input.ReadUInt32(); return true;
                case 4: seed = input.ReadUInt64(); return true;
                case 5: heroes.Add(DecodeHero(input.ReadBytes().ToByteArray())); return true;
                default: return false;
            }
        });
        return new BattleStartReply(code, text, dungeon, seed, heroes);
    }

    public static byte[] EncodeReportRequest(byte[] report) => Encode(output =>
    {
        // Written even for an empty report, unlike the fields that go through the Write helpers.
        output.WriteTag(1, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(report));
    });

    /// <summary>
    /// The report's own bytes are not examined here. A message without field 1 gives an empty
    /// array, not null.
    /// </summary>
    public static byte[] DecodeReportRequest(byte[] payload)
    {
        byte[] report = [];
        Decode(payload, [1], (input, field) =>
        {
            if (field != 1)
            {
                return false;
            }
            report = input.ReadBytes().ToByteArray();
            return true;
        });
        return report;
    }

    public static byte[] EncodeReportReply(BattleReportReply reply) => Encode(output =>
    {
        WriteInt32(output, 1, reply.Code);
        WriteString(output, 2, reply.Text);
        // False is the default and is left out, so a missing field 3 means defeat.
        if (reply.Victory)
        {
            output.WriteTag(3, WireFormat.WireType.Varint);
            output.WriteBool(true);
        }
        WriteInt32(output, 4, reply.Gold);
        WriteInt32(output, 5, reply.Exp);
    });

    public static BattleReportReply DecodeReportReply(byte[] payload)
    {
        int code = 0, gold = 0, exp = 0;
        string text = string.Empty;
        bool victory = false;
        Decode(payload, [2], (input, field) =>
        {
            switch (field)
            {
                case 1: code = input.ReadInt32(); return true;
                case 2: text = input.ReadString(); return true;
                case 3: victory = input.ReadBool(); return true;
                case 4: gold = input.ReadInt32(); return true;
                case 5: exp = input.ReadInt32(); return true;
                default: return false;
            }
        });
        return new BattleReportReply(code, text, victory, gold, exp);
    }

    private static byte[] EncodeHero(HeroEntry hero) => Encode(output =>
    {
        WriteUInt32(output, 1, hero.RoleId);
        WriteInt64(output, 2, hero.Stats.HpMax);
        WriteInt64(output, 3, hero.Stats.MpMax);
        WriteInt32(output, 4, hero.Stats.Attack);
        WriteInt32(output, 5, hero.Stats.Defence);
        WriteInt32(output, 6, hero.Stats.Speed);
    });

    /// <summary>
    /// Works on the bytes of one field 5 entry. Stats left out become 0, and malformed bytes throw
    /// through DecodeStartReply to its caller.
    /// </summary>
    private static HeroEntry DecodeHero(byte[] payload)
    {
        uint role = 0;
        long hp = 0, mp = 0;
        int attack = 0, defence = 0, speed = 0;
        Decode(payload, [], (input, field) =>
        {
            switch (field)
            {
                case 1: role = input.ReadUInt32(); return true;
                case 2: hp = input.ReadInt64(); return true;
                case 3: mp = input.ReadInt64(); return true;
                case 4: attack = input.ReadInt32(); return true;
                case 5: defence = input.ReadInt32(); return true;
                case 6: speed = input.ReadInt32(); return true;
                default: return false;
            }
        });
        return new HeroEntry(role, new UnitStats(hp, mp, attack, defence, speed));
    }

    private static byte[] Encode(Action<CodedOutputStream> write)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        write(output);
        // CodedOutputStream keeps its own buffer; without the flush, bytes still in it would be
        // missing from the array.
        output.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Reads every field; <paramref name="readField"/> answers false for a field it does not know, which is skipped.
    /// The fields of <paramref name="lengthDelimited"/> are strings, bytes or messages, all others varints; a field
    /// that comes with the other wire type is skipped as unknown rather than read as something it is not.
    /// </summary>
    private static void Decode(byte[] payload, int[] lengthDelimited, Func<CodedInputStream, int, bool> readField)
    {
        var input = new CodedInputStream(payload);
        uint tag;
        // ReadTag returns 0 only at the end of the input; a zero tag inside the data throws.
        while ((tag = input.ReadTag()) != 0)
        {
            int field = WireFormat.GetTagFieldNumber(tag);
            var expected = Array.IndexOf(lengthDelimited, field) >= 0 ? WireFormat.WireType.LengthDelimited : WireFormat.WireType.Varint;
            // The wire type is tested first, so readField never sees a value of the wrong kind:
            // field 2 of a start reply sent as a varint (tag 0x10) is skipped. A readField that
            // returns false must not have read anything, because SkipLastField then consumes the
            // value.
            if (WireFormat.GetTagWireType(tag) != expected || !readField(input, field))
            {
                input.SkipLastField();
            }
        }
    }

    private static void WriteInt32(CodedOutputStream output, int field, int value)
    {
        // Negative values pass this test and are written as ten-byte varints.
        if (value != 0)
        {
            output.WriteTag(field, WireFormat.WireType.Varint);
            output.WriteInt32(value);
        }
    }

    private static void WriteInt64(CodedOutputStream output, int field, long value)
    {
        if (value != 0)
        {
            output.WriteTag(field, WireFormat.WireType.Varint);
            output.WriteInt64(value);
        }
    }

    /// <summary>
    /// The tag is the field number shifted left by three plus the wire type, so field 1 with value
    /// 300 becomes the bytes 08 AC 02.
    /// </summary>
    private static void WriteUInt32(CodedOutputStream output, int field, uint value)
    {
        if (value != 0)
        {
            output.WriteTag(field, WireFormat.WireType.Varint);
            output.WriteUInt32(value);
        }
    }

    private static void WriteString(CodedOutputStream output, int field, string value)
    {
        // The value must not be null, as its length is read first.
        if (value.Length > 0)
        {
            output.WriteTag(field, WireFormat.WireType.LengthDelimited);
            output.WriteString(value);
        }
    }
}
