using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Input;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Developer mode from a repository: script files that change while the game runs are loaded again into the
/// running state, and <c>Main.OnReload(modules)</c> is called to rebuild what they show. A watcher on the script
/// folder notices saves (a change counts once the folder has been quiet for a moment, as editors write in
/// several steps); F5 reloads every loaded script. A module's table keeps its identity: whoever holds it sees
/// the new functions, and its other fields keep their running values; the module's local variables start
/// afresh. A file that does not compile, a folder that vanishes or a file that cannot be read is reported and
/// the running scripts stay as they were. When the executable gives it a <see cref="ContentBuilder"/>, the asset
/// and table sources are watched too: a change builds the content again in-process, open bundles and loaded
/// tables take the new files, and Main.OnReload is told which tables and bundles changed; a source that does not
/// build is shown on the error screen and the running game keeps its content.
/// </summary>
public sealed partial class ScriptReloader : Zanvoria.Engine.Behaviour
{
    private const double QuietSeconds = 0.3;
    private const double FolderLookSeconds = 1.0;
    private const string MainScript = "Main";

    private readonly object gate = new();
    private readonly SortedSet<string> changed = new(StringComparer.Ordinal);
    private bool contentChanged;
    private long lastChange;
    private volatile bool watcherFailed;
    private FileSystemWatcher? watcher;
    private LuaState? lua;
    private LuaTable? helpers;
    private string folder = "";
    private bool folderMissing;
    private double nextFolderLook;

    /// <summary>The reloader of the running game, or null outside developer mode from a repository.</summary>
    public static ScriptReloader? Current { get; private set; }

    /// <summary>
    /// Builds the repository's content sources into the data folder again (incrementally) and says what it wrote;
    /// set by the executable in developer mode from a repository, null where content is not rebuilt.
    /// </summary>
    public static Func<ContentRebuild>? ContentBuilder { get; set; }

    /// <summary>Why the content did not build at start (the game then runs on the last build's); shown once the reloader is up.</summary>
    public static string? StartContentError { get; set; }

    /// <summary>Starts watching <paramref name="scriptFolder"/>, whose scripts run in <paramref name="state"/>.</summary>
    public void Attach(LuaState state, string scriptFolder)
    {
        lua = state;
        folder = Path.GetFullPath(scriptFolder);
        helpers = state.DoString(HelperChunk, "reload")[0] as LuaTable;
        Current = this;
        StartWatching();
        StartWatchingContent();
        ReportStartContentError();
    }

    protected override void Update()
    {
        if (lua == null || lua.IsDisposed)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.F5))
        {
            ReloadAll();
            return;
        }
        WatchFolder();
        if (!TakeSettledChanges(out string[] files, out bool content))
        {
            return;
        }
        ContentRebuild? rebuilt = content ? RebuildContent() : null;
        if (StartStopped)
        {
            ReloadAll(rebuildContent: false);
            return;
        }
        ReloadAndNotify(files, rebuilt);
    }

    private static bool StartStopped => ManagementCenter.GetManager<GameManager>()?.StartStopped ?? false;

    protected override void OnDestroy()
    {
        watcher?.Dispose();
        watcher = null;
        StopWatchingContent();
        helpers?.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>
    /// Builds the content again (where there is a <see cref="ContentBuilder"/> and <paramref name="rebuildContent"/>
    /// asks for it), loads every script of the folder that the game has loaded again, then calls Main.OnReload.
    /// When a script error stopped start-up, the modules loaded so far are loaded afresh and start-up goes on from
    /// where it stopped (which runs the main script itself). False when a script failed (reported).
    /// </summary>
    public bool ReloadAll(bool rebuildContent = true)
    {
        TakeAllChanges();
        ContentRebuild? content = rebuildContent ? RebuildContent() : null;
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Script reload: the script folder {DevProject.ShownPath(folder)} is not there; nothing was reloaded");
            return false;
        }
        string[] files = Directory.GetFiles(folder, "*.lua", SearchOption.AllDirectories);
        GameManager? game = ManagementCenter.GetManager<GameManager>();
        if (game == null || !game.StartStopped)
        {
            return ReloadAndNotify(files, content);
        }
        if (Reload(files.Where(file => ModuleName(file) != MainScript).ToArray()) == null)
        {
            return false;
        }
        // The error that stopped start-up is mended as far as the scripts compile and load: its screen goes
        // even when no module was loaded yet (an error in the main script), and an error of the retry shows afresh.
        ScriptErrorScreen.DismissAfterReload();
        game.RetryStart();
        return true;
    }
}
