namespace Zanvoria.Engine.Bundles;

/// <summary>
/// An open bundle file. Opening reads only the header and the table of contents; each asset is read from the
/// file when it is first loaded and kept, so loading it again gives the same object. A file can be open in
/// one bundle at a time.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    private static readonly Dictionary<string, AssetBundle> OpenFiles = new(StringComparer.Ordinal);

    private readonly FileStream _file;
    private readonly BundleEntry[] _entries;
    // The asset loaded from each table entry, by entry index (a table lists a name and type once).
    private readonly EngineObject?[] _loaded;
    private readonly string _fullPath;
    private Dictionary<string, int>? _firstByName;
    private int[]? _nextSameName;

    // The last region read for small payloads (see ReadThroughWindow), pooled while the bundle is open.
    private const int ReadWindowSize = 64 * 1024;
    private const int MaxWindowedPayload = ReadWindowSize / 4;
    private readonly object _windowLock = new();
    private byte[]? _window;
    private long _windowStart;
    private int _windowLength;

    private AssetBundle(string path, string fullPath, FileStream file, BundleEntry[] entries)
    {
        name = Path.GetFileName(path);
        FilePath = path;
        _fullPath = fullPath;
        _file = file;
        _loaded = new EngineObject?[entries.Length];
        _entries = entries;
    }

    /// <summary>The path the bundle was opened from.</summary>
    public string FilePath { get; }

    /// <summary>False once <see cref="Unload"/> has closed the file.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>The table of contents, in file order.</summary>
    public IReadOnlyList<BundleEntry> Entries => _entries;

    /// <summary>
    /// Opens a bundle file now. Gives null, with the reason in the log, when the file is missing, damaged,
    /// truncated, or already open in another bundle.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"AssetBundle {path}: not a usable path: {e.Message}");
            return null;
        }
        lock (OpenFiles)
        {
            if (OpenFiles.ContainsKey(fullPath))
            {
                Log.Error($"AssetBundle {path}: already open in another bundle; unload that one first");
                return null;
            }
        }
        FileStream file;
        try
        {
            file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundle {path}: cannot open the file: {e.Message}");
            return null;
        }
        BundleEntry[]? entries;
        string error;
        // One read takes the header, the table and the first payloads of a small bundle together.
        byte[] window = System.Buffers.ArrayPool<byte>.Shared.Rent(ReadWindowSize);
        int windowLength = 0;
        try
        {
            windowLength = ReadFully(file, 0, window.AsSpan(0, WindowLengthAt(file, 0)));
            entries = BundleFormat.ReadTable(file, window.AsSpan(0, windowLength), out error);
        }
        catch (IOException e)
        {
            entries = null;
            error = "read failed: " + e.Message;
        }
        if (entries == null)
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(window);
            file.Dispose();
            Log.Error($"AssetBundle {path}: {error}");
            return null;
        }
        var bundle = new AssetBundle(path, fullPath, file, entries) { _window = window, _windowLength = windowLength };
        lock (OpenFiles)
        {
            if (!OpenFiles.TryAdd(fullPath, bundle))
            {
                bundle.ReleaseWindow();
                file.Dispose();
                Log.Error($"AssetBundle {path}: already open in another bundle; unload that one first");
                return null;
            }
        }
        return bundle;
    }

    /// <summary>The open bundle named <paramref name="bundleName"/>, or whose file path ends with it; null when none is.</summary>
    public static AssetBundle? FindOpen(string bundleName)
    {
        string suffix = "/" + bundleName.Replace('\\', '/');
        lock (OpenFiles)
        {
            AssetBundle? bySuffix = null;
            foreach (AssetBundle bundle in OpenFiles.Values)
            {
                if (bundle.name == bundleName)
                {
                    return bundle;
                }
                if (bySuffix == null && bundle._fullPath.Replace('\\', '/').EndsWith(suffix, StringComparison.Ordinal))
                {
                    bySuffix = bundle;
                }
            }
            return bySuffix;
        }
    }

    /// <summary>The open bundle that loaded <paramref name="asset"/>, or null.</summary>
    public static AssetBundle? FindOwner(EngineObject asset)
    {
        lock (OpenFiles)
        {
            return OpenFiles.Values.FirstOrDefault(b => Array.IndexOf(b._loaded, asset) >= 0);
        }
    }

    /// <summary>
    /// Closes the file. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it is destroyed
    /// too; without, those objects stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        _file.Dispose();
        ReleaseWindow();
        lock (OpenFiles)
        {
            if (OpenFiles.TryGetValue(_fullPath, out var open) && open == this)
            {
                OpenFiles.Remove(_fullPath);
            }
        }
        if (unloadAllLoadedObjects)
        {
            foreach (EngineObject? asset in _loaded)
            {
                DestroyImmediate(asset);
            }
        }
        Array.Clear(_loaded);
        MarkDestroyed();
    }
}
