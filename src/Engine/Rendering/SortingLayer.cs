namespace Zanvoria.Engine.Rendering;

/// <summary>
/// The named sorting layers, drawn in list order: renderers on a later layer draw over those on an earlier one,
/// whatever their order numbers. "Default" and, after it, "Effect" (hits and flashes over the units) always exist;
/// a game adds its own at start.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    public const string EffectName = "Effect";

    private static readonly List<string> Layers = [DefaultName, EffectName];

    public static IReadOnlyList<string> layers => Layers;

    /// <summary>Changes whenever the layer list does, so draw positions looked up by name can be kept until then.</summary>
    internal static int Version { get; private set; }

    /// <summary>Draw position of a layer by name; unknown names sort as "Default".</summary>
    public static int GetLayerValueFromName(string? layerName)
    {
        int index = string.IsNullOrEmpty(layerName) ? -1 : Layers.IndexOf(layerName);
        return index >= 0 ? index : Layers.IndexOf(DefaultName);
    }

    /// <summary>Adds a layer after the existing ones (or, with <paramref name="before"/>, just before that one). Adding a name twice does nothing.</summary>
    public static void Add(string layerName, string? before = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        if (Layers.Contains(layerName))
            return;
        int at = before == null ? -1 : Layers.IndexOf(before);
        if (at < 0)
            Layers.Add(layerName);
        else
            Layers.Insert(at, layerName);
        Version++;
    }

    /// <summary>Back to the built-in "Default" and "Effect" layers (for a fresh engine, as tests make).</summary>
    public static void Reset()
    {
        Layers.Clear();
        Layers.Add(DefaultName);
        Layers.Add(EffectName);
        Version++;
    }
}
