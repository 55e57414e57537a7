/*
 * Checks a spawner that hides its list of monsters, releases them when its key is triggered and
 * raises the next key once they are all dead. Tests send the key with GameController.DoTrigger,
 * let time pass and read the keys that were raised from the test world. After the key the portals
 * grow first, the monsters appear at about 1 s, they start to act at 2 s and the portals are gone
 * at 2.2 s. The waits in the tests are chosen to fall between these moments.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The wave spawner: hidden until its key, portals and growth, deaths counted, the next key once.</summary>
public sealed class WaveSpawnerTests : IDisposable
{
    private readonly MonsterWorld w = new();

    public WaveSpawnerTests() => w.Floor(-30, 30);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A walker without a parent starts inactive and waits for the wave or the test to switch it
    /// on. One with a parent is active itself but held back by the inactive root that Level builds.
    /// Having no bullets leaves its attack harmless.
    /// </summary>
    private STMonsterPipo Walker(float x, float scaleX = 1f, Transform? parent = null) => w.Monster<STMonsterPipo>(new Vector2(x, 0), MonsterWorld.Rig("idle:1", "run:0.5", "attack:0.4@0.2", "dead:0.2"), hp: 10f, scaleX: scaleX, active: parent is not null, parent: parent,
        setup: (p, go) =>
        {
            p.m_groundLayer = p.m_wallLayer = MonsterWorld.GroundMask;
            p.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            p.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            p.m_bulletDamageDealer = p.m_bullet.GetComponent<STObjectDealDamage>();
            p.m_shotPoint = go.transform;
            p.m_numberOfBullet = 0;
            p.m_audioWalk = MonsterWorld.Clip("footstep");
        });

    private STObjectTriggerMonster Spawner(IEnumerable<GameObject> wave, string next = "door-open", Transform? parent = null)
    {
        var go = w.W.Make("spawner", Vector2.Zero, parent: parent);
        // Kept inactive while it is filled in, so that the spawner wakes with its key, list and
        // portal already set.
        go.SetActive(false);
        var s = go.AddComponent<STObjectTriggerMonster>();
        s.m_key = "wave-1";
        s.m_nextWaveKey = next;
        s.m_monsters = wave.Cast<GameObject?>().ToList();
        s.m_portalPrefab = MonsterWorld.Child(go, "portal");
        s.m_portalPrefab.SetActive(false);
        go.SetActive(true);
        return s;
    }

    /// <summary>The level comes alive at once: monsters and spawner turn active in one pass, in the given order.</summary>
    private (List<STMonsterPipo> Monsters, STObjectTriggerMonster Spawner) Level(bool spawnerFirst, int count = 3)
    {
        // The inactive root holds back everything below it until the end. Which of them wakes
        // first then depends on the order in which the children were added, and that is what
        // spawnerFirst varies.
        var root = w.W.Make("level-part", Vector2.Zero);
        root.SetActive(false);
        var spawner = spawnerFirst ? Spawner([], parent: root.transform) : null;
        var monsters = Enumerable.Range(0, count).Select(i => Walker(-6 + 6 * i, parent: root.transform)).ToList();
        spawner ??= Spawner([], parent: root.transform);
        // The list can only be filled once the monsters exist, and it must be done before the root
        // turns active, because the spawner hides its wave on waking.
        spawner.m_monsters = monsters.Select(m => (GameObject?)m.gameObject).ToList();
        root.SetActive(true);
        return (monsters, spawner);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_wave_monster_runs_a_frame_moves_or_sounds_before_the_key_whatever_the_order(bool spawnerFirst)
    {
        var (monsters, _) = Level(spawnerFirst);
        // A walker left active would finish its 0.4 s attack and be walking with footsteps well
        // within this second.
        w.Seconds(1f);
        Assert.All(monsters, m => Assert.False(m.gameObject.activeSelf));
        Assert.Equal(0, w.W.Heard("footstep"));
        Assert.All(monsters, m => Assert.Equal(STObjectInteractive.State.Normal, m.bodyState));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_key_brings_portals_then_the_monsters_grown_in_started_at_two_seconds_and_portals_gone_at_two_point_two(bool spawnerFirst)
    {
        var (monsters, spawner) = Level(spawnerFirst);
        w.Step(3);
        GameController.DoTrigger("wave-1", true, null);
        Assert.Equal(3, spawner.m_portals.Count);
        var portal = spawner.m_portals[0];
        // The portal opens at the monster's centre, not at its transform's position.
        Assert.Equal(monsters[0].center!.position.X, portal.transform.position.X, 3);
        Assert.Equal(0f, portal.transform.localScale.X);
        w.Seconds(0.5f);
        Assert.InRange(portal.transform.localScale.X, 0.3f, 0.9f);
        Assert.False(monsters[0].gameObject.activeSelf);
        // Now 1.05 s after the key: the monsters are there but still tiny, and their behaviour
        // hasn't started.
        w.Seconds(0.55f);
        Assert.True(monsters[0].gameObject.activeSelf);
        Assert.True(monsters[0].IsCreated);
        Assert.False(monsters[0].startBehaviour);
        Assert.InRange(monsters[0].transform.localScale.X, 0f, 0.2f);
        Assert.Equal(0, w.W.Heard("footstep"));
        // Now 2.05 s after the key: fully grown and started, with the portals still open. The next
        // wait goes to 2.3 s, past their end.
        w.Seconds(1f);
        Assert.All(monsters, m => Assert.True(m.startBehaviour));
        Assert.All(monsters, m => Assert.Equal(1f, m.transform.localScale.X, 3));
        Assert.True(portal);
        w.Seconds(0.25f);
        Assert.False(portal);
        Assert.Empty(spawner.m_portals);
    }

    [Fact]
    public void A_mirrored_monster_grows_back_to_its_signed_scale()
    {
        var m = Walker(0, scaleX: -1.5f);
        Spawner([m.gameObject]);
        w.Step();
        GameController.DoTrigger("wave-1", true, null);
        w.Seconds(2.1f);
        // Growth has to end at the signed scale; growing to the plain size would turn a mirrored
        // monster round.
        Assert.Equal(-1.5f, m.transform.localScale.X, 3);
        Assert.Equal(1.5f, m.transform.localScale.Y, 3);
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 0, 1)]
    [InlineData(1, 2, 0)]
    public void Three_deaths_in_any_order_raise_the_next_key_once_and_foreign_deaths_do_not_count(int a, int b, int c)
    {
        var (monsters, _) = Level(spawnerFirst: false);
        var stranger = Walker(20);
        stranger.gameObject.SetActive(true);
        w.Step(2);
        GameController.DoTrigger("wave-1", true, null);
        // The key is sent twice on purpose; a second release must not upset the count of deaths.
        GameController.DoTrigger("wave-1", true, null);
        w.Seconds(2.1f);
        var hero = w.Hero(new Vector2(25, 5));
        // With the stranger and two of the wave dead there have been three deaths, so a spawner
        // that counted foreign ones would raise its key too early.
        stranger.OnHit(MonsterWorld.Strike(hero, 10));
        foreach (int i in new[] { a, b })
            monsters[i].OnHit(MonsterWorld.Strike(hero, 10));
        Assert.DoesNotContain("door-open", w.Keys);
        monsters[c].OnHit(MonsterWorld.Strike(hero, 10));
        // Striking a monster that is already dead must not raise the key a second time.
        monsters[c].OnHit(MonsterWorld.Strike(hero, 10));
        Assert.Single(w.Keys, k => k == "door-open");
    }

    [Fact]
    public void A_second_key_releases_nothing_more_a_false_key_nothing_at_all_and_an_empty_next_key_is_still_raised()
    {
        var m = Walker(0);
        var s = Spawner([m.gameObject], next: "");
        w.Step();
        // The false key comes first: it leaves the spawner unreleased, so the true key after it
        // still works. Two true keys then open a single portal for the single monster.
        GameController.DoTrigger("wave-1", false, null);
        Assert.False(s.m_actived);
        GameController.DoTrigger("wave-1", true, null);
        GameController.DoTrigger("wave-1", true, null);
        Assert.Single(s.m_portals);
        w.Seconds(2.1f);
        m.OnHit(MonsterWorld.Strike(w.Hero(new Vector2(9, 0)), 10));
        Assert.Single(w.Keys, k => k == "");
    }

    [Fact]
    public void Decorations_appear_at_the_key_and_an_empty_list_does_nothing()
    {
        var deco = w.W.Make("banner", new Vector2(3, 3));
        var m = Walker(0);
        Spawner([deco, m.gameObject]);
        Assert.False(deco.activeSelf);
        // Something in the list that isn't a monster needs no portal and shows at once, while the
        // monster in the same wave still has to wait.
        GameController.DoTrigger("wave-1", true, null);
        Assert.True(deco.activeSelf);
        Assert.False(m.gameObject.activeSelf);

        var empty = Spawner([]);
        GameController.DoTrigger("wave-1", true, null);
        Assert.False(empty.m_actived);
    }

    [Fact]
    public void A_monster_killed_before_it_has_grown_in_still_counts()
    {
        var m = Walker(0);
        Spawner([m.gameObject]);
        w.Step();
        GameController.DoTrigger("wave-1", true, null);
        // Falls between the monster's appearance at 1 s and its start at 2 s, so it is struck
        // while still growing.
        w.Seconds(1.2f);
        m.OnHit(MonsterWorld.Strike(w.Hero(new Vector2(9, 0)), 10));
        Assert.Single(w.Keys, k => k == "door-open");
        // Runs on to 2.7 s, past the end of growth and portals, so that work still pending on the
        // destroyed monster would show up as an error.
        w.Seconds(1.5f);
        Assert.Empty(w.Errors);
    }
}
