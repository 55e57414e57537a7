/*
 * Puts springs and bodies into a physics world, moves the bodies by hand and counts the bounces
 * that each body's BounceProbe recorded. Spring and OldSpring build the two kinds of spring; Enter
 * and Leave teleport a body and step the world, so that physics sees the move. A usual test makes
 * its springs and bodies, steps once with the bodies still outside, enters, and then reads the
 * probes and the m_collid flags. xUnit makes a new instance for each case, so the world in _m
 * starts fresh and Dispose ends it.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>
/// Both spring generations with bodies moved in and out by hand: the half-second guard per body, the lock
/// shared by every spring of a class (and never across classes), the older spring's feet-and-top-face rule,
/// and bodies that can never bounce.
/// </summary>
public sealed class SpringTests : IDisposable
{
    private readonly MonsterWorld _m = new();
    private ObjectWorld W => _m.W;

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// The object is built inactive and switched on last, so the spring wakes with its trigger box,
    /// animator and sound already set.
    /// </summary>
    private STObjectSprings Spring(float x)
    {
        var go = HazardRig.Inactive(W, $"spring {x}", new Vector2(x, 0f));
        ObjectWorld.TriggerBox(go, 2f, 0.6f, 0.3f);
        var spring = go.AddComponent<STObjectSprings>();
        spring.m_animator = HazardRig.Figure(go, "idle:0.5", "touch:0.3");
        spring.m_audio = HazardRig.Clip("spring");
        go.SetActive(true);
        return spring;
    }

    /// <summary>
    /// The box is solid, not a trigger, and spans y 0 to 0.6 (height 0.6, centre 0.3), so bodies
    /// land on a top face at 0.6. As above, activation comes last so that the fields are filled
    /// when the component wakes.
    /// </summary>
    private ObjectSpringsEffect OldSpring(float x)
    {
        var go = HazardRig.Inactive(W, $"old spring {x}", new Vector2(x, 0f), "Ground", "ground");
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(3f, 0.6f);
        box.offset = new Vector2(0f, 0.3f);
        var spring = go.AddComponent<ObjectSpringsEffect>();
        spring.m_boxCollider = box;
        spring.m_animator = HazardRig.Figure(go, "idle:0.5", "activated:0.3");
        spring.m_audio = HazardRig.Clip("spring");
        go.SetActive(true);
        return spring;
    }

    /// <summary>
    /// Relies on HazardRig.Body having put a BounceProbe on the body; without one the caller fails
    /// on a null reference.
    /// </summary>
    private static BounceProbe Probe(Rigidbody2D b) => b.GetComponent<BounceProbe>()!;

    /// <summary>
    /// Teleports without touching the velocity, then steps once: the spring reacts only when
    /// physics runs, so asserting straight after the move would see nothing.
    /// </summary>
    private void Enter(Rigidbody2D body, float x) { ObjectWorld.Put(body, new Vector2(x, 0.3f)); _m.Step(); }

    /// <summary>
    /// Keeps x and lifts the body to y 20, far above the springs; the step lets the exit be
    /// noticed.
    /// </summary>
    private void Leave(Rigidbody2D body) { ObjectWorld.Put(body, new Vector2(body.position.X, 20f)); _m.Step(); }

    [Fact]
    public void A_bounce_sends_up_times_the_force_plays_touch_and_its_sound()
    {
        var spring = Spring(0f);
        // Turned by 90 degrees, the spring's up (0, 1) becomes (-1, 0), so a force of 4500 must
        // give (-4500, 0). An upright spring could not tell its own up from the world's.
        spring.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        var body = HazardRig.Body(W, "box", new Vector2(0f, 20f));
        // Steps once with the body still outside, so that the next move counts as an entry.
        _m.Step();
        Enter(body, 0f);
        var bounce = Assert.Single(Probe(body).Bounces);
        Assert.Equal(-4500f, bounce.Velocity.X, 1);
        Assert.Equal(0f, bounce.Velocity.Y, 1);
        Assert.Equal("touch", HazardRig.Playing(spring.m_animator!));
        Assert.Equal(1, W.Heard("spring"));
        Assert.True(spring.m_collid);
    }

    [Theory]
    [InlineData(24, false)] // 0.4 s after its launch
    [InlineData(32, true)]  // past 0.5 s
    public void The_same_body_is_not_launched_again_within_half_a_second(int framesLater, bool launched)
    {
        Spring(0f);
        var body = HazardRig.Body(W, "box", new Vector2(0f, 20f));
        _m.Step();
        Enter(body, 0f);
        float t0 = Assert.Single(Probe(body).Bounces).Time;
        // Taking the body out frees the class lock, which leaves the time guard as the one thing
        // that can refuse the second entry.
        Leave(body);
        // The entry is seen at the physics step of the next frame.
        while (Time.time + MonsterWorld.Frame < t0 + framesLater * MonsterWorld.Frame - 0.001f) _m.Step();
        // Enter steps one frame itself, which is why the loop stops a frame short. With 24 frames
        // of 1/60 s the entry falls 0.4 s after the launch, with 32 at about 0.53 s.
        Enter(body, 0f);
        Assert.Equal(launched ? 2 : 1, Probe(body).Bounces.Count);
    }

    [Fact]
    public void One_bounce_locks_every_spring_of_its_class_until_that_body_leaves_but_never_the_older_class()
    {
        var a = Spring(0f);
        var b = Spring(10f);
        var old = OldSpring(20f);
        var first = HazardRig.Body(W, "first", new Vector2(0f, 20f));
        var second = HazardRig.Body(W, "second", new Vector2(10f, 20f));
        _m.Step();
        Enter(first, 0f);
        Assert.Single(Probe(first).Bounces);
        Assert.True(b.m_collid, "the other spring of the class is locked too");

        // The second body goes into the other spring while the first still holds the lock, so this
        // entry must be refused.
        Enter(second, 10f);
        Assert.Empty(Probe(second).Bounces);

        // The older class is not locked by the newer one.
        var feet = HazardRig.Body(W, "feet", new Vector2(20f, 1.2f), offsetY: 0.15f, gravity: 3f);
        _m.StepUntil(() => Probe(feet).Bounces.Count > 0, "the older spring bounced while the newer ones were locked", 120);
        Assert.False(old.m_collid && a.m_collid == false, "a newer spring was unlocked by the older one");
        Assert.True(a.m_collid);

        // The exit of the launched body frees both newer springs at once, though it only ever
        // touched the first.
        Leave(first);
        Assert.False(a.m_collid);
        Assert.False(b.m_collid);
        // The refused body is still inside its spring. It has to go out and come in again, since a
        // bounce is given on entry.
        Leave(second);
        Enter(second, 10f);
        Assert.Single(Probe(second).Bounces);
    }

    [Fact]
    public void A_launched_body_destroyed_inside_the_spring_unlocks_the_class()
    {
        var a = Spring(0f);
        var b = Spring(10f);
        var doomed = HazardRig.Body(W, "doomed", new Vector2(0f, 20f));
        _m.Step();
        Enter(doomed, 0f);
        Assert.True(b.m_collid);
        // The body is never moved out, so the lock has to be freed by the destruction alone.
        EngineObject.Destroy(doomed.gameObject);
        _m.Step(2);
        Assert.False(a.m_collid);
        Assert.False(b.m_collid);
        // A fresh body at the other spring shows that it really launches again, beyond its flag
        // being down.
        var next = HazardRig.Body(W, "next", new Vector2(10f, 20f));
        _m.Step();
        Enter(next, 10f);
        Assert.Single(Probe(next).Bounces);
    }

    /// <summary>
    /// The null case is a collider with no Rigidbody2D at all.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(null)]
    public void A_static_body_or_none_never_bounces_nor_releases_the_lock(RigidbodyType2D? type)
    {
        var a = Spring(0f);
        var launched = HazardRig.Body(W, "launched", new Vector2(0f, 20f));
        _m.Step();
        Enter(launched, 0f);
        Assert.True(a.m_collid);

        var go = W.Make("odd", new Vector2(0f, 20f));
        if (type is { } t) go.AddComponent<Rigidbody2D>().bodyType = t;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var probe = go.AddComponent<BounceProbe>();
        _m.Step();
        go.transform.position = new Vector3(0.5f, 0.3f, 0f);
        // With a body present, its own position is set along with the transform, so the two agree
        // before the sync; without one the transform alone moves the collider.
        if (go.GetComponent<Rigidbody2D>() is { } rb) rb.position = new Vector2(0.5f, 0.3f);
        Physics2D.SyncTransforms();
        _m.Step(2);
        // This exit must not free the lock, which belongs to the launched body.
        go.transform.position = new Vector3(0.5f, 20f, 0f);
        if (go.GetComponent<Rigidbody2D>() is { } rb2) rb2.position = new Vector2(0.5f, 20f);
        Physics2D.SyncTransforms();
        _m.Step(2);
        Assert.Empty(probe.Bounces);
        Assert.True(a.m_collid, "a body the spring never launched released the lock");
    }

    [Theory]
    [InlineData(0.15f, true)]  // the hero's feet
    [InlineData(0.5f, true)]
    [InlineData(0.51f, false)] // a body collider
    public void The_older_spring_takes_colliders_whose_offset_is_at_most_a_half(float offsetY, bool bounces)
    {
        OldSpring(0f);
        // Subtracting the offset starts each collider's centre at y 1.5: offset 0.15 puts the body
        // at 1.35, offset 0.51 at 0.99. The fall is thus the same and only the offset decides.
        var body = HazardRig.Body(W, "lander", new Vector2(0f, 1.5f - offsetY), offsetY: offsetY, gravity: 3f);
        _m.Seconds(1f);
        Assert.Equal(bounces ? 1 : 0, Probe(body).Bounces.Count);
    }

    [Fact]
    public void The_older_spring_ignores_a_side_contact_below_its_top_and_goes_back_to_idle_after_a_bounce()
    {
        var spring = OldSpring(0f);
        var side = HazardRig.Body(W, "side", new Vector2(-3f, 0.2f));
        // From x -3 at speed 6 the body has time to reach the spring's left edge at -1.5 within
        // the half second, at a height below the top face at 0.6.
        side.velocity = new Vector2(6f, 0f);
        _m.Seconds(0.5f);
        Assert.Empty(Probe(side).Bounces);
        // Parks the first body far off so that it cannot disturb the landing tested next.
        ObjectWorld.Put(side, new Vector2(-30f, 30f));
        side.velocity = Vector2.Zero;

        var lander = HazardRig.Body(W, "lander", new Vector2(0f, 1.5f), offsetY: 0.15f, gravity: 3f);
        _m.StepUntil(() => Probe(lander).Bounces.Count == 1, "the landing bounced", 120);
        Assert.Equal("activated", HazardRig.Playing(spring.m_animator!));
        _m.Seconds(0.5f);
        Assert.Equal("idle", HazardRig.Playing(spring.m_animator!));
    }
}
