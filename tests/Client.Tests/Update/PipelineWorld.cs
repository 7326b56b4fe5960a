using ZanClient.Manager;
using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Update;

/// <summary>
/// One start of the client's resource stages (extraction when needed, then the update) on a headless
/// engine, over a data folder and a packaged-content folder that outlive it, so several "runs" can follow
/// one another. The loading panel is open; log lines are captured.
/// </summary>
internal sealed class PipelineWorld : IDisposable
{
    private static readonly string DefaultContent = Application.StreamingAssetsPath;
    private readonly ClientWorld world;
    private readonly Host host;

    public PipelineWorld(string dataFolder, string contentFolder, string resUrl, string publicKey)
    {
        world = new ClientWorld();
        Util.DataPathOverride = dataFolder;
        Application.StreamingAssetsPath = contentFolder.TrimEnd('/');
        ClientSettings.Load(world.Folder);
        ClientSettings.Current.resUrl = resUrl;
        UpdateSettings.Current = new UpdateSettings { updatePublicKey = publicKey, updateRequestTimeout = 5f };
        world.BuildStage();
        BaseBehaviour.Initialize();
        AppConst.UpdateMode = true;
        AppConst.DebugMode = false;
        LoadingUI.Instance().Open(null);
        host = new GameObject("Host").AddComponent<Host>();
        Log = Zanvoria.Engine.Log.Capture();
    }

    public LogCapture Log { get; }

    public bool Done { get; private set; }

    /// <summary>What the start told the player before extraction and the update (a return to the kept version), or null.</summary>
    public string? StartNotice { get; private set; }

    /// <summary>Every status line the loading screen showed, in order, without repeats.</summary>
    public List<string> StatusTexts { get; } = new();

    /// <summary>Every detail line the loading screen showed, in order, without repeats.</summary>
    public List<string> DescTexts { get; } = new();

    public string DataFolder => Util.DataPath;

    /// <summary>The resource step as start-up runs it: extraction when needed, its completion starting the update.</summary>
    public PipelineWorld Start()
    {
        return Start(null);
    }

    /// <summary>With <paramref name="extractOnly"/>: only the extraction, which calls it on completion.</summary>
    public PipelineWorld Start(Action? extractOnly)
    {
        if (extractOnly != null)
        {
            host.StartRoutine(BaseBehaviour.extractMgr!.OnResExtract(extractOnly));
            return this;
        }
        ExtractManager extract = BaseBehaviour.extractMgr!;
        UpdateManager update = BaseBehaviour.updateMgr!;
        StartNotice = update.PrepareDataFolder();
        if (extract.IsResNeedExtract())
        {
            host.StartRoutine(extract.OnResExtract(() => host.StartRoutine(update.OnResUpdateAll(() => Done = true))));
        }
        else
        {
            host.StartRoutine(update.OnResUpdateAll(() => Done = true));
        }
        return this;
    }

    /// <summary>Steps frames until <paramref name="until"/> holds (by default: the stages are done), giving worker threads real time, bounded.</summary>
    public bool Run(Func<bool>? until = null, int maxSeconds = 30)
    {
        until ??= () => Done;
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!until() && DateTime.UtcNow < deadline)
        {
            world.Loop.RunFrame();
            Record();
            Thread.Yield();
        }
        return until();
    }

    /// <summary>Steps <paramref name="frames"/> frames, giving worker threads a moment between them.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Loop.RunFrame();
            Record();
            Thread.Sleep(1);
        }
    }

    /// <summary>The local files the update started to download, from its log.</summary>
    public string[] Downloads => Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("DownloadFile:>", StringComparison.Ordinal))
        .Select(t => Path.GetRelativePath(DataFolder, t["DownloadFile:>".Length..]).Replace('\\', '/')).ToArray();

    public string[] ErrorsStartingWith(string prefix) => Log.Errors.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    private void Record()
    {
        GameObject? panel = GameObject.Find("/UICanvas/LoadingPanel");
        if (panel == null)
        {
            return;
        }
        AddNew(StatusTexts, panel.transform.Find("#txt_status")?.GetComponent<Text>()?.text);
        AddNew(DescTexts, panel.transform.Find("#txt_desc")?.GetComponent<Text>()?.text);
    }

    private static void AddNew(List<string> list, string? text)
    {
        if (text != null && (list.Count == 0 || list[^1] != text))
        {
            list.Add(text);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        ClientSettings.Load(Path.Combine(world.Folder, "no-settings"));
        UpdateSettings.Current = null;
        Application.StreamingAssetsPath = DefaultContent;
        world.Dispose();
    }

    private sealed class Host : Behaviour
    {
    }
}
