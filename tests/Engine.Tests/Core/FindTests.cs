/*
 * Checks the lookups by path, name, tag, component type and layer against one small hierarchy
 * built in the constructor. MainGame holds BattleScene, which holds the inactive Hidden, and Other
 * is a second root. Hidden and Other share the tag UICanvas, so a lookup that failed to skip
 * inactive objects would show up as an extra result.
 */
namespace Zanvoria.Engine.Tests.Core;

public class FindTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly GameObject main;
    private readonly GameObject battle;

    public FindTests()
    {
        main = new GameObject("MainGame") { tag = "GameManager" };
        battle = new GameObject("BattleScene");
        battle.transform.SetParent(main.transform);
        var hidden = new GameObject("Hidden") { tag = "UICanvas" };
        hidden.transform.SetParent(battle.transform);
        hidden.SetActive(false);
        new GameObject("Other") { tag = "UICanvas" };
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("/MainGame", "MainGame")]
    [InlineData("/MainGame/BattleScene", "BattleScene")]
    [InlineData("BattleScene", "BattleScene")]
    [InlineData("MainGame/BattleScene", "BattleScene")]
    [InlineData("/BattleScene", null)]
    [InlineData("/MainGame/BattleScene/Hidden", null)]
    [InlineData("Hidden", null)]
    [InlineData("", null)]
    [InlineData("/Missing/Thing", null)]
    public void Find_by_path_or_name_sees_active_objects_only(string path, string? expected)
    {
        // A leading slash anchors the path at a root, which is why /BattleScene finds nothing
        // while BattleScene is found at any depth. The null-conditional turns a failed lookup into
        // a null name for the comparison.
        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    [Fact]
    public void Find_reaches_objects_kept_across_scene_loads()
    {
        EngineObject.DontDestroyOnLoad(main);
        // Keeping main carries its child along, and the path from the root stays the same.
        Assert.Same(battle, GameObject.Find("/MainGame/BattleScene"));
        Assert.Same(main, GameObject.FindWithTag("GameManager"));
    }

    [Fact]
    public void Find_by_tag_skips_inactive_objects()
    {
        Assert.Same(main, GameObject.FindWithTag("GameManager"));
        GameObject[] canvases = GameObject.FindGameObjectsWithTag("UICanvas");
        Assert.Equal("Other", Assert.Single(canvases).name);
        Assert.Null(GameObject.FindWithTag("UICamera"));
    }

    [Fact]
    public void Component_lookups_walk_children_and_parents()
    {
        var marker = battle.AddComponent<Marker>();
        // Transform.Find does return the inactive child, unlike GameObject.Find.
        var hiddenMarker = battle.transform.Find("Hidden")!.gameObject.AddComponent<Marker>();
        Assert.Same(marker, main.GetComponentInChildren<Marker>());
        Assert.Single(main.GetComponentsInChildren<Marker>());
        // The inactive Hidden adds the second marker when it is asked for.
        Assert.Equal(2, main.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(battle.transform);
        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        // The upward search begins at the component's own object, so it finds itself before the
        // marker on BattleScene.
        Assert.Same(hiddenMarker, hiddenMarker.GetComponentInParent<Marker>());
        Assert.Same(battle.transform, battle.GetComponent<Transform>());
        Assert.Null(main.GetComponent<Marker>());
        // A component can also be looked up by an interface that it implements.
        Assert.Same(marker, battle.GetComponent<IMarker>());
    }

    [Fact]
    public void Layers_have_the_engine_names()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.True(LayerMask.NameToLayer("UI") > 0);
        Assert.True(LayerMask.NameToLayer("Effect") > 0);
        // An unknown name gives -1, and an index without a layer gives an empty string.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Effect", LayerMask.LayerToName(LayerMask.NameToLayer("Effect")));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    private interface IMarker
    {
    }

    private sealed class Marker : Behaviour, IMarker
    {
    }
}
