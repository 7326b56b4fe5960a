/*
 * Checks how CPrefabVar turns child objects whose names start with # into typed variable entries,
 * and how those entries are read back. Template builds a small screen mixing names that bind with
 * names that must be skipped; AutoBind then fills varData, which the tests inspect directly or
 * through GetVar. Binding again must be quiet when nothing changed and must replace an entry in
 * place when its target did. The last test applies the same check to the loading panel among the
 * sample resources.
 */
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Core;

public class PrefabVarTests
{
    /// <summary>
    /// Builds five marked objects of which just two can bind, so a test can tell a skipped object
    /// from a missed one. The returned component has bound nothing yet; callers run AutoBind
    /// themselves.
    /// </summary>
    private static (GameObject Root, CPrefabVar Vars) Template()
    {
        var root = new GameObject("Screen", typeof(RectTransform));
        var vars = root.AddComponent<CPrefabVar>();
        var ok = new GameObject("#btn_Ok", typeof(RectTransform), typeof(Image), typeof(Button));
        ok.transform.SetParent(root.transform, false);
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(root.transform, false);
        // Carries the image prefix but no Image component, so there is nothing to bind and no
        // entry may appear.
        var icon = new GameObject("#img_Icon", typeof(RectTransform));
        icon.transform.SetParent(panel.transform, false);
        var title = new GameObject("#txt_Title_Big", typeof(RectTransform), typeof(Text));
        title.transform.SetParent(panel.transform, false);
        // The prefix foo belongs to no known kind, so the object is passed over.
        var unknown = new GameObject("#foo_Bar", typeof(RectTransform));
        unknown.transform.SetParent(panel.transform, false);
        // Has a real Button, so the capital B in the prefix is the only reason it is skipped:
        // prefixes are case-sensitive.
        var lower = new GameObject("#Btn_Case", typeof(RectTransform), typeof(Button));
        lower.transform.SetParent(panel.transform, false);
        return (root, vars);
    }

    [Fact]
    public void AutoBindFollowsTheNamingConventionDepthFirst()
    {
        using var world = new ClientWorld(withSampleResources: false);
        var (_, vars) = Template();

        vars.AutoBind();

        // The entry name drops the # but keeps the prefix and all that follows, including the
        // second underscore in txt_Title_Big.
        Assert.Equal(new[] { "btn_Ok", "txt_Title_Big" }, vars.varData.Select(v => v.name));
        Assert.Equal(VarType.Button, vars.varData[0].type);
        Assert.Equal(VarType.Button, vars.varData[0].lastType);
        Assert.Equal(VarType.Text, vars.varData[1].type);
        Assert.NotNull(vars.GetVar<Button>("btn_Ok", VarType.Button));
    }

