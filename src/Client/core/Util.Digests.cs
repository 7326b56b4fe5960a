using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>MD5 of the UTF-8 bytes of <paramref name="source"/>, as 32 lowercase hex characters.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>The same digest as <see cref="md5"/>.</summary>
    public static string HashToMD5Hex(string sourceStr) => md5(sourceStr);

    private const int DigestChunk = 1 << 16;

    // One incremental hash per thread that digests files (the frame thread, the update's workers), reused file after file.
    [ThreadStatic]
    private static IncrementalHash? fileDigest;

    /// <summary>
    /// MD5 of a whole file, read in chunks through a pooled buffer, so digesting many files allocates nothing per file
    /// but the digest text; any failure is raised as "md5file() fail, error:" + cause.
    /// </summary>
    public static string md5file(string file)
    {
        Span<byte> digest = stackalloc byte[16];
        Md5FileInto(file, digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// Whether the MD5 of <paramref name="file"/> written as <see cref="md5file"/> writes it equals <paramref name="digest"/>,
    /// without making the digest text; failures are raised as by <see cref="md5file"/>.
    /// </summary>
    internal static bool Md5FileEquals(string file, string digest)
    {
        Span<byte> hash = stackalloc byte[16];
        Md5FileInto(file, hash);
        Span<char> text = stackalloc char[32];
        Convert.TryToHexStringLower(hash, text, out _);
        return digest.AsSpan().SequenceEqual(text);
    }

    private static void Md5FileInto(string file, Span<byte> digest)
    {
        byte[] chunk = ArrayPool<byte>.Shared.Rent(DigestChunk);
        IncrementalHash hash = fileDigest ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        try
        {
            using SafeFileHandle handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            long offset = 0;
            int read;
            while ((read = RandomAccess.Read(handle, chunk.AsSpan(0, DigestChunk), offset)) > 0)
            {
                hash.AppendData(chunk, 0, read);
                offset += read;
            }
            hash.GetHashAndReset(digest);
        }
        catch (Exception ex)
        {
            // A failed read leaves part of the file in the hash; the next file starts clean.
            hash.GetHashAndReset();
            throw new IOException("md5file() fail, error:" + ex.Message, ex);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="message"/>.</summary>
    public static string Encode(string message) => Convert.ToBase64String(Encoding.UTF8.GetBytes(message));

    /// <summary>The UTF-8 text of the Base64-decoded <paramref name="message"/>.</summary>
    public static string Decode(string message) => Encoding.UTF8.GetString(Convert.FromBase64String(message));
}
