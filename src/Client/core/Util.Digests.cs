using System.Security.Cryptography;
using System.Text;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>MD5 of the UTF-8 bytes of <paramref name="source"/>, as 32 lowercase hex characters.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>The same digest as <see cref="md5"/>.</summary>
    public static string HashToMD5Hex(string sourceStr) => md5(sourceStr);

    /// <summary>MD5 of a whole file, streamed; any failure is raised as "md5file() fail, error:" + cause.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception ex)
        {
            throw new IOException("md5file() fail, error:" + ex.Message, ex);
        }
    }

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="message"/>.</summary>
    public static string Encode(string message) => Convert.ToBase64String(Encoding.UTF8.GetBytes(message));

    /// <summary>The UTF-8 text of the Base64-decoded <paramref name="message"/>.</summary>
    public static string Decode(string message) => Encoding.UTF8.GetString(Convert.FromBase64String(message));
}
