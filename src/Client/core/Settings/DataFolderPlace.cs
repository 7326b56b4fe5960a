/// <summary>Where the client keeps its writable data when the command line names no folder.</summary>
public enum DataFolderPlace
{
    /// <summary>"PersistentData" beside the installed game folder (a developer's build).</summary>
    Game = 0,

    /// <summary>The player's own data folder: $XDG_DATA_HOME/zanvoria, else ~/.local/share/zanvoria (an installed release).</summary>
    User = 1,
}
