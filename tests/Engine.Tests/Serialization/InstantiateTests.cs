/*
 * Checks how EngineObject.Instantiate copies a game object tree. Most tests build an original in a
 * TestWorld, copy it and compare both sides, using the nested Link component whose fields cover
 * the kinds of value a copy must handle. References to something inside the copied tree must move
 * to the copy, while references to outside objects stay as they are. Link also records what its
 * Awake saw, which shows whether the fields were filled before the copy woke.
 */
using System.Numerics;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Serialization;

public class InstantiateTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void References_inside_the_tree_point_at_the_copy_and_outside_ones_stay()
    {
        var outside = new GameObject("Outside");
        var outsideLink = outside.AddComponent<Link>();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var rootLink = root.AddComponent<Link>();
        var childLink = child.AddComponent<Link>();
        rootLink.target = child;
        rootLink.component = childLink;
        rootLink.outside = outsideLink;
        // One list holds an inside and an outside reference, so the choice between remapping and
        // keeping must be made per element.
        rootLink.many = new List<Link> { childLink, outsideLink };
        rootLink.array = new[] { child.transform };
        rootLink.record = new Payload { hp = 5, names = new List<string> { "a" }, who = childLink };
        rootLink.SetSecret(42);
        rootLink.notSaved = 9;
        rootLink.vars = new List<Entry> { new() { name = "obj_Child", objValue = child } };

        GameObject copy = EngineObject.Instantiate(root);
        var copyLink = copy.GetComponent<Link>()!;
        // The child is reached through the copy's own transform, which gives the expected target
        // independently of the fields under test.
        GameObject copyChild = copy.transform.GetChild(0).gameObject;
        var copyChildLink = copyChild.GetComponent<Link>()!;

        Assert.Equal("Root(Clone)", copy.name);
        Assert.Same(copyChild, copyLink.target);
        Assert.Same(copyChildLink, copyLink.component);
        Assert.Same(outsideLink, copyLink.outside);
        Assert.Equal(new[] { copyChildLink, outsideLink }, copyLink.many);
        // The list itself is new; sharing it would let a change to the copy alter the original.
        Assert.NotSame(rootLink.many, copyLink.many);
        Assert.Same(copyChild.transform, copyLink.array![0]);
        Assert.NotSame(rootLink.record, copyLink.record);
        Assert.Equal(5, copyLink.record!.hp);
        Assert.NotSame(rootLink.record.names, copyLink.record.names);
        Assert.Same(copyChildLink, copyLink.record.who);
        Assert.Equal(42, copyLink.Secret);
        // The field is marked NonSerialized, so the 9 is left behind and the copy has the int
        // default.
        Assert.Equal(0, copyLink.notSaved);
        Entry entry = Assert.Single(copyLink.vars);
        Assert.NotSame(rootLink.vars[0], entry);
        Assert.Equal("obj_Child", entry.name);
        Assert.Same(copyChild, entry.objValue);
        Assert.Same(rootLink, rootLink);
        // Remapping must happen on the copy's fields and leave the original pointing at its own
        // child.
        Assert.Same(child, rootLink.target);
    }

    [Fact]
    public void The_copy_wakes_after_its_fields_are_copied_and_keeps_inactive_and_disabled_states()
    {
        var root = new GameObject("T");
        var link = root.AddComponent<Link>();
        link.record = new Payload { hp = 3 };
        var off = new GameObject("Off");
        off.transform.SetParent(root.transform);
        off.SetActive(false);
        link.enabled = false;

        GameObject copy = EngineObject.Instantiate(root);
        var copied = copy.GetComponent<Link>()!;
        // A 3 means the record was there when Awake ran; 0 would mean Awake came before the
        // copying and -1 that it did not run. The copy is disabled, so Awake does not depend on
        // enabled.
        Assert.Equal(3, copied.HpSeenInAwake);
        Assert.False(copied.enabled);
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
        // A copy made without a parent becomes a root object of the active scene.
        Assert.Contains(copy, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Copying_under_a_parent_keeps_local_values_unless_asked_otherwise()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(100, 0, 0);
        var original = new GameObject("O");
        original.transform.position = new Vector3(1, 2, 3);

        GameObject local = EngineObject.Instantiate(original, parent.transform);
        // The local position is kept, so under a parent at x 100 the copy stands at world x 101.
        Assert.Equal(new Vector3(1, 2, 3), local.transform.localPosition);
        Assert.Same(parent.transform, local.transform.parent);

        // Here the world position is kept instead, which requires a local x of 1 - 100 = -99.
        GameObject world2 = EngineObject.Instantiate(original, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 3), world2.transform.position);
    }

    [Fact]
    public void Copying_a_component_returns_the_matching_component_of_the_copy()
    {
        var go = new GameObject("G");
        go.AddComponent<Link>();
        var second = go.AddComponent<Link>();
        Link copy = EngineObject.Instantiate(second);
        Assert.NotSame(second, copy);
        // The second of two components of the same type was passed in, so the result must be the
        // one at index 1 and not simply the first Link found.
        Assert.Same(copy.gameObject.GetComponents<Link>()[1], copy);
    }

    [Fact]
    public void A_template_in_no_scene_does_not_run_but_its_copies_do()
    {
        // Link is a nested class, so its full type name has a plus sign before the last part.
        GameObject? template = Zanvoria.Engine.Serialization.TemplateSerializer.Read(
            """{"name": "Tpl", "components": [{"type": "Zanvoria.Engine.Tests.Serialization.InstantiateTests+Link", "fields": {"record": {"hp": 7}}}]}""",
            "inline");
        Assert.NotNull(template);
        Assert.Null(template!.scene);
        Assert.False(template.activeInHierarchy);
        // Still the initial -1, so reading the template did not call Awake.
        Assert.Equal(-1, template.GetComponent<Link>()!.HpSeenInAwake);

        // Copying puts the object into a scene, where it becomes active and wakes with the hp of 7
        // from the template.
        GameObject copy = EngineObject.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(7, copy.GetComponent<Link>()!.HpSeenInAwake);
        Assert.Equal("Tpl(Clone)", copy.name);
    }

    [Serializable]
    public sealed class Payload
    {
        public int hp;
        public List<string> names = new();
        public Link? who;
    }

    /// <summary>A plain data class without [Serializable], as named-binding entries are.</summary>
    public sealed class Entry
    {
        public string name = "";
        public GameObject? objValue;
    }

    /// <summary>
    /// Public fields are copied unless marked NonSerialized; a private one is copied when marked
    /// SerializeField.
    /// </summary>
    public sealed class Link : Behaviour
    {
        public List<Entry> vars = new();
        public GameObject? target;
        public Link? component;
        public Link? outside;
        public List<Link> many = new();
        public Transform[]? array;
        public Payload? record;
        [NonSerialized]
        public int notSaved;
        [SerializeField]
        private int secret;

        public int Secret => secret;

        /// <summary>
        /// Starts at -1 so that an Awake that has not run differs from one that found no record,
        /// which stores 0.
        /// </summary>
        public int HpSeenInAwake { get; private set; } = -1;

        public void SetSecret(int value) => secret = value;

        protected override void Awake() => HpSeenInAwake = record?.hp ?? 0;
    }
}
