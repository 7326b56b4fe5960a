namespace Zanvoria.Engine.Bundles;

/// <summary>
/// An asynchronous bundle open: the file is opened in the frame after the request, so a routine that yields
/// it resumes with <see cref="assetBundle"/> set, or null when the file could not be opened.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly string _path;

    internal AssetBundleCreateRequest(string path)
    {
        _path = path;
        StepEachFrame();
    }

    /// <summary>The open bundle once done; null while running and when the open failed.</summary>
    public AssetBundle? assetBundle { get; private set; }

    protected override void OnFrame()
    {
        assetBundle = AssetBundle.LoadFromFile(_path);
        if (assetBundle == null)
        {
            Fail($"AssetBundle {_path} could not be opened");
        }
        else
        {
            Complete();
        }
    }
}
