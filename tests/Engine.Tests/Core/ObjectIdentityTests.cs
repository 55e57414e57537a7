/*
 * Checks the two kinds of equality that engine objects have once they are destroyed: Equals and
 * hashing go by identity, while the == operator makes a dead object equal to null. Destroy takes
 * effect during a frame, so the tests step the host before they look at the result. Recorder
 * serves as the component, and its static journal shows whether any callback ran again.
 */
namespace Bladebound.Engine.Tests.Core;

/// <summary>What a destroyed object still is: itself in collections, null to <c>==</c>, and named in every error.</summary>
public class ObjectIdentityTests
{
    [Fact]
    public void Dead_objects_keep_their_identity_in_lists_sets_and_dictionaries()
    {
        var host = new HeadlessHost();
        var portals = new List<GameObject> { new("portal-a"), new("portal-b"), new("portal-c") };
        var (a, b, c) = (portals[0], portals[1], portals[2]);
        var foreign = new GameObject("foreign-monster").AddComponent<Recorder>();
        var wave = new List<Recorder> { new GameObject("minion").AddComponent<Recorder>() };
        var byObject = new Dictionary<GameObject, string> { [a] = "a", [b] = "b" };
        EngineObject.Destroy(a);
        EngineObject.Destroy(c);
        EngineObject.Destroy(foreign.gameObject);
        EngineObject.Destroy(wave[0].gameObject);
        host.Step();

        // The dead portal a stands before c in the list. If Equals took all dead objects for the
        // same one, Remove would take out a and leave b and c.
        Assert.True(portals.Remove(c));
        Assert.Equal(new[] { a, b }, portals);
        // Both recorders are dead, so this too would fail if dead objects compared equal to one
        // another.
        Assert.DoesNotContain(foreign, wave);
        Assert.Equal("a", byObject[a]);
        Assert.False(a.Equals(c));
        // Each of the two equals null, yet they do not equal each other.
        Assert.False(a == c);
        Assert.True(a.Equals(a));
        Assert.Single(new HashSet<GameObject> { a, a });
        Assert.Equal(2, new HashSet<GameObject> { a, c }.Count);
        // The familiar test still tells the dead from the living.
        Assert.True(a == null);
        Assert.True(null == c);
        Assert.False(b == null);
        // The conversion to bool follows the same rule as the comparison with null.
        Assert.False(a);
    }

    public static TheoryData<string> DestroyCalls => new() { "destroy", "destroy later", "destroy a component", "destroy at once" };

    [Theory]
    [MemberData(nameof(DestroyCalls))]
    public void Destroying_an_object_that_is_already_destroyed_does_nothing(string how)
    {
        var host = new HeadlessHost();
        var go = new GameObject("summoned");
        var part = go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        host.Step();
        // Drops the entries from creation and from the first destruction, so whatever appears
        // later was caused by the second call.
        Recorder.Journal.Clear();

        switch (how)
        {
            case "destroy": EngineObject.Destroy(go); break;
            case "destroy later": EngineObject.Destroy(go, 0.5f); break;
            case "destroy a component": EngineObject.Destroy(part); break;
            default: EngineObject.DestroyImmediate(go); break;
        }
        // One second outlasts the 0.5 s delay of the "destroy later" case, so a late effect would
        // show up in the journal.
        host.RunSeconds(1f);

        Assert.Empty(Recorder.Journal);
        // Destroying twice is tolerated, but using a member of the dead object or component still
        // throws.
        Assert.Throws<DeadObjectException>(() => go.SetActive(true));
        Assert.Throws<DeadObjectException>(() => part.enabled = false);
    }

    [Fact]
    public void Every_dead_object_error_names_the_owning_objects_path()
    {
        var host = new HeadlessHost();
        var level = new GameObject("level");
        var group = new GameObject("platforms");
        group.transform.SetParent(level.transform);
        var portal = new GameObject("portal");
        portal.transform.SetParent(group.transform);
        var collider = portal.AddComponent<Recorder>();
        // Destroying the root takes the whole branch with it. The errors below must still give the
        // full path, although no parent in that path is alive any more.
        EngineObject.Destroy(level);
        host.Step();

        // The error of a component names its type as well as the path of the object that held it.
        var onComponent = Assert.Throws<DeadObjectException>(() => collider.CompareTag("Player"));
        Assert.Contains("level/platforms/portal", onComponent.Message);
        Assert.Contains(nameof(Recorder), onComponent.Message);
        var onObject = Assert.Throws<DeadObjectException>(() => portal.transform);
        Assert.Contains("level/platforms/portal", onObject.Message);
        var onRoot = Assert.Throws<DeadObjectException>(() => level.layer);
        Assert.Contains("'level'", onRoot.Message);
    }
}
