using System.Text.Json.Serialization;

/// <summary>The "GameSettings" asset: start-up switches copied into <see cref="AppConst"/>, plus packing settings.</summary>
// The selected* fields are the authoring tools' selection state: stored in the asset, read by no run-time code.
#pragma warning disable CS0414

[Serializable]
public class GameSettings
{
    public bool debugMode;
    public bool logMode;
    public bool updateMode;
    public bool networkMode;
    public bool luaByteMode;
    public bool showFps;
    public int GameFrameRate = 30;
    public bool aStarDebugMode;
    public string uiAtlasPath = string.Empty;
    public string uiTexturePath = string.Empty;
    public string texturePackerPath = string.Empty;

    [JsonInclude]
    internal int selectedAtlasIndex = -1;

    public List<TextureCompressInfo> atlasSettings = new();

    [JsonInclude]
    internal int selectedABIndex = -1;

    public List<AssetBundlePackInfo> assetBundlePackSetting = new();

    [JsonInclude]
    internal int selectedDatasIndex = -1;

    public List<DataBundlePackInfo> datasBundlePackSetting = new();
}
#pragma warning restore CS0414
