/*
 * Clones objects with EngineObject.Instantiate and compares each copy with its source: which
 * fields are copied, shared, pointed at the copy's own children or reset, when hooks run, and
 * where the copy stands. Turret and SheetUser carry one field for each kind of treatment. Tests
 * set up the source first, clone it, then check that the two are the same or separate by reference
 * as well as by value.
 */
namespace Bladebound.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// The list inside makes the copy go two levels deep: sharing either the object or its list
    /// would fail the test.
    /// </summary>
    [Serializable]
    public sealed class Stats { public int hp = 3; public List<int> drops = new(); }

    public sealed class Turret : Behaviour
    {
        public Transform? muzzle;
        public GameObject? bulletTemplate;
        /// <summary>
        /// Private but marked with SerializeField, so a clone keeps its value; the unmarked
        /// _shotsFired below starts afresh.
        /// </summary>
        [SerializeField] private float m_fireRate = 1f;
        public Stats stats = new();
        public List<Transform> waypoints = new();
        private int _shotsFired;
        /// <summary>
        /// Keeps what Awake saw. On the source this is null, because Awake runs inside AddComponent
        /// before muzzle is assigned; on a clone it must already be the clone's own muzzle.
        /// </summary>
        public Transform? muzzleSeenAtAwake;

        public float FireRate { get => m_fireRate; set => m_fireRate = value; }
        public int ShotsFired { get => _shotsFired; set => _shotsFired = value; }
        protected internal override void Awake() => muzzleSeenAtAwake = muzzle;
    }

    [Fact]
    public void A_clone_copies_designer_fields_deeply_remaps_inner_references_and_resets_private_state()
    {
        var host = new HeadlessHost();
        // Stands outside the turret's tree, so the clone must keep pointing at this same object,
        // unlike muzzle, which is a child.
        var bullet = new GameObject("bullet");
        var src = new GameObject("turret");
        var muzzle = new GameObject("muzzle");
        muzzle.transform.SetParent(src.transform);
        var t = src.AddComponent<Turret>();
        t.muzzle = muzzle.transform;
        t.bulletTemplate = bullet;
        t.FireRate = 2.5f;
        t.stats.hp = 9; t.stats.drops.Add(4);
        t.waypoints.Add(muzzle.transform);
        t.ShotsFired = 12;

        // Passing a component clones its whole object, children included, and returns the matching
        // component on the copy.
        var clone = EngineObject.Instantiate(t, new Vector3(3, 4, 0), 0f);

        Assert.Equal("turret(Clone)", clone.gameObject.name);
        Assert.NotSame(t.muzzle, clone.muzzle);
        Assert.Same(clone.transform.Find("muzzle"), clone.muzzle);
        Assert.Same(clone.muzzle, clone.muzzleSeenAtAwake);
        Assert.Same(bullet, clone.bulletTemplate);
        Assert.Equal(2.5f, clone.FireRate);
        Assert.Equal(9, clone.stats.hp);
        Assert.NotSame(t.stats, clone.stats);
        Assert.NotSame(t.stats.drops, clone.stats.drops);
        Assert.Same(clone.muzzle, clone.waypoints[0]);
        Assert.Equal(0, clone.ShotsFired);
        Assert.Equal(new Vector3(3, 4, 0), clone.transform.position);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_local_pose_and_its_hooks_run_before_instantiate_returns()
    {
        var host = new HeadlessHost();
        Recorder.Journal.Clear();
        var template = new GameObject("coin");
        // Deactivated before the Recorder is added, so no hook runs on the template. The clone is
        // inactive too, which is why the journal stays empty until the copy is activated.
        template.SetActive(false);
        template.transform.localPosition = new Vector3(1, 0, 0);
        Recorder.NextLabel = "coin";
        template.AddComponent<Recorder>();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);

        var copy = EngineObject.Instantiate(template, parent);
        Assert.Empty(Recorder.Journal);
        // The local offset of 1 is kept under a parent at 10, which gives 11 in the world.
        Assert.Equal(new Vector3(11, 0, 0), copy.transform.position);
        copy.SetActive(true);
        Assert.Equal(new[] { "coin:Awake", "coin:OnEnable" }, Recorder.Journal);
        Assert.False(template.activeSelf);
    }

    /// <summary>Loaded data with private state, shared by every user (as skeleton data and sheets are).</summary>
    public sealed class SharedSheet
    {
        private readonly Dictionary<string, int> _frames = new(StringComparer.Ordinal);
        public string Name { get; set; } = "";
        public void AddFrame(string name, int index) => _frames[name] = index;
        public int FrameCount => _frames.Count;
    }

    /// <summary>Designer data made only of designer fields: each clone gets its own copy.</summary>
    public sealed class DropTable { public int coins; public List<string> items = new(); }

    public sealed class SheetUser : Behaviour
    {
        [SerializeField] private SharedSheet? m_sheet;
        public DropTable drops = new();
        public SharedSheet? Sheet { get => m_sheet; set => m_sheet = value; }
    }

    [Fact]
    public void Loaded_data_with_private_state_is_shared_by_clones_while_plain_designer_data_is_copied()
    {
        var host = new HeadlessHost();
        var sheet = new SharedSheet { Name = "hero" };
        sheet.AddFrame("idle", 0);
        var user = new GameObject("user").AddComponent<SheetUser>();
        user.Sheet = sheet;
        user.drops.coins = 7;
        user.drops.items.Add("heart");

        var clone = EngineObject.Instantiate(user);

        Assert.Same(sheet, clone.Sheet);
        // The frame count lives in a private, unmarked field. A field-by-field copy would leave
        // that out, so shared data is what keeps the frame available to the clone.
        Assert.Equal(1, clone.Sheet!.FrameCount);
        Assert.NotSame(user.drops, clone.drops);
        Assert.Equal(7, clone.drops.coins);
        Assert.Equal(new[] { "heart" }, clone.drops.items);
    }

    [Fact]
    public void A_clone_of_a_child_object_starts_where_the_child_is_in_the_world()
    {
        var host = new HeadlessHost();
        var body = new GameObject("body").transform;
        body.position = new Vector3(10, 2, 0);
        body.rotation = 90f;
        var muzzle = new GameObject("muzzle").transform;
        muzzle.SetParent(body, false);
        // The body's 90 degree turn swings this offset from (1, 0) to (0, 1), so the muzzle stands
        // at (10, 2) + (0, 1) = (10, 3) in the world.
        muzzle.localPosition = new Vector3(1, 0, 0);

        // With no parent given, the copy takes the source's world pose. Keeping the local one
        // would put it at (1, 0).
        var loose = EngineObject.Instantiate(muzzle.gameObject);
        Assert.Null(loose.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(10, 3, 0), loose.transform.position) < 1e-4f, $"at {loose.transform.position}");
        Assert.Equal(90f, loose.transform.rotation, 3);

        var holder = new GameObject("holder").transform;
        holder.position = new Vector3(-5, 0, 0);
        holder.localScale = new Vector3(2, 2, 1);
        // Keeping the world pose means working out new local values: under a holder at (-5, 0)
        // with scale 2, the position becomes (7.5, 1.5) and the scale 0.5, so the world scale
        // stays 1.
        var kept = EngineObject.Instantiate(muzzle.gameObject, holder, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(10, 3, 0), kept.transform.position) < 1e-4f, $"at {kept.transform.position}");
        Assert.Equal(Vector3.One, kept.transform.lossyScale);
    }
}
