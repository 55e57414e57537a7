using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The charged axe's ground trail: eight boxes ahead of the hero that light up one after another and hit
/// the hittable objects they touch. The boxes keep no hit list, so a target under two boxes is hit twice.
/// </summary>
public sealed class BattleAxeTrail : LitBoxTrail, IFieldCheck
{
    public const int BoxCount = 8;

    protected override string Label => $"BattleAxeTrail '{name}'";
    protected override string BoxComponent => nameof(BattleAxeTrailChild);

    protected override void Awake() => FieldChecks.LogFaults(this);

    public void CheckFields(FieldReport report)
    {
        report.Required(m_right, nameof(m_right), "the trail has no boxes");
        report.Required(m_effect, nameof(m_effect), "the trail has no boxes");
        if (m_effect is { IsAlive: true } box && box.GetComponent<BattleAxeTrailChild>() is null) report.Error(nameof(m_effect), $"'{box.name}' has no BattleAxeTrailChild");
        report.Required(m_audioExplode, nameof(m_audioExplode), "the trail bursts in silence");
    }

    /// <summary>The contact filter is not used: each box finds its targets by contact.</summary>
    public void Init(ContactFilter2D enemyContactFilter, DamageDealerInfo damageDealerInfor, int direction)
        => Begin(damageDealerInfor, BoxCount, direction);

    protected override bool InitBox(GameObject box, int damage)
    {
        if (box.GetComponent<BattleAxeTrailChild>() is not { } child) return false;
        child.Init(damage);
        return true;
    }
}
