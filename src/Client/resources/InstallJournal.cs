using System.Text;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// Puts several prepared files and folders of the data folder into place as one step: everything is staged
/// beside its target first, then the list of moves is written to "install.txt", then the moves are made and the
/// list removed. The list's write is the moment the install happens: a process that dies before it leaves the
/// old files, one that dies after it has the install finished by <see cref="Recover"/> on the next start.
/// Each move can be made again harmlessly, so an interrupted recovery is simply run once more.
/// </summary>
internal sealed class InstallJournal
{
    public const string FileName = "install.txt";

    /// <summary>Suffix of a folder being filled beside the one it will replace.</summary>
    public const string StagedFolderSuffix = ".unpacking";

    /// <summary>Suffix of a file written beside the one it will replace.</summary>
    public const string StagedFileSuffix = ".staged";

    // Suffix of a replaced folder between the two renames that swap a new one in.
    private const string OldFolderSuffix = ".old";

    private readonly List<string[]> steps = new();

    /// <summary>
    /// Replaces the folder <paramref name="target"/> by <paramref name="staged"/> (both relative to the data folder);
    /// the folder it replaces moves to <paramref name="keepOldAt"/> when given, and is deleted otherwise.
    /// </summary>
    public InstallJournal ReplaceFolder(string staged, string target, string? keepOldAt = null)
    {
        steps.Add(new[] { "folder", staged, target, keepOldAt ?? string.Empty });
        return this;
    }

    /// <summary>Replaces the file <paramref name="target"/> by <paramref name="staged"/>.</summary>
    public InstallJournal ReplaceFile(string staged, string target)
    {
        steps.Add(new[] { "file", staged, target });
        return this;
    }

    /// <summary>Writes <paramref name="bytes"/> beside <paramref name="target"/> now and replaces it with them in the install.</summary>
    public InstallJournal WriteFile(string dataPath, string target, byte[] bytes)
    {
        string staged = target + StagedFileSuffix;
        File.WriteAllBytes(dataPath + staged, bytes);
        return ReplaceFile(staged, target);
    }

    /// <summary>Copies <paramref name="source"/> beside <paramref name="target"/> now and replaces it with the copy in the install.</summary>
    public InstallJournal CopyFile(string dataPath, string source, string target)
    {
        string staged = target + StagedFileSuffix;
        File.Copy(dataPath + source, dataPath + staged, overwrite: true);
        return ReplaceFile(staged, target);
    }

    /// <summary>Deletes a file or folder once everything else is in place.</summary>
    public InstallJournal Delete(string path)
    {
        steps.Add(new[] { "delete", path });
        return this;
    }

    /// <summary>Records the install and makes it; null when done, else what failed (the next start finishes it).</summary>
    public string? Commit(string dataPath) => Record(dataPath) ?? Apply(dataPath, steps);

    /// <summary>Writes the list of moves, the moment from which the install counts as made; null, or what failed.</summary>
    public string? Record(string dataPath)
    {
        string journal = dataPath + FileName;
        try
        {
            var text = new StringBuilder();
            foreach (string[] step in steps)
            {
                text.Append(string.Join('|', step)).Append('\n');
            }
            File.WriteAllText(journal + StagedFileSuffix, text.ToString());
            File.Move(journal + StagedFileSuffix, journal, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot record the install in {journal}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// At start, before anything reads the data folder: finishes an install that was recorded, or else removes
    /// what an unrecorded one had staged. Null when the folder is consistent, else what failed.
    /// </summary>
    public static string? Recover(string dataPath)
    {
        string journal = dataPath + FileName;
        if (!Directory.Exists(dataPath))
        {
            return null;
        }
        try
        {
            if (!File.Exists(journal))
            {
                RemoveLeftovers(dataPath);
                return null;
            }
            List<string[]>? steps = Parse(dataPath, File.ReadAllLines(journal));
            if (steps == null)
            {
                File.Delete(journal);
                return $"{journal} is damaged; it was removed";
            }
            Log.Warning("Finishing the install an earlier run was stopped in (" + journal + ")");
            return Apply(dataPath, steps);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot finish the install of {journal}: {e.Message}";
        }
    }

    private static string? Apply(string dataPath, List<string[]> steps)
    {
        try
        {
            foreach (string[] step in steps)
            {
                switch (step[0])
                {
                    case "folder":
                        SwapFolder(dataPath + step[1], dataPath + step[2], step[3].Length == 0 ? null : dataPath + step[3]);
                        break;
                    case "file":
                        if (File.Exists(dataPath + step[1]))
                        {
                            File.Move(dataPath + step[1], dataPath + step[2], overwrite: true);
                        }
                        break;
                }
            }
            foreach (string[] step in steps.Where(s => s[0] == "delete"))
            {
                DeleteIfPresent(dataPath + step[1]);
            }
            File.Delete(dataPath + FileName);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot put the update in place: {e.Message}";
        }
    }

    // Two renames, each redone only while its source is still there: the old folder out of the way, the new one in.
    private static void SwapFolder(string staged, string target, string? keepOldAt)
    {
        string old = keepOldAt ?? target + OldFolderSuffix;
        if (Directory.Exists(staged))
        {
            if (Directory.Exists(target))
            {
                DeleteIfPresent(old);
                Directory.CreateDirectory(Path.GetDirectoryName(old.TrimEnd('/'))!);
                Directory.Move(target, old);
            }
            Directory.Move(staged, target);
        }
        if (keepOldAt == null)
        {
            DeleteIfPresent(old);
        }
    }

    // Steps name paths below the data folder only; a list that names anything else is not ours to follow.
    private static List<string[]>? Parse(string dataPath, string[] lines)
    {
        var steps = new List<string[]>();
        foreach (string line in lines.Where(l => l.Length > 0))
        {
            string[] step = line.Split('|');
            int paths = step[0] switch
            {
                "folder" => 4,
                "file" => 3,
                "delete" => 2,
                _ => 0,
            };
            if (paths == 0 || step.Length != paths || step.Skip(1).Any(p => p.Length > 0 && ResPath.Resolve(dataPath, p) == null))
            {
                return null;
            }
            steps.Add(step);
        }
        return steps;
    }

    private static void RemoveLeftovers(string dataPath)
    {
        foreach (string folder in new[] { dataPath, dataPath + VersionRollback.KeptFolder })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            foreach (string dir in Directory.GetDirectories(folder))
            {
                if (dir.EndsWith(StagedFolderSuffix, StringComparison.Ordinal) || dir.EndsWith(OldFolderSuffix, StringComparison.Ordinal))
                {
                    Directory.Delete(dir, true);
                }
            }
            foreach (string file in Directory.GetFiles(folder, "*" + StagedFileSuffix))
            {
                File.Delete(file);
            }
        }
    }

    private static void DeleteIfPresent(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
        else if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
