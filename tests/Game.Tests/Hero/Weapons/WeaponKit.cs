using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>A hittable that keeps every record it is sent instead of losing hit points.</summary>
internal sealed class Ear : STObjectInteractive
{
    public readonly List<DamageDealerInfo> hits = new();
    public override void OnHit(DamageDealerInfo attackerInfor) => hits.Add(attackerInfor);
}

/// <summary>Builds hittable targets in a hero world and equips the shipped weapons.</summary>
internal static class WeaponKit
{
    /// <summary>A hittable on the monsters' layer with its centre at (x, y), a trigger box of the given size.</summary>
    public static Ear Target(float x, float y = 0.8f, float size = 0.4f, bool dead = false)
    {
        var go = new GameObject($"target {x},{y}");
        go.layer = LayerMask.NameToLayer("Monster");
        go.transform.position = new Vector3(x, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(size, size);
        var ear = go.AddComponent<Ear>();
        Physics2D.SyncTransforms();
        if (dead) ear.m_currentHP = 0f;
        return ear;
    }

    /// <summary>The shipped hero standing on flat ground with the named weapon equipped as the hero's first frame does.</summary>
    public static HeroWorld WorldWith(WeaponName weapon, bool combos = false)
    {
        var w = new HeroWorld(combos: combos);
        w.Floor();
        w.SpawnHero();
        MainController.EquipWeapon(weapon);
        w.Step();
        return w;
    }

    public static int Count<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Count();

    /// <summary>The hit's damage when it was not a critical; a critical always deals 175 % of the base 20.</summary>
    public static void AssertDamage(int plain, DamageDealerInfo hit) => Assert.Equal(hit.critical ? 35 : plain, hit.damage);
}
