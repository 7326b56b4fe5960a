namespace Zanvoria.Engine.Bundles;

public sealed partial class AssetBundle
{
    /// <summary>The asset names in file order (a name stored under two types appears twice).</summary>
    public string[] GetAllAssetNames() => _entries.Select(e => e.Name).ToArray();

    /// <summary>Whether the bundle holds an asset of that name, of any type.</summary>
    public bool Contains(string assetName) => FirstEntryNamed(assetName) >= 0;

    /// <summary>Loads the asset <paramref name="assetName"/> that is a <paramref name="type"/>; null when there is none.</summary>
    public EngineObject? LoadAsset(string assetName, Type type)
    {
        if (!CheckOpen(assetName))
        {
            return null;
        }
        for (int i = FirstEntryNamed(assetName); i >= 0; i = _nextSameName![i])
        {
            if (Matches(_entries[i], type))
            {
                return Load(i);
            }
        }
        return null;
    }

    // The first table entry of a name, and from each entry the next one of the same name (-1 at the end), so a load
    // finds its asset without reading the whole table. Made at the first look-up: opening reads only the table.
    private int FirstEntryNamed(string assetName)
    {
        if (_firstByName == null)
        {
            var first = new Dictionary<string, int>(_entries.Length, StringComparer.Ordinal);
            var next = new int[_entries.Length];
            for (int i = _entries.Length - 1; i >= 0; i--)
            {
                string entryName = _entries[i].Name;
                next[i] = first.TryGetValue(entryName, out int later) ? later : -1;
                first[entryName] = i;
            }
            _nextSameName = next;
            _firstByName = first;
        }
        return assetName != null && _firstByName.TryGetValue(assetName, out int index) ? index : -1;
    }

    public T? LoadAsset<T>(string assetName) where T : EngineObject => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>Loads every asset that is a <paramref name="type"/>, in file order; assets that cannot be read are left out.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        if (!CheckOpen("(all assets)"))
        {
            return [];
        }
        var assets = new List<EngineObject>();
        for (int i = 0; i < _entries.Length; i++)
        {
            if (Matches(_entries[i], type) && Load(i) is { } asset)
            {
                assets.Add(asset);
            }
        }
        return assets.ToArray();
    }

    private bool CheckOpen(string assetName)
    {
        if (IsOpen)
        {
            return true;
        }
        Log.Error($"AssetBundle {FilePath}: cannot load '{assetName}', the bundle has been unloaded");
        return false;
    }

    private static bool Matches(BundleEntry entry, Type type)
    {
        Type? assetType = AssetDecoders.TypeOf(entry.Kind);
        // A kind nobody can load still answers a request for any engine object, so that the error names it.
        return assetType == null ? type == typeof(EngineObject) || type == typeof(object) : type.IsAssignableFrom(assetType);
    }

    private EngineObject? Load(int index)
    {
        if (_loaded[index] is { IsAlive: true } cached)
        {
            return cached;
        }
        BundleEntry entry = _entries[index];
        byte[]? payload = ReadPayload(entry, out string error);
        EngineObject? asset = payload == null ? null : AssetDecoders.Decode(entry.Kind, entry.Name, payload, out error);
        if (asset == null)
        {
            Log.Error($"AssetBundle {FilePath}: asset '{entry.Name}' ({entry.Kind}): {error}");
            return null;
        }
        asset.name = entry.Name;
        _loaded[index] = asset;
        return asset;
    }

    /// <summary>Reads one payload from the file and checks it against its CRC-32.</summary>
    internal byte[]? ReadPayload(BundleEntry entry, out string error)
    {
        if (entry.Length > Array.MaxLength)
        {
            error = $"payload of {entry.Length} bytes is too large to load";
            return null;
        }
        var payload = new byte[entry.Length];
        try
        {
            bool whole = entry.Length <= MaxWindowedPayload
                ? ReadThroughWindow(entry.Offset, payload)
                : ReadFully(_file, entry.Offset, payload) == payload.Length;
            if (!whole)
            {
                error = "the file ends inside the payload (was it cut after opening?)";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            error = "read failed: " + e.Message;
            return null;
        }
        if (Crc32.Compute(payload) != entry.Crc)
        {
            error = "payload is damaged (checksum mismatch)";
            return null;
        }
        error = "";
        return payload;
    }

    // Small payloads are copied out of one read of the file region they start, so loading the assets of a bundle one
    // after another costs a read per window rather than a read per asset.
    private bool ReadThroughWindow(long offset, byte[] payload)
    {
        lock (_windowLock)
        {
            if (_window == null || offset < _windowStart || offset + payload.Length > _windowStart + _windowLength)
            {
                _window ??= System.Buffers.ArrayPool<byte>.Shared.Rent(ReadWindowSize);
                _windowStart = offset;
                _windowLength = ReadFully(_file, offset, _window.AsSpan(0, WindowLengthAt(_file, offset)));
                if (payload.Length > _windowLength)
                {
                    _windowLength = 0;
                    return false;
                }
            }
            _window.AsSpan((int)(offset - _windowStart), payload.Length).CopyTo(payload);
            return true;
        }
    }

    // A window stops at the end of the file, so filling it takes one read rather than a second one that finds the end.
    private static int WindowLengthAt(FileStream file, long offset) => (int)Math.Clamp(file.Length - offset, 0, ReadWindowSize);

    // Reads until the span is full or the file ends; the count read.
    private static int ReadFully(FileStream file, long offset, Span<byte> into)
    {
        int total = 0;
        int read;
        while (total < into.Length && (read = RandomAccess.Read(file.SafeFileHandle, into[total..], offset + total)) > 0)
        {
            total += read;
        }
        return total;
    }

    private void ReleaseWindow()
    {
        lock (_windowLock)
        {
            if (_window != null)
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(_window);
                _window = null;
                _windowLength = 0;
            }
        }
    }
}
