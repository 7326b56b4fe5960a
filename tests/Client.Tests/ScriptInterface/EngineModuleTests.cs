/*
 * Evaluates Lua expressions and short scripts against engine and System classes, and compares the
 * results with values worked out in C#. Single expressions sit in a table run by one theory, while
 * behaviour that needs several steps, such as parenting, requiring a class or destroying an
 * object, has its own test. Each test starts its own script world. Its default main script creates
 * a global Main table, which the destruction test uses to keep objects from one chunk to the next.
 */
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.ScriptInterface;

/// <summary>The engine and base-library classes scripts reach, each under its C# full name.</summary>
public class EngineModuleTests
{
    /// <summary>
    /// Numbers are written as doubles because that is how Lua's numbers come back, enumeration
    /// members such as Axis.Vertical included. Examples: the distance from (0, 3, 0) to (4, 0, 0)
    /// is the root of 16 + 9, so 5, and a rectangle at x 1 with width 3 has xMax 4. Screen.width is
    /// read here, before the test body makes its world, so the world must leave the width
    /// unchanged.
    /// </summary>
    public static TheoryData<string, object?> Expressions => new()
    {
        { "Zanvoria.Engine.Screen.width", (double)Screen.width },
        { "Zanvoria.Engine.Time.frameCount >= 0", true },
        { "Zanvoria.Engine.Application.Platform == Zanvoria.Engine.RuntimePlatform.LinuxPlayer", true },
        { "Zanvoria.Engine.Input.Input.GetKey(Zanvoria.Engine.Input.KeyCode.Space)", false },
        { "Zanvoria.Engine.Input.Input.touchCount", 0.0 },
        { "System.Numerics.Vector3.Distance(System.Numerics.Vector3.New(0, 3, 0), System.Numerics.Vector3.New(4, 0, 0))", 5.0 },
        { "System.Numerics.Vector3.Add(System.Numerics.Vector3.One, System.Numerics.Vector3.UnitZ).Z", 2.0 },
        { "System.Numerics.Vector2.New(3, 4):Length()", 5.0 },
        { "System.Numerics.Vector3.New().X", 0.0 },
        { "(System.Numerics.Vector3.New(1, 2, 3) + System.Numerics.Vector3.One).Z", 4.0 },
        { "(System.Numerics.Vector3.New(1, 2, 3) - System.Numerics.Vector3.One).Y", 1.0 },
        { "(System.Numerics.Vector2.New(1, 2) * 3).Y", 6.0 },
        { "(2 * System.Numerics.Vector2.New(1, 2)).X", 2.0 },
        { "(-System.Numerics.Vector3.UnitX).X", -1.0 },
        { "System.Numerics.Vector3.New(1, 2, 3) == System.Numerics.Vector3.New(1, 2, 3)", true },
        { "System.Numerics.Quaternion.Identity.W", 1.0 },
        { "Zanvoria.Engine.Color.New(0.5, 0.25, 0, 1).g", 0.25 },
        { "Zanvoria.Engine.Color.white == Zanvoria.Engine.Color.New(1, 1, 1, 1)", true },
        { "Zanvoria.Engine.Rect.New(1, 2, 3, 4).xMax", 4.0 },
        { "System.IO.Path.Combine('scripts', 'Main.lua')", Path.Combine("scripts", "Main.lua") },
        { "System.IO.Path.GetExtension('ui/login.prefab')", ".prefab" },
        { "Zanvoria.Engine.Tweening.Ease.Linear ~= nil", true },
        { "Zanvoria.Engine.RectTransform.Axis.Vertical", (double)RectTransform.Axis.Vertical },
        { "Zanvoria.Engine.Web.WebRequest.Get('http://127.0.0.1:1/version.txt').url", "http://127.0.0.1:1/version.txt" },
        { "tostring(typeof('Text'))", "Zanvoria.Engine.UI.Text" },
        { "tostring(typeof(ZanClient.Component.CPrefabVar))", "ZanClient.Component.CPrefabVar" },
    };

