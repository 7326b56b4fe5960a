/*
 * Runs the client's start sequence in a `ClientWorld` and checks the order of its stages, the
 * settings it applies and the behaviour of the loading panel. A test changes its resources first,
 * then calls `BuildStage`, and then either `AddEntry` for the whole start or
 * `BaseBehaviour.Initialize` to use `LoadingUI` alone. `RunFrames` moves the world on, and
 * captured log lines serve as the record of what ran.
 */
using ZanClient.UI;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Core;

public class StartupTests
{
    [Fact]
    public void DeveloperModeRunsTheStagesInOrder()
    {
        using var world = new ClientWorld();
        world.WriteResource("GameSettings.json", """{ "debugMode": true, "logMode": true, "GameFrameRate": 30 }""");
        world.BuildStage();
        using var log = Log.Capture();
        world.AddEntry();
        world.RunFrames(2);

        string[] expected =
        {
            "Loading panel opened", "Loading panel closed", "Initializing ResourceManager", "Initialize OK!!!",
            "Initializing NetworkManager", "Initializing LuaManager", "Initializing SoundManager", "Initializing FontManager",
            "Initializing ShaderManager", "Initializing SdkManager", "Initializing NativeCallManager",
            "Initializing ObjectManager", "Initializing EffectManager", "Initializing TimerManager", "Calling Main.Initialize",
        };
        // Keeps just the lines that equal an expected message, in log order and with repeats. A
        // stage that is missing, swapped or run twice therefore fails the comparison, while
        // unrelated log lines do not matter.
        var seen = log.Lines.Select(l => l.Text).Where(expected.Contains).ToArray();
        Assert.Equal(expected, seen);
        Assert.Equal(1, log.Lines.Count(l => l.Text == "Loading panel closed"));
        Assert.Null(GameObject.Find("/UICanvas/LoadingPanel"));
    }

    [Fact]
    public void ResInitializeAfterAFinishedStartRepeatsEveryStageFromTheResourceStep()
    {
        using var world = new ClientWorld();
        world.WriteResource("GameSettings.json", """{ "debugMode": true, "logMode": true }""");
        world.BuildStage();
        IReadOnlyList<string> firstErrors;
        // The first start gets a capture of its own, closed before the second one opens, so the
        // errors of the two starts can be compared.
        using (var first = Log.Capture())
        {
            world.AddEntry();
            world.RunFrames(2);
            firstErrors = first.Errors;
        }
        using var log = Log.Capture();

        ManagementCenter.GetManager<ZanClient.Manager.GameManager>()!.ResInitialize();
        world.RunFrames(2);

        // The two loading panel messages are left out because the repeat begins at the resource
        // step. The filter below drops unlisted lines, so a panel opening again would not show up
        // here.
        string[] expected =
        {
            "Initializing ResourceManager", "Initialize OK!!!", "Initializing NetworkManager", "Initializing LuaManager",
            "Initializing SoundManager", "Initializing FontManager", "Initializing ShaderManager", "Initializing SdkManager",
            "Initializing NativeCallManager", "Initializing ObjectManager", "Initializing EffectManager",
            "Initializing TimerManager", "Calling Main.Initialize",
        };
        Assert.Equal(expected, log.Lines.Select(l => l.Text).Where(expected.Contains).ToArray());
        // Nothing goes wrong the second time that did not the first (this world has no pool templates).
        Assert.Equal(firstErrors, log.Errors);
    }

    [Fact]
    public void StartupAppliesFrameAndPowerSettings()
    {
        using var world = new ClientWorld();
        world.WriteResource("GameSettings.json", """{ "debugMode": true, "GameFrameRate": 45 }""");
        world.BuildStage();
        world.AddEntry();

        // No frame has run yet, so the settings must be in force once `AddEntry` returns. Only the
        // 45 comes from the JSON above; the other two values are not set in it.
        Assert.Equal(2, QualitySettings.vSyncCount);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(45, Application.targetFrameRate);
    }

    [Fact]
    public void OpenBuildsThePanelUnderTheCanvasAndClearsTheDetailLine()
    {
        using var world = new ClientWorld();
        world.BuildStage();
        BaseBehaviour.Initialize();
        bool called = false;

        LoadingUI.Instance().Open(() => called = true);

        // Checked with no frame in between: `Open` has to call back before it returns.
        Assert.True(called);
        GameObject? panel = GameObject.Find("/UICanvas/LoadingPanel");
        Assert.NotNull(panel);
        Assert.Equal(System.Numerics.Vector3.One, panel!.transform.localScale);
        Assert.Equal("", panel.transform.Find("#txt_desc")!.GetComponent<Text>()!.text);

        LoadingUI.Instance().UpdateLoadingProgress(5, 10);
        // 5 of 10 gives the slider 0.5, so the bar works on a scale of 0 to 1.
        Assert.Equal(0.5f, panel.transform.Find("#slider_loadingBar")!.GetComponent<Slider>()!.value);
        LoadingUI.Instance().UpdateLoadingText("正在解压");
        Assert.Equal("正在解压", panel.transform.Find("#txt_status")!.GetComponent<Text>()!.text);

        LoadingUI.Instance().Close();
        // One frame passes before the lookup, which leaves room for a removal that takes effect
        // within the frame.
        world.RunFrames(1);
        Assert.Null(GameObject.Find("/UICanvas/LoadingPanel"));
        // With the panel gone, a second `Close` and a late text update must do nothing harmful; an
        // exception from either would fail the test.
        LoadingUI.Instance().Close();
        LoadingUI.Instance().UpdateLoadingText("after close");
    }

    [Fact]
    public void MissingPanelTemplateStopsWithoutCallingBack()
    {
        using var world = new ClientWorld();
        world.DeleteResource("Prefabs/UI/LoadingPanel.json");
        world.BuildStage();
        BaseBehaviour.Initialize();
        using var log = Log.Capture();
        bool called = false;

        LoadingUI.Instance().Open(() => called = true);

        Assert.False(called);
        // An absent template ends quietly, unlike a malformed one, which the next test expects to
        // be logged as an error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void MalformedPanelTemplateIsAnErrorNotACrash()
    {
        using var world = new ClientWorld();
        // The text stops inside the `children` array, so neither the array nor the object is
        // closed.
        world.WriteResource("Prefabs/UI/LoadingPanel.json", "{ \"name\": \"LoadingPanel\", \"children\": [ ");
        world.BuildStage();
        BaseBehaviour.Initialize();
        using var log = Log.Capture();
        bool called = false;

        LoadingUI.Instance().Open(() => called = true);

        Assert.False(called);
        Assert.NotEmpty(log.Errors);
    }
}
