using Zanvoria.Client.Tests.ScriptInterface;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Platform;

/// <summary>
/// A script world whose scripts record every ad call-in as a line ("OnRewardVideoAdVerify true 3 gem"),
/// with fresh SDK singletons, short simulated delays and a started <see cref="SdkManager"/>.
/// </summary>
internal sealed class PlatformWorld : IDisposable
{
    // Frames of the headless loop are 1/30 s; these delays are a few frames each.
    public const float LoadSeconds = 0.1f, CacheSeconds = 0.1f, VideoSeconds = 0.2f;

    private const string Recorder = """
        Main = { events = {} }
        local function record(name)
          return function(...)
            local parts = { name }
            for i = 1, select("#", ...) do parts[#parts + 1] = tostring((select(i, ...))) end
            table.insert(Main.events, table.concat(parts, " "))
          end
        end
        for _, name in ipairs({ "OnRewardVideoAdLoad", "OnRewardVideoCached", "OnRewardVideoAdLoadError",
            "OnRewardVideoAdShow", "OnRewardVideoAdExposured", "OnRewardVideoAdVerify", "OnRewardVideoAdComplete",
            "OnRewardVideoAdClose", "OnRewardVideoAdError" }) do
          SdkManager[name] = record(name)
        end
        PangolinSdk = { OnRewardVideoAdVerify = record("PangolinSdk.OnRewardVideoAdVerify") }
        TencentAdvSdk = { OnRewardVideoAdVerify = record("TencentAdvSdk.OnRewardVideoAdVerify") }
        """;

    public PlatformWorld(bool editorMode = false)
    {
        SdkManager.ResetInstances();
        PlatformEnvironment.EditorModeOverride = editorMode;
        PlatformSettings.Current = new PlatformSettings
        {
            adLoadSeconds = LoadSeconds,
            adCacheSeconds = CacheSeconds,
            adVideoSeconds = VideoSeconds,
            adRewardName = "gem",
            adRewardAmount = 3,
        };
        Scripts = new ScriptWorld(Recorder);
        Sdk = SdkManager.Create();
        Sdk.Initialize();
        Log = Zanvoria.Engine.Log.Capture();
    }

    public ScriptWorld Scripts { get; }

    public SdkManager Sdk { get; }

    /// <summary>What the client logs once the world is built.</summary>
    public LogCapture Log { get; }

    /// <summary>The call-ins the scripts have seen, in order.</summary>
    public string[] Events
    {
        get
        {
            string joined = (string)Scripts.Run("return table.concat(Main.events, '|')")[0]!;
            return joined.Length == 0 ? [] : joined.Split('|');
        }
    }

    /// <summary>Runs frames for at least that many seconds of the headless clock.</summary>
    public void RunSeconds(float seconds) => Scripts.World.RunFrames((int)Math.Ceiling(seconds * 30f) + 1);

    public void Dispose()
    {
        Log.Dispose();
        Scripts.Dispose();
        SdkManager.ResetInstances();
        PlatformEnvironment.EditorModeOverride = null;
        PlatformEnvironment.AndroidOverride = null;
        PlatformSettings.Current = new PlatformSettings();
    }
}
