using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A row of damage boxes along the ground that light up one after another and hurt only the hero.</summary>
public sealed class STObjectDealDamageTrail : Behaviour
{
    public const float LifeSeconds = 3f;
    public const float StepSeconds = 0.02f;

    public Transform? m_right;
    public GameObject? m_effect;
    public float m_effectDistance = 1f;
    public AudioClip? m_audioExplode;
    [NonSerialized] public int m_childCount;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfor;
    [NonSerialized] public int m_direction;

    /// <summary>The contact filter is not used: the boxes hurt the hero alone.</summary>
    public void Init(ContactFilter2D enemyContactFilter, DamageDealerInfo damageDealerInfor, int maxQuantity, int direction)
    {
        m_damageDealerInfor = damageDealerInfor;
        m_childCount = maxQuantity;
        m_direction = direction;
        Build();
        StartCoroutine(ILightUp());
        Destroy(gameObject, LifeSeconds);
    }

    private void Build()
    {
        if (m_right is null || m_effect is null)
        {
            Log.Error($"STObjectDealDamageTrail on '{name}': m_right or m_effect is not set; the trail has no boxes.");
            return;
        }
        for (int i = 1; i <= m_childCount; i++)
        {
            var box = Instantiate(m_effect, m_right, false);
            box.SetActive(false);
            box.transform.localPosition = new Vector3(m_effectDistance * m_direction * i, 0f, 0f);
            if (box.GetComponent<STObjectDealDamageTrailChild>() is { } child) child.Init(m_damageDealerInfor?.damage ?? 0);
            else Log.Error($"STObjectDealDamageTrail on '{name}': the box template '{m_effect.name}' has no STObjectDealDamageTrailChild.");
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

/// <summary>One box of a trail: hurts the hero on contact once it is initialised.</summary>
public sealed class STObjectDealDamageTrailChild : Behaviour
{
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfo;
    [NonSerialized] public bool m_ready;

    public void Init(int damage)
    {
        m_damageDealerInfo = new DamageDealerInfo { damage = damage, attacker = transform };
        m_ready = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_ready && m_damageDealerInfo is not null && other.gameObject.CompareTag(STObjectDealDamage.PlayerTag))
            STGameController.HitPlayer(m_damageDealerInfo);
    }
}
