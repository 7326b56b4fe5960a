/// <summary>The player's data folder of an installed release, as the XDG base directory rules place it.</summary>
public static class PlayerDataFolder
{
    public const string Name = "zanvoria";

    /// <summary>
    /// $XDG_DATA_HOME/zanvoria when that variable holds an absolute path (a relative one is to be ignored),
    /// else $HOME/.local/share/zanvoria.
    /// </summary>
    /// <exception cref="InvalidOperationException">Neither variable gives a home to write in.</exception>
    public static string Resolve(Func<string, string?> environment)
    {
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
        {
            return Path.Combine(dataHome, Name);
        }
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            throw new InvalidOperationException("neither XDG_DATA_HOME nor HOME names a folder to keep the game's data in; start the game with --data DIR");
        }
        return Path.Combine(home, ".local", "share", Name);
    }
}
