/*
 * Brings a parent with one child to life along three paths: cloning, activating, and moving out
 * from under an inactive holder. Assembly sits on the parent and records from its own Awake and
 * OnEnable what it can reach of the child's Part, and the test reads those fields afterwards. No
 * frame is stepped, so everything checked has to happen inside the call that activates the tree.
 */
namespace Bladebound.Engine.Tests.Core;

/// <summary>What a parent's creation hooks see of the children that become active together with it.</summary>
public class ActivationOrderTests
{
    public sealed class Part : Behaviour
    {
        public int Hits { get; private set; }
        private void OnHit() => Hits++;
    }

    public sealed class Assembly : Behaviour
    {
        public Part? FoundAtAwake;
        public bool ChildActiveAtAwake;
        public bool ChildRoutineRan;
        /// <summary>
        /// Starts at -1, which no hit count can equal, so a hook that never ran is not mistaken for
        /// one that saw zero hits.
        /// </summary>
        public int ChildHitsAtEnable = -1;

        protected internal override void Awake()
        {
            FoundAtAwake = GetComponentInChildren<Part>();
            ChildActiveAtAwake = transform.GetChild(0).gameObject.activeInHierarchy;
        }

        protected internal override void OnEnable()
        {
            var child = transform.GetChild(0);
            // Reaches the private OnHit by name. The count is read on the next line, so the
            // message must be delivered before SendMessage returns.
            child.gameObject.SendMessage("OnHit");
            ChildHitsAtEnable = child.GetComponent<Part>()!.Hits;
            child.GetComponent<Part>()!.StartCoroutine(Mark());
        }

        private System.Collections.IEnumerator Mark() { ChildRoutineRan = true; yield break; }
    }

    private static GameObject BuildTree(bool active)
    {
        var root = new GameObject("machine");
        // Deactivated before the child is attached, so Part is added under an inactive parent and
        // its creation waits for the parent's activation.
        if (!active) root.SetActive(false);
        var child = new GameObject("gear");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<Part>();
        return root;
    }

    public static TheoryData<string> Paths => new() { "instantiate", "activate", "reparent under an active parent" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_parents_creation_hooks_see_its_children_active_and_reachable(string path)
    {
        var host = new HeadlessHost();
        Assembly a;
        switch (path)
        {
            case "instantiate":
                var template = BuildTree(active: true);
                // The template is active, so its own OnEnable already hits its Part once. The
                // clone must still count 1, not 2.
                template.AddComponent<Assembly>();
                a = EngineObject.Instantiate(template).GetComponent<Assembly>()!;
                break;
            case "activate":
                var tree = BuildTree(active: false);
                a = tree.AddComponent<Assembly>();
                tree.SetActive(true);
                break;
            default:
                var holder = new GameObject("holder");
                holder.SetActive(false);
                var moved = BuildTree(active: true);
                moved.SetActive(false);
                moved.transform.SetParent(holder.transform, false);
                // Sets only the object's own flag: the holder above is inactive, so the tree stays
                // inactive until SetParent(null) takes it out.
                moved.SetActive(true);
                a = moved.AddComponent<Assembly>();
                moved.transform.SetParent(null, false);
                break;
        }
        Assert.NotNull(a.FoundAtAwake);
        Assert.True(a.ChildActiveAtAwake);
        Assert.Equal(1, a.ChildHitsAtEnable);
        Assert.True(a.ChildRoutineRan);
    }
}
