/*
 * Steps small physics scenes and checks which bodies a platform catcher takes as riders, reparents
 * and later gives back. Tests build a platform with Catching (moving, with STPlatformCatcher) or
 * Legacy (still, with PlatformCatcher), place bodies with Rider, Box or Ball, advance the shared
 * world _w, then read the catcher's list and the bodies' parents. Catching is a reaction to
 * physics, so time has to pass between placing a body and asserting on it. Parents are compared by
 * reference, with _w.Level standing for a body that nothing carries.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>
/// The rider catchers in one physics world: a kinematic platform carrying a catcher runs along x, and bodies
/// with gravity rest on it, lean on it or are thrown off it.
/// </summary>
public sealed class CatcherTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A 4-wide platform at (0, 0) running 0 → 6 along x at 1 unit a second, with a catcher.</summary>
    private (MovingPlatform Platform, STPlatformCatcher Catcher) Catching(float speed = 10f)
    {
        // Centred on the origin with height 0.5, the platform spans x from -2 to 2 and its top
        // lies at y = 0.25. The bodies' start positions below are derived from these figures.
        var go = PlatformRig.Body(_w, "platform", Vector2.Zero, width: 4f, height: 0.5f);
        var catcher = go.With<STPlatformCatcher>();
        var p = go.With<MovingPlatform>(p =>
        {
            // Speed counts tenths of a unit a second, so the default 10 gives 1 unit a second;
            // tests that need a still platform pass 0.
            p.speed = speed;
            p.localNodes = [Vector3.Zero, new Vector3(6f, 0f, 0f)];
            p.waitTimes = [0f, 0f];
        }).Wake();
        return (p, catcher);
    }

    /// <summary>The stand-in hero, falling under gravity, its feet on the platform's top.</summary>
    private StandInHero Rider(float x = 0f)
    {
        // 0.26 is a hundredth above the top at 0.25, so gravity settles the hero onto the platform
        // instead of starting him inside it.
        var hero = _w.Hero(new Vector2(x, 0.26f));
        hero.Body.gravityScale = 1f;
        hero.Body.freezeRotation = true;
        return hero;
    }

    /// <summary>A dynamic box of the given size on the default layer.</summary>
    private Rigidbody2D Box(string name, Vector2 at, float size = 0.6f)
    {
        var go = _w.Make(name, at);
        var body = go.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        // With the default size, a box placed at y = 0.55 has its bottom at 0.55 - 0.3 = 0.25,
        // flush with the platform's top.
        go.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        return body;
    }

    [Fact]
    public void A_body_on_top_rides_along_and_is_back_under_its_former_parent_one_step_after_leaving_where_it_was()
    {
        var (platform, catcher) = Catching();
        var hero = Rider();
        // Taken before any step runs, because being caught replaces the parent.
        var before = hero.transform.parent;
        _w.Seconds(0.3f);
        Assert.Same(platform.transform, hero.transform.parent);
        Assert.True(catcher.Riders.Contains(hero.Body));

        // Both positions are sampled at the same moment, so only the distances covered in the next
        // second are compared. Agreement to two decimals shows that the rider keeps his place on
        // the moving platform.
        float heroX = hero.transform.position.X, platformX = platform.transform.position.X;
        _w.Seconds(1f);
        Assert.Equal(platform.transform.position.X - platformX, hero.transform.position.X - heroX, 2);

        // Off it: thrown up. The contacts a step reads are those found at its start, so the first pass that
        // finds none lets him go, where he is.
        var body = platform.GetComponent<Rigidbody2D>()!;
        hero.Body.velocity = new Vector2(0f, 8f);
        _w.StepUntil(() => !body.IsTouching(hero.Feet), "the rider left the platform");
        // Contact is already gone, yet he is still a child of the platform: the release comes one
        // physics step later.
        Assert.Same(platform.transform, hero.transform.parent);
        var p = hero.transform.position;
        float t = Time.fixedTime;
        // Waiting for fixedTime to grow, rather than stepping once, makes sure a physics step has
        // really run.
        _w.StepUntil(() => Time.fixedTime > t, "a physics step");
        Assert.Same(before, hero.transform.parent);
        // At 8 units a second a step of 0.02 seconds covers 0.16, so the 0.2 bound leaves room for
        // one step of flight but catches a larger jump caused by the change of parent.
        Assert.InRange(Vector3.Distance(p, hero.transform.position), 0f, 0.2f);
        Assert.False(catcher.Riders.Contains(hero.Body));
    }

    [Fact]
    public void A_body_leaning_on_the_side_is_never_caught()
    {
        var (platform, catcher) = Catching(speed: 0f);
        // Resting on the ground beside the platform's right face, pressed against it.
        _w.Block(1f, -2f, 6f, -0.25f);
        // The left face is at 2.31 - 0.3 = 2.01, a hundredth off the platform's face at 2, and the
        // bottom at 0.05 - 0.3 = -0.25, level with the top of the ground block.
        var box = Box("leaning", new Vector2(2.31f, 0.05f));
        box.gravityScale = 1f;
        box.velocity = new Vector2(-2f, 0f);
        for (int i = 0; i < 30; i++)
        {
            // Contact takes away the sideways speed, so the push is renewed before each step; the
            // vertical speed is kept for gravity to work on.
            box.velocity = new Vector2(-2f, box.velocity.Y);
            _w.Step();
            Assert.False(catcher.Riders.Contains(box));
        }
        // Guards the loop above: without real contact, the box's absence from the list would prove
        // nothing.
        Assert.True(platform.GetComponent<Rigidbody2D>()!.IsTouching(box.GetComponent<Collider2D>()!), "the box never touched the platform's side");
        Assert.Same(_w.Level, box.transform.parent);
    }

    [Fact]
    public void Another_platform_with_its_own_catcher_resting_on_top_is_never_caught()
    {
        var (platform, catcher) = Catching();
        // The two boxes span -0.3 to 0.3 and 0.9 to 1.5, so both rest on the platform without
        // touching each other. The plain one is the control: it is caught, which shows the catcher
        // was working while it passed over the box with a catcher of its own.
        var upper = Box("upper-platform", new Vector2(0f, 0.55f));
        upper.gameObject.AddComponent<STPlatformCatcher>();
        var plain = Box("plain", new Vector2(1.2f, 0.55f));
        _w.Seconds(0.5f);
        Assert.False(catcher.Riders.Contains(upper));
        Assert.Same(_w.Level, upper.transform.parent);
        Assert.Same(platform.transform, plain.transform.parent);
    }

    [Fact]
    public void A_static_body_in_contact_is_never_caught()
    {
        var (_, catcher) = Catching(speed: 0f);
        var wall = Box("static", new Vector2(0f, 0.55f));
        // Switched to static before the first step, so the catcher does not meet it as a dynamic
        // body.
        wall.bodyType = RigidbodyType2D.Static;
        _w.Seconds(0.3f);
        Assert.Equal(0, catcher.Riders.Count);
        Assert.Same(_w.Level, wall.transform.parent);
    }

    [Fact]
    public void RemovePlayer_lets_the_hero_go_at_once_and_the_next_step_catches_him_again_while_he_stands_there()
    {
        var (platform, catcher) = Catching();
        var hero = Rider();
        var box = Box("crate", new Vector2(1.2f, 0.55f));
        _w.Seconds(0.3f);
        Assert.Same(platform.transform, hero.transform.parent);
        // Asserted with no step in between, since the hero still stands on the platform and the
        // catcher takes him again as soon as physics runs. The crate shows that only the hero is
        // released.
        catcher.RemovePlayer();
        Assert.Same(_w.Level, hero.transform.parent);
        Assert.Same(platform.transform, box.transform.parent);
        _w.Seconds(0.1f);
        Assert.Same(platform.transform, hero.transform.parent);
    }

    [Fact]
    public void A_carried_body_that_is_destroyed_leaves_the_list_without_moving_anyone()
    {
        var (platform, catcher) = Catching();
        var coin = Box("coin", new Vector2(0f, 0.55f), 0.4f);
        _w.Seconds(0.3f);
        Assert.Same(platform.transform, coin.transform.parent);
        EngineObject.Destroy(coin.gameObject);
        _w.Seconds(0.1f);
        // The list has to drop a body that was destroyed while riding, and the empty error log
        // shows that doing so raised nothing.
        Assert.Equal(0, catcher.Riders.Count);
        Assert.Empty(_w.Errors);
    }

    /// <summary>An older catcher's platform, still, with its root as a child of its own.</summary>
    private (PlatformCatcher Catcher, Transform Root) Legacy(Vector2 at, string name = "legacy")
    {
        var go = PlatformRig.Body(_w, name, at, width: 4f, height: 0.5f);
        var root = new GameObject(name + "-riders").transform;
        // Passing false keeps the root's local position at zero, so it sits at the platform's
        // centre; as a child of the platform it takes its riders along.
        root.SetParent(go.transform, false);
        var c = go.With<PlatformCatcher>(c =>
        {
            c.m_rootTransform = root;
            // Both layers are needed: the hero's ball is made on "Player", the other bodies stay
            // on the default layer.
            c.m_layerMask = LayerMask.GetMask("Player", "Default");
        }).Wake();
        return (c, root);
    }

    /// <summary>A ball resting on a surface at <paramref name="top"/>.</summary>
    private Rigidbody2D Ball(string name, float x, float top, string? tag = null)
    {
        // The centre is one radius (0.3) above the surface, so the ball starts just touching it.
        // Giving a tag also puts the ball on the "Player" layer.
        var go = _w.Make(name, new Vector2(x, top + 0.3f), tag is null ? null : "Player", tag);
        var body = go.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        return body;
    }

    [Fact]
    public void An_older_catcher_carries_rounded_bodies_lists_the_hero_without_moving_him_and_strikes_a_flat_box_from_the_side()
    {
        var (catcher, root) = Legacy(Vector2.Zero);
        var ball = Ball("ball", -1f, 0.25f);
        var hero = Ball("hero", 1f, 0.25f, tag: "Player");
        // The crate spans -0.1 to 0.5, between the ball (-1.3 to -0.7) and the hero (0.7 to 1.3),
        // so the three bodies do not touch and are judged separately.
        var crate = Box("crate", new Vector2(0.2f, 0.55f));
        _w.Seconds(0.3f);
        Assert.Same(root, ball.transform.parent);
        Assert.True(catcher.Objects.ContainsKey(hero));
        Assert.Same(_w.Level, hero.transform.parent);
        Assert.False(catcher.Objects.ContainsKey(crate));
        Assert.Same(_w.Level, crate.transform.parent);

        // The hero was listed but not reparented, so here removal shows only in the list; the
        // ball's entry must survive it.
        catcher.RemovePlayer();
        Assert.False(catcher.Objects.ContainsKey(hero));
        Assert.True(catcher.Objects.ContainsKey(ball));

        ball.velocity = new Vector2(0f, 6f);
        _w.StepUntil(() => ball.transform.parent != root, "the ball was let go");
        Assert.Same(_w.Level, ball.transform.parent);
    }

    [Fact]
    public void A_body_another_older_platform_carries_is_left_to_it()
    {
        var (first, _) = Legacy(Vector2.Zero, "first");
        var (second, _) = Legacy(new Vector2(0f, -3f), "second");
        // The second platform's line would also strike the ball, carried right under the first platform.
        var ball = Ball("ball", 0f, -2.75f);
        // Without gravity the ball stays where it is put, at y = -2.45, just on the second
        // platform's top at -2.75.
        ball.gravityScale = 0f;
        // Keeping the world position matters: the ball must stay within the second catcher's reach
        // while it belongs to the first platform.
        ball.transform.SetParent(first.transform, true);
        _w.Seconds(0.2f);
        Assert.False(second.Objects.ContainsKey(ball));
        Assert.Same(first.transform, ball.transform.parent);
    }
}
