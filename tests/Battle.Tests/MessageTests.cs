/*
 * Encodes battle messages and decodes them again, expecting equal values, and feeds the decoders
 * hand-written bytes to fix how they treat unknown, mistyped and cut-off fields.
 */
using Google.Protobuf;
using Zanvoria.Battle.Rules;

namespace Zanvoria.Battle.Tests;

public class MessageTests
{
    [Fact]
    public void A_start_reply_survives_encoding_with_its_heroes()
    {
        // The seed and the second hero's first stat need nearly all 64 bits, so a narrower field
        // would show. The zeros must come back as zeros even if they are left out of the bytes.
        var reply = new BattleStartReply(0, "go", 2, ulong.MaxValue - 3,
            [new HeroEntry(1001, new UnitStats(320, 100, 52, 18, 14)), new HeroEntry(1002, new UnitStats(long.MaxValue, 0, 1, 0, 0))]);
        BattleStartReply back = BattleMessages.DecodeStartReply(BattleMessages.EncodeStartReply(reply));
        Assert.Equal((reply.Code, reply.Text, reply.DungeonId, reply.Seed), (back.Code, back.Text, back.DungeonId, back.Seed));
        Assert.Equal(reply.Heroes, back.Heroes);
    }

    [Fact]
    public void Unknown_fields_and_fields_of_the_wrong_wire_type_are_skipped()
    {
        // field 9 varint 5 (unknown), field 3 as a length-delimited 1-byte value (wrong type), then field 3 varint 2.
        byte[] bytes = [0x48, 0x05, 0x1A, 0x01, 0x07, 0x18, 0x02];
        Assert.Equal(2u, BattleMessages.DecodeStartReply(bytes).DungeonId);
        // 0x0A opens field 1 as length-delimited and 0x7F promises 127 bytes, but none follow, so
        // decoding must throw instead of giving a partial request.
        Assert.Throws<InvalidProtocolBufferException>(() => BattleMessages.DecodeStartRequest([0x0A, 0x7F]));
    }

    [Fact]
    public void A_report_reply_survives_encoding()
    {
        var reply = new BattleReportReply(4, "does not match", true, 0, 12);
        Assert.Equal(reply, BattleMessages.DecodeReportReply(BattleMessages.EncodeReportReply(reply)));
        byte[] report = [1, 2, 3];
        Assert.Equal(report, BattleMessages.DecodeReportRequest(BattleMessages.EncodeReportRequest(report)));
    }
}
