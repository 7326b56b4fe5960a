using ZanClient.UI;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>Releases the fonts of the object's text widgets and the textures of its images.</summary>
    public static void UnloadAsset(GameObject? gameObj)
    {
        if (gameObj == null || !gameObj.IsAlive)
        {
            return;
        }
        UnloadAssetType<Text>(gameObj);
        UnloadAssetType<Image>(gameObj);
    }

    private static void UnloadAssetType<T>(GameObject gameObj) where T : Zanvoria.Engine.Component
    {
        var assets = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (T widget in gameObj.GetComponentsInChildren<T>())
        {
            EngineObject? asset = widget switch
            {
                Image image => image.sprite?.texture,
                Text text => text.font,
                _ => null,
            };
            if (asset != null)
            {
                assets.Add(asset);
            }
        }
        foreach (EngineObject asset in assets)
        {
            AssetMemory.Unload(asset);
        }
    }

    /// <summary>Reclaims unreferenced objects, then asks the engine to release unreferenced assets.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        AssetMemory.UnloadUnused();
    }

    /// <summary>Half the visible width of the main camera in world units.</summary>
    public static float CameraHalfWidth()
    {
        Camera? camera = Camera.main;
        return camera == null ? 0f : camera.orthographicSize * ((float)Screen.width / Screen.height);
    }

    /// <summary>Sets the loading screen's status line, bar and detail line (empty without one), in that order.</summary>
    public static void UpdateLoadingProgress(string text, float curr, float max, string desc = "")
    {
        LoadingUI loading = LoadingUI.Instance();
        loading.UpdateLoadingText(text);
        loading.UpdateLoadingProgress(curr, max);
        loading.UpdateLoadingDescText(desc);
    }
}
