using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZanClient.Manager;

namespace Zanvoria.Pack.Publish;

/// <summary>
/// Turns a content folder into a version of the game's resources: the script archive, "files.txt",
/// "version.txt" and the signature over both; and copies such a version into a resource server's folder.
/// </summary>
public sealed class ContentPublisher
{
    private readonly ECDsa _key;
    private readonly Action<string> _say;

    public ContentPublisher(ECDsa key, Action<string>? say = null)
    {
        _key = key;
        _say = say ?? (_ => { });
    }

    /// <summary>
    /// Compiles the scripts of <paramref name="scriptsFolder"/> (when given) with the game's Lua and writes their archive, the list, its signature and
    /// <paramref name="version"/> into <paramref name="contentFolder"/>; gives the list text.
    /// </summary>
    public string Stage(string contentFolder, string? scriptsFolder, string version)
    {
        CheckVersion(version);
        if (!Directory.Exists(contentFolder))
        {
            throw new PackException($"content folder {contentFolder} does not exist");
        }
        if (scriptsFolder != null)
        {
            ScriptCompileCheck.Run(scriptsFolder, Zanvoria.Lua.LuaSettings.Runtime);
            _say("wrote " + ScriptArchive.Write(scriptsFolder, contentFolder));
        }
        string list = ResListWriter.Build(contentFolder);
        byte[] bytes = Encoding.UTF8.GetBytes(list);
        WriteAtomically(Path.Combine(contentFolder, "files.txt"), bytes);
        WriteAtomically(Path.Combine(contentFolder, ResListSignature.FileName), Encoding.ASCII.GetBytes(ResListSignature.Sign(version, bytes, _key)));
        WriteAtomically(Path.Combine(contentFolder, "version.txt"), Encoding.ASCII.GetBytes(version));
        _say($"staged version {version}: {list.Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length} files listed");
        return list;
    }

    /// <summary>
    /// Copies a staged content folder into <paramref name="serverFolder"/>: listed files that differ first,
    /// then the signature and the list, and the version file last, so a client asking while this runs
    /// sees either the old version or the whole new one.
    /// </summary>
    public void Publish(string contentFolder, string serverFolder)
    {
        string listPath = Path.Combine(contentFolder, "files.txt");
        if (!File.Exists(listPath) || !File.Exists(Path.Combine(contentFolder, "version.txt")))
        {
            throw new PackException($"{contentFolder} holds no staged version (files.txt and version.txt); stage it first");
        }
        Directory.CreateDirectory(serverFolder);
        int copied = 0;
        foreach (string line in File.ReadAllText(listPath).Split("\r\n", StringSplitOptions.RemoveEmptyEntries))
        {
            string path = line.Split('|')[0];
            string source = Path.Combine(contentFolder, path);
            string target = Path.Combine(serverFolder, path);
            if (File.Exists(target) && SameBytes(source, target))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            CopyAtomically(source, target);
            copied++;
        }
        CopyAtomically(Path.Combine(contentFolder, ResListSignature.FileName), Path.Combine(serverFolder, ResListSignature.FileName));
        CopyAtomically(listPath, Path.Combine(serverFolder, "files.txt"));
        CopyAtomically(Path.Combine(contentFolder, "version.txt"), Path.Combine(serverFolder, "version.txt"));
        _say($"published {File.ReadAllText(Path.Combine(contentFolder, "version.txt"))} to {serverFolder}: {copied} files copied");
    }

    /// <summary>Sets "updatePublicKey" in a client configuration file to this key's public half, keeping its other keys.</summary>
    public void WriteClientKey(string settingsFile)
    {
        JsonObject settings = new();
        if (File.Exists(settingsFile))
        {
            try
            {
                settings = JsonNode.Parse(File.ReadAllText(settingsFile), documentOptions: new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                }) as JsonObject ?? throw new PackException($"{settingsFile} does not hold a JSON object");
            }
            catch (JsonException e)
            {
                throw new PackException($"{settingsFile} is not valid JSON: {e.Message}");
            }
        }
        settings["updatePublicKey"] = SigningKey.PublicKeyText(_key);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(settingsFile))!);
        WriteAtomically(settingsFile, Encoding.UTF8.GetBytes(settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
        _say("wrote the update public key into " + settingsFile);
    }

    private static void CheckVersion(string version)
    {
        string[] parts = version.Split('.');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            throw new PackException($"version \"{version}\" is not of the form main.primary.patch, such as 1.0.0");
        }
    }

    private static bool SameBytes(string a, string b) =>
        new FileInfo(a).Length == new FileInfo(b).Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    // The side file starts with a dot so the resource server never hands out a half-copied file.
    private static void CopyAtomically(string source, string target)
    {
        string temp = Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + ".tmp");
        File.Copy(source, temp, overwrite: true);
        File.Move(temp, target, overwrite: true);
    }
}
