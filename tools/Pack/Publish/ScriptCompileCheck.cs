using Zanvoria.Lua;

namespace Zanvoria.Pack.Publish;

/// <summary>
/// Compiles every script of the game with the game's Lua before it is published, so a syntax error
/// stops the publish with the file and line instead of reaching players.
/// </summary>
public static class ScriptCompileCheck
{
    /// <summary>Compiles each ".lua" file under <paramref name="scriptsFolder"/> with <paramref name="runtime"/>.</summary>
    /// <exception cref="PackException">A script does not compile (every failing file is named), or Lua cannot be loaded.</exception>
    public static void Run(string scriptsFolder, LuaRuntime runtime)
    {
        if (!Directory.Exists(scriptsFolder))
        {
            throw new PackException($"scripts folder {scriptsFolder} does not exist");
        }
        string[] files = Directory.EnumerateFiles(scriptsFolder, "*.lua", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(scriptsFolder, f).Split(Path.DirectorySeparatorChar).Any(part => part.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (files.Length == 0)
        {
            return;
        }
        var errors = new List<string>();
        try
        {
            using var lua = new LuaState(runtime, new LuaFileLoader());
            foreach (string file in files)
            {
                string? error = lua.Compile(File.ReadAllBytes(file), "@" + file.Replace('\\', '/'));
                if (error != null)
                {
                    errors.Add(error);
                }
            }
        }
        catch (LuaException e)
        {
            throw new PackException("cannot check the scripts: " + e.Message);
        }
        if (errors.Count > 0)
        {
            throw new PackException(
                $"{errors.Count} script(s) do not compile, nothing was published:\n  " + string.Join("\n  ", errors));
        }
    }
}
