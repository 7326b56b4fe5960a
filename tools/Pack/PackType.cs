namespace Zanvoria.Pack;

/// <summary>How a folder's files are grouped into bundles (the values of the game settings' packing records).</summary>
public enum PackType
{
    PackSingleFile = 0,
    PackMultiFile = 1,
    PackMultiDirectory = 2,
}
