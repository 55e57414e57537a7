/*
 * Exercises a caster whose bolts land ten units ahead, on the side where the hero stands, however
 * near or far he is. The constructor lays a floor, parks the hero at -25 and makes a group that
 * will be the monster's parent. A test moves the hero, calls Attack directly and steps the world
 * while the animation's events release the bolts. The landing point is held in m_targetPos from a
 * cast's first shot until that cast ends, which is what the tests on repeated shots watch.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The staffens: the skeleton's walk with its casts landing a fixed range ahead of it.</summary>
public sealed class StaffensTests : IDisposable
{
    private readonly MonsterWorld w = new(seed: 5);
    private readonly StandInHero hero;
    private readonly Transform group;

    public StaffensTests()
    {
        w.Floor(-30, 30);
        hero = w.Hero(new Vector2(-25, 0));
        group = w.W.Make("group", Vector2.Zero).transform;
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Searches the whole level, so it also finds bolts that are parented to the group rather than
    /// to the level itself.
    /// </summary>
    private List<STEnemyBullet> Bolts() => w.Level.GetComponentsInChildren<STEnemyBullet>(false).Where(b => b.m_start).ToList();

    /// <summary>
    /// Both attack animations raise the same event: attack once at 0.2, attack2 at 0.2 and again at
    /// 0.4, so one attack2 cast gives two bolts.
    /// </summary>
    private static SkeletonData Rig() => SkeletonJson.Read("""
        { "name": "staffens", "bones": [ { "name": "root" } ], "slots": [], "events": { "attack": {} },
          "animations": { "idle": { "duration": 0.5 }, "walk": { "duration": 0.5 }, "walk_back": { "duration": 0.5 },
            "attack": { "duration": 0.5, "events": [ { "time": 0.2, "name": "attack" } ] },
            "attack2": { "duration": 0.6, "events": [ { "time": 0.2, "name": "attack" }, { "time": 0.4, "name": "attack" } ] },
            "hit": { "duration": 0.3 }, "dead": { "duration": 0.3 } } }
        """, "staffens");

    private STMonsterStaffens Staffens(float x = 0f) =>
        w.Monster<STMonsterStaffens>(new Vector2(x, 0), Rig(), hp: 30f, parent: group, setup: (s, go) =>
        {
            s.m_groundLayer = s.m_wallLayer = MonsterWorld.GroundMask;
            // Standing still at x 0 makes the expected landing points simply 10 and -10.
            s.m_moveSpeed = 0f;
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            s.m_body = s.m_bodyDamageDealer.gameObject;
            s.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            s.m_bulletDamageDealer = s.m_bullet.GetComponent<STObjectDealDamage>();
            s.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(0, 1.5f)).transform;
            s.m_activeRange = MonsterWorld.RangeBox(go, "attack-range", Vector2.One);
            s.m_followRange = MonsterWorld.FollowBox(go, Vector2.One);
            s.m_audioShoot = MonsterWorld.Clip("bullet");
            s.m_audioWalk = MonsterWorld.Clip("footstep");
            s.m_audioDead = MonsterWorld.Clip("death");
        });

    /// <summary>Where a bolt bursts on the floor.</summary>
    private float LandingX(STEnemyBullet bolt)
    {
        // If the bolt is never seen active this stays NaN, which fails the caller's range check
        // instead of passing by chance.
        float x = float.NaN;
        w.StepUntil(() =>
        {
            // The staffens keeps its bolts: a burst one is hidden, not destroyed.
            if (!bolt.gameObject.activeSelf) return true;
            x = bolt.transform.position.X;
            return false;
        }, "the bolt's burst", 400);
        return x;
    }

    /// <summary>
    /// Heroes at 4 and 12 both give 10: the bolt passes over the near one and falls short of the
    /// far one. Only his side matters, so -4 gives -10.
    /// </summary>
    [Theory]
    [InlineData(4f, 10f)]
    [InlineData(-4f, -10f)]
    [InlineData(12f, 10f)]
    public void Its_cast_lands_ten_ahead_on_the_heros_side_wherever_he_stands(float heroX, float landX)
    {
        var s = Staffens();
        w.Step(2);
        hero.MoveTo(new Vector2(heroX, 0));
        s.Attack();
        Assert.Equal("attack2", w.Anim(s));
        // Starting the cast makes no shot sound; that belongs to the event at 0.2.
        Assert.Equal(0, w.W.Heard("bullet"));
        w.StepUntil(() => Bolts().Count == 1, "the first bolt", 60);
        var bolt = Bolts()[0];
        Assert.Same(group, bolt.transform.parent);
        Assert.InRange(LandingX(bolt), landX - 0.6f, landX + 0.6f);
    }

    [Fact]
    public void Both_shots_of_one_cast_share_a_landing_point_and_the_next_cast_takes_a_new_one()
    {
        var s = Staffens();
        w.Step(2);
        hero.MoveTo(new Vector2(4, 0));
        s.Attack();
        w.StepUntil(() => Bolts().Count == 1, "the first bolt", 60);
        var first = s.m_targetPos;
        Assert.Equal(10f, first!.Value.X, 3);
        Assert.Equal(s.transform.position.Y, first.Value.Y, 3);
        // The hero crosses over between the two shots: the second still goes to the same point.
        hero.MoveTo(new Vector2(-4, 0));
        // The wait also ends if the target is cleared early, so that failure shows at the
        // comparison below and not as a timeout.
        w.StepUntil(() => Bolts().Count == 2 || s.m_targetPos is null, "the second bolt", 60);
        Assert.Equal(first, s.m_targetPos);
        // The end of the cast clears the target. Without that the next cast would go on aiming at
        // 10 although the hero now stands at -4.
        w.StepUntil(() => s.bodyState == STObjectInteractive.State.Normal, "the end of the cast", 60);
        Assert.Null(s.m_targetPos);
        s.Attack();
        w.StepUntil(() => s.m_targetPos is not null, "the next cast's first shot", 60);
        Assert.Equal(-10f, s.m_targetPos!.Value.X, 3);
    }

    [Fact]
    public void A_single_shot_attack_animation_also_fires_and_ends_the_attack()
    {
        var s = Staffens();
        w.Step(2);
        hero.MoveTo(new Vector2(4, 0));
        s.Attack();
        // Replaces the attack2 that Attack has just started, to show that the shot and the return
        // to Normal do not depend on which attack animation plays.
        s.skeletonAnimation!.AnimationState!.SetAnimation(0, "attack", false);
        w.StepUntil(() => Bolts().Count == 1, "the bolt", 60);
        w.StepUntil(() => s.bodyState == STObjectInteractive.State.Normal, "the end of the attack", 60);
    }

    [Fact]
    public void Readying_to_attack_it_makes_no_walk_sound()
    {
        var s = Staffens();
        // Overrides the factory's zero speed so that it could really walk; the sound count is then
        // compared across FollowPlayer, not with zero.
        s.m_moveSpeed = 3f;
        w.Step(2);
        int before = w.W.Heard("footstep");
        s.FollowPlayer();
        w.Step(2);
        Assert.Equal(before, w.W.Heard("footstep"));
    }
}
