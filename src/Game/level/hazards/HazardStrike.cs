using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Who a hazard's contact reached.</summary>
public enum HazardTarget { None, Hero, Monster }

/// <summary>
/// The hit of a newer hazard: one record made when the hazard starts (its attacker the hazard's own
/// transform), its damage set before each hit and never critical. The hero is hit through the hit-point
/// bus, a monster by "OnHit" with the record (no receiver required).
/// </summary>
public sealed class HazardStrike
{
    public HazardStrike(Transform attacker, int damage) => Info = new DamageDealerInfo { damage = damage, attacker = attacker };

    public DamageDealerInfo Info { get; }

    /// <summary>The monster whose object carries <paramref name="other"/>, or null.</summary>
    public static STObjectMonster? MonsterOf(Collider2D? other)
        => other is not null && other && other.gameObject is { } go && go ? go.GetComponent<STObjectMonster>() : null;

    /// <summary>Hits whoever <paramref name="other"/> belongs to: the hero (tag "Player") or a monster.</summary>
    public HazardTarget Strike(Collider2D other, int playerDamage, int monsterDamage)
    {
        if (LevelObjects.IsPlayer(other))
        {
            HitHero(playerDamage);
            return HazardTarget.Hero;
        }
        if (MonsterOf(other) is null) return HazardTarget.None;
        HitMonster(other.gameObject, monsterDamage);
        return HazardTarget.Monster;
    }

    public void HitHero(int damage)
    {
        Info.damage = damage;
        STGameController.HitPlayer(Info);
    }

    public void HitMonster(GameObject monster, int damage)
    {
        Info.damage = damage;
        monster.SendMessage("OnHit", Info, SendMessageOptions.DontRequireReceiver);
    }
}

/// <summary>
/// The older hazards' side: whole hearts of the three-point health. The older enemies' weak spots they
/// also strike are not part of this game yet, so only the hero is reached.
/// </summary>
public static class OlderHazard
{
    /// <summary>Takes <paramref name="hearts"/> hearts when <paramref name="other"/> is the hero's; true when it was.</summary>
    public static bool HitHero(Collider2D other, int hearts)
    {
        if (!LevelObjects.IsPlayer(other)) return false;
        GameController.UpdateHealth(-hearts);
        return true;
    }

    /// <summary>An outright kill: minus the hearts the hero has.</summary>
    public static void KillHero() => GameController.UpdateHealth(-MainModel.gameInfo.health);
}
