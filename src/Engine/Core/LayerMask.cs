namespace Zanvoria.Engine;

/// <summary>The named layers: "Default" is 0, "UI" and "Effect" exist; others can be added by index.</summary>
public static class LayerMask
{
    public const int LayerCount = 32;

    private static readonly string[] Names = CreateDefaults();

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }
        for (int i = 0; i < LayerCount; i++)
        {
            if (Names[i] == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : "";

    /// <summary>The bit mask of the named layers.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>Names a layer index (a game's own layers, set up at start).</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"Layer index must be 0 to {LayerCount - 1}.");
        }
        Names[layer] = layerName ?? "";
    }

    private static string[] CreateDefaults()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Effect";
        return names;
    }
}
