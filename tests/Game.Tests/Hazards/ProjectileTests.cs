/*
 * Tests three moving hazards and an aiming cannon in a simulated monster world that each test gets
 * fresh and disposes afterwards. Pure calculations, such as a landing point or a curve's centre,
 * are called directly and compared with hand-worked numbers. Behaviour over time is driven by
 * stepping the world, then read back from positions, health, recorded hits and whether an object
 * still exists. No floor is laid by default; the rolling ball's test adds one because it needs
 * ground to roll on.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>The mushroom bullet's jump, the circling bullet's curve and strike, and the big reward ball.</summary>
public sealed class ProjectileTests : IDisposable
{
    private readonly MonsterWorld _m = new();
    private ObjectWorld W => _m.W;

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Assembles the bullet while its object is inactive, so its fields are set before the
    /// component wakes. It starts at (30, 30), far from the throwers the tests place near the
    /// origin, and does nothing until Init is called.
    /// </summary>
    private ObjectBulletMushroom Mushroom()
    {
        var go = HazardRig.Inactive(W, "mushroom-bullet", new Vector2(30f, 30f), "EnemyBullet");
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().isTrigger = true;
        var bullet = go.AddComponent<ObjectBulletMushroom>();
        bullet.m_bulletIcon = MonsterWorld.Child(go, "icon");
        bullet.m_fxExplode = MonsterWorld.Child(go, "burst");
        bullet.m_fxExplode.SetActive(false);
        bullet.m_audioExplode = HazardRig.Clip("explosion");
        go.SetActive(true);
        return bullet;
    }

    /// <summary>
    /// The x range depends on the shot point's local height and its sign on the side of the
    /// thrower. The first row gives 4 + 0.5 + 10 = 14.5; a height of exactly 1 still gets the short
    /// range of 6, so only heights above 1 reach 10. A local x of 0 counts as left: 4 + 0 - 6 = -2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, 10f)]   // a high shot point, right of the thrower
    [InlineData(1f, 0.5f, 6f)]      // exactly 1 high: the short jump
    [InlineData(0.5f, -0.5f, -6f)]  // left of the thrower
    [InlineData(0.5f, 0f, -6f)]     // at the thrower's x: leftwards
    public void The_mushroom_jumps_its_range_towards_the_shot_points_side_landing_two_below_its_parent(float localY, float localX, float dx)
    {
        var thrower = W.Make("thrower", new Vector2(4f, 3f));
        var hand = MonsterWorld.Child(thrower, "hand");
        var shot = MonsterWorld.Child(hand, "shot", new Vector2(localX, localY));
        var target = Mushroom().Target(shot.transform, thrower.transform);
        Assert.Equal(4f + localX + dx, target.X, 3);
        // Y comes from the shot point's parent, here the hand at the thrower's height of 3, and
        // not from the shot point's own height, which differs between the rows.
        Assert.Equal(3f - 2f, target.Y, 3);
    }

    [Fact]
    public void A_launched_mushroom_bursts_on_any_first_contact_and_costs_the_hero_one_heart()
    {
        var idle = Mushroom();
        // Placed within reach of the idle bullet, so a full second of overlap shows that contact
        // alone does not set it off.
        var hero = _m.Hero(new Vector2(30f, 29.5f));
        _m.Seconds(1f);
        Assert.True(idle.m_bulletIcon!.activeSelf); // never launched: ignores the hero
        Assert.Equal(3, MainModel.gameInfo.health);
        EngineObject.DestroyImmediate(idle.gameObject);

        var thrower = W.Make("thrower", new Vector2(0f, 0f));
        var shot = MonsterWorld.Child(thrower, "shot", new Vector2(0.5f, 0.5f));
        var bullet = Mushroom();
        // Shot point x 0.5 plus the short range 6 gives 6.5; the parent's y 0 minus 2 gives -2,
        // and the hero waits just under that point.
        hero.MoveTo(new Vector2(6.5f, -2.2f)); // where it lands
        bullet.Init(shot.transform, thrower.transform);
        _m.StepUntil(() => !bullet.m_start, "the bullet met the hero", 200);
        Assert.Equal(2, MainModel.gameInfo.health);
        Assert.False(bullet.m_bulletIcon!.activeSelf);
        Assert.True(bullet.m_fxExplode!.activeSelf);
        _m.Seconds(2.1f);
        // A destroyed engine object converts to false. The bullet outlives its burst for a while,
        // so the effect can show, and must be gone after 2.1 s.
        Assert.False(bullet);
    }

    /// <summary>
    /// The midpoint of (0, 0) and (4, 2) is (2, 1). Clockwise subtracts the radius argument 3 from
    /// both axes, giving (-1, -2); the other direction adds it, giving (5, 4). Z stays at 1.
    /// </summary>
    [Theory]
    [InlineData(true, -3f)]
    [InlineData(false, 3f)]
    public void The_curves_centre_lies_off_the_midpoint_on_both_axes(bool clockwise, float shift)
    {
        var c = ObjectBulletCircular.Centre(new Vector3(0f, 0f, 1f), new Vector3(4f, 2f, 1f), 3f, clockwise);
        Assert.Equal(new Vector3(2f + shift, 1f + shift, 1f), c);
    }

    [Fact]
    public void A_circling_bullet_set_off_by_the_hero_flies_into_its_target_and_strikes_it()
    {
        var go = HazardRig.Inactive(W, "circling", new Vector2(0f, 0f), "Hazard");
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().isTrigger = true;
        var bullet = go.AddComponent<ObjectBulletCircular>();
        go.SetActive(true);
        var target = _m.Monster<TestMonster>(new Vector2(6f, 0f), MonsterWorld.Rig("idle:1"), hp: 1000f);
        // There is no floor in this test, so without this the target would fall away from y 0.
        target.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        bullet.Init(0.5f, false, 3f, target.transform);
        int raised = 0;
        Action onRaised = () => raised++;
        // The event is static and outlives the test, so the handler has to come off in the finally
        // block even when an assertion fails; otherwise it would stay subscribed during later
        // tests.
        ObjectBulletCircular.cicularActivedEvent += onRaised;
        try
        {
            _m.Seconds(0.5f);
            Assert.Equal(Vector3.Zero, bullet.transform.position); // idle until touched
            var hero = _m.Hero(new Vector2(0f, -0.5f));
            _m.Step(2);
            Assert.True(bullet.m_actived);
            Assert.Equal(1, raised);
            _m.Seconds(0.5f);
            Assert.True(MathF.Abs(bullet.transform.position.Y) > 0.5f, "the bullet flew straight instead of on its curve");
            // Puts the hero at the same offset that triggered the bullet the first time, now
            // against the moving bullet, so an unchanged count shows that activation happens once.
            hero.MoveTo(LevelObjects.Flat(bullet.transform.position) - new Vector2(0f, 0.5f));
            _m.Step(2);
            Assert.Equal(1, raised); // a flying bullet ignores the hero
            _m.StepUntil(() => !bullet, "the bullet struck its target", 200);
            Assert.Equal(1000f, target.m_currentHP); // no record: nothing is taken
            Assert.Empty(target.Hits);
        }
        finally { ObjectBulletCircular.cicularActivedEvent -= onRaised; }
    }

    [Fact]
    public void The_big_ball_deals_1000_to_a_monster_and_keeps_rolling_under_its_force()
    {
        _m.Floor();
        // Centre at y 0.5 with radius 0.5 rests the ball exactly on the floor, so it starts
        // rolling without a drop.
        var go = HazardRig.Inactive(W, "big-ball", new Vector2(0f, 0.5f), "Loot");
        var body = go.AddComponent<Rigidbody2D>();
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        var ball = go.AddComponent<STObjectBallBigMike>();
        ball.m_rigidbody = body;
        ball.m_collider = circle;
        ball.m_ball = MonsterWorld.Child(go, "picture");
        go.SetActive(true);
        _m.Seconds(0.5f);
        float v1 = body.velocity.X;
        _m.Seconds(0.5f);
        // Two samples half a second apart tell a lasting force from a single push: after one push
        // the speed would not go on rising.
        Assert.True(v1 > 0f && body.velocity.X > v1, "the ball did not keep accelerating to the right");
        var monster = _m.Monster<TestMonster>(new Vector2(10f, 0f), MonsterWorld.Rig("idle:1"), hp: 500f);
        // Called directly, so the result does not depend on the ball reaching x 10. 1000 damage
        // against 500 health must kill.
        ball.OnHitMonster(monster.GetComponent<Collider2D>()!);
        Assert.Equal(1000, Assert.Single(monster.Hits).damage);
        Assert.True(monster.isDead);
        // The block carries no monster, so the call must pass without an error and leave the hit
        // count at one.
        ball.OnHitMonster(W.Block(20f, 0f, 21f, 1f).GetComponent<Collider2D>()!);
        Assert.Single(monster.Hits);
    }

    [Theory]
    [InlineData(3f, 1f)]    // ahead and above
    [InlineData(-2f, 3f)]   // behind and high
    [InlineData(2f, -1.5f)] // below the barrel
    public void The_shipped_cannon_keeps_its_aim_on_the_target_and_its_barrel_faces_it(float dx, float dy)
    {
        var at = new Vector2(10f, 5f);
        var cannon = W.Template<ObjectCanonBallRotate>("objects/hazards/cannon", at);
        cannon.m_target!.position = new Vector3(at.X + dx, at.Y + dy, 0f);
        W.Step(2);
        var view = cannon.m_skeleton!;
        var aim = view.GetBoneWorldPosition(cannon.m_aimBone!);
        Assert.Equal(at.X + dx, aim.X, 3);
        Assert.Equal(at.Y + dy, aim.Y, 3);
        var pivot = view.GetBoneWorldPosition(cannon.m_rootBone!);
        // Atan2 keeps the right quadrant when the target is behind the pivot, as in the second
        // row. The angle is measured from the barrel's pivot bone, not from the cannon's position,
        // and turned into degrees to match the bone's rotation.
        float towards = MathF.Atan2(at.Y + dy - pivot.Y, at.X + dx - pivot.X) * Mathf.Rad2Deg;
        Assert.Equal(towards, view.Skeleton!.FindBone("barrel")!.WorldRotationX, 2);
    }
}
