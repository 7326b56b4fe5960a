namespace Zanvoria.Engine.Bundles;

/// <summary>
/// Turns stored payloads into engine objects, one decoder per <see cref="AssetKind"/>. The engine's own
/// kinds are registered at start; a kind without a decoder loads as nothing, with an error naming the kind.
/// </summary>
public static partial class AssetDecoders
{
    // Copied on every registration and read without a lock: registrations happen at start-up, reads on every asset load.
    private static readonly object RegisterLock = new();
    private static volatile Dictionary<AssetKind, (Type Type, Func<string, byte[], EngineObject> Decode)> Decoders = new();

    static AssetDecoders()
    {
        RegisterDefaults();
    }

    /// <summary>Makes assets of <paramref name="kind"/> load as <paramref name="type"/> through <paramref name="decode"/>(name, payload).</summary>
    public static void Register(AssetKind kind, Type type, Func<string, byte[], EngineObject> decode)
    {
        if (!typeof(EngineObject).IsAssignableFrom(type))
        {
            throw new ArgumentException($"Asset type {type.Name} must derive from EngineObject.", nameof(type));
        }
        lock (RegisterLock)
        {
            var next = new Dictionary<AssetKind, (Type Type, Func<string, byte[], EngineObject> Decode)>(Decoders)
            {
                [kind] = (type, decode),
            };
            Decoders = next;
        }
    }

    /// <summary>The type that assets of <paramref name="kind"/> load as; null when the kind has no decoder.</summary>
    public static Type? TypeOf(AssetKind kind)
    {
        return Decoders.TryGetValue(kind, out var d) ? d.Type : null;
    }

    /// <summary>Decodes one payload; null and the reason when the kind has no decoder or the payload is not valid.</summary>
    public static EngineObject? Decode(AssetKind kind, string name, byte[] payload, out string error)
    {
        if (!Decoders.TryGetValue(kind, out var d))
        {
            error = $"no loader for asset type {kind}";
            return null;
        }
        Func<string, byte[], EngineObject> decode = d.Decode;
        try
        {
            EngineObject asset = decode(name, payload);
            error = "";
            return asset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A payload that passed its checksum can still be content the loader refuses (a bad PNG, a
            // template naming an unknown component): the asset is missing, the game goes on.
            error = $"{kind} payload cannot be read: {e.Message}";
            return null;
        }
    }
}
