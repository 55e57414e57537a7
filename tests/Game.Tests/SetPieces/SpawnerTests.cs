/*
 * Tests the timed and keyed modes of ObjectSpawner, the destroyer inside its template, and the
 * teleport zone. Spawner tests share an inactive object to copy and a parent group; they advance
 * the world or raise triggers through GameController, then read m_spawnedObjects. The teleport
 * tests record what teleportEvent sends instead of moving the hero, and play the curtain's part by
 * calling MaskTeleClosed themselves.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>Spawners, their destroyer and the teleport zone, in a headless level with a stand-in hero.</summary>
public sealed class SpawnerTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly GameObject _copyTemplate;
    private readonly Transform _group;

    public SpawnerTests()
    {
        _group = _w.Make("group", Vector2.Zero).transform;
        // What is copied: an inactive object the copies are made from, as a template would be.
        _copyTemplate = _w.Make("slime", new Vector2(-50f, -50f));
        _copyTemplate.SetActive(false);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Call once per test, as it adds components to the shared copy template. An empty key gives a
    /// spawner that works by time; any other key makes it wait for raises.
    /// </summary>
    private ObjectSpawner Spawner(string key, bool spareByBase = false)
    {
        // ObjectBase on the copy is what makes the destroyer leave it alone.
        if (spareByBase) _copyTemplate.AddComponent<ObjectBase>();
        // Kinematic, so copies made on one spot are not pushed apart.
        _copyTemplate.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        _copyTemplate.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var spawner = _w.Template<ObjectSpawner>("objects/setpieces/spawner", new Vector2(3f, 0f));
        // The spawner gets a known parent because its copies are expected to appear beside it,
        // under that same parent.
        spawner.transform.SetParent(_group, true);
        spawner.m_key = key;
        spawner.m_objectToSpawn = _copyTemplate;
        return spawner;
    }

    /// <summary>The copies alive at each whole second up to the given one, as "second:count".</summary>
    private List<string> CountBySecond(ObjectSpawner spawner, int seconds, Action<int>? at = null)
    {
        var counts = new List<string>();
        int frames = (int)MathF.Round(1f / ObjectWorld.Frame);
        for (int s = 1; s <= seconds; s++)
        {
            _w.Step(frames);
            // The callback runs before the count is taken, so a death at second 17 already shows
            // in the entry "17:2".
            at?.Invoke(s);
            counts.Add($"{s}:{spawner.m_spawnedObjects.Count}");
        }
        return counts;
    }

    [Fact]
    public void A_timed_spawner_makes_copies_every_period_and_refills_a_freed_place_only_at_the_next()
    {
        var spawner = Spawner("");
        var counts = CountBySecond(spawner, 21, s =>
        {
            if (s != 17) return;
            // The middle copy is taken, so the list must close a gap and not merely drop its last
            // entry.
            var dead = spawner.m_spawnedObjects[1];
            GameController.MonsterDead(dead);
            // A death reported twice, or of something it never made, takes nothing more.
            GameController.MonsterDead(dead);
            GameController.MonsterDead(_copyTemplate);
        });
        int[] seconds = [4, 5, 9, 10, 14, 15, 16, 17, 19, 20, 21];
        // Copies come at 5, 10 and 15, which fills the three places. The death at 17 leaves 2, and
        // the timer refills the place at 20, not at once and not 5 seconds after the death. At 21
        // the count is still 3.
        Assert.Equal("4:0 5:1 9:1 10:2 14:2 15:3 16:3 17:2 19:2 20:3 21:3", string.Join(" ", seconds.Select(s => counts[s - 1])));
        Assert.All(spawner.m_spawnedObjects, c => Assert.Same(_group, c.transform.parent));
        // The copies must be active although the object they are made from is not.
        Assert.All(spawner.m_spawnedObjects, c => Assert.True(c.activeSelf));
        var point = spawner.m_spawnPoint!.position;
        Assert.All(spawner.m_spawnedObjects, c => Assert.Equal(point, c.transform.position));
        // Raises mean nothing to a timed spawner.
        GameController.DoTrigger("", true, null);
        Assert.Equal(3, spawner.m_spawnedObjects.Count);
    }

    [Fact]
    public void A_keyed_spawner_makes_one_copy_per_true_raise_up_to_its_most_and_never_counts_time()
    {
        var spawner = Spawner("more");
        _w.Step();
        GameController.DoTrigger("more", false, null);
        GameController.DoTrigger("other", true, null);
        // Long enough for two 5-second periods, so a spawner that wrongly ran on time would have
        // made copies by now.
        _w.Seconds(11f);
        Assert.Empty(spawner.m_spawnedObjects);
        // One raise more than the limit of 3. No step runs before the count, so copies must be
        // made during the raise itself.
        for (int i = 0; i < 4; i++) GameController.DoTrigger("more", true, null);
        Assert.Equal(3, spawner.m_spawnedObjects.Count);
        Assert.Equal(0f, spawner.m_timer);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_destroyer_destroys_its_spawners_copies_but_spares_the_older_monsters(bool olderMonster, bool destroyed)
    {
        var spawner = Spawner("more", spareByBase: olderMonster);
        _w.Step();
        GameController.DoTrigger("more", true, null);
        var copy = Assert.Single(spawner.m_spawnedObjects);
        var destroyer = spawner.GetComponentInChildren<ObjectSpawnerDestroyer>()!;
        Assert.Same(spawner, destroyer.m_spawner);
        ObjectWorld.Put(copy.GetComponent<Rigidbody2D>()!, LevelObjects.Flat(destroyer.transform.position) + new Vector2(0f, 1f));
        // A few frames for physics to notice the overlap and for the destruction to take effect.
        _w.Step(3);
        // A destroyed engine object converts to false, so !copy is true once it is gone. The
        // spawner's list must agree, or a dead copy would keep its place.
        Assert.Equal(destroyed, !copy);
        Assert.Equal(destroyed ? 0 : 1, spawner.m_spawnedObjects.Count);
    }

    [Fact]
    public void A_spawner_without_a_template_makes_nothing_and_says_so()
    {
        var spawner = _w.Template<ObjectSpawner>("objects/setpieces/spawner", Vector2.Zero);
        // Just past the first period, when the missing template is first needed.
        _w.Seconds(5.5f);
        Assert.Empty(spawner.m_spawnedObjects);
        Assert.Contains(_w.Errors, e => e.Contains("ObjectSpawner.m_objectToSpawn", StringComparison.Ordinal));
    }
}

/// <summary>The teleport zone with a stand-in hero; the level flow's curtain is raised by hand.</summary>
public sealed class TeleportMaskTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<Vector3> _sent = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<Vector3> _onTeleport;

    public TeleportMaskTests()
    {
        _onTeleport = _sent.Add;
        GameController.teleportEvent += _onTeleport;
    }

    public void Dispose()
    {
        // The event is static and would outlive this test, so the recorder has to be taken off it.
        GameController.teleportEvent -= _onTeleport;
        _w.Dispose();
    }

    private ObjectTeleportMask Zone(bool once)
    {
        var zone = _w.Template<ObjectTeleportMask>("objects/setpieces/teleport", Vector2.Zero);
        zone.m_hasDestroy = once;
        zone.m_destination = new Vector3(30f, 2f, 0f);
        return zone;
    }

    /// <summary>
    /// One full entry and exit. The hero must end up outside, or the next visit would not count as
    /// a new entry.
    /// </summary>
    private void Visit(StandInHero hero)
    {
        hero.MoveTo(Vector2.Zero);
        _w.Step(3);
        hero.MoveTo(new Vector2(-8f, 0f));
        _w.Step(3);
    }

    [Fact]
    public void A_one_use_zone_sends_the_hero_once_and_is_gone()
    {
        var zone = Zone(once: true);
        var hero = _w.Hero(new Vector2(-8f, 0f));
        _w.Step(2);
        Visit(hero);
        Assert.Equal([new Vector3(30f, 2f, 0f)], _sent);
        Assert.False(zone);
    }

    [Fact]
    public void A_reusable_zone_is_armed_again_two_seconds_after_the_curtain_closes()
    {
        var zone = Zone(once: false);
        var hero = _w.Hero(new Vector2(-8f, 0f));
        _w.Step(2);
        Visit(hero);
        Assert.Single(_sent);
        GameController.MaskTeleClosed(zone.m_destination);
        _w.Seconds(1.5f);
        Visit(hero);
        Assert.Single(_sent);
        // Another curtain close restarts the wait: the first one's 2 seconds pass with the zone still off.
        GameController.MaskTeleClosed(zone.m_destination);
        // About 3 seconds have passed since the first close but only 1.5 since the second, so a
        // zone that kept the old wait would send the hero here.
        _w.Seconds(1.5f);
        Visit(hero);
        Assert.Single(_sent);
        // Brings the time since the second close past 2 seconds, so the next visit is sent.
        _w.Seconds(0.5f);
        Visit(hero);
        Assert.Equal(2, _sent.Count);
        Assert.True(zone);
    }
}
