using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>The parts flyer and turret templates share, built in code: range circles with their relays, dealers, bullets.</summary>
internal static class FlyerParts
{
    /// <summary>A circle on the sensor layer whose relay, masked to the hero's layer, sends entries and/or exits to the monster.</summary>
    public static CircleCollider2D Circle(GameObject monster, string name, float radius, string? enter = null, string? exit = null)
    {
        var c = MonsterWorld.Child(monster, name, layer: STMonsterActiveRange.SensorLayer).AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        var relay = c.gameObject.AddComponent<Trigger2DHelper>();
        relay.m_layerMask = LayerMask.GetMask("Player");
        if (enter is not null) relay.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = enter });
        if (exit is not null) relay.m_onTriggerExit2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = exit });
        return c;
    }

    /// <summary>A circle relayed by the monsters' own range component (entries and exits both).</summary>
    public static CircleCollider2D RangeCircle(GameObject monster, float radius)
    {
        var c = MonsterWorld.Child(monster, "range", layer: STMonsterActiveRange.SensorLayer).AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        c.gameObject.AddComponent<STMonsterActiveRange>();
        return c;
    }

    /// <summary>A flyer's body: no gravity, a little knockback.</summary>
    public static void Airborne(GameObject go, STObjectMonster m)
    {
        go.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        m.knockbackStrength = 5f;
    }

    /// <summary>The bullets of one template fired into the level, live ones only.</summary>
    public static List<STEnemyBullet> Bullets(MonsterWorld w) => w.Level.GetComponentsInChildren<STEnemyBullet>(false)
        .Where(b => b.gameObject.name.Contains("(Clone)", StringComparison.Ordinal)).ToList();

    public static void Hero(MonsterWorld w, StandInHero hero, Vector2 at)
    {
        ObjectWorld.Put(hero.Body, at);
        Physics2D.SyncTransforms();
    }
}
