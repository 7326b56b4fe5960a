using System.Globalization;
using System.Text;

namespace ZanClient.Manager;

/// <summary>
/// "startup.txt" in the data folder: which installed version is on trial and how many of its starts have run
/// the scripts without reaching Main.OnInitOK, and the last version given up on. Lines of key=value.
/// </summary>
internal sealed class StartRecord
{
    public const string FileName = "startup.txt";

    /// <summary>The installed version that has not yet started successfully, or empty.</summary>
    public string trying = string.Empty;

    /// <summary>Starts of <see cref="trying"/> that ran its scripts and did not reach Main.OnInitOK.</summary>
    public int failures;

    /// <summary>The version the client returned from; it is not installed again, nor any older one.</summary>
    public string refused = string.Empty;

    /// <summary>The record in the data folder; an empty one when there is none or it cannot be read.</summary>
    public static StartRecord Load(string dataPath)
    {
        var record = new StartRecord();
        string path = dataPath + FileName;
        string[] lines;
        try
        {
            lines = File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return record;
        }
        foreach (string line in lines)
        {
            int eq = line.IndexOf('=');
            string key = eq < 0 ? line : line[..eq];
            string value = eq < 0 ? string.Empty : line[(eq + 1)..].Trim();
            switch (key)
            {
                case "trying": record.trying = value; break;
                case "failures": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out record.failures); break;
                case "refused": record.refused = value; break;
            }
        }
        return record;
    }

    public byte[] ToBytes() => Encoding.UTF8.GetBytes(
        $"trying={trying}\nfailures={failures.ToString(CultureInfo.InvariantCulture)}\nrefused={refused}\n");

    /// <summary>Replaces the record through a side file, so it is the old one or this one, never half of each.</summary>
    public void Save(string dataPath)
    {
        string path = dataPath + FileName;
        File.WriteAllBytes(path + InstallJournal.StagedFileSuffix, ToBytes());
        File.Move(path + InstallJournal.StagedFileSuffix, path, overwrite: true);
    }
}
