using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>What a <see cref="StandInZone"/> does to the hero.</summary>
public enum StandInZoneKind
{
    Hit, Health,
    // The rewarded-ad combo stick.
    TryOn,
    // Shake and cut-scene objects of a level (the other half of the class); they come last.
    Shake, Board, Skip, CoinBurst,
}

/// <summary>
/// A trigger that stands in for the hazards and the remaining level objects until they exist, so the HUD
/// can be seen working: a hit zone hurts the hero's hit points while it stays inside (its immunity paces
/// the hits), and a health zone takes one of the three health points. A
/// try-on zone stands in for the rewarded-ad combo stick: after its ad the hero wears its skin and weapon for
/// the rest of the level and, when it allows keeping, the pair becomes the keep-combo offer with a fresh
/// countdown.
/// </summary>
public sealed partial class StandInZone : Behaviour
{
    public StandInZoneKind m_kind;
    /// <summary>Hit points a hit zone takes (before the hero's armour).</summary>
    public int m_damage = 60;
    /// <summary>Coins a coin burst is worth.</summary>
    public int m_value = 1;
    /// <summary>The skin and weapon a try-on zone dresses the hero in.</summary>
    public int m_skinID = 3;
    public WeaponName m_weapon = WeaponName.WindySword;
    public bool m_canKeepSkin = true;
    public const string PlacementTryCombo = "WATCH_AD_INGAME_TRY_COMBO";

    [NonSerialized] private bool _used;
    [NonSerialized] private bool _asking;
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
        if (_used || HeroOf(other) is null) return;
        switch (m_kind)
        {
            case StandInZoneKind.Hit:
                _hit.damage = m_damage;
                STGameController.HitPlayer(_hit);
                return;
            case StandInZoneKind.Health:
                GameController.UpdateHealth(-1);
                return;
            case StandInZoneKind.TryOn:
                // Asked once per touch: a stay must not ask again every step, and without a reward it can be touched again.
                if (!_asking)
                {
                    Log.Info($"Try-on zone '{name}': the hero asks for the ad that dresses it in skin {m_skinID} with {m_weapon}.");
                    AdsManager.RequestVideoReward(PlacementTryCombo, TryCombo);
                }
                _asking = true;
                return;
        }
    }

    private void TryCombo()
    {
        if (_used || !this) return;
        _used = true;
        var skin = m_skinID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        MainController.TrySkin(skin);
        MainController.TryWeapon(m_weapon);
        var weaponSkin = ConfigLoader.instance?.config?.GetWeapon(m_weapon)?.weaponSkinName ?? "";
        GameController.ShowCollectWeaponEffect(skin, weaponSkin);
        TrackingManager.TryComboAdsInGame(skin, m_weapon.ToString());
        if (m_canKeepSkin)
        {
            GameController.KeepSkin(skin);
            GameController.KeepWeapon(weaponSkin);
            MainModel.ResetAdsWatchedToCollectCombo();
        }
        Destroy(gameObject);
    }
}
