/*
 * Gathers paths of changed scripts from a file watcher and hands them to the frame loop as one
 * batch. Watcher events arrive on another thread and go through Note into the set and timestamp
 * guarded by gate; an error only raises the volatile watcherFailed flag. On the frame thread,
 * Update first calls WatchFolder, which replaces a failed watcher or waits for a missing folder,
 * and then TakeSettledChanges, which empties the batch once it is quiet.
 */
using System.Diagnostics;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>The watcher: changes gathered on its thread, taken on the frame thread once the folder is quiet.</summary>
public sealed partial class ScriptReloader
{
    private void StartWatching()
    {
        watcher?.Dispose();
        watcher = null;
        watcherFailed = false;
        if (!Directory.Exists(folder))
        {
            ReportFolderGone();
            return;
        }
        try
        {
            watcher = new FileSystemWatcher(folder, "*.lua")
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.DirectoryName,
            };
            watcher.Changed += (_, e) => Note(e.FullPath);
            watcher.Created += (_, e) => Note(e.FullPath);
            watcher.Renamed += (_, e) => Note(e.FullPath);
            watcher.Error += (_, _) => watcherFailed = true;
            // Events are switched on only after the handlers are attached, so none is raised with
            // nobody listening.
            watcher.EnableRaisingEvents = true;
            Log.Info($"Script reload: watching {DevProject.ShownPath(folder)} (F5 reloads every script)");
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            watcher?.Dispose();
            watcher = null;
            Log.Warning($"Script reload: {DevProject.ShownPath(folder)} cannot be watched ({e.Message}); F5 still reloads");
        }
    }

    // On the watcher's thread.
    private void Note(string path)
    {
        // A rename reports the new name, which may have lost the ending, as when Main.lua becomes
        // Main.lua.bak.
        if (!path.EndsWith(".lua", StringComparison.Ordinal))
        {
            return;
        }
        lock (gate)
        {
            // Several events for one save collapse into one entry, while each of them restarts the
            // quiet period.
            changed.Add(Path.GetFullPath(path));
            lastChange = Stopwatch.GetTimestamp();
        }
    }

    // A vanished folder is looked for again every second; when it is back, every loaded script is read again.
    private void WatchFolder()
    {
        // A failed watcher skips the one-second wait.
        if (Time.realtimeSinceStartup < nextFolderLook && !watcherFailed)
        {
            return;
        }
        nextFolderLook = Time.realtimeSinceStartup + FolderLookSeconds;
        bool present = Directory.Exists(folder);
        if (!present && !folderMissing)
        {
            watcher?.Dispose();
            watcher = null;
            TakeAllChanges();
            ReportFolderGone();
        }
        else if (present && (folderMissing || watcherFailed))
        {
            bool wasMissing = folderMissing;
            folderMissing = false;
            if (wasMissing)
            {
                Log.Info($"Script reload: the script folder {DevProject.ShownPath(folder)} is back");
            }
            StartWatching();
            // Saves made while nothing was watching raised no event, so all loaded scripts are
            // read again.
            ReloadAll();
        }
    }

    private void ReportFolderGone()
    {
        folderMissing = true;
        Log.Warning($"Script reload: the script folder {DevProject.ShownPath(folder)} is gone; the running scripts stay, and reloading waits for the folder to come back");
    }

    // The changed scripts, and whether a content source changed, once nothing has changed for a moment.
    private bool TakeSettledChanges(out string[] files, out bool content)
    {
        lock (gate)
        {
            files = [];
            content = false;
            // With 0.3 quiet seconds, saves at 0.0 and 0.2 s are taken together by the first frame
            // from 0.5 s on.
            if ((changed.Count == 0 && !contentChanged) || Stopwatch.GetElapsedTime(lastChange).TotalSeconds < QuietSeconds)
            {
                return false;
            }
            // Copying and clearing under one lock leaves a later save for the next batch.
            files = changed.ToArray();
            content = contentChanged;
            changed.Clear();
            contentChanged = false;
            return true;
        }
    }

    private void TakeAllChanges()
    {
        lock (gate)
        {
            changed.Clear();
            contentChanged = false;
        }
    }
}
