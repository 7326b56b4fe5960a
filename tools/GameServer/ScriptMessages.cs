using Google.Protobuf;

namespace Zanvoria.GameServer;

/// <summary>
/// The script messages the reference server answers, encoded as the Protocol Buffers messages of
/// "game.proto" beside this file (the sample game's scripts load the same schema).
/// </summary>
public static class ScriptMessages
{
    /// <summary>Login request (LoginRequest: 1 account) answered with <see cref="LoginReply"/>.</summary>
    public const string Login = "Login";

    /// <summary>Name of the answer to a login (LoginReply: 1 code, 2 text, 3 session).</summary>
    public const string LoginReply = "LoginReply";

    /// <summary>Any payload, sent back unchanged under the same name.</summary>
    public const string Echo = "Echo";

    /// <summary>Login accepted.</summary>
    public const int CodeOk = 0;

    /// <summary>The account name is empty, too long or holds control characters.</summary>
    public const int CodeBadAccount = 1;

    /// <summary>The request is not a readable LoginRequest.</summary>
    public const int CodeMalformed = 2;

    /// <summary>Longest account name accepted, in characters.</summary>
    public const int MaxAccountLength = 32;

    /// <summary>Reads the account of a LoginRequest; false when the bytes are not one.</summary>
    public static bool TryReadLogin(byte[] payload, out string account)
    {
        account = string.Empty;
        try
        {
            var input = new CodedInputStream(payload);
            uint tag;
            while ((tag = input.ReadTag()) != 0)
            {
                if (tag == WireFormat.MakeTag(1, WireFormat.WireType.LengthDelimited))
                {
                    account = input.ReadString();
                }
                else
                {
                    input.SkipLastField();
                }
            }
            return true;
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
    }

    /// <summary>Encodes a LoginRequest, as the scripts do.</summary>
    public static byte[] EncodeLogin(string account)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        output.WriteTag(1, WireFormat.WireType.LengthDelimited);
        output.WriteString(account);
        output.Flush();
        return stream.ToArray();
    }

    /// <summary>Encodes a LoginReply.</summary>
    public static byte[] EncodeLoginReply(int code, string text, int session)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        if (code != 0)
        {
            output.WriteTag(1, WireFormat.WireType.Varint);
            output.WriteInt32(code);
        }
        if (text.Length > 0)
        {
            output.WriteTag(2, WireFormat.WireType.LengthDelimited);
            output.WriteString(text);
        }
        if (session != 0)
        {
            output.WriteTag(3, WireFormat.WireType.Varint);
            output.WriteInt32(session);
        }
        output.Flush();
        return stream.ToArray();
    }

    /// <summary>Decodes a LoginReply (for tests and tools; the game's scripts decode it themselves).</summary>
    public static (int Code, string Text, int Session) DecodeLoginReply(byte[] payload)
    {
        int code = 0, session = 0;
        string text = string.Empty;
        var input = new CodedInputStream(payload);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (WireFormat.GetTagFieldNumber(tag))
            {
                case 1: code = input.ReadInt32(); break;
                case 2: text = input.ReadString(); break;
                case 3: session = input.ReadInt32(); break;
                default: input.SkipLastField(); break;
            }
        }
        return (code, text, session);
    }

    /// <summary>Whether an account name may log in: 1 to 32 characters, none of them a control character.</summary>
    public static bool IsValidAccount(string account)
    {
        if (account.Length == 0 || account.Length > MaxAccountLength)
        {
            return false;
        }
        foreach (char c in account)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>"game.proto" as a serialized FileDescriptorSet, the form the scripts' Protocol Buffers module loads.</summary>
    public static byte[] DescriptorSet() => Zanvoria.Messages.GameDescriptorSet.Serialize();
}
