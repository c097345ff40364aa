/*
 * Checks what EngineObject.Instantiate gives a copy: references into the copied tree are remapped
 * to the copy, outside objects and assets stay shared, and lists, arrays and plain data are
 * duplicated. Holder and Pool carry the fields under test. The sources are mostly templates, which
 * run no callbacks, so anything Awake did shows on the copies alone. A driver is entered before
 * any object is made, and a test steps it where the outcome depends on frame callbacks or on a
 * pending destruction.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Core;

public class CloneTests
{
    public sealed class Shared : ScriptableAsset { public int value; }

    /// <summary>
    /// Plain serializable data: a copy gets its own instance, and the Transform inside it is
    /// remapped just as a direct field of Holder is.
    /// </summary>
    [Serializable]
    public class Door
    {
        public int love;
        public Transform? door;
    }

    public sealed class Holder : ScriptBehaviour
    {
        public GameObject? self;
        public Transform? child;
        public Holder? sibling;
        public Transform? outside;
        public Shared? asset;
        public List<Transform> list = new();
        public Transform[] array = Array.Empty<Transform>();
        public List<Door> doors = new();
        public int[] numbers = Array.Empty<int>();
        public Vector3 offset;
        [SerializeField] private int hidden;
        /// <summary>
        /// Private and without SerializeField, so the copy does not take it over: the test puts 8
        /// on the template and reads the initialiser's 5 on the copy.
        /// </summary>
        private int notAuthored = 5;
        [NonSerialized] public int runtime = 3;
        [NonSerialized] public int clonedCalls;
        [NonSerialized] public bool sawChildInAwake;

        public int Hidden { get => hidden; set => hidden = value; }
        public int NotAuthored { get => notAuthored; set => notAuthored = value; }

        protected internal override void OnCloned() => clonedCalls++;
        /// <summary>
        /// Turns true only if child has been remapped and parented under this copy before Awake
        /// runs; the template's own child would fail IsChildOf here.
        /// </summary>
        protected internal override void Awake() => sawChildInAwake = child != null && child.IsChildOf(Transform);
    }

    [Fact]
    public void References_into_the_copy_are_remapped_and_everything_else_is_shared_or_copied()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var outside = new GameObject("Outside").Transform;
        var asset = new Shared { value = 1 };
        var root = GameObject.CreateTemplate("Root");
        var child = GameObject.CreateTemplate("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var h = root.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.self = root; h.child = child.Transform; h.sibling = h2; h.outside = outside; h.asset = asset;
        h.list.Add(child.Transform); h.list.Add(outside);
        h.array = new[] { root.Transform, child.Transform };
        h.doors.Add(new Door { love = 5, door = child.Transform });
        h.numbers = new[] { 1, 2 };
        h.offset = new Vector3(1, 2, 3);
        h.Hidden = 9; h.NotAuthored = 8; h.runtime = 99;
        // Closes a loop between the two holders, so the reference from child back to root has to
        // be remapped as well as the one from root to child.
        h2.sibling = h;

        var copy = EngineObject.Instantiate(root, new Vector3(5, 0, 0), Quat.Euler(0, 90, 0));
        var c = copy.GetComponent<Holder>()!;
        var cc = copy.Transform.GetChild(0);
        Assert.Same(copy, c.self);
        Assert.Same(cc, c.child);
        Assert.Same(cc.GetComponent<Holder>(), c.sibling);
        Assert.Same(c, cc.GetComponent<Holder>()!.sibling);
        Assert.Same(outside, c.outside);
        Assert.Same(asset, c.asset);
        // One list covers both cases: the entry inside the tree becomes the copy's child, the one
        // outside stays the same Transform.
        Assert.Equal(new[] { cc, outside }, c.list);
        Assert.NotSame(h.list, c.list);
        Assert.Equal(new[] { copy.Transform, cc }, c.array);
        Assert.NotSame(h.doors[0], c.doors[0]);
        Assert.Equal(5, c.doors[0].love);
        Assert.Same(cc, c.doors[0].door);
        Assert.NotSame(h.numbers, c.numbers);
        Assert.Equal(h.numbers, c.numbers);
        Assert.Equal(h.offset, c.offset);
        Assert.Equal(9, c.Hidden);
        Assert.Equal(5, c.NotAuthored);
        Assert.Equal(3, c.runtime);
        Assert.Equal(1, c.clonedCalls);
        Assert.True(c.sawChildInAwake); // fields are in place before anything wakes
        // The child keeps its local (0, 0, 2). The copy's 90 degree yaw turns that into (2, 0, 0),
        // and the root's (5, 0, 0) makes it (7, 0, 0); the tolerance absorbs rounding in the
        // rotation.
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), cc.Position) < 1e-4f);
        Assert.Same(child.Transform, h.child); // the template is untouched
        Assert.True(root.IsTemplate && !copy.IsTemplate);
    }

    public sealed class Pool : ScriptBehaviour
    {
        public Queue<GameObject> cacheList = new();
        public Dictionary<string, int> table = new();
        public List<GameObject> listed = new();
        protected internal override void Awake()
        {
            cacheList.Enqueue(GameObject);
            // The count in the key keeps a shared table from hiding: a second copy would add a key
            // ending in 1 beside the one ending in 0, and Assert.Single would fail.
            table[GameObject.Name + table.Count] = 1;
        }
    }

    [Fact]
    public void Runtime_containers_are_never_shared_between_a_template_and_its_copies()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var template = GameObject.CreateTemplate("Pool");
        var pool = template.AddComponent<Pool>();
        pool.listed.Add(template);
        var a = EngineObject.Instantiate(template).GetComponent<Pool>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Pool>()!;
        Assert.Empty(pool.cacheList);
        Assert.Empty(pool.table);
        Assert.Single(a.cacheList);
        Assert.Single(b.table);
        Assert.NotSame(a.cacheList, b.cacheList);
        Assert.Same(a.GameObject, Assert.Single(a.listed)); // lists are content: copied, references remapped
    }

    [Fact]
    public void Instantiate_places_copies_under_a_parent_keeping_the_local_pose_or_at_a_world_pose()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(0, 10, 0);
        var template = GameObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        template.SetActive(false);

        // With only a parent given, the template's local (1, 0, 0) is kept below it, so the world
        // position is (0, 10, 0) + (1, 0, 0) = (1, 10, 0).
        var a = EngineObject.Instantiate(template, parent);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 10, 0), a.Transform.Position);
        Assert.False(a.ActiveSelf); // copies start switched off like their template
        // Here the position is a world one, so the parent's height of 10 is not added.
        var b = EngineObject.Instantiate(template, new Vector3(0, 0, 7), Quaternion.Identity, parent);
        Assert.Equal(new Vector3(0, 0, 7), b.Transform.Position);
        var c = EngineObject.Instantiate(template);
        Assert.Contains(c, World.Roots);

        // a live object can be copied too, mid-game; the copy of a component is the copy's component
        var live = new GameObject("Live");
        var rec = live.AddComponent<Rec>();
        rec.label = "L";
        driver.Step();
        Journal.Lines.Clear();
        var copyRec = EngineObject.Instantiate(rec);
        Assert.NotSame(rec, copyRec);
        Assert.Equal("L", copyRec.label);
        Assert.Equal(new[] { "L:Awake", "L:OnEnable" }, Journal.Take());
        driver.Step();
        // The original had its Start in the earlier step and the copy still owes one, hence a
        // single Start but two of each frame callback.
        Assert.Equal(new[] { "L:Start", "L:Update", "L:Update", "L:LateUpdate", "L:LateUpdate" }, Journal.Take());
    }

    [Fact]
    public void A_destroyed_original_cannot_be_copied()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var go = new GameObject("X");
        EngineObject.Destroy(go);
        // Destroy takes effect at the end of a frame, so without this step the object would still
        // be alive. Afterwards the C# reference is still set, but Instantiate treats it as null.
        driver.Step();
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate(go));
    }
}
