using System.Diagnostics;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>The content sources: watched like the scripts, built again in-process and taken in by the running game.</summary>
public sealed partial class ScriptReloader
{
    private const string ContentDuring = "content reload";

    private readonly List<FileSystemWatcher> contentWatchers = new();

    // The last build stopped at a broken source: the build that goes through is its fix.
    private bool contentBroken;

    // The repository's asset and table sources, when the executable can build them.
    private void StartWatchingContent()
    {
        if (ContentBuilder == null || DevProject.Root == null)
        {
            return;
        }
        foreach (string source in new[] { Path.Combine(DevProject.Root, "game", "assets"), Path.Combine(DevProject.Root, "game", "tables") })
        {
            try
            {
                var sourceWatcher = new FileSystemWatcher(source)
                {
                    IncludeSubdirectories = true,
                    NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.DirectoryName,
                };
                sourceWatcher.Changed += (_, _) => NoteContent();
                sourceWatcher.Created += (_, _) => NoteContent();
                sourceWatcher.Deleted += (_, _) => NoteContent();
                sourceWatcher.Renamed += (_, _) => NoteContent();
                // Changes the watcher could not keep up with are still changes: the build finds what they were.
                sourceWatcher.Error += (_, _) => NoteContent();
                sourceWatcher.EnableRaisingEvents = true;
                contentWatchers.Add(sourceWatcher);
                Log.Info($"Content reload: watching {DevProject.ShownPath(source)}");
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                Log.Warning($"Content reload: {DevProject.ShownPath(source)} cannot be watched ({e.Message}); F5 still builds it again");
            }
        }
    }

    // A source that did not build at start waits on the error screen, and the build that goes through takes it down.
    private void ReportStartContentError()
    {
        if (StartContentError is not { } error)
        {
            return;
        }
        StartContentError = null;
        contentBroken = true;
        ScriptErrorNotice.ReportContent(error, "start-up");
    }

    private void StopWatchingContent()
    {
        foreach (FileSystemWatcher sourceWatcher in contentWatchers)
        {
            sourceWatcher.Dispose();
        }
        contentWatchers.Clear();
    }

    // On a watcher's thread.
    private void NoteContent()
    {
        lock (gate)
        {
            contentChanged = true;
            lastChange = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// Builds the content sources again and hands what changed to the bundle loader and the tables. A source that
    /// does not build is shown on the error screen and nothing of the running game's content changes; the build that
    /// goes through after it takes that screen down. Null where there is no builder.
    /// </summary>
    private ContentRebuild? RebuildContent()
    {
        if (ContentBuilder == null)
        {
            return null;
        }
        ContentRebuild built = ContentBuilder();
        if (built.Changed)
        {
            // What did build is taken in, also beside a broken source: its files are written and would not be again.
            ManagementCenter.GetManager<ResourceManager>()?.ReloadBundles(built.Bundles);
            string? tablesRefused = TableReload.Apply(built.Tables);
            if (tablesRefused != null)
            {
                built = new ContentRebuild(built.Bundles, [], built.Error == null ? tablesRefused : built.Error + "\n" + tablesRefused);
            }
            if (built.Changed)
            {
                Log.Info("Content reload: " + Describe(built));
            }
        }
        if (built.Error != null)
        {
            contentBroken = true;
            ScriptErrorNotice.ReportContent(built.Error, ContentDuring);
            return built;
        }
        if (contentBroken)
        {
            contentBroken = false;
            ScriptErrorScreen.DismissAfterReload();
        }
        return built;
    }

    private static string Describe(ContentRebuild built)
    {
        var parts = new List<string>();
        if (built.Tables.Count > 0)
        {
            parts.Add("tables " + string.Join(", ", built.Tables));
        }
        if (built.Bundles.Count > 0)
        {
            parts.Add("bundles " + string.Join(", ", built.Bundles));
        }
        return string.Join("; ", parts);
    }
}
