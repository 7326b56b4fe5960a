using System.Globalization;
using Google.Protobuf;

namespace ZanClient.Extensions;

/// <summary>Conversions the client and scripts share.</summary>
public static class AppExtensions
{
    /// <summary>A boxed number or numeric text as a float, by the platform's standard conversion.</summary>
    public static float ToFloat(this object o) => Convert.ToSingle(o, CultureInfo.InvariantCulture);

    /// <summary>The message's Protocol Buffers encoding; null for an absent message.</summary>
    public static byte[]? Serialize(this IMessage? message) => message?.ToByteArray();
}
