using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>
/// Maces over flat ground (top at y 0), head hanging at y 6 with a 1 × 1 box, range box 4 wide reaching
/// the ground: the cycle (2 s warning, 2 s drop, 2 s rest, 2 s rise), who keeps it going, keyed drops, the
/// head's hits and the two faults of the warning shake and of a mace with no ground.
/// </summary>
public sealed class MaceTests : IDisposable
{
    private const float Top = 6f, Landed = 0.5f;
    private readonly MonsterWorld _m = new();
    private ObjectWorld W => _m.W;

    public MaceTests() => _m.Floor();

    public void Dispose() => _m.Dispose();

    private STObjectMace Mace(string key = "", bool alwaysShake = false, float waitEnd = 2f, bool ground = true)
    {
        var root = HazardRig.Inactive(W, "mace", new Vector2(0f, Top), "Hazard");
        ObjectWorld.TriggerBox(root, 4f, 6.5f, -3f);
        var head = MonsterWorld.Child(root, "head", layer: "Hazard");
        var headBox = head.AddComponent<BoxCollider2D>();
        headBox.size = new Vector2(1f, 1f);
        headBox.isTrigger = true; // its bounds are what counts here; a solid head would shove the hand-moved hero
        var hit = MonsterWorld.Child(head, "hit", layer: "Hazard");
        ObjectWorld.TriggerBox(hit, 1.2f, 1.2f);
        hit.AddComponent<PointEffector2D>().forceMagnitude = 50f;
        var chain = MonsterWorld.Child(root, "chain").AddComponent<SpriteRenderer>();
        chain.size = new Vector2(0.3f, 1f);
        var mace = root.AddComponent<STObjectMace>();
        mace.m_body = head.transform;
        mace.m_line = chain;
        mace.m_layer = ground ? MonsterWorld.GroundMask : LayerMask.GetMask("Loot");
        mace.m_audioOpen = HazardRig.Clip("spring");
        mace.m_audioActive = HazardRig.Clip("explosion");
        mace.m_triggerKey = key;
        mace.m_alwaysShake = alwaysShake;
        mace.m_timeWaitEnd = waitEnd;
        mace.m_ease = Ease.Linear;
        hit.AddComponent<STObjectMaceChild>().m_parent = mace;
        root.SetActive(true);
        _m.Step();
        return mace;
    }

    private static float HeadY(MaceBase m) => m.m_body!.position.Y;

    private StandInHero HeroAt(float x) => _m.Hero(new Vector2(x, 0.05f));

    [Fact]
    public void The_hero_leaving_during_the_warning_does_not_stop_the_cycle_and_the_mace_then_waits_at_the_top()
    {
        var mace = Mace();
        var hero = HeroAt(1.6f);
        _m.Step();
        Assert.False(mace.Ready);
        _m.Seconds(1f);
        hero.MoveTo(new Vector2(20f, 0.05f));
        _m.Seconds(3.1f);
        Assert.Equal(Landed, HeadY(mace), 2);
        Assert.Equal(Top - Landed + 2f, mace.m_line!.size.Y, 1);
        _m.Seconds(4.1f);
        Assert.Equal(Top, HeadY(mace), 2);
        Assert.True(mace.Ready);
        _m.Seconds(4f);
        Assert.Equal(Top, HeadY(mace), 2);
        Assert.Equal(2f, mace.m_line!.size.Y, 2);
        Assert.Equal(0, _m.Shakes); // the hero was out at the landing
    }

    [Fact]
    public void Re_entering_while_the_head_rises_drops_it_again_after_a_new_warning()
    {
        var mace = Mace();
        var hero = HeroAt(1.6f);
        _m.Step();
        _m.Seconds(0.5f);
        hero.MoveTo(new Vector2(20f, 0.05f));
        _m.Seconds(6.5f - 0.5f); // rising
        Assert.InRange(HeadY(mace), Landed + 0.1f, Top - 0.1f);
        hero.MoveTo(new Vector2(1.6f, 0.05f));
        _m.Seconds(1.6f);
        Assert.Equal(Top, HeadY(mace), 1); // back at the top, warning again
        Assert.False(mace.Ready);
        _m.Seconds(1.5f);
        Assert.Equal(Top, HeadY(mace), 1);
        _m.Seconds(2.6f);
        Assert.Equal(Landed, HeadY(mace), 2);
        Assert.Equal(1, _m.Shakes); // in range at the second landing
    }

