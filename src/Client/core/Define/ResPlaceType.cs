namespace ZanClient.Define;

/// <summary>Where a listed resource file is read from.</summary>
public enum ResPlaceType : byte
{
    StreamAsset = 0,
    DataDisk = 1,
}
