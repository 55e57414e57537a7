/*
 * Checks the enter, stay and exit callbacks of trigger pairs, whichever side is the trigger and
 * however the pair moves, rests or ends. Scenes are built from boxes, a ContactLog on one or both
 * sides records the callbacks as text in order, and the asserts count entries or check their
 * sequence. Event names start with the kind of callback and end with the other object's name.
 * Several tests set gravity to zero so that only the intended motion or state change can start or
 * end an overlap.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// In the first case the zone is the trigger. In the other two the visitor is the trigger and
    /// the zone is a solid static box, but the log still sits on the zone.
    /// </summary>
    public enum Mover { FallingBody, KinematicTrigger, TransformMovedTriggerWithoutBody }

    /// <summary>A zone at x = 0 and something passing through it from x = -3 to x = 3.</summary>
    private static (GameObject zone, GameObject visitor, ContactLog zoneLog) Setup(Mover how)
    {
        Physics2D.gravity = Vector2.Zero;
        GameObject zone, visitor;
        switch (how)
        {
            case Mover.FallingBody:
                zone = Scene2D.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
                visitor = Scene2D.Box("visitor", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
                // At 6 units per second the boxes overlap while the centres are within 1 + 0.25 =
                // 1.25 of each other, a path of 2.5 units or about 0.42 seconds.
                visitor.Body().velocity = new Vector2(6, 0);
                break;
            case Mover.KinematicTrigger:
                // A moving trigger against a static collider: the solver alone would never pair these.
                visitor = Scene2D.Box("visitor", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
                visitor.Body().velocity = new Vector2(6, 0);
                zone = Scene2D.Box("zone", Vector2.Zero, new Vector2(2, 2));
                break;
            default:
                visitor = Scene2D.Box("visitor", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), trigger: true);
                visitor.AddComponent<Slide>();
                zone = Scene2D.Box("zone", Vector2.Zero, new Vector2(2, 2));
                break;
        }
        var log = zone.AddComponent<ContactLog>();
        return (zone, visitor, log);
    }

    /// <summary>
    /// Moves the transform once per frame with no Rigidbody2D involved, so the overlap has to be
    /// noticed from the changed transform alone.
    /// </summary>
    private sealed class Slide : Behaviour
    {
        protected internal override void Update() => transform.position += new Vector3(6 * Time.deltaTime, 0, 0);
    }

    [Theory]
    [InlineData(Mover.FallingBody)]
    [InlineData(Mover.KinematicTrigger)]
    [InlineData(Mover.TransformMovedTriggerWithoutBody)]
    public void A_pass_through_a_trigger_reports_one_enter_a_stay_per_step_and_one_exit(Mover how)
    {
        var host = new HeadlessHost();
        var (_, _, log) = Setup(how);

        host.RunSeconds(1.5f);

        Assert.Equal(1, log.Count("trigger-enter visitor"));
        Assert.Equal(1, log.Count("trigger-exit visitor"));
        // The overlap of about 0.42 seconds gives roughly 21 stays at 50 physics steps per second.
        // The range leaves room for how the steps and frames line up.
        Assert.InRange(log.Count("trigger-stay visitor"), 10, 30);
        int enter = log.Events.IndexOf("trigger-enter visitor"), exit = log.Events.IndexOf("trigger-exit visitor");
        Assert.True(enter < exit);
        // Takes the entries strictly between the enter and the exit, so a second enter or an early
        // exit would be caught here.
        Assert.All(log.Events.Skip(enter + 1).Take(exit - enter - 1), e => Assert.Equal("trigger-stay visitor", e));
        Assert.Equal(0, log.Count("collision"));
    }

    /// <summary>
    /// Names what is taken away from a pair that already overlaps: a component or a whole object,
    /// on either side.
    /// </summary>
    public enum Ending { DisableVisitorCollider, DestroyVisitor, DeactivateZone, DestroyZoneCollider }

    [Theory]
    [InlineData(Ending.DisableVisitorCollider)]
    [InlineData(Ending.DestroyVisitor)]
    [InlineData(Ending.DeactivateZone)]
    [InlineData(Ending.DestroyZoneCollider)]
    public void Disabling_or_destroying_either_side_reports_one_exit_to_the_side_still_there(Ending ending)
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var zone = Scene2D.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var visitor = Scene2D.Box("visitor", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var zoneLog = zone.AddComponent<ContactLog>();
        var visitorLog = visitor.AddComponent<ContactLog>();
        host.Run(3);
        Assert.Equal(1, zoneLog.Count("trigger-enter"));

        switch (ending)
        {
            case Ending.DisableVisitorCollider: visitor.Collider().enabled = false; break;
            case Ending.DestroyVisitor: EngineObject.Destroy(visitor); break;
            case Ending.DeactivateZone: zone.SetActive(false); break;
            default: EngineObject.Destroy(zone.Collider()); break;
        }
        host.Run(5);

        // Only a deactivated zone can no longer log, so the visitor's log is read there.
        // Destroying just the zone's collider leaves the zone object and its log in place.
        var survivor = ending is Ending.DeactivateZone ? visitorLog : zoneLog;
        Assert.Equal(1, survivor.Count("trigger-exit"));
        Assert.Equal(1, survivor.Count("trigger-enter"));
        // "trigger-exit" is 12 characters long, so this compares the kind of the last event and
        // ignores the name after it. No stay may follow the exit.
        Assert.Equal("trigger-exit", survivor.Events[^1][..12]);
    }

    [Fact]
    public void Enabling_a_trigger_over_a_body_already_inside_reports_an_enter()
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var zone = Scene2D.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        // Disabled before the first step, so the visitor is already inside when the trigger first
        // becomes active and never crosses its edge.
        zone.Collider().enabled = false;
        var log = zone.AddComponent<ContactLog>();
        Scene2D.Box("visitor", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        host.Run(3);
        Assert.Empty(log.Events);

        zone.Collider().enabled = true;
        host.Run(2);
        Assert.Equal(1, log.Count("trigger-enter visitor"));
    }

    /// <summary>
    /// The range has a collider but no body and belongs to the monster's Rigidbody2D. Its callbacks
    /// therefore go to both objects, while the other side sees the name of the object with the
    /// collider.
    /// </summary>
    [Fact]
    public void Two_triggers_report_each_other_and_a_child_trigger_reports_to_its_body_object_too()
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var a = Scene2D.Box("a", Vector2.Zero, Vector2.One, trigger: true);
        var monster = new GameObject("monster");
        monster.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var range = new GameObject("range");
        range.transform.SetParent(monster.transform, false);
        range.AddComponent<CircleCollider2D>().isTrigger = true;
        var aLog = a.AddComponent<ContactLog>();
        var monsterLog = monster.AddComponent<ContactLog>();
        var rangeLog = range.AddComponent<ContactLog>();

        host.Run(2);

        Assert.Equal(1, aLog.Count("trigger-enter range"));
        Assert.Equal(1, rangeLog.Count("trigger-enter a"));
        Assert.Equal(1, monsterLog.Count("trigger-enter a"));
    }

    [Fact]
    public void Callbacks_that_destroy_or_disable_the_other_side_do_not_break_the_step()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        var killer = Scene2D.Box("killer", new Vector2(-2, 0.5f), new Vector2(1, 1), trigger: true);
        var killerLog = killer.AddComponent<ContactLog>();
        // Destroys the visitor at once, inside the callback, so the step has to go on with an
        // object that has just disappeared.
        killerLog.OnEnter = other => EngineObject.DestroyImmediate(other.gameObject);
        var switcher = Scene2D.Box("switcher", new Vector2(2, 0.5f), new Vector2(1, 1));
        var switchLog = switcher.AddComponent<ContactLog>();
        // Here otherCollider is the switcher's own collider and collider is the rider's, so both
        // sides of the contact are switched off while it is being reported.
        switchLog.OnHit = c => { c.otherCollider!.enabled = false; c.collider!.gameObject.SetActive(false); };
        for (int i = 0; i < 6; i++)
        {
            // The different heights make the bodies arrive one after another, and the 0.1 shift in
            // x alternates their columns.
            Scene2D.Box("victim" + i, new Vector2(-2 + (i % 2) * 0.1f, 2 + i), new Vector2(0.3f, 0.3f), RigidbodyType2D.Dynamic);
            Scene2D.Box("rider" + i, new Vector2(2 + (i % 2) * 0.1f, 2 + i * 1.5f), new Vector2(0.3f, 0.3f), RigidbodyType2D.Dynamic);
        }

        host.RunSeconds(3f);

        Assert.Equal(6, killerLog.Count("trigger-enter victim"));
        for (int i = 0; i < 6; i++) Assert.Null(GameObject.Find("victim" + i));
        // The first rider to land turns the switcher's collider off, so the other five have
        // nothing left there to hit.
        Assert.Equal(1, switchLog.Count("collision-enter"));
        Assert.False(switcher.Collider().enabled);
    }

    /// <summary>
    /// The first three start overlapped. In the last one the zone arrives only after the crate has
    /// fallen asleep.
    /// </summary>
    public enum RestingPair { SleepingBodyInStaticZone, StaticWallInStaticZone, StillKinematicZoneOverWall, ZoneMovedOntoSleepingBody }

    /// <summary>Pairs where neither side moves for seconds keep staying; the pair ends when one side leaves.</summary>
    [Theory]
    [InlineData(RestingPair.SleepingBodyInStaticZone)]
    [InlineData(RestingPair.StaticWallInStaticZone)]
    [InlineData(RestingPair.StillKinematicZoneOverWall)]
    [InlineData(RestingPair.ZoneMovedOntoSleepingBody)]
    public void A_pair_at_rest_keeps_staying_and_ends_when_one_side_leaves(RestingPair pair)
    {
        var host = new HeadlessHost();
        Scene2D.Ground(width: 60);
        GameObject zone, other;
        switch (pair)
        {
            case RestingPair.SleepingBodyInStaticZone:
                // Spans y from 0.2 to 2, which keeps it clear of the ground so that only the crate
                // or wall can appear in the log.
                zone = Scene2D.Box("zone", new Vector2(0, 1.1f), new Vector2(3, 1.8f), trigger: true);
                other = Scene2D.Box("crate", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
                break;
            case RestingPair.StaticWallInStaticZone:
                zone = Scene2D.Box("zone", new Vector2(0, 1.1f), new Vector2(3, 1.8f), trigger: true);
                other = Scene2D.Box("wall", new Vector2(0, 1), new Vector2(0.5f, 2));
                break;
            case RestingPair.StillKinematicZoneOverWall:
                zone = Scene2D.Box("zone", new Vector2(0, 1.1f), new Vector2(3, 1.8f), RigidbodyType2D.Kinematic, trigger: true);
                other = Scene2D.Box("wall", new Vector2(0, 1), new Vector2(0.5f, 2));
                break;
            default:
                zone = Scene2D.Box("zone", new Vector2(10, 1.1f), new Vector2(3, 1.8f), trigger: true);
                other = Scene2D.Box("crate", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
                break;
        }
        var log = zone.AddComponent<ContactLog>();
        host.RunSeconds(3f);
        if (pair == RestingPair.ZoneMovedOntoSleepingBody)
        {
            // Proves the precondition: the crate sleeps and the zone at x = 10 has seen nothing.
            // The enter counted below can then only come from moving the zone.
            Assert.False(other.Body().IsAwake(), "the crate should have fallen asleep");
            Assert.Empty(log.Events);
            zone.transform.position = new Vector3(0, 1.1f, 0);
            host.RunSeconds(1f);
        }
        else if (other.GetComponent<Rigidbody2D>() is { } rb) Assert.False(rb.IsAwake(), "the crate should have fallen asleep");

        Assert.Equal(1, log.Count("trigger-enter " + other.name));
        Assert.Equal(0, log.Count("trigger-exit " + other.name));
        int stays = log.Count("trigger-stay " + other.name);
        host.RunSeconds(1f);
        // One second holds 50 physics steps, and each must report a stay even though neither side
        // moves or is awake.
        Assert.Equal(stays + 50, log.Count("trigger-stay " + other.name));

        // The crate has to slide 0.5 + 1.5 = 2 units to clear the zone, which it does well within
        // the second. The wall has no body, so it is moved by its transform.
        if (other.GetComponent<Rigidbody2D>() is { } body) body.velocity = new Vector2(12, 0);
        else other.transform.position = new Vector3(20, 1, 0);
        host.RunSeconds(1f);
        Assert.Equal(1, log.Count("trigger-exit " + other.name));
        // The exit must also be the last entry, so the stays stop with it.
        Assert.Equal("trigger-exit " + other.name, log.Events[^1]);
    }
}