    [Fact]
    public void A_keyed_mace_drops_at_once_on_its_key_only_ignores_the_key_while_moving_and_the_hero_walking_under_it()
    {
        var mace = Mace(key: "mace-a");
        HeroAt(1.6f);
        _m.Seconds(3f);
        Assert.Equal(Top, HeadY(mace), 2);
        Assert.True(mace.Ready);

        GameController.DoTrigger("mace-a", false, null);
        GameController.DoTrigger("mace-b", true, null);
        _m.Seconds(0.5f);
        Assert.Equal(Top, HeadY(mace), 2);

        int heardBefore = W.Heard("spring");
        GameController.DoTrigger("mace-a", true, null);
        _m.Seconds(1f);
        Assert.InRange(HeadY(mace), Landed + 0.5f, Top - 0.5f);
        GameController.DoTrigger("mace-a", true, null); // moving: ignored
        _m.Seconds(1.1f);
        Assert.Equal(Landed, HeadY(mace), 2);
        Assert.Equal(heardBefore, W.Heard("spring")); // no travel sound on the way down
        Assert.Equal(1, _m.Shakes); // a keyed drop always shakes the camera
        _m.Seconds(4.2f);
        Assert.Equal(Top, HeadY(mace), 2);
        _m.Seconds(3f);
        Assert.Equal(Top, HeadY(mace), 2); // no second drop from the ignored key
        Assert.True(mace.Ready);
    }

    [Fact]
    public void The_head_hits_once_per_entry_and_a_monster_with_its_own_damage()
    {
        var mace = Mace(waitEnd: -1f);
        var hero = HeroAt(0f);
        var monster = _m.Monster<TestMonster>(new Vector2(0.4f, 0f), MonsterWorld.Rig("idle:1"), hp: 1000f);
        _m.Seconds(4.2f);
        Assert.Equal(Landed, HeadY(mace), 2);
        var hit = Assert.Single(_m.HeroHits);
        Assert.Equal(20, hit.damage);
        Assert.False(hit.critical);
        Assert.Equal("hit", hit.attacker!.name);
        Assert.Equal(new[] { 10 }, monster.Hits.Select(h => h.damage));

        // Staying inside, even without immunity, is not a new hit.
        STGameModel.immunity = false;
        _m.Seconds(1f);
        Assert.Single(_m.HeroHits);
        // A negative rest keeps the head down for good.
        _m.Seconds(5f);
        Assert.Equal(Landed, HeadY(mace), 2);

        hero.MoveTo(new Vector2(20f, 0.05f));
        _m.Step(2);
        hero.MoveTo(new Vector2(0f, 0.05f));
        _m.Step(2);
        Assert.Equal(2, _m.HeroHits.Count);
    }

    [Fact]
    public void The_warning_shake_puts_the_root_back_at_rest_so_the_mace_never_drifts()
    {
        var mace = Mace(alwaysShake: true);
        Assert.Equal(0f, mace.m_body!.GetComponentInChildren<PointEffector2D>()!.forceMagnitude);
        var hero = HeroAt(1.6f);
        bool displaced = false;
        for (int i = 0; i < 100; i++)
        {
            _m.Step();
            displaced |= MathF.Abs(mace.transform.position.X) > 0.01f;
        }
        Assert.True(displaced, "the warning did not shake the root");
        _m.Seconds(1.5f);
        Assert.Equal(new Vector3(0f, Top, 0f), mace.transform.position);
        hero.MoveTo(new Vector2(20f, 0.05f));
        _m.Seconds(4f);
        Assert.Equal(1, _m.Shakes); // always shaking: the landing shakes the camera without the hero
    }

    [Fact]
    public void A_mace_with_no_ground_below_logs_its_fault_and_never_drops()
    {
        var mace = Mace(ground: false);
        Assert.Contains(_m.Errors, e => e.Contains("mace") && e.Contains("m_layer") && e.Contains("no ground"));
        HeroAt(1.6f);
        _m.Seconds(5f);
        Assert.Equal(Top, HeadY(mace), 3);
    }
}
