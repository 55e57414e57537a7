using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The charged axe's ground trail: eight boxes ahead of the hero that light up one after another and hit
/// the hittable objects they touch. The boxes keep no hit list, so a target under two boxes is hit twice.
/// </summary>
public sealed class BattleAxeTrail : Behaviour, IFieldCheck
{
    public const int BoxCount = 8;
    public const float LifeSeconds = 3f;
    public const float StepSeconds = 0.02f;

    public Transform? m_right;
    public GameObject? m_effect;
    public float m_effectDistance = 1f;
    public AudioClip? m_audioExplode;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfor;
    [NonSerialized] public int m_direction = 1;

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
    {
        m_damageDealerInfor = damageDealerInfor;
        m_direction = direction;
        Build();
        StartCoroutine(ILightUp());
        Destroy(gameObject, LifeSeconds);
    }

    private void Build()
    {
        if (m_right is null || m_effect is null)
        {
            Log.Error($"BattleAxeTrail '{name}': m_right or m_effect is not set; the trail has no boxes.");
            return;
        }
        for (int i = 1; i <= BoxCount; i++)
        {
            var box = Instantiate(m_effect, m_right, false);
            box.SetActive(false);
            box.transform.localPosition = new Vector3(m_effectDistance * m_direction * i, 0f, 0f);
            if (box.GetComponent<BattleAxeTrailChild>() is { } child) child.Init(m_damageDealerInfor?.damage ?? 0);
            else Log.Error($"BattleAxeTrail '{name}': the box template '{m_effect.name}' has no BattleAxeTrailChild.");
        }
    }

    private IEnumerator ILightUp()
    {
        if (m_right is null) yield break;
        for (int i = 0; i < m_right.childCount; i++)
        {
            var box = m_right.GetChild(i);
            box.gameObject.SetActive(true);
            if (m_audioExplode is not null) SoundManager.PlaySound3D(m_audioExplode, 10f, false, new Vector2(box.position.X, box.position.Y));
            var collider = box.GetComponent<Collider2D>();
            if (collider is not null) collider.enabled = true;
            yield return new WaitForSeconds(StepSeconds);
            if (collider is not null && collider) collider.enabled = false;
            yield return new WaitForSeconds(StepSeconds);
        }
    }
}
