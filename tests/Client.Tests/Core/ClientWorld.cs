/*
 * Sets up the static state the client depends on and clears it again, so that tests can run the
 * client's start-up one after another in the same process. The constructor creates the engine
 * loop, empties the registries, fills a temporary folder and points the engine's and client's
 * paths at it. A test can then change resources, add the stage and the entry object, and advance
 * the engine with RunFrames. Dispose stops the loop, resets the state and deletes the folder.
 */
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Core;

/// <summary>
/// A fresh headless engine with empty client registries and built-in resources in a temporary folder
/// (seeded from the sample game's resources), for tests of the client's spine.
/// </summary>
internal sealed class ClientWorld : IDisposable
{
    public ClientWorld(bool withSampleResources = true)
    {
        Loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 30.0));
        // Registries and AppConst are static and may still hold values from an earlier test, so
        // they are cleared here as well as in Dispose.
        BaseBehaviour.ResetRegistries();
        ResetAppConst();
        ClientComponents.Register();
        Folder = Directory.CreateTempSubdirectory("zan-client-").FullName;
        ResourcesFolder = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(ResourcesFolder);
        if (withSampleResources)
        {
            // Tests get a copy, so writing or deleting a resource leaves the repository's files
            // alone.
            CopyDir(Path.Combine(RepoRoot, "game", "resources"), ResourcesFolder);
        }
        // Developer-mode scripts: a main script that completes start-up at once.
        Directory.CreateDirectory(Path.Combine(Folder, "Lua"));
        File.WriteAllText(Path.Combine(Folder, "Lua", "Main.lua"),
            "Main = {}\nfunction Main.Initialize(cb) ZanClient.Utility.LuaHelper.CallAction(cb) end\nfunction Main.OnInitOK() end\n");
        Application.DataPath = Folder;
        Zanvoria.Engine.Resources.Root = ResourcesFolder;
        // Keeps the client's data under the temporary folder, where Dispose removes it with the
        // rest.
        Util.DataPathOverride = Path.Combine(Folder, "data");
        Log.Enabled = true;
    }

    public EngineLoop Loop { get; }

    public string Folder { get; }

    public string ResourcesFolder { get; }

    public static string RepoRoot
    {
        // Walks up from the test output until a folder holds the solution file. GetDirectoryName
        // gives null above the root of the drive, which ends the loop and leads to the exception.
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Zanvoria.sln")))
            {
                dir = Path.GetDirectoryName(dir);
            }
            return dir ?? throw new InvalidOperationException("The repository root (Zanvoria.sln) is not above the test folder.");
        }
    }

    /// <summary>Writes a built-in resource file, e.g. ("GameSettings.json", json).</summary>
    public void WriteResource(string relativePath, string text)
    {
        string path = Path.Combine(ResourcesFolder, relativePath);
        // Creates missing parent folders, so a nested path works too; a file already there is
        // replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// File.Delete does nothing when the file is absent, so a test may call this without checking
    /// first.
    /// </summary>
    public void DeleteResource(string relativePath) => File.Delete(Path.Combine(ResourcesFolder, relativePath));

    /// <summary>The scene content the client expects: "/MainGame/BattleScene" and a canvas tagged "UICanvas".</summary>
    public void BuildStage()
    {
        var mainGame = new GameObject("MainGame");
        new GameObject("BattleScene").transform.SetParent(mainGame.transform, false);
        var canvas = new GameObject("UICanvas", typeof(RectTransform), typeof(Canvas)) { tag = "UICanvas" };
        Assert.NotNull(canvas);
    }

    /// <summary>The entry object: tagged "GameManager", carrying <see cref="Main"/>.</summary>
    public GameObject AddEntry()
    {
        // The tag is set before Main is attached, so no code of Main can run on an object that is
        // not yet tagged.
        var entry = new GameObject("GameManager") { tag = "GameManager" };
        entry.AddComponent<Main>();
        return entry;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Loop.RunFrame();
        }
    }

    public void Dispose()
    {
        // The loop goes first, while the registries and paths its objects may use are still in
        // place; the folder goes last.
        Loop.Dispose();
        BaseBehaviour.ResetRegistries();
        Util.DataPathOverride = null;
        ResetAppConst();
        try
        {
            // A file still in use raises an IOException, which is dropped: a leftover temporary
            // folder should not fail a test that passed.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Runs at both ends of a world's life. An AppConst value that tests change but that is not
    /// listed here carries over into the next test.
    /// </summary>
    private static void ResetAppConst()
    {
        AppConst.DebugMode = false;
        AppConst.LogMode = false;
        AppConst.UpdateMode = false;
        AppConst.NetworkMode = false;
        AppConst.LuaByteMode = false;
        AppConst.ShowFps = false;
        AppConst.GameFrameRate = 30;
        AppConst.AppState = ZanClient.Define.AppState.None;
    }

    private static void CopyDir(string from, string to)
    {
        // Only files are listed and their folders are created as needed, so the tree is kept but
        // empty folders are not copied.
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
