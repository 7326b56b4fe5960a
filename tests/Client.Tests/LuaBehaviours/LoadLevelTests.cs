/*
 * Checks LuaHelper.LoadLevel, which changes scenes by way of the Loader scene under the control of
 * Lua callbacks. The leave callback runs once the Loader is loaded and receives an action; calling
 * that action loads the wanted level, and the enter callback then runs with an action of its own.
 * The script stores both actions in Flow, so each test decides when the change goes on. Scene
 * files are written to the world's folder and registered as the build list.
 */
using ZanClient.Data;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.LuaBehaviours;

public sealed class LoadLevelTests : IDisposable
{
    // Each callback records its level and whether the level's own scene is the one loaded.
    private const string Script = """
        Main = {}
        Flow = { name = "flow" }
        local function loaded(level)
          local names = { [0] = "Init", "Login", "Loader", "Main", "Battle" }
          return Zanvoria.Engine.GameObject.Find("/" .. names[level] .. "Root") ~= nil
        end
        function Flow.OnLeave(self, level, next) record("leave", self.name, level, loaded(level)); Flow.next = next end
        function Flow.OnEnter(self, level, done) record("enter", self.name, level, loaded(level)); Flow.done = done end
        function Flow.Go(level, withLeave)
          ZanClient.Utility.LuaHelper.LoadLevel(level, Flow, withLeave and Flow.OnLeave or nil, Flow.OnEnter)
        end
        """;

    private readonly BehaviourWorld _world = new(Script);

    /// <summary>
    /// Enum.GetNames orders names by value, so the build list follows the level numbers that the
    /// script's names table also uses.
    /// </summary>
    public LoadLevelTests() => BuildList(Enum.GetNames<LevelType>());

    public void Dispose()
    {
        // The build list is static and would otherwise carry over into later tests.
        SceneManager.SetBuildList([]);
        _world.Dispose();
    }

    private void BuildList(IEnumerable<string> levels)
    {
        string folder = Path.Combine(_world.Scripts.World.Folder, "scenes");
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (string level in levels)
        {
            string file = Path.Combine(folder, level + ".json");
            // Each scene holds one root object named after the level, such as "BattleRoot". The
            // script's loaded function looks for it to tell which scene is present.
            File.WriteAllText(file, $$"""{ "name": "{{level}}", "objects": [ { "name": "{{level}}Root" } ] }""");
            files.Add(file);
        }
        SceneManager.SetBuildList(files);
    }

    private void Go(LevelType level, bool withLeave = true) =>
        _world.Run($"Flow.Go(ZanClient.Data.LevelType.{level}, {(withLeave ? "true" : "false")})");

    /// <summary>Runs frames until the scripts have recorded <paramref name="count"/> calls, at most two seconds of them.</summary>
    private string[] CallsAfterFrames(int count)
    {
        // Stops as soon as enough calls are recorded. When they never come it returns what there
        // is after 60 frames, so the caller's assertion shows the difference.
        for (int frame = 0; frame < 60 && _world.Calls().Length < count; frame++)
        {
            _world.Frames(1);
        }
        return _world.Calls();
    }

    /// <summary>
    /// Runs the action kept by the latest OnLeave, so a leave call must have been recorded first.
    /// </summary>
    private void Next() => _world.Run("ZanClient.Utility.LuaHelper.CallAction(Flow.next)");

    [Fact]
    public void ALevelIsReachedThroughTheLoaderWhenTheScriptsGoOn()
    {
        Go(LevelType.Battle);
        // The leave callback gets 2, the Loader's number, not that of the level being left or the
        // one asked for, and the Loader is already loaded by then.
        Assert.Equal(new[] { "leave flow 2 true" }, CallsAfterFrames(1));

        Next();
        Assert.Equal(new[] { "leave flow 2 true", "enter flow 4 true" }, CallsAfterFrames(2));
        Assert.Equal("Battle", SceneManager.GetActiveScene().name);

        _world.Run("ZanClient.Utility.LuaHelper.CallAction(Flow.done)");
        Assert.Contains(_world.Log.Lines, l => l.Text == "OnLoadLevel Battle OK!!!" && l.Color != null);
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void TheScriptsGoOnOnlyOnce()
    {
        var loads = new List<string>();
        Action<Scene> onLoaded = scene => loads.Add(scene.name);
        SceneManager.sceneLoaded += onLoaded;
        try
        {
            Go(LevelType.Main);
            CallsAfterFrames(1);

            Next();
            Next();
            // A third call is never expected, so this waits the full 60 frames and gives a wrongly
            // repeated load time to appear.
            CallsAfterFrames(3);
        }
        finally
        {
            SceneManager.sceneLoaded -= onLoaded;
        }

        Assert.Equal(new[] { "leave flow 2 true", "enter flow 3 true" }, _world.Calls());
        Assert.Equal(new[] { "Loader", "Main" }, loads);
    }

    [Fact]
    public void TheLevelAskedForLastIsTheOneEnteredOnLeavingTheLoader()
    {
        Go(LevelType.Battle);
        CallsAfterFrames(1);
        // The second request comes while the first waits in the Loader. The action from the first
        // leave call is then run, yet it enters level 1, Login, because the target is read when
        // the script goes on.
        Go(LevelType.Login, withLeave: false);
        _world.Frames(10);

        Next();

        Assert.Equal(new[] { "leave flow 2 true", "enter flow 1 true" }, CallsAfterFrames(2));
    }

    [Fact]
    public void WithoutALeaveCallbackTheChangeStopsInTheLoader()
    {
        // With no leave callback, no script receives the action that continues the change, so the
        // Loader stays active.
        Go(LevelType.Battle, withLeave: false);
        _world.Frames(20);

        Assert.Empty(_world.Calls());
        Assert.Equal("Loader", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ALevelThatCannotBeLoadedIsLoggedAndNotEntered()
    {
        // Replaces the full list with one that lacks Battle but still has the Loader, so the first
        // half of the change works and only the second load fails.
        BuildList(["Init", "Login", "Loader"]);
        Go(LevelType.Battle);
        CallsAfterFrames(1);

        Next();
        _world.Frames(20);

        Assert.Equal(new[] { "leave flow 2 true" }, _world.Calls());
        Assert.Contains(_world.Log.Errors, e => e.StartsWith("OnLoadLevel Battle failed", StringComparison.Ordinal));
        Assert.Equal("Loader", SceneManager.GetActiveScene().name);
    }
}
