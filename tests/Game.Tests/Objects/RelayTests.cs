/*
 * Tests a relay that forwards physics contacts as named messages to other objects. The constructor
 * makes an area with the relay but no collider, two receivers and a sender, and each test adds the
 * collider and the handlers it needs. A visiting body is then moved into the area, and the relay
 * calls the handlers' methods on their targets. The receivers write into one shared list, _seen,
 * so the order of delivery across objects can be compared. Faults in handlers are read from the
 * world's Errors.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>Records every message it answers, in the order they arrive, into a list the test shares.</summary>
internal sealed class RelayReceiver : Behaviour
{
    /// <summary>
    /// Set by the test after the component is added; while it is null, a message is still answered
    /// but leaves no record.
    /// </summary>
    [NonSerialized] public List<(string Message, object Argument)>? seen;

    public void OnFirst(object argument) => seen?.Add(("OnFirst", argument));
    public void OnSecond(object argument) => seen?.Add(("OnSecond", argument));
}

/// <summary>
/// The relay over real contacts: a static area on the default layer with a <see cref="Trigger2DHelper"/>, a
/// visiting body moved in and out of it, and receivers on other objects.
/// </summary>
public sealed class RelayTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<(string Message, object Argument)> _seen = new();
    private readonly Trigger2DHelper _relay;
    private readonly GameObject _first, _second, _sender;

    public RelayTests()
    {
        var area = _w.Make("area", new Vector2(0f, 0f));
        // The area has no collider yet: a test adds a trigger box for the trigger lists or a solid
        // box for the collision lists.
        _relay = area.AddComponent<Trigger2DHelper>();
        _first = Receiver("first");
        _second = Receiver("second");
        _sender = _w.Make("coin", new Vector2(5f, 5f));
    }

    public void Dispose() => _w.Dispose();

    private GameObject Receiver(string name)
    {
        // Receivers stand far from the area, so only the relay can bring them a message, not a
        // contact of their own.
        var go = _w.Make(name, new Vector2(20f, 20f));
        go.AddComponent<RelayReceiver>().seen = _seen;
        return go;
    }

    /// <summary>
    /// The sender decides the argument's form: without one the target gets the raw contact object,
    /// with one it gets a CollisionData that holds both.
    /// </summary>
    private static Trigger2DHelper.TriggerHandler Handler(GameObject? target, string method, GameObject? sender = null)
        => new() { target = target, method = method, sender = sender };

    /// <summary>A body with one solid box on the layer, away from the area.</summary>
    private (Rigidbody2D Body, BoxCollider2D Box) Visitor(string layer)
    {
        var go = _w.Make("visitor", new Vector2(-6f, 0f), layer);
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the visitor stays where it is put, so contacts begin and end only when a
        // test moves it.
        body.gravityScale = 0f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 0.5f);
        return (body, box);
    }

    /// <summary>In, a while inside, out again.</summary>
    private void Visit(Rigidbody2D body)
    {
        // The first steps let the relay and the visitor start while they are still apart, so that
        // the entry is seen as a new contact.
        _w.Step(2);
        ObjectWorld.Put(body, Vector2.Zero);
        // Several frames inside give the stay list at least one turn after the enter.
        _w.Step(3);
        ObjectWorld.Put(body, new Vector2(-6f, 0f));
        _w.Step(3);
    }

    public static TheoryData<string, string[], string, bool> Masks => new()
    {
        { "an empty mask relays every layer", [], "Ground", true },
        { "the other object's layer in the mask", ["Player"], "Player", true },
        { "the other object's layer outside the mask", ["Player"], "Ground", false },
        { "the area's own layer in the mask counts for nothing", ["Default"], "Pickup", false },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_mask_is_tested_against_the_other_objects_layer_for_every_list(string because, string[] mask, string visitorLayer, bool relayed)
    {
        var area = _relay.gameObject;
        ObjectWorld.TriggerBox(area, 2f, 2f);
        // The shift binds tighter than the or, so each name adds its own bit to the mask. With no
        // names the loop does nothing and the mask keeps its initial value.
        foreach (var name in mask) _relay.m_layerMask = new LayerMask(_relay.m_layerMask.value | 1 << ObjectWorld.Layer(name));
        _relay.m_onTriggerEnter2D.Add(Handler(_first, "OnFirst"));
        _relay.m_onTriggerStay2D.Add(Handler(_first, "OnFirst"));
        _relay.m_onTriggerExit2D.Add(Handler(_first, "OnFirst"));
        var (body, _) = Visitor(visitorLayer);
        Visit(body);
        // Enter, stay and exit share one message, so a relayed visit gives at least three records;
        // stay may add more. A masked visit must give none from any of the three lists.
        if (relayed) Assert.True(_seen.Count >= 3, because);
        else Assert.True(_seen.Count == 0, because);
    }

    [Fact]
    public void Handlers_of_a_list_receive_in_order_the_raw_collider_or_a_new_record_naming_the_sender()
    {
        ObjectWorld.TriggerBox(_relay.gameObject, 2f, 2f);
        _relay.m_onTriggerEnter2D.Add(Handler(_first, "OnFirst", sender: _sender));
        // A null entry in the middle of the list is passed over without a logged error, and the
        // handler after it is still served.
        _relay.m_onTriggerEnter2D.Add(null);
        _relay.m_onTriggerEnter2D.Add(Handler(_second, "OnSecond"));
        var (body, box) = Visitor("Player");
        Visit(body);
        // The second visit shows that the order holds again and supplies a second record to
        // compare with the first.
        Visit(body);

        Assert.Equal(["OnFirst", "OnSecond", "OnFirst", "OnSecond"], _seen.Select(s => s.Message));
        var records = _seen.Where(s => s.Message == "OnFirst").Select(s => Assert.IsType<CollisionData>(s.Argument)).ToList();
        Assert.All(records, r => Assert.Same(_sender, r.sender));
        Assert.All(records, r => Assert.Same(box, r.data));
        // Each delivery gets its own record, so a receiver that keeps one does not see it change
        // at the next contact.
        Assert.NotSame(records[0], records[1]);
        Assert.All(_seen.Where(s => s.Message == "OnSecond"), s => Assert.Same(box, s.Argument));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Collision_lists_pass_the_collision_record_whose_object_is_the_other_one()
    {
        var area = _relay.gameObject;
        area.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        _relay.m_onCollisionEnter2D.Add(Handler(_first, "OnFirst"));
        _relay.m_onCollisionEnter2D.Add(Handler(_second, "OnSecond", sender: _sender));
        var (body, _) = Visitor("Player");
        _w.Step(2);
        // The visitor's right edge is at -1.2 + 0.25 = -0.95, just past the area's left edge at
        // -1, and its velocity pushes it further in, so the solid boxes meet at once.
        ObjectWorld.Put(body, new Vector2(-1.2f, 0f));
        body.velocity = new Vector2(4f, 0f);
        // One contact serves both handlers, so two records are enough to stop stepping.
        _w.StepUntil(() => _seen.Count >= 2, "the visitor struck the area");

        // The record is seen from the area's side: its gameObject is the visitor that struck it,
        // not the area.
        Assert.Same(body.gameObject, Assert.IsType<Collision2D>(_seen[0].Argument).gameObject);
        var wrapped = Assert.IsType<CollisionData>(_seen[1].Argument);
        Assert.Same(_sender, wrapped.sender);
        Assert.IsType<Collision2D>(wrapped.data);
    }

    [Fact]
    public void A_message_nobody_answers_and_a_handler_without_target_are_logged_and_the_rest_still_delivered()
    {
        ObjectWorld.TriggerBox(_relay.gameObject, 2f, 2f);
        // Both faulty handlers come before the good one, so the message to _second arrives only if
        // neither of them ends the delivery.
        _relay.m_onTriggerEnter2D.Add(Handler(_first, "OnNobody"));
        _relay.m_onTriggerEnter2D.Add(Handler(null, "OnFirst"));
        _relay.m_onTriggerEnter2D.Add(Handler(_second, "OnSecond"));
        var (body, _) = Visitor("Player");
        Visit(body);

        Assert.Equal(["OnSecond"], _seen.Select(s => s.Message));
        Assert.Contains(_w.Errors, e => e.Contains("'OnNobody' has no receiver on 'first'", StringComparison.Ordinal));
        // A missing target has no name to report, so the error gives the relay's own path and the
        // method instead.
        Assert.Contains(_w.Errors, e => e.Contains("level/area: Trigger2DHelper: a handler of 'OnFirst' has no target", StringComparison.Ordinal));
    }

    public static TheoryData<string> Goings => new() { "destroyed", "switched off" };

    /// <summary>
    /// A monster's sensing child relays to the monster; the monster dying (or switched off) ends the child's
    /// contacts, and those exits reach a target that is going with it: nothing is delivered, nothing logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Goings))]
    public void Exits_of_a_relay_going_with_its_target_reach_nobody_and_log_nothing(string how)
    {
        var owner = Receiver("monster");
        // The monster's body carries its children's colliders: switching it off ends their contacts first.
        owner.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        // The relay under test is on this child, and its target is the parent, so both go together
        // when the owner goes. The constructor's relay has no collider or handlers here and stays
        // silent.
        var sensor = _w.Make("sensor", new Vector2(0f, 0f), parent: owner.transform);
        ObjectWorld.TriggerBox(sensor, 2f, 2f);
        var relay = sensor.AddComponent<Trigger2DHelper>();
        relay.m_onTriggerEnter2D.Add(Handler(owner, "OnFirst"));
        // The exit uses a different message from the enter, so a wrongly delivered exit would show
        // as OnSecond.
        relay.m_onTriggerExit2D.Add(Handler(owner, "OnSecond"));
        var (body, _) = Visitor("Player");
        _w.Step(2);
        // Visit is not used, because the visitor must still be inside when the owner goes;
        // otherwise the exit would come from an ordinary departure.
        ObjectWorld.Put(body, Vector2.Zero);
        _w.Step(3);
        Assert.Equal(["OnFirst"], _seen.Select(s => s.Message));

        if (how == "destroyed") EngineObject.Destroy(owner);
        else owner.SetActive(false);
        // These frames give late exits time to arrive before the list is checked again.
        _w.Step(3);

        Assert.Equal(["OnFirst"], _seen.Select(s => s.Message));
        // The relay logs a missing receiver in other cases, so an empty error list shows that this
        // exit was dropped quietly.
        Assert.Empty(_w.Errors);
    }
}
