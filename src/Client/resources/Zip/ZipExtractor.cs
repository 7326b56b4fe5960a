using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using ZanClient.Manager;

namespace ZanClient.Component;

/// <summary>The zip worker's extract step: every entry of an archive into a folder, files overwritten.</summary>
internal static class ZipExtractor
{
    private const int CopyBuffer = 1 << 16;

    /// <summary>
    /// Unpacks <paramref name="zipfile"/> into <paramref name="outPath"/>, calling <paramref name="onFile"/> with
    /// each file's entry name once the file is complete on disk (never for folders). Raises
    /// <see cref="ZipRefusedException"/>, before anything is written, when an entry would land outside
    /// the folder or the archive holds another number of files than <paramref name="expected"/>, and, after
    /// writing it, when a file's bytes do not give the CRC-32 the archive records for it: callers unpack into a
    /// side folder and drop it on any refusal, so a damaged archive installs nothing.
    /// </summary>
    public static void Extract(string zipfile, string outPath, uint expected, Action<string> onFile)
    {
        using var archive = new ZipArchive(new FileStream(zipfile, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBuffer), ZipArchiveMode.Read);
        var targets = new List<(ZipArchiveEntry Entry, string Path)>(archive.Entries.Count);
        uint files = 0;
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            string? path = ResPath.Resolve(outPath, entry.FullName.TrimEnd('/', '\\'));
            if (path == null)
            {
                throw new ZipRefusedException($"entry \"{entry.FullName}\" would land outside {outPath}; the archive is refused");
            }
            targets.Add((entry, path));
            if (!IsFolder(entry))
            {
                files++;
            }
        }
        if (files != expected)
        {
            throw new ZipRefusedException($"holds {files} files but its name states {expected}; the archive is refused");
        }
        var buffer = new byte[CopyBuffer];
        // Script archives hold thousands of small files in a few folders: each folder is made once.
        var folders = new HashSet<string>(StringComparer.Ordinal);
        MakeFolder(outPath, folders);
        foreach (var (entry, path) in targets)
        {
            if (IsFolder(entry))
            {
                MakeFolder(path, folders);
                continue;
            }
            MakeFolder(Path.GetDirectoryName(path)!, folders);
            var crc = new Crc32();
            using (Stream source = entry.Open())
            using (var sink = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                BufferSize = 0,
                PreallocationSize = entry.Length,
            }))
            {
                int n;
                while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
                {
                    crc.Append(buffer.AsSpan(0, n));
                    sink.Write(buffer, 0, n);
                }
            }
            uint actual = crc.GetCurrentHashAsUInt32();
            if (actual != entry.Crc32)
            {
                throw new ZipRefusedException(string.Format(CultureInfo.InvariantCulture,
                    "entry \"{0}\" is damaged (CRC-32 {1:x8}, the archive records {2:x8}); the archive is refused", entry.FullName, actual, entry.Crc32));
            }
            onFile(entry.FullName);
        }
    }

    /// <summary>
    /// The bytes the archive's files take once unpacked, as its central directory records them (read without
    /// unpacking anything), or null when the file is no readable archive.
    /// </summary>
    public static long? UnpackedBytes(string zipfile)
    {
        try
        {
            using var archive = new ZipArchive(new FileStream(zipfile, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBuffer), ZipArchiveMode.Read);
            long total = 0;
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                total += entry.Length;
            }
            return total;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void MakeFolder(string folder, HashSet<string> made)
    {
        if (made.Add(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    private static bool IsFolder(ZipArchiveEntry entry) =>
        entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');
}
