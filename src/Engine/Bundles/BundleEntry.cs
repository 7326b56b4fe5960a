namespace Zanvoria.Engine.Bundles;

/// <summary>One row of a bundle's table of contents: where an asset's payload lies in the file.</summary>
/// <param name="Name">Asset name, unique per kind within the bundle.</param>
/// <param name="Kind">What the payload holds.</param>
/// <param name="Offset">Absolute position of the payload in the file.</param>
/// <param name="Length">Payload size in bytes.</param>
/// <param name="Crc">CRC-32 of the payload, checked when the asset is read.</param>
public readonly record struct BundleEntry(string Name, AssetKind Kind, long Offset, long Length, uint Crc);