    [Fact]
    public void SecondRunOnAnUnchangedTemplateChangesAndLogsNothing()
    {
        using var world = new ClientWorld(withSampleResources: false);
        var (root, vars) = Template();
        vars.AutoBind();
        // ToArray takes the values now. A lazy query would be read after the second AutoBind and
        // would compare the list with itself.
        var before = vars.varData.Select(v => v.GetValue()).ToArray();
        // Capture starts after the first bind, so only what the second run logs is counted.
        using var log = Log.Capture();

        vars.AutoBind();

        Assert.Equal(before, vars.varData.Select(v => v.GetValue()));
        Assert.Empty(log.Lines);

        GameObject ok = root.transform.Find("#btn_Ok")!.gameObject;
        // Destroyed at once, so the entry's old target is gone before the new Button is added and
        // AutoBind has to pick up the replacement.
        EngineObject.DestroyImmediate(ok.GetComponent<Button>());
        Button replacement = ok.AddComponent<Button>();
        vars.AutoBind();

        Assert.Same(replacement, vars.varData[0].btnValue);
        // Still two entries: the new button took over the existing btn_Ok entry instead of adding
        // a third.
        Assert.Equal(2, vars.varData.Count);
        Assert.Contains("Auto bind replace var! name: btn_Ok", log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Names are unique in varData. The second #obj_Slot overwrites the first one's entry and logs
    /// the replacement once, so sibling order decides the winner.
    /// </summary>
    [Fact]
    public void TwoObjectsUnderOneNameEndWithTheLaterOne()
    {
        using var world = new ClientWorld(withSampleResources: false);
        var root = new GameObject("Screen", typeof(RectTransform));
        var vars = root.AddComponent<CPrefabVar>();
        var first = new GameObject("#obj_Slot", typeof(RectTransform));
        first.transform.SetParent(root.transform, false);
        var second = new GameObject("#obj_Slot", typeof(RectTransform));
        second.transform.SetParent(root.transform, false);
        using var log = Log.Capture();

        vars.AutoBind();

        Assert.Single(vars.varData);
        Assert.Same(second, vars.varData[0].objValue);
        Assert.Single(log.Lines, l => l.Text == "Auto bind replace var! name: obj_Slot");
    }

    /// <summary>
    /// A name match is not enough: GetVar reads the field of the requested kind, then needs the
    /// value to be of type T. For btn_Ok the text field is empty, kind 12 has no field, and a
    /// Button read as Text gives null instead of throwing.
    /// </summary>
    [Fact]
    public void GetVarReadsTheRequestedKindsField()
    {
        using var world = new ClientWorld(withSampleResources: false);
        var (_, vars) = Template();
        vars.AutoBind();

        Assert.Null(vars.GetVar<Text>("btn_Ok", VarType.Text));
        Assert.Null(vars.GetVar<Button>("btn_Ok", (VarType)12));
        Assert.Null(vars.GetVar<Button>("missing", VarType.Button));
        Assert.Null(vars.GetVar<Text>("btn_Ok", VarType.Button));
    }

    [Theory]
    [InlineData(8, "multiProgreValue")]
    [InlineData(3, "txtValue")]
    [InlineData(0, "objValue")]
    [InlineData(12, null)]
    public void GetVarNameByTypeGivesTheValueField(int kind, string? expected)
    {
        using var world = new ClientWorld(withSampleResources: false);
        var vars = new GameObject("Screen").AddComponent<CPrefabVar>();
        Assert.Equal(expected, vars.GetVarNameByType((VarType)kind));
    }

    /// <summary>
    /// The position in varTypes is not the VarType number. txtValue stands at index 2 here, yet its
    /// kind is 3, so the list must not be indexed by kind.
    /// </summary>
    [Fact]
    public void VarTypesListsTextBeforeImage()
    {
        using var world = new ClientWorld(withSampleResources: false);
        var vars = new GameObject("Screen").AddComponent<CPrefabVar>();
        Assert.Equal(
            new[] { "objValue", "tranValue", "txtValue", "imgValue", "btnValue", "inputValue", "toggleValue", "sliderValue", "multiProgreValue", "tmpTextValue" },
            vars.varTypes);
    }

    [Fact]
    public void SetClearsTheOldKindAndCopiesTheNewOne()
    {
        using var world = new ClientWorld(withSampleResources: false);
        var go = new GameObject("a");
        var entry = new VarData { name = "a", type = VarType.SceneObject, objValue = go };
        var text = new GameObject("t", typeof(RectTransform), typeof(Text)).GetComponent<Text>();

        // Set must empty the field of the old kind as well as copy the new one; otherwise the
        // entry would keep holding the scene object after becoming a text entry.
        entry.Set(new VarData { name = "b", type = VarType.Text, txtValue = text });

        Assert.Null(entry.objValue);
        Assert.Same(text, entry.txtValue);
        Assert.Equal("b", entry.name);
        Assert.Equal(VarType.Text, entry.lastType);
        // A kind without a value field reads as null instead of throwing.
        Assert.Null(new VarData { type = (VarType)11 }.GetValue());
    }

    [Fact]
    public void TheShippedLoadingPanelBindsItsThreeWidgets()
    {
        using var world = new ClientWorld();
        var template = Zanvoria.Engine.Resources.Load<GameObject>("Prefabs/UI/LoadingPanel")!;
        var vars = template.GetComponent<CPrefabVar>()!;
        Assert.NotNull(vars.GetVar<Text>("txt_status", VarType.Text));
        Assert.NotNull(vars.GetVar<Text>("txt_desc", VarType.Text));
        Assert.NotNull(vars.GetVar<Slider>("slider_loadingBar", VarType.Slider));

        // The authored list matches what the authoring step would bind.
        var copy = EngineObject.Instantiate(template);
        var rebound = copy.GetComponent<CPrefabVar>()!;
        using var log = Log.Capture();
        rebound.AutoBind();
        // Both sides are sorted, so only the set of names matters. The empty log below shows that
        // no entry had to be replaced.
        Assert.Equal(new[] { "txt_status", "slider_loadingBar", "txt_desc" }.OrderBy(n => n), rebound.varData.Select(v => v.name).OrderBy(n => n));
        Assert.Empty(log.Lines);
    }
}