    [Theory]
    [MemberData(nameof(Expressions))]
    public void ScriptsReadTheEngine(string expression, object? expected)
    {
        using var world = new ScriptWorld();
        object? value = world.Run("return " + expression)[0];
        // Numbers must arrive as doubles and agree to four decimal places, which leaves room for
        // single-precision results; other values must be equal exactly.
        if (expected is double number)
        {
            Assert.Equal(number, Assert.IsType<double>(value), 4);
        }
        else
        {
            Assert.Equal(expected, value);
        }
    }

    [Fact]
    public void TheApplicationsFoldersAreTheHostsToSet()
    {
        using var world = new ScriptWorld();
        Assert.Equal(Application.DataPath, world.Run("return Zanvoria.Engine.Application.DataPath")[0]);
        Assert.Contains("Zanvoria.Engine.Application.DataPath is read-only", world.Failure("Zanvoria.Engine.Application.DataPath = '/'"));
    }

    [Fact]
    public void TheLegacyAnimationComponentArrivesWithTheFirstRequire()
    {
        using var world = new ScriptWorld();
        // The class must be read before the require, because afterwards the same name holds the
        // table that require returned. A second require gives that same table again. Play returns
        // false since the new component has been given no clip called "open".
        object?[] results = world.Run("""
            local before = Zanvoria.Engine.Animation.LegacyAnimation
            local class = require("Zanvoria.Engine.Animation.LegacyAnimation")
            local animation = Zanvoria.Engine.GameObject.New("Door"):AddComponent(typeof(class))
            return before == nil, class == Zanvoria.Engine.Animation.LegacyAnimation, require("Zanvoria.Engine.Animation.LegacyAnimation") == class,
              animation.isPlaying, animation:Play("open")
            """);
        Assert.Equal(new object?[] { true, true, true, false, false }, results);
    }

    [Fact]
    public void ScriptsMoveAndParentObjects()
    {
        using var world = new ScriptWorld();
        // SetParent with false keeps the child's local values instead of its world position. The
        // local x of 1 under a parent at x 10 then gives the world x of 11. The inactive child is
        // still counted and still found by name.
        object?[] results = world.Run("""
            local GameObject = Zanvoria.Engine.GameObject
            local parent = GameObject.New("Parent")
            local child = GameObject.New("Child")
            parent.transform.position = System.Numerics.Vector3.New(10, 0, 0)
            child.transform:SetParent(parent.transform, false)
            child.transform.localPosition = System.Numerics.Vector3.New(1, 2, 0)
            child:SetActive(false)
            return child.transform.position.X, parent.transform.childCount, child.activeSelf, parent.transform:Find("Child") == child.transform
            """);
        Assert.Equal(new object?[] { 11.0, 1.0, false, true }, results);
    }

    [Fact]
    public void ADestroyedObjectTestsAsGone()
    {
        using var world = new ScriptWorld();
        // The objects are kept in Main because a chunk's locals are gone when the next chunk runs.
        world.Run("""
            Main.doomed = Zanvoria.Engine.GameObject.New("Doomed")
            Main.later = Zanvoria.Engine.GameObject.New("Later")
            Zanvoria.Engine.EngineObject.Destroy(Main.doomed)
            BaseBehaviour.Destroy(Main.later, 0.1)
            """);
        // Destroy does not act at once, so both objects are still alive until a frame has run.
        Assert.Equal(new object?[] { true, true }, world.Run("return Main.doomed.IsAlive, Main.later.IsAlive"));

        // One frame removes the object without a delay. The reference that the script holds stays
        // usable and answers false, while the object with the 0.1 delay lives on.
        world.World.RunFrames(1);
        Assert.Equal(new object?[] { false, false, true }, world.Run("return Main.doomed.IsAlive, Zanvoria.Engine.EngineObject.Exists(Main.doomed), Main.later.IsAlive"));

        // The delay must be longer than one frame and over after six in all, so these counts
        // depend on the world's frame length.
        world.World.RunFrames(5);
        Assert.Equal(new object?[] { false }, world.Run("return Main.later.IsAlive"));
    }
}
