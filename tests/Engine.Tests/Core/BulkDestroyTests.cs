/*
 * Checks that destroying many objects leaves consistent lists behind: a parent's children, the
 * scene's roots and the behaviours called each frame. Each test builds numbered objects, runs a
 * frame, destroys a pattern of them and compares the names that remain, in order. Two private
 * behaviours act from inside the engine's own passes, one from Update and one from OnDestroy. Hook
 * calls are read from the static Recorder.Journal, which the constructor empties before each test.
 */
namespace Zanvoria.Engine.Tests.Core;

/// <summary>Many objects destroyed in one frame, in no particular order: what survives keeps its order and hooks.</summary>
public class BulkDestroyTests : IDisposable
{
    private readonly TestWorld world = new();

    public BulkDestroyTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Survivors_keep_their_order_as_roots_and_as_children(bool underParent)
    {
        // Null leaves the objects as scene roots, so one test body covers both kinds of list.
        Transform? parent = underParent ? new GameObject("P").transform : null;
        var objects = Enumerable.Range(0, 30).Select(i => new GameObject("O" + i)).ToList();
        foreach (GameObject go in objects)
        {
            go.transform.SetParent(parent, false);
        }
        world.Frames();

        // Every third from the front, then the last: most are not at the end of their list when they go.
        for (int i = 0; i < objects.Count; i += 3)
        {
            EngineObject.Destroy(objects[i]);
        }
        EngineObject.Destroy(objects[^1]);
        world.Frames();

        // Indexes 0, 3, ..., 27 and 29 are gone, which leaves 19 of the 30 names: O1, O2, O4, O5
        // and so on.
        string[] expected = objects.Where((_, i) => i % 3 != 0 && i != objects.Count - 1).Select(g => g.name).ToArray();
        string[] actual = underParent
            ? Enumerable.Range(0, parent!.childCount).Select(i => parent.GetChild(i).name).ToArray()
            : SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name).ToArray();
        Assert.Equal(expected, actual);
        // O0 went from in front of O2 and O1 stayed, so O2 moved from index 2 to 1.
        Assert.Equal(1, objects[2].transform.GetSiblingIndex());
        Assert.Same(objects[2], GameObject.Find(underParent ? "/P/O2" : "/O2"));
        Assert.Null(GameObject.Find(underParent ? "/P/O3" : "/O3"));

        // The lists take new members after the compaction as before.
        var late = new GameObject("Late");
        late.transform.SetParent(parent, false);
        late.transform.SetSiblingIndex(0);
        Assert.Equal(0, late.transform.GetSiblingIndex());
        // Late now stands at 0 and O1 at 1, which pushes O2 back to 2.
        Assert.Equal(2, objects[2].transform.GetSiblingIndex());
    }

    [Fact]
    public void A_destroy_hook_sees_no_sibling_destroyed_before_it_in_the_same_frame()
    {
        var parent = new GameObject("P");
        var children = Enumerable.Range(0, 5).Select(i => new GameObject("C" + i)).ToList();
        foreach (GameObject child in children)
        {
            child.transform.SetParent(parent.transform, false);
        }
        var roots = Enumerable.Range(0, 4).Select(i => new GameObject("R" + i)).ToList();
        var watcher = children[3].AddComponent<SiblingWatcher>();
        world.Frames();

        EngineObject.Destroy(children[0]);
        EngineObject.Destroy(roots[1]);
        EngineObject.Destroy(children[3]);
        world.Frames();

        // C0 and R1 were destroyed by earlier calls and have left their lists, while C3 is still
        // listed under its parent when its own hook runs.
        Assert.Equal(new[] { "C1", "C2", "C3", "C4" }, watcher.SiblingsSeen);
        Assert.Equal(new[] { "P", "R0", "R2", "R3" }, watcher.RootsSeen);
    }

    [Fact]
    public void Behaviours_destroyed_between_passes_get_no_further_hooks_and_the_rest_get_each_hook_once()
    {
        var recorders = Enumerable.Range(0, 40).Select(i => new GameObject("B" + i).AddComponent<Recorder>()).ToList();
        world.Frames();
        for (int i = 0; i < recorders.Count; i += 2)
        {
            EngineObject.DestroyImmediate(recorders[i].gameObject);
        }
        // Destroyed and re-added between passes, the rest keep running.
        recorders[1].enabled = false;
        recorders[1].enabled = true;
        Recorder.Journal.Clear();

        world.Frames();

        string[] updates = Recorder.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        // Switching B1 off and on takes it out of the update order and puts it back at the end, so
        // the expected order is B3, B5, ..., B39, B1.
        string[] expected = recorders.Where((_, i) => i % 2 == 1 && i != 1).Select(r => r.name + ".Update").Append("B1.Update").ToArray();
        Assert.Equal(expected, updates);
    }

    [Fact]
    public void Behaviours_destroyed_or_switched_off_during_the_pass_ahead_of_it_get_no_hook_and_the_rest_get_theirs()
    {
        // First in the pass, so every recorder comes after it.
        var clearer = new GameObject("Clearer").AddComponent<AheadClearer>();
        var recorders = Enumerable.Range(0, 60).Select(i => new GameObject("B" + i).AddComponent<Recorder>()).ToList();
        // Close ahead of the running one and far ahead, inside and past the entries the pass looks at early.
        clearer.Destroyed = recorders.Where((_, i) => i is > 2 and < 40 && i % 3 != 0).Select(r => r.gameObject).ToList();
        // B6 is divisible by 3 and B45 lies past 39, so neither is among the destroyed ones and
        // the two groups do not overlap.
        clearer.SwitchedOff = [recorders[6], recorders[45]];
        world.Frames();
        Recorder.Journal.Clear();
        clearer.Armed = true;

        world.Frames();

        string[] updates = Recorder.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        // Evaluated after the frame, when the clearer has done its work, so the list follows the
        // recorders' resulting state in creation order.
        string[] expected = recorders.Where(r => r.IsAlive && r.enabled).Select(r => r.name + ".Update").ToArray();
        Assert.Equal(expected, updates);
        // Of the 37 indexes from 3 to 39, 13 are divisible by 3, so 24 are destroyed; two more are
        // switched off and 34 updates remain.
        Assert.Equal(60 - 24 - 2, updates.Length);
        Assert.Empty(world.Capture.Errors);
    }

    private sealed class AheadClearer : Behaviour
    {
        /// <summary>
        /// Set by the test after a first frame, and cleared on use so that the two lists are worked
        /// through once.
        /// </summary>
        public bool Armed;

        public List<GameObject> Destroyed = [];

        public List<Behaviour> SwitchedOff = [];

        protected override void Update()
        {
            if (!Armed)
            {
                return;
            }
            Armed = false;
            foreach (GameObject go in Destroyed)
            {
                // Has to be immediate: a plain Destroy would wait for the end of the frame and
                // leave the targets in the running pass.
                EngineObject.DestroyImmediate(go);
            }
            foreach (Behaviour b in SwitchedOff)
            {
                b.enabled = false;
            }
        }
    }

    /// <summary>
    /// Copies the names it can see while its own destroy hook runs. It must sit on a child object,
    /// because the hook uses the parent without a null check.
    /// </summary>
    private sealed class SiblingWatcher : Behaviour
    {
        public string[] SiblingsSeen = [];

        public string[] RootsSeen = [];

        protected override void OnDestroy()
        {
            Transform parent = transform.parent!;
            SiblingsSeen = Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name).ToArray();
            RootsSeen = SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name).ToArray();
        }
    }
}
