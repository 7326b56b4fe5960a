/*
 * Loads a "GameSettings" JSON asset through `Util.LoadGameSettings` and checks scalars, a
 * non-public field, enums and lists of objects. The constructor registers the client components
 * and points the static `Resources.Root` at a fresh temporary folder, the test writes its JSON
 * there, and `Dispose` undoes both.
 */
using System.Reflection;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Core;

/// <summary>The "GameSettings" asset read by the client's generated reader, as the game reads it at start.</summary>
public sealed class GameSettingsReadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zan-gamesettings-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string previousRoot = Zanvoria.Engine.Resources.Root;

    public GameSettingsReadTests()
    {
        ClientComponents.Register();
        Zanvoria.Engine.Resources.Root = folder;
    }

    public void Dispose()
    {
        Zanvoria.Engine.Resources.Root = previousRoot;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void EveryKindOfFieldIsRead()
    {
        // The text has a `//` comment and trailing commas, both in the last array and after the
        // last member, so a strict JSON reader would reject it.
        File.WriteAllText(Path.Combine(folder, AppConst.GameSettingName + ".json"), """
            {
              // the authoring tools' file: comments, enums by name or number, the tools' selection kept
              "debugMode": true,
              "GameFrameRate": 45,
              "uiAtlasPath": "game/art/ui",
              "selectedABIndex": 2,
              "atlasSettings": [ { "assetPath": "ui", "textureSize": "MAX_4096", "isDynamic": true } ],
              "assetBundlePackSetting": [ { "assetPath": "prefabs", "packType": 2, "fileExtName": ".zv" } ],
              "datasBundlePackSetting": [ { "dataPath": "tables", "packType": "PackCompressDirectory" }, ],
            }
            """);

        GameSettings settings = Util.LoadGameSettings()!;

        Assert.Equal((true, 45, "game/art/ui"), (settings.debugMode, settings.GameFrameRate, settings.uiAtlasPath));
        // The field is not public, so reflection is the way to see that the reader filled it too.
        Assert.Equal(2, typeof(GameSettings).GetField("selectedABIndex", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(settings));
        Assert.Equal((TextureSize.MAX_4096, true), (settings.atlasSettings[0].textureSize, settings.atlasSettings[0].isDynamic));
        // The number 2 in the JSON must arrive as `PackMultiDirectory`; the neighbouring asserts
        // cover enums written by name.
        Assert.Equal((PackType.PackMultiDirectory, ".zv"), (settings.assetBundlePackSetting[0].packType, settings.assetBundlePackSetting[0].fileExtName));
        Assert.Equal(("tables", PackCompressType.PackCompressDirectory), (settings.datasBundlePackSetting[0].dataPath, settings.datasBundlePackSetting[0].packType));
    }
}
