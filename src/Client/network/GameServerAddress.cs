using System.Globalization;

namespace ZanClient.Network;

/// <summary>One game server the client may connect to: a host name or address, and its UDP port.</summary>
public readonly record struct GameServerAddress(string Host, int Port)
{
    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";

    /// <summary>Reads "host:port" (an IPv6 address in brackets: "[::1]:15940"); false for anything else.</summary>
    public static bool TryParse(string? text, out GameServerAddress address)
    {
        address = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            return false;
        }
        string host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }
        else if (host.Contains(':'))
        {
            return false;
        }
        if (host.Length == 0 || host.Any(char.IsWhiteSpace))
        {
            return false;
        }
        address = new GameServerAddress(host, port);
        return true;
    }
}
