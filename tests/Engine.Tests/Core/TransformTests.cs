/*
 * Checks transform hierarchies, rectangle layout and the swap of a plain transform for a
 * RectTransform. Every test gets its own TestWorld, because xUnit constructs the class anew for
 * each test and disposes it afterwards. Objects are made directly in the active scene and most
 * checks read values straight after a change, so the transforms have to answer without a frame
 * being run. Numbers are chosen so that each expected value can be worked out by hand.
 */
using System.Numerics;

namespace Zanvoria.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        var parent = new GameObject("P").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("C").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90° about Z to (0, 2, 0), then
        // moved by the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 2, 0), child.position);
        AssertNear(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.position));
        AssertNear(new Vector3(2, 2, 1), child.lossyScale);
        Assert.Equal(90f, child.eulerAngles.Z, 3);
        // The quarter turn carries the up axis (0, 1, 0) to (-1, 0, 0); the scale of 2 must not
        // lengthen it.
        AssertNear(new Vector3(-1, 0, 0), child.up);

        // Setting a world position runs the chain backwards: (10, 4, 0) less the parent's position
        // is (0, 4, 0), turned back it is (4, 0, 0), and halved it is (2, 0, 0).
        child.position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(2, 0, 0), child.localPosition);
    }

    [Fact]
    public void SetParent_keeps_world_values_or_local_values_as_asked()
    {
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(5, 5, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var a = new GameObject("A").transform;
        a.position = new Vector3(7, 5, 0);
        a.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(7, 5, 0), a.position);
        // The world offset of 2 is divided by the parent's scale of 2. The local scale must shrink
        // likewise for the world scale to stay at one.
        AssertNear(new Vector3(1, 0, 0), a.localPosition);
        AssertNear(Vector3.One, a.lossyScale);

        var b = new GameObject("B").transform;
        b.localPosition = new Vector3(1, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), b.localPosition);
        // Here the local value is kept and the world value follows: 5 + 1 × 2 = 7.
        AssertNear(new Vector3(7, 5, 0), b.position);

        // Without the second argument the world values are kept, so leaving the parent does not
        // move the object.
        b.SetParent(null);
        AssertNear(new Vector3(7, 5, 0), b.position);
        Assert.Contains(b.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Roots_moved_under_a_parent_and_back_are_listed_once_in_order()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        var d = new GameObject("D");
        string[] Roots() => SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name).ToArray();

        b.transform.SetParent(a.transform);
        d.transform.SetParent(a.transform);
        // B and D have left the root list, and A and C keep their order.
        Assert.Equal(["A", "C"], Roots());
        b.transform.SetParent(null);
        // C is a root already, so this call must neither list it twice nor move it behind B, which
        // has just been appended.
        c.transform.SetParent(null);
        // A moves to another scene's root list and takes its child D along, while B and C stay in
        // the active scene.
        EngineObject.DontDestroyOnLoad(a);
        Assert.Equal(["C", "B"], Roots());
        Assert.Equal(["A"], a.scene!.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(["D"], Enumerable.Range(0, a.transform.childCount).Select(i => a.transform.GetChild(i).name));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.SetParent(a);
        // B is already below A, so this would close a loop. The call is refused with one logged
        // error instead of an exception, and A stays a root.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Single(world.Capture.Errors);
    }

    [Fact]
    public void Child_order_and_relative_find()
    {
        var root = new GameObject("Root").transform;
        foreach (string n in new[] { "A", "B", "C" })
        {
            new GameObject(n).transform.SetParent(root);
        }
        new GameObject("Deep").transform.SetParent(root.Find("B"));
        // Moving C from index 2 to 0 shifts A and B up by one, which gives C, A, B and puts B at
        // index 2.
        root.GetChild(2).SetSiblingIndex(0);
        Assert.Equal("CAB", string.Concat(Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name)));
        Assert.Equal(2, root.Find("B")!.GetSiblingIndex());
        Assert.Equal("Deep", root.Find("B/Deep")!.name);
        // A missing step in the path gives null, whereas a child index outside 0 to 2 throws.
        Assert.Null(root.Find("B/Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 135)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new GameObject("E").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        // Compares rotations and not the three angles, since different angle triples can describe
        // the same rotation and the getter may return another one than was set.
        Quaternion back = Mathx.Euler(t.localEulerAngles);
        Assert.True(Mathx.Angle(back, t.localRotation) < 0.05f, $"{t.localEulerAngles}");
    }

    [Fact]
    public void Rect_transform_lays_out_in_its_parent_rectangle()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).transform as RectTransform;
        Assert.NotNull(canvas);
        canvas!.sizeDelta = new Vector2(800, 600);
        // With the pivot in the middle, this puts the 800×600 canvas over world x 0 to 800 and y 0
        // to 600, so the expected rectangles can be read as distances from its lower left corner.
        canvas.localPosition = new Vector3(400, 300, 0);

        var stretch = (RectTransform)new GameObject("Stretch", typeof(RectTransform)).transform;
        stretch.SetParent(canvas, false);
        stretch.anchorMin = Vector2.Zero;
        stretch.anchorMax = Vector2.One;
        stretch.offsetMin = new Vector2(10, 20);
        stretch.offsetMax = new Vector2(-30, -40);
        // The offsets move the edges in from the stretched anchors: 800 - 10 - 30 = 760 wide and
        // 600 - 20 - 40 = 540 high.
        Assert.Equal(new Rect(10, 20, 760, 540), stretch.GetWorldRect());
        // sizeDelta is the size less the span of the anchors: 760 - 800 = -40 and 540 - 600 = -60.
        Assert.Equal(new Vector2(-40, -60), stretch.sizeDelta);

        var corner = (RectTransform)new GameObject("Corner", typeof(RectTransform)).transform;
        corner.SetParent(canvas, false);
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        corner.pivot = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(100, 50);
        corner.anchoredPosition = new Vector2(-5, -5);
        // Anchor and pivot are both the upper right corner, so that corner lies at (800 - 5, 600 -
        // 5) = (795, 595). Taking off the size gives (695, 545).
        Assert.Equal(new Rect(695, 545, 100, 50), corner.GetWorldRect());
        Assert.True(corner.ContainsWorldPoint(new Vector2(700, 560)));
        Assert.False(corner.ContainsWorldPoint(new Vector2(600, 560)));
        // Screen rectangles count y from the top of the 320×240 headless screen.
        world.Frames();
        // The upper edge is at 545 + 50 = 595, so y is -355. The rectangle lies outside the screen
        // and is not clamped to it.
        Assert.Equal(new Rect(695, 240 - 595, 100, 50), corner.GetScreenRect());
    }

    [Fact]
    public void Screen_points_convert_into_rectangles_and_sizes_follow_the_anchors()
    {
        var canvas = (RectTransform)new GameObject("Canvas", typeof(RectTransform)).transform;
        canvas.sizeDelta = new Vector2(800, 600);
        canvas.localPosition = new Vector3(400, 300, 0);
        var stick = (RectTransform)new GameObject("Stick", typeof(RectTransform)).transform;
        stick.SetParent(canvas, false);
        stick.anchorMin = new Vector2(0, 0);
        stick.anchorMax = new Vector2(0.5f, 0);
        stick.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        stick.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        // The horizontal anchors span half of 800, so a width of 500 needs a sizeDelta of 500 -
        // 400 = 100. The vertical anchors coincide, so the height of 80 is the delta itself.
        Assert.Equal(new Vector2(500, 80), stick.rect.size);
        Assert.Equal(new Vector2(100, 80), stick.sizeDelta);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, new Vector2(100, 50), null, out Vector2 local));
        // Local points count from the pivot in the canvas's middle: 100 - 400 = -300 and 50 - 300
        // = -250.
        Assert.Equal(new Vector2(-300, -250), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(canvas, new Vector2(799, 1)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(canvas, new Vector2(801, 1)));
        // A null rectangle is answered with false, not with an exception.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(null, Vector2.Zero, null, out _));
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_one_in_place()
    {
        var parent = new GameObject("P");
        var go = new GameObject("UI");
        go.transform.SetParent(parent.transform);
        new GameObject("Child").transform.SetParent(go.transform);
        // Set before the swap, so the new transform has to take over the position as well as the
        // parent and the child.
        go.transform.localPosition = new Vector3(3, 4, 5);
        var earlier = go.AddComponent<Zanvoria.Engine.Rendering.SpriteRenderer>();
        RectTransform rect = go.AddComponent<RectTransform>();
        Assert.Same(rect, go.transform);
        // A component added before the swap finds the new transform too.
        Assert.Same(rect, earlier.transform);
        Assert.Same(parent.transform, rect.parent);
        Assert.Same(rect, parent.transform.GetChild(0));
        // The child must point to the new transform too; a stale parent link would still lead to
        // the replaced one.
        Assert.Same(rect, rect.GetChild(0).parent);
        AssertNear(new Vector3(3, 4, 5), rect.localPosition);
    }

    /// <summary>
    /// Allows for the rounding that rotations and divisions leave behind, which an exact comparison
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
