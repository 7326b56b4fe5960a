namespace Zanvoria.Battle.Rules;

/// <summary>
/// What the client tells the server of a battle it played: the dungeon, the seed, whether it was won and the
/// heroes' choices in turn order. Bytes: "ZBR" and version 1, then varints: dungeon, seed, won (0 or 1),
/// the count of choices and per choice the actor id, 0 or 1 for the skill, the target id.
/// </summary>
public sealed record BattleReport(uint DungeonId, ulong Seed, bool Victory, IReadOnlyList<BattleChoice> Choices)
{
    /// <summary>More choices than any battle of <see cref="TurnBattle.MaxRounds"/> rounds can hold.</summary>
    public const int MaxChoices = 4096;

    private static readonly byte[] Magic = "ZBR\u0001"u8.ToArray();

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        stream.Write(Magic);
        WriteVarint(stream, DungeonId);
        WriteVarint(stream, Seed);
        WriteVarint(stream, Victory ? 1UL : 0UL);
        WriteVarint(stream, (ulong)Choices.Count);
        foreach (BattleChoice choice in Choices)
        {
            WriteVarint(stream, (ulong)choice.ActorId);
            WriteVarint(stream, choice.UseSkill ? 1UL : 0UL);
            WriteVarint(stream, (ulong)choice.TargetId);
        }
        return stream.ToArray();
    }

    /// <exception cref="FormatException">The bytes are not a whole report; the message says what is wrong.</exception>
    public static BattleReport FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new FormatException("not a battle report (its first bytes are not \"ZBR\" version 1)");
        }
        int at = Magic.Length;
        uint dungeon = (uint)ReadVarint(bytes, ref at, uint.MaxValue, "dungeon");
        ulong seed = ReadVarint(bytes, ref at, ulong.MaxValue, "seed");
        bool victory = ReadVarint(bytes, ref at, 1, "result") == 1;
        int count = (int)ReadVarint(bytes, ref at, MaxChoices, "count of choices");
        var choices = new BattleChoice[count];
        for (int i = 0; i < count; i++)
        {
            long actor = (long)ReadVarint(bytes, ref at, long.MaxValue, "actor");
            bool skill = ReadVarint(bytes, ref at, 1, "skill flag") == 1;
            long target = (long)ReadVarint(bytes, ref at, long.MaxValue, "target");
            choices[i] = new BattleChoice(actor, skill, target);
        }
        if (at != bytes.Length)
        {
            throw new FormatException($"{bytes.Length - at} bytes follow the last choice");
        }
        return new BattleReport(dungeon, seed, victory, choices);
    }

    private static void WriteVarint(Stream stream, ulong value)
    {
        while (value >= 0x80)
        {
            stream.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        stream.WriteByte((byte)value);
    }

    private static ulong ReadVarint(ReadOnlySpan<byte> bytes, ref int at, ulong max, string what)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (at >= bytes.Length)
            {
                throw new FormatException($"the report ends inside its {what}");
            }
            byte b = bytes[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > max)
                {
                    throw new FormatException($"its {what} {value} is out of range (at most {max})");
                }
                return value;
            }
        }
        throw new FormatException($"its {what} is longer than a 64-bit number");
    }
}
