using System.Text.Json;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Network;

/// <summary>
/// What this device keeps of the game accounts it logged in to: each account's device credential, issued by the
/// game server on the first login, and the name last logged in with. The file ("accounts.json" in the data folder)
/// is readable by its owner only and replaced in one step; its credentials are never logged.
/// Scripts read and keep through the static methods; the file is read again when the data folder changes.
/// </summary>
public static class AccountStore
{
    public const string FileName = "accounts.json";

    private static string? loadedFrom;
    private static Dictionary<string, string> credentials = new(StringComparer.Ordinal);
    private static string lastAccount = "";

    /// <summary>The account named on the command line (<c>--account</c>), or null.</summary>
    public static string? CommandLineAccount { get; set; }

    /// <summary>The account to log in with at start: the command line's, else the last one used here, else "".</summary>
    public static string StartAccount()
    {
        if (!string.IsNullOrEmpty(CommandLineAccount))
        {
            return CommandLineAccount;
        }
        Load();
        return lastAccount;
    }

    /// <summary>The credential kept for <paramref name="account"/>, or "" when this device has none.</summary>
    public static string Credential(string? account)
    {
        Load();
        return account != null && credentials.TryGetValue(account, out string? credential) ? credential : "";
    }

    /// <summary>True when this device keeps a credential for <paramref name="account"/>.</summary>
    public static bool HasCredential(string? account) => Credential(account).Length > 0;

    /// <summary>Keeps the credential the server issued for <paramref name="account"/>; false (logged) when it cannot be written.</summary>
    public static bool Keep(string? account, string? credential)
    {
        if (string.IsNullOrEmpty(account) || string.IsNullOrEmpty(credential))
        {
            return false;
        }
        Load();
        credentials[account] = credential;
        lastAccount = account;
        return Save();
    }

    /// <summary>Remembers <paramref name="account"/> as the one to log in with next time.</summary>
    public static bool UseAccount(string? account)
    {
        if (string.IsNullOrEmpty(account))
        {
            return false;
        }
        Load();
        if (lastAccount == account)
        {
            return true;
        }
        lastAccount = account;
        return Save();
    }

    private static string StorePath => Path.Combine(Util.DataPath, FileName);

    private static void Load()
    {
        string path = StorePath;
        if (loadedFrom == path)
        {
            return;
        }
        loadedFrom = path;
        credentials = new Dictionary<string, string>(StringComparer.Ordinal);
        lastAccount = "";
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), AccountFileContext.Default.AccountFile);
            foreach (var (name, credential) in file?.Credentials ?? [])
            {
                if (name.Length > 0 && credential.Length > 0)
                {
                    credentials[name] = credential;
                }
            }
            lastAccount = file?.Last ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Kept aside rather than overwritten by the next save: its credentials may still be read by hand.
            string aside = path + ".unreadable";
            Log.Error($"The account file {path} cannot be read ({e.GetType().Name}); it is kept as {aside} and this device starts without credentials");
            TryMove(path, aside);
        }
    }

    private static bool Save()
    {
        string path = StorePath;
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = new AccountFile { Last = lastAccount, Credentials = new SortedDictionary<string, string>(credentials, StringComparer.Ordinal) };
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(file, AccountFileContext.Default.AccountFile);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The account file {path} cannot be written: {e.Message}");
            TryMove(temporary, null);
            return false;
        }
    }

    private static void TryMove(string from, string? to)
    {
        try
        {
            if (to == null)
            {
                File.Delete(from);
            }
            else
            {
                File.Move(from, to, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{from} could not be {(to == null ? "removed" : "moved")}: {e.Message}");
        }
    }
}
