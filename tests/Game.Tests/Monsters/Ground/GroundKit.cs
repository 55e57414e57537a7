using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>Small pieces the ground kinds' tests share.</summary>
internal static class GroundKit
{
    /// <summary>An inactive drop template: a weightless body far below the scene.</summary>
    public static GameObject Drop(MonsterWorld w)
    {
        var d = w.W.Make("drop", new Vector2(0, -50));
        d.AddComponent<Rigidbody2D>().gravityScale = 0f;
        d.SetActive(false);
        return d;
    }

    /// <summary>Drops thrown so far (active copies of <see cref="Drop"/>).</summary>
    public static int Drops(MonsterWorld w)
        => Enumerable.Range(0, w.Level.childCount).Select(w.Level.GetChild).Count(t => t.name.StartsWith("drop", StringComparison.Ordinal) && t.gameObject.activeSelf);

    /// <summary>A trigger child on the sensor layer whose relay calls the given methods on the monster, masked to the hero.</summary>
    public static BoxCollider2D RelayBox(GameObject monster, string name, Vector2 size, Vector2 offset, string enter, string? exit = null)
    {
        var c = MonsterWorld.Child(monster, name, layer: STMonsterActiveRange.SensorLayer);
        var box = c.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.offset = offset;
        var relay = c.AddComponent<Trigger2DHelper>();
        relay.m_layerMask = LayerMask.GetMask("Player");
        relay.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = enter });
        if (exit is not null) relay.m_onTriggerExit2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = exit });
        return box;
    }
}
