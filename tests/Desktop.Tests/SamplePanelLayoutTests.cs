using System.Numerics;
using System.Text.Json.Nodes;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;

namespace Zanvoria.Desktop.Tests;

/// <summary>
/// The sample's panels laid out on their scene's canvas at window shapes from 4:3 to 21:9 and a short wide window:
/// no two widgets side by side in a panel overlap, and nothing leaves the screen.
/// </summary>
public sealed class SamplePanelLayoutTests
{
    // Row templates: hidden, copied and placed by the scripts inside their list's rectangle.
    private static readonly HashSet<string> RowTemplates = new() { "#obj_dungeonRow", "#obj_target", "#obj_heroRow", "#obj_itemRow", "#obj_actor" };

    // Panes the scripts never show together: the battle's dialogue line takes the action bar's place below the units
    // and waits while a hero's turn is open.
    private static readonly HashSet<(string, string)> ShownApart = new() { ("#obj_actions", "#btn_dialog") };

    private static readonly (string Scene, string Panel)[] Panels =
    {
        ("Main", "UI/Main/MainPanel.json"),
        ("Main", "UI/Main/HeroPanel.json"),
        ("Main", "UI/Main/ShopPanel.json"),
        ("Main", "UI/Main/SettingsPanel.json"),
        ("Main", "UI/Main/PausePanel.json"),
        ("Battle", "UI/Main/PausePanel.json"),
        ("Battle", "UI/Battle/BattlePanel.json"),
        ("Battle", "UI/Battle/ResultPanel.json"),
    };

    /// <summary>The window shapes every layout test lays the screens out at.</summary>
    internal static readonly (int Width, int Height)[] Windows =
    {
        (1024, 768), (800, 600), (1280, 720), (1920, 1080), (1280, 800), (1920, 1200), (2560, 1080), (3440, 1440),
        (1200, 500), (640, 480),
    };

    /// <summary>
    /// Crosses each panel with each window: 3 panels and 10 windows give 30 cases.
    /// </summary>
    public static TheoryData<string, string, int, int> Cases()
    {
        var cases = new TheoryData<string, string, int, int>();
        foreach ((string scene, string panel) in Panels)
        {
            foreach ((int width, int height) in Windows)
            {
                cases.Add(scene, panel, width, height);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void PanelWidgetsNeitherOverlapNorLeaveTheScreen(string scene, string panel, int width, int height)
    {
        ClientComponents.Register();
        using var capture = Log.Capture();
        // The backend and the renderer below are given the same size, which is also the one the
        // rectangles are checked against.
        var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 30.0, width, height));
        try
        {
            loop.AddRenderPass(new SceneRenderPass(new HeadlessRenderer(width, height)));
            GameObject canvas = GameObject.Instantiate(Read(SceneCanvas(scene), scene));
            GameObject shown = GameObject.Instantiate(Read(File.ReadAllText(Asset(panel)), panel), canvas.transform);
            ShowAll(shown.transform);
            // Frames run after ShowAll and before any rectangle is read, so that the layout takes
            // in the window size and the widgets just switched on.
            loop.RunFrame();
            loop.RunFrame();

            // The panel itself must fill the screen from (0, 0) to within half a pixel. Check
            // looks only at children, so it would not notice a panel of the wrong size.
            Rect panelRect = ((RectTransform)shown.transform).GetWorldRect();
            Assert.True(Math.Abs(panelRect.x) < 0.5f && Math.Abs(panelRect.y) < 0.5f
                        && Math.Abs(panelRect.width - width) < 0.5f && Math.Abs(panelRect.height - height) < 0.5f,
                $"{panel} does not cover the {width}x{height} screen: {panelRect}");
            var faults = new List<string>();
            Check(shown.transform, width, height, faults);
            Assert.True(faults.Count == 0, $"{panel} at {width}x{height}:\n" + string.Join('\n', faults));
            Assert.Empty(capture.Errors);
        }
        finally
        {
            // Runs after a failed assertion too, so the loop of one case is closed before the next
            // case makes its own.
            loop.Shutdown();
            loop.Dispose();
        }
    }

    // Everything the scripts may switch on is on, so panes shown together at run time are checked together.
    private static void ShowAll(Transform node)
    {
        if (RowTemplates.Contains(node.gameObject.name))
        {
            // Returns without touching the template or its children, so a hidden one stays hidden
            // and Check passes over it.
            return;
        }
        node.gameObject.SetActive(true);
        for (int i = 0; i < node.childCount; i++)
        {
            ShowAll(node.GetChild(i));
        }
    }

    private static void Check(Transform node, int width, int height, List<string> faults)
    {
        var placed = new List<(string Name, Rect Rect, string Widget)>();
        for (int i = 0; i < node.childCount; i++)
        {
            Transform child = node.GetChild(i);
            if (!child.gameObject.activeInHierarchy || child is not RectTransform rect)
            {
                continue;
            }
            Rect world = rect.GetWorldRect();
            const float slack = 0.5f;
            if (world.x < -slack || world.y < -slack || world.xMax > width + slack || world.yMax > height + slack)
            {
                faults.Add($"{PathOf(child)} leaves the screen: {world}");
            }
            // A child stretched over its parent is the parent's background or label, not a neighbour.
            if (!(rect.anchorMin == Vector2.Zero && rect.anchorMax == Vector2.One))
            {
                foreach ((string name, Rect other, string widget) in placed)
                {
                    string mine = child.gameObject.name;
                    if (world.Overlaps(other) && !ShownApart.Contains((widget, mine)) && !ShownApart.Contains((mine, widget)))
                    {
                        faults.Add($"{PathOf(child)} {world} overlaps {name} {other}");
                    }
                }
                placed.Add((PathOf(child), world, child.gameObject.name));
            }
            Check(child, width, height, faults);
        }
    }

    /// <summary>
    /// Stops at the node directly under the canvas, so paths in the messages begin with the panel's
    /// name.
    /// </summary>
    private static string PathOf(Transform node) =>
        node.parent == null || node.parent.GetComponent<Zanvoria.Engine.UI.Canvas>() != null
            ? node.gameObject.name
            : PathOf(node.parent) + "/" + node.gameObject.name;

    private static GameObject Read(string json, string origin) =>
        TemplateSerializer.Read(json, origin) ?? throw new InvalidDataException($"{origin} is not a template");

    /// <summary>The scene's UI canvas node, with the canvas settings the game runs with.</summary>
    private static string SceneCanvas(string scene)
    {
        var objects = JsonNode.Parse(File.ReadAllText(Path.Combine(Root(), "game/scenes", scene + ".json")))!["objects"]!.AsArray();
        // First throws if the scene has no object named UICanvas at its top level; nested objects
        // are not searched.
        return objects.First(o => (string?)o!["name"] == "UICanvas")!.ToJsonString();
    }

    private static string Asset(string path) => Path.Combine(Root(), "game/assets", path);

    private static string Root()
    {
        // Climbs from the folder of the test binaries, whatever its depth, until a folder holds
        // the solution file; the parent of the file system's root is null and ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zanvoria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (with Zanvoria.sln) is not above the test folder.");
    }
}
