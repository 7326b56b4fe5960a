namespace Zanvoria.Engine.Rendering;

/// <summary>
/// The named sorting layers, drawn in list order: renderers on a later layer draw over those on an earlier one,
/// whatever their order numbers. "Default" always exists; a game adds its own at start.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<string> Layers = [DefaultName];

    public static IReadOnlyList<string> layers => Layers;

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
    }

    /// <summary>Back to the single "Default" layer (for a fresh engine, as tests make).</summary>
    public static void Reset()
    {
        Layers.Clear();
        Layers.Add(DefaultName);
    }
}
