/*
 * Checks how SceneManager loads scenes from a build list, both at once and over several frames.
 * The constructor writes the scene files and registers their paths, so the numbers passed to the
 * load calls are positions in that list: two good scenes followed by three bad ones. Recorder
 * components write labelled events to a static Journal, which shows what woke or was destroyed. A
 * successful load replaces all but the objects marked to be kept, while a failed one leaves the
 * current scene in place.
 */
using System.Collections;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Serialization;

public class SceneTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TempFolder folder = new();

    public SceneTests()
    {
        // The journal is static, so entries from an earlier test would otherwise satisfy the
        // checks.
        Recorder.Journal.Clear();
        folder.Write("Start.json", """{ "name": "Start", "objects": [ { "name": "Menu", "components": [ { "type": "Recorder", "fields": { "Label": "Menu" } } ] } ] }""");
        folder.Write("Battle.json", """
            { "name": "Battle", "objects": [
              { "name": "Arena", "components": [ { "type": "Recorder", "fields": { "Label": "Arena" } } ],
                "children": [ { "name": "Floor" } ] },
              { "name": "Hud" } ] }
            """);
        folder.Write("Broken.json", """{ "name": "Broken", "objects": [ { "name": """);
        folder.Write("NotScene.json", """{ "name": "NoObjects" }""");
        // Index 3, Missing.json, is listed but was not written, and index 4 is valid JSON without
        // an objects list.
        SceneManager.SetBuildList(new[]
        {
            Path.Combine(folder.Path, "Start.json"),
            Path.Combine(folder.Path, "Battle.json"),
            Path.Combine(folder.Path, "Broken.json"),
            Path.Combine(folder.Path, "Missing.json"),
            Path.Combine(folder.Path, "NotScene.json"),
        });
    }

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Loading_replaces_the_scene_objects_but_keeps_the_marked_ones()
    {
        Assert.True(SceneManager.LoadScene(0));
        var keeper = new GameObject("GameManager");
        keeper.AddComponent<Recorder>().Label = "Keeper";
        EngineObject.DontDestroyOnLoad(keeper);
        GameObject menu = GameObject.Find("/Menu")!;
        world.Frames();

        // The plain load finishes before it returns; the checks below run without another frame.
        Assert.True(SceneManager.LoadScene(1));

        Assert.False(menu.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Contains("Menu.OnDestroy", Recorder.Journal);
        Assert.DoesNotContain("Keeper.OnDestroy", Recorder.Journal);
        Assert.Equal("Battle", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The kept object is not among the new scene's roots, though Find still reaches it by its
        // path.
        Assert.Equal(new[] { "Arena", "Hud" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.NotNull(GameObject.Find("/Arena/Floor"));
        Assert.Same(keeper, GameObject.Find("/GameManager"));
        Assert.Contains("Arena.Awake", Recorder.Journal);
    }

    [Fact]
    public void Async_load_reports_progress_completes_and_resumes_a_waiting_routine()
    {
        SceneManager.LoadScene(0);
        var keeper = new GameObject("Main");
        var host = keeper.AddComponent<Host>();
        // The routine runs on this object, so it has to survive the scene change it is waiting
        // for.
        EngineObject.DontDestroyOnLoad(keeper);
        AsyncOperation? op = null;
        bool resumed = false;
        // The local function sets op and resumed through its closure, which is how the test
        // follows the routine from outside.
        host.StartRoutine(Load());
        world.Frames();
        Assert.False(op!.isDone);
        // 0.9 is the progress of a load that waits to be activated; the old scene is still active.
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        world.Frames();
        Assert.True(op.isDone);
        Assert.Null(op.error);
        Assert.Equal("Battle", SceneManager.GetActiveScene().name);
        Assert.True(resumed);

        IEnumerator Load()
        {
            op = SceneManager.LoadSceneAsync(1);
            yield return op;
            resumed = true;
        }
    }

    [Fact]
    public void Activation_waits_while_it_is_not_allowed()
    {
        AsyncOperation op = SceneManager.LoadSceneAsync(1);
        // Set before a frame runs, or the load could activate first.
        op.allowSceneActivation = false;
        // Even with several frames, progress stays at 0.9 until activation is allowed.
        world.Frames(3);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        op.allowSceneActivation = true;
        world.Frames();
        Assert.True(op.isDone);
    }

    /// <summary>
    /// The cases are a file cut off in the middle, a file that does not exist, JSON that is no
    /// scene, and an index beyond the five entries.
    /// </summary>
    [Theory]
    [InlineData(2, "malformed")]
    [InlineData(3, "cannot be read")]
    [InlineData(4, "not a scene file")]
    [InlineData(9, "build list")]
    public void A_bad_scene_is_logged_and_the_current_scene_stays(int index, string reason)
    {
        SceneManager.LoadScene(0);
        Assert.False(SceneManager.LoadScene(index));
        Assert.Contains(world.Capture.Errors, e => e.Contains(reason));
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("/Menu"));

        // Without clearing, the error from the direct load would satisfy the check on the
        // asynchronous one.
        world.Capture.Clear();
        AsyncOperation op = SceneManager.LoadSceneAsync(index);
        world.Frames(2);
        // A failed load still ends as done, so error is what tells it from a success.
        Assert.True(op.isDone);
        Assert.NotNull(op.error);
        Assert.Contains(world.Capture.Errors, e => e.Contains(reason));
        Assert.NotNull(GameObject.Find("/Menu"));
    }

    /// <summary>
    /// Empty because it merely gives the routine a component to run on.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }
}
