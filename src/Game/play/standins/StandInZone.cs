using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>What a <see cref="StandInZone"/> does to the hero.</summary>
public enum StandInZoneKind
{
    Hit, Health,
    // Shake objects of a level (the other half of the class); they come last.
    Shake,
}

/// <summary>
/// A trigger that stands in for the hazards and the remaining level objects until they exist, so the HUD
/// can be seen working: a hit zone hurts the hero's hit points while it stays inside (its immunity paces
/// the hits), and a health zone takes one of the three health points.
/// </summary>
public sealed partial class StandInZone : Behaviour
{
    public StandInZoneKind m_kind;
    /// <summary>Hit points a hit zone takes (before the hero's armour).</summary>
    public int m_damage = 60;

    [NonSerialized] private readonly DamageDealerInfo _hit = new();

    protected override void Awake() => _hit.attacker = transform;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsLevelObject) EnterLevelObject(other);
        else Touch(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (m_kind == StandInZoneKind.Hit) Touch(other);
    }

    /// <summary>
    /// The hero, when the touching collider is one of its own (tagged "Player"): its weapon's strike areas
    /// ride on its body too, but they are the weapon's ("weapon"), and reaching a zone with a swing is not
    /// the hero walking into it.
    /// </summary>
    private static STPlayerController? HeroOf(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Player")) return null;
        var body = other.attachedRigidbody;
        var go = body is not null ? body.gameObject : other.gameObject;
        return go.GetComponent<STPlayerController>();
    }

    private void Touch(Collider2D other)
    {
        if (HeroOf(other) is null) return;
        switch (m_kind)
        {
            case StandInZoneKind.Hit:
                _hit.damage = m_damage;
                STGameController.HitPlayer(_hit);
                return;
            case StandInZoneKind.Health:
                GameController.UpdateHealth(-1);
                return;
        }
    }
}
