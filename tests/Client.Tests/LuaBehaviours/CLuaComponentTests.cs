/*
 * Checks that CLuaComponent forwards its life-cycle moments to Lua through Main.AddComponent and
 * Main.CallTableFunc, which the test script replaces with recorders. Each test instantiates a
 * component from a JSON template with chosen fields, drives the object through activation, frames
 * and destruction, and then compares the recorded calls. The object's InstanceId tells one script
 * object from another of the same class.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.Serialization;

namespace Zanvoria.Client.Tests.LuaBehaviours;

public sealed class CLuaComponentTests : IDisposable
{
    private const string Script = """
        Main = {}
        function Main.AddComponent(name, go) record("AddComponent", name, go) end
        function Main.CallTableFunc(name, id, func) record(name, id, func) end
        """;

    private readonly BehaviourWorld _world = new(Script);

    public void Dispose() => _world.Dispose();

    /// <summary>A live copy of a template whose component has the fields given (as JSON members).</summary>
    private static GameObject Bound(string fields)
    {
        // The doubled braces insert the fields; single braces are plain JSON. An empty argument
        // gives an empty "fields" object, which leaves the component at its defaults.
        var template = TemplateSerializer.Read($$"""
            { "name": "BagPanel", "components": [ { "type": "ZanClient.Component.CLuaComponent", "fields": { {{fields}} } } ] }
            """, "test")!;
        var copy = EngineObject.Instantiate(template);
        // Only the copy stays alive. The expected calls name "BagPanel(Clone)" first, so neither
        // reading nor destroying the template may reach the script.
        EngineObject.DestroyImmediate(template);
        return copy;
    }

    [Fact]
    public void EachLifeMomentReachesTheScriptObjectOfItsClassAndId()
    {
        GameObject go = Bound("\"componentName\": \"BagCtrl\"");
        int id = go.InstanceId;
        // Start needs a frame, whereas Awake already comes during Instantiate. Switching off and
        // on afterwards repeats OnDisable and OnEnable but not Start.
        _world.Frames(1);
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.Destroy(go);
        _world.Frames(1);

        Assert.Equal(new[]
        {
            "AddComponent BagCtrl BagPanel(Clone)",
            $"BagCtrl {id} Awake",
            $"BagCtrl {id} OnEnable",
            $"BagCtrl {id} Start",
            $"BagCtrl {id} OnDisable",
            $"BagCtrl {id} OnEnable",
            $"BagCtrl {id} OnDisable",
            $"BagCtrl {id} OnDestroy",
        }, _world.Calls());
    }

    /// <summary>
    /// The cases are an empty name, no name field, and a valid name with automatic calls switched
    /// off.
    /// </summary>
    [Theory]
    [InlineData("\"componentName\": \"\"")]
    [InlineData("")]
    [InlineData("\"componentName\": \"BagCtrl\", \"autoCallLuaEvent\": false")]
    public void AComponentWithoutANameOrWithAutomaticCallsOffCallsNoScript(string fields)
    {
        GameObject go = Bound(fields);
        _world.Frames(1);
        go.SetActive(false);
        EngineObject.Destroy(go);
        _world.Frames(1);

        Assert.Empty(_world.Calls());
    }

    [Fact]
    public void TwoObjectsOfOneClassAreTwoScriptObjects()
    {
        GameObject a = Bound("\"componentName\": \"BagCtrl\"");
        GameObject b = Bound("\"componentName\": \"BagCtrl\"");

        // No frame has run yet, so both Awake records must come from the instantiation itself,
        // each under its own id.
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.Contains($"BagCtrl {a.InstanceId} Awake", _world.Calls());
        Assert.Contains($"BagCtrl {b.InstanceId} Awake", _world.Calls());
    }
}
