/*
 * Checks loading JSON files through Resources and writing and reading game object trees with
 * TemplateSerializer. Files go into a temporary folder that the constructor makes the resource
 * root, so a resource name is the path below it without the .json ending. A missing resource
 * quietly gives null, and a malformed file gives null with an error in the world's log capture.
 * Inside a readable template, by contrast, a bad field or component is reported and the rest still
 * loads. Settings and Holder are the classes the JSON is read into.
 */
using System.Numerics;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Serialization;

public class ResourcesTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TempFolder folder = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder already exists here.
    /// </summary>
    public ResourcesTests() => Resources.Root = folder.Path;

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_settings_asset_loads_into_its_class_with_constructor_defaults_for_missing_fields()
    {
        // An enum can be given by name, as in mode, or by number, as in packType, where 1 is Fast.
        // The private selectedIndex is left out on purpose.
        folder.Write("GameSettings.json", """
            { "debugMode": true, "GameFrameRate": 60, "mode": "Fast", "packs": [ { "assetPath": "ui", "packType": 1 } ] }
            """);
        var settings = Resources.Load<Settings>("GameSettings");
        Assert.NotNull(settings);
        Assert.True(settings!.debugMode);
        Assert.Equal(60, settings.GameFrameRate);
        Assert.Equal(Mode.Fast, settings.mode);
        // The JSON has no value for it, so the -1 from the field initialiser survives.
        Assert.Equal(-1, settings.SelectedIndex);
        Assert.Equal(Mode.Fast, Assert.Single(settings.packs).packType);
        // The JSON contains no name; the asset takes it from the resource that was asked for.
        Assert.Equal("GameSettings", settings.name);
        // A second load returns the same instance, so a change to a loaded asset is seen by all
        // its users.
        Assert.Same(settings, Resources.Load<Settings>("GameSettings"));
        Assert.Empty(world.Capture.Lines);
    }

    [Fact]
    public void Missing_resources_give_null_without_a_log_line()
    {
        Assert.Null(Resources.Load<Settings>("Nope"));
        Assert.Null(Resources.Load<GameObject>("Prefabs/Nope"));
        // A path that climbs out of the root gets the same answer as a missing file: null and no
        // log line.
        Assert.Null(Resources.Load<GameObject>("../outside"));
        Assert.Empty(world.Capture.Lines);
    }

    /// <summary>
    /// The three cases fail at different depths: invalid syntax, valid JSON that is not an object,
    /// and an object with text where an int belongs. In an asset even that last one rejects the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "GameFrameRate": "sixty" }""")]
    public void Malformed_settings_are_logged_and_give_null(string text)
    {
        folder.Write("Bad.json", text);
        Assert.Null(Resources.Load<Settings>("Bad"));
        Assert.Contains(world.Capture.Errors, e => e.Contains("Bad.json"));
    }

    [Fact]
    public void A_malformed_template_is_logged_and_gives_null()
    {
        // The text stops inside a child, after the outer name was readable; no half-built tree may
        // come back.
        folder.Write("Prefabs/Broken.json", """{ "name": "X", "children": [ { "name": """);
        Assert.Null(Resources.Load<GameObject>("Prefabs/Broken"));
        Assert.Contains(world.Capture.Errors, e => e.Contains("Broken.json"));
    }

    [Fact]
    public void A_template_loads_with_its_tree_and_bad_fields_are_reported_but_do_not_stop_it()
    {
        // References are paths that start at the root's own name, and here they point to a child
        // listed after the component that uses them. A reference with a component gives that
        // component instead of the game object. The fields count and unknown and the type
        // NoSuchComponent are wrong on purpose.
        folder.Write("Prefabs/Unit.json", """
            {
              "name": "Unit", "tag": "Npc", "layer": "Effect", "active": true,
              "transform": { "position": [1, 2, 0], "rotation": [0, 0, 90], "scale": [2, 2, 1] },
              "components": [
                { "type": "Holder", "fields": {
                    "speed": 2.5, "count": "many", "tint": "#FF000080", "offset": [1, 2],
                    "head": { "ref": "Unit/Head" }, "headHolder": { "ref": "Unit/Head", "component": "Holder" },
                    "settings": { "asset": "GameSettings" }, "unknown": 1 } },
                { "type": "NoSuchComponent" }
              ],
              "children": [ { "name": "Head", "components": [ { "type": "Holder", "enabled": false } ] } ]
            }
            """);
        folder.Write("GameSettings.json", """{ "GameFrameRate": 30 }""");
        GameObject? template = Resources.Load<GameObject>("Prefabs/Unit");
        Assert.NotNull(template);
        var holder = template!.GetComponent<Holder>()!;
        Assert.Equal("Npc", template.tag);
        Assert.Equal(LayerMask.NameToLayer("Effect"), template.layer);
        Assert.Equal(new Vector3(1, 2, 0), template.transform.localPosition);
        // Compared to three decimals, since the angle may pick up rounding error in a rotation.
        Assert.Equal(90f, template.transform.localEulerAngles.Z, 3);
        Assert.Equal(2.5f, holder.speed);
        // Text does not fit an int, so the field keeps its default while its neighbours are
        // filled.
        Assert.Equal(0, holder.count);
        // The last pair of digits is alpha: hexadecimal 80 is 128, giving 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), holder.tint);
        Assert.Equal(new Vector2(1, 2), holder.offset);
        Assert.Same(template.transform.Find("Head")!.gameObject, holder.head);
        // The head's Holder is the one marked disabled, so this also shows that the reference did
        // not land on the root's Holder.
        Assert.False(holder.headHolder!.enabled);
        Assert.Equal(30, holder.settings!.GameFrameRate);
        Assert.Contains(world.Capture.Errors, e => e.Contains("count"));
        Assert.Contains(world.Capture.Errors, e => e.Contains("NoSuchComponent"));
        // A field the class lacks is a warning, while a value of the wrong type and an unknown
        // component are errors.
        Assert.Contains(world.Capture.OfLevel(LogLevel.Warning), l => l.Text.Contains("unknown"));
    }

    [Fact]
    public void Written_templates_read_back_the_same_tree_fields_and_references()
    {
        folder.Write("GameSettings.json", """{ "GameFrameRate": 45 }""");
        var root = new GameObject("Root") { tag = "Npc", layer = 8 };
        var ui = new GameObject("Panel", typeof(RectTransform));
        // With false the panel keeps its local values rather than its world position.
        ui.transform.SetParent(root.transform, false);
        var rect = (RectTransform)ui.transform;
        rect.anchorMin = new Vector2(0, 0.5f);
        rect.sizeDelta = new Vector2(40, 20);
        rect.anchoredPosition = new Vector2(3, 4);
        ui.SetActive(false);
        var holder = root.AddComponent<Holder>();
        holder.speed = 1.25f;
        holder.count = 3;
        holder.head = ui;
        holder.settings = Resources.Load<Settings>("GameSettings");
        holder.headHolder = ui.AddComponent<Holder>();
        holder.headHolder.enabled = false;
        holder.list = new List<Vector3> { new(1, 2, 3) };
        // This object is not below root, so the written template has no path by which to refer to
        // it.
        holder.outside = new GameObject("Elsewhere");

        string json = TemplateSerializer.Write(root);
        GameObject back = TemplateSerializer.Read(json, "round-trip")!;

        var h = back.GetComponent<Holder>()!;
        GameObject panel = back.transform.Find("Panel")!.gameObject;
        Assert.Equal(("Npc", 8), (back.tag, back.layer));
        Assert.Equal(1.25f, h.speed);
        Assert.Equal(3, h.count);
        Assert.Same(panel, h.head);
        Assert.Same(panel.GetComponent<Holder>(), h.headHolder);
        Assert.False(h.headHolder!.enabled);
        // The settings are written as a reference to the asset, so reading finds the loaded
        // instance and makes no second one.
        Assert.Same(holder.settings, h.settings);
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(h.list));
        // The reference that could not be written comes back as null, and a warning names the
        // field.
        Assert.Null(h.outside);
        Assert.False(panel.activeSelf);
        var backRect = Assert.IsType<RectTransform>(panel.transform);
        Assert.Equal((new Vector2(0, 0.5f), new Vector2(40, 20), new Vector2(3, 4)),
            (backRect.anchorMin, backRect.sizeDelta, backRect.anchoredPosition));
        Assert.Contains(world.Capture.OfLevel(LogLevel.Warning), l => l.Text.Contains("outside"));
    }

    /// <summary>
    /// The order matters: JSON may give the number, so swapping the members would change what a 1
    /// loads as.
    /// </summary>
    public enum Mode
    {
        Slow,
        Fast,
    }

    public sealed class Pack
    {
        public string assetPath = "";
        public Mode packType;
    }

    /// <summary>
    /// The initialisers here act as the defaults for fields absent from the JSON.
    /// </summary>
    public sealed class Settings : ScriptableAsset
    {
        public bool debugMode;
        public int GameFrameRate = 30;
        public Mode mode;
        public List<Pack> packs = new();
        private int selectedIndex = -1;

        public int SelectedIndex => selectedIndex;
    }

    /// <summary>
    /// Templates name this class by its short name, Holder, and match their fields to its field
    /// names.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public float speed;
        public int count;
        public Color tint;
        public Vector2 offset;
        public GameObject? head;
        public Holder? headHolder;
        public Settings? settings;
        public List<Vector3> list = new();
        public GameObject? outside;
    }
}
