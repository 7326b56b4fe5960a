using System.Diagnostics;
using System.Text.Json;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The sample game built the way the build script builds it: packaged content and an installed game folder.</summary>
internal static class SampleContent
{
    /// <summary>Packs the repository's assets, tables and scripts (or the scripts of <paramref name="scripts"/>) into <paramref name="folder"/>/content.</summary>
    public static string Build(string folder, string? scripts = null)
    {
        string root = RepositoryRoot();
        string content = Path.Combine(folder, "content");
        string pack = Path.Combine(AppContext.BaseDirectory, "zanvoria-pack.dll");
        Check(pack, "--source", Path.Combine(root, "game/assets"), "--out", content, "--quiet");
        Check(pack, "tables", "--source", Path.Combine(root, "game/tables"), "--out", content);
        Check(pack, "publish", "--version", "1.0.0", "--content", content, "--scripts", scripts ?? Path.Combine(root, "game/lua"),
            "--key", Path.Combine(folder, "signing.key"));
        return content;
    }

    /// <summary>Builds the data tables of the CSV files in <paramref name="source"/> into <paramref name="content"/>, replacing the ones there.</summary>
    public static void ReplaceTables(string source, string content)
    {
        string tables = Path.Combine(content, "Tables");
        if (Directory.Exists(tables))
        {
            Directory.Delete(tables, recursive: true);
        }
        BuildTables(source, content);
    }

    /// <summary>A copy of the repository's table sources in <paramref name="to"/>, for a test to change.</summary>
    public static string CopyTables(string to)
    {
        CopyTree(Path.Combine(RepositoryRoot(), "game/tables"), to);
        return to;
    }

    /// <summary>
    /// Stages <paramref name="content"/> as <paramref name="version"/> with <paramref name="scripts"/>, signed with the
    /// key of <see cref="Build"/>, copies it into the resource server's folder <paramref name="server"/> and writes the
    /// public key into the game's settings file, as the build script does for a release.
    /// </summary>
    public static void Publish(string folder, string content, string scripts, string version, string server, string game)
    {
        Check(Path.Combine(AppContext.BaseDirectory, "zanvoria-pack.dll"), "publish", "--version", version, "--content", content,
            "--scripts", scripts, "--key", Path.Combine(folder, "signing.key"), "--server", server,
            "--client-settings", Path.Combine(game, "client.settings.json"));
    }

    /// <summary>The 1-based number of the first line of the script file that holds <paramref name="text"/>, as Lua's errors name it.</summary>
    public static int LineOf(string scriptFile, string text)
    {
        int index = Array.FindIndex(File.ReadAllLines(scriptFile), line => line.Contains(text, StringComparison.Ordinal));
        Assert.True(index >= 0, $"{scriptFile} has no line holding {text}");
        return index + 1;
    }

    /// <summary>The installed game's own files (resources, scenes) beside a settings file naming these loopback ports.</summary>
    public static string GameFolder(string folder, int resPort, int serverPort)
    {
        string game = Path.Combine(folder, "game");
        foreach (string part in new[] { "Resources", "Scenes", "Lua" })
        {
            CopyTree(Path.Combine(AppContext.BaseDirectory, part), Path.Combine(game, part));
        }
        File.WriteAllText(Path.Combine(game, "client.settings.json"), JsonSerializer.Serialize(new
        {
            resUrl = $"http://127.0.0.1:{resPort}/",
            socketPort = serverPort,
        }));
        return game;
    }

    /// <summary>The dungeons of the sample game's table: id and name, in the table's order.</summary>
    public static IEnumerable<(int Id, string Name)> Dungeons()
    {
        string[] lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "game/tables/DungeonTable.csv"));
        string[] header = lines[0].Split(',');
        int id = Array.IndexOf(header, "id"), name = Array.IndexOf(header, "name");
        return lines.Skip(1).Where(line => line.Length > 0).Select(line => line.Split(','))
            .Select(cells => (int.Parse(cells[id], System.Globalization.CultureInfo.InvariantCulture), cells[name]));
    }

    /// <summary>
    /// A repository of the sample game's sources in <paramref name="to"/> (scripts, assets, tables, scenes, built-in
    /// resources), for a test to run the game from in developer mode and to change; gives its folder.
    /// </summary>
    public static string CopyRepository(string to)
    {
        foreach (string part in new[] { "lua", "assets", "tables", "scenes", "resources" })
        {
            CopyTree(Path.Combine(RepositoryRoot(), "game", part), Path.Combine(to, "game", part));
        }
        return to;
    }

    /// <summary>A copy of the repository's scripts in <paramref name="to"/>, for a test to change.</summary>
    public static string CopyScripts(string to)
    {
        CopyTree(Path.Combine(RepositoryRoot(), "game/lua"), to);
        return to;
    }

    internal static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Builds the data tables of the CSV files in <paramref name="source"/> into <paramref name="content"/>, as <see cref="Build"/> does.</summary>
    public static void BuildTables(string source, string content) =>
        Check(Path.Combine(AppContext.BaseDirectory, "zanvoria-pack.dll"), "tables", "--source", source, "--out", content);

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zanvoria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (with Zanvoria.sln) is not above the test folder.");
    }

    private static void Check(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(tool);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The content builder did not finish: " + string.Join(' ', arguments));
        }
        Assert.True(process.ExitCode == 0, $"zanvoria-pack {string.Join(' ', arguments)}:\n{stdout.Result}{stderr.Result}");
    }
}
