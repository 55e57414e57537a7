using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A weapon that sends a wind ahead of the hero: the wind's damage takes the damage upgrade with the rest of
/// the weapon, and it flies from the shot point under the hero's parent, the way the hero faces.
/// </summary>
public abstract class WindShooter : Weapon
{
    public Transform? m_shotPoint;
    public GameObject? m_wind;
    public float m_windSpeed = 10f;
    public float m_windLifeTime = 3f;
    public int m_windDamage = 10;
    public AudioClip? m_audioWind;

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_shotPoint, nameof(m_shotPoint), "no wind can fly");
        report.Required(m_wind, nameof(m_wind), "no wind can fly");
        if (m_wind is { IsAlive: true } wind && wind.GetComponent<Wind>() is null) report.Error(nameof(m_wind), $"'{wind.name}' has no Wind");
        report.Required(m_audioWind, nameof(m_audioWind), "the wind flies in silence");
    }

    public override void UpdateUpgradeDamage()
    {
        base.UpdateUpgradeDamage();
        m_windDamage = (int)MathF.Ceiling(UpgradeController.GetStatsValueByConfig("Damage", m_windDamage));
    }

    /// <summary>One wind, which may hit once <paramref name="delayHit"/> seconds of its flight have passed.</summary>
    public void Shot(float delayHit)
    {
        if (m_wind is null || m_shotPoint is null)
        {
            Log.Error($"{GetType().Name} '{name}' ({skin}): m_wind or m_shotPoint is not set; no wind flies.");
            return;
        }
        var wind = Instantiate(m_wind, m_shotPoint.position, 0f, ShotParent);
        wind.SetActive(true);
        if (wind.GetComponent<Wind>() is { } w) w.Init(m_windDamage, Facing, m_windSpeed, m_windLifeTime, delayHit);
        else Log.Error($"{GetType().Name} '{name}' ({skin}): the wind template '{m_wind.name}' has no Wind.");
        if (m_audioWind is not null) SoundManager.PlaySound(m_audioWind, false, false, false, 1f);
    }
}
