/*
 * Runs a headless physics world and checks that contacts and point queries follow an object
 * through deactivation, moves, component toggles and destruction. MakeBullet builds the usual
 * subject, whose 0.4 box stands at (-6, 0.5), and the tests then alternate one state change with a
 * short host run. Contacts are read from a ContactLog on the other object, placement from
 * Physics2D queries. Gravity is set to zero where a dynamic body has to stay where it was put.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>Objects switched off and on again (pools) and shapes moved around their body keep working as new.</summary>
public class PooledObjectTests
{
    /// <summary>
    /// Each value is a different way for the shape to belong to a body: its own kinematic or
    /// dynamic one, none at all, one added after the collider, or one on the parent.
    /// </summary>
    public enum Bullet { KinematicTrigger, DynamicSolid, StaticTrigger, ColliderBeforeBody, AreaOnAChildObject }

    private static GameObject MakeBullet(Bullet kind)
    {
        var go = new GameObject("bullet");
        go.transform.position = new Vector3(-6, 0.5f, 0);
        if (kind == Bullet.ColliderBeforeBody)
        {
            // The collider goes on before the body here, the reverse of the kinds below, so the
            // shape has to end up on the body in either order.
            go.AddComponent<BoxCollider2D>().isTrigger = true;
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        }
        else if (kind == Bullet.AreaOnAChildObject)
        {
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            // The child is also named "bullet" because log entries carry the name of the object
            // that holds the collider, and the test looks for the same text for every kind.
            var area = new GameObject("bullet");
            area.transform.SetParent(go.transform, false);
            area.AddComponent<BoxCollider2D>().isTrigger = true;
            area.GetComponent<BoxCollider2D>()!.size = new Vector2(0.4f, 0.4f);
            return go;
        }
        else
        {
            // StaticTrigger gets no Rigidbody2D, so later code has to allow for a missing body.
            if (kind != Bullet.StaticTrigger)
                go.AddComponent<Rigidbody2D>().bodyType = kind == Bullet.DynamicSolid ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
            go.AddComponent<BoxCollider2D>().isTrigger = kind != Bullet.DynamicSolid;
        }
        go.GetComponent<BoxCollider2D>()!.size = new Vector2(0.4f, 0.4f);
        return go;
    }

    [Theory]
    [InlineData(Bullet.KinematicTrigger)]
    [InlineData(Bullet.DynamicSolid)]
    [InlineData(Bullet.StaticTrigger)]
    [InlineData(Bullet.ColliderBeforeBody)]
    [InlineData(Bullet.AreaOnAChildObject)]
    public void A_pooled_bullet_switched_off_moved_and_switched_on_again_works_at_its_new_place(Bullet kind)
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var target = Scene2D.Box("target", new Vector2(4, 0.5f), Vector2.One);
        var log = target.AddComponent<ContactLog>();
        var bullet = MakeBullet(kind);
        host.Run(3);
        Assert.Empty(log.Events);

        // The log is not cleared between rounds, so the count of enters must equal the round
        // number: a lost enter or a doubled one shows up in the round where it happens.
        for (int round = 1; round <= 3; round++)
        {
            bullet.SetActive(false);
            host.Run(2);
            Assert.Null(Physics2D.OverlapPoint(new Vector2(-6, 0.5f)));
            bullet.transform.position = new Vector3(4, 0.5f, 0);
            bullet.SetActive(true);
            // Back in the world at once, where it now stands.
            var shape = bullet.GetComponentInChildren<BoxCollider2D>()!;
            // No step runs between SetActive and this query. The target covers (4, 0.5) too, so
            // the test looks for the bullet's shape in the full list and not in a single hit.
            Assert.Contains(shape, Physics2D.OverlapPointAll(new Vector2(4, 0.5f)));
            Assert.DoesNotContain(shape, Physics2D.OverlapPointAll(new Vector2(-6, 0.5f)));
            host.Run(3);
            var enter = kind == Bullet.DynamicSolid ? "collision-enter bullet" : "trigger-enter bullet";
            Assert.Equal(round, log.Count(enter));

            bullet.SetActive(false);
            host.Run(2);
            bullet.transform.position = new Vector3(-6, 0.5f, 0);
            // A solid bullet may have picked up speed while overlapping the target, and would
            // drift from the start point if it kept it. StaticTrigger has no body and skips this.
            if (bullet.GetComponent<Rigidbody2D>() is { } rb) rb.velocity = Vector2.Zero;
            bullet.SetActive(true);
            host.Run(2);
        }
    }

    [Fact]
    public void A_collider_switched_off_on_its_own_stays_out_when_its_object_comes_back()
    {
        var host = new HeadlessHost();
        var bullet = MakeBullet(Bullet.KinematicTrigger);
        host.Run(2);
        bullet.SetActive(false);
        // The collider is disabled while its object is inactive, so reactivating the object must
        // respect the component's own flag and not bring back each shape it finds.
        bullet.GetComponent<BoxCollider2D>()!.enabled = false;
        bullet.SetActive(true);
        host.Run(2);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-6, 0.5f)));

        bullet.GetComponent<BoxCollider2D>()!.enabled = true;
        host.Run(2);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-6, 0.5f)));
    }

    [Fact]
    public void A_body_switched_off_on_its_own_leaves_its_collider_static_in_place()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        var crate = Scene2D.Box("crate", new Vector2(0, 3), Vector2.One, RigidbodyType2D.Dynamic);
        host.Run(5);
        crate.Body().enabled = false;
        // The height is read after the body is disabled and before the run, so the crate is
        // somewhere below its start at 3 and must hold that height for a second.
        float y = crate.transform.position.Y;
        host.RunSeconds(1f);
        Assert.Equal(y, crate.transform.position.Y, 4);
        Assert.Null(crate.Collider().attachedRigidbody);
        Assert.Same(crate.Collider(), Physics2D.OverlapPoint(new Vector2(0, y)));

        crate.Body().enabled = true;
        host.RunSeconds(2f);
        // The crate is one unit high, so resting on the ground puts its centre near 0.5: the
        // re-enabled body falls again and lands.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.Same(crate.Body(), crate.Collider().attachedRigidbody);
    }

    [Fact]
    public void Destroying_a_switched_off_object_lets_go_of_its_shapes()
    {
        var host = new HeadlessHost();
        var bullet = MakeBullet(Bullet.KinematicTrigger);
        var world = PhysicsWorld2D.Current;
        host.Run(2);
        // Counted while the bullet is active and in the solver, so exactly one body fewer must
        // remain after it is destroyed in its inactive state.
        int bodies = world.Solver.BodyList.Count;
        bullet.SetActive(false);
        host.Run(2);
        EngineObject.Destroy(bullet);
        host.Run(2);
        Assert.Equal(bodies - 1, world.Solver.BodyList.Count);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-6, 0.5f)));
    }

    [Fact]
    public void A_hit_area_moved_around_its_body_is_found_where_it_is_and_weighs_nothing()
    {
        var host = new HeadlessHost();
        Physics2D.gravity = Vector2.Zero;
        var hero = Scene2D.Box("hero", Vector2.Zero, new Vector2(0.6f, 1f), RigidbodyType2D.Dynamic);
        var bone = new GameObject("weapon-bone");
        bone.transform.SetParent(hero.transform, false);
        var hit = bone.AddComponent<BoxCollider2D>();
        hit.isTrigger = true;
        hit.size = new Vector2(0.5f, 0.2f);
        var dummy = Scene2D.Box("dummy", new Vector2(0, 2), new Vector2(0.3f, 0.3f), trigger: false);
        var dummyLog = dummy.AddComponent<ContactLog>();
        host.Run(2);

        // Swing the weapon: round the hero and past the dummy.
        for (int i = 0; i <= 20; i++)
        {
            // Goes from 0 to pi in 20 equal parts of 9 degrees. At i = 10 the angle is pi / 2,
            // which puts the area at (0, 2), the dummy's centre, so one enter and one exit are
            // expected for the whole swing.
            float a = i / 20f * MathF.PI;
            bone.transform.localPosition = new Vector3(2 * MathF.Cos(a), 2 * MathF.Sin(a), 0);
            bone.transform.localRotation = a * Mathf.Rad2Deg;
            host.Run(2);
            var at = bone.transform.position;
            Assert.Contains(hit, Physics2D.OverlapPointAll(new Vector2(at.X, at.Y)));
        }

        Assert.Equal(1, dummyLog.Count("trigger-enter weapon-bone"));
        Assert.Equal(1, dummyLog.Count("trigger-exit weapon-bone"));
        // The hit area weighs nothing: the hero's centre of mass stays its own.
        Assert.True(Vector2.Distance(hero.Body().worldCenterOfMass, hero.Body().position) < 1e-4f);
    }
}
