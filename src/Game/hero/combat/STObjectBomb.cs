/*
 * Init drives the whole explosion: it writes the damage into the record whose attacker Awake set,
 * spawns the effect, runs one overlap query through HitPass and schedules removal. The query runs
 * inside Init itself, so the bomb must already stand where it is to explode. All targets of the
 * blast receive the same record instance.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One explosion: the first "Player"-tagged collider in reach is hit through the hero's hit points, once;
/// every other collider it overlaps (monsters and breakables included) gets "OnHit" with the same record.
/// </summary>
public sealed class STObjectBomb : Behaviour
{
    public GameObject? m_effectExplosion;
    public ContactFilter2D m_contactFilter2D;
    [NonSerialized] public DamageDealerInfo m_damageDealerInfor = new();
    [NonSerialized] public Collider2D? m_impactCollider;
    [NonSerialized] private readonly List<Collider2D> _found = new();

    protected override void Awake() => m_damageDealerInfor.attacker = transform;

    public void Init(int damage, int scale)
    {
        m_damageDealerInfor.damage = damage;
        if (m_effectExplosion is { } template)
        {
            // Parented beside the bomb rather than under it, so the effect outlives the bomb's
            // removal 0.2 s later.
            var fx = Instantiate(template, transform.parent, false);
            fx.transform.position = transform.position;
            fx.transform.localScale = new Vector3(scale, scale, scale);
            fx.transform.rotation = 0f;
        }
        HitPass();
        Destroy(gameObject, 0.2f);
    }

    private void HitPass()
    {
        m_impactCollider = GetComponent<Collider2D>();
        if (m_impactCollider is null)
        {
            Log.Error($"STObjectBomb on '{name}': no collider on its object; the explosion reaches nothing.");
            return;
        }
        _found.Clear();
        m_impactCollider.Overlap(m_contactFilter2D, _found);
        bool heroHit = false;
        foreach (var c in _found)
        {
            // Once the flag is set, a further tagged collider fails this test and gets the message
            // below instead.
            if (!heroHit && c.gameObject.CompareTag(STObjectDealDamage.PlayerTag))
            {
                heroHit = true;
                STGameController.HitPlayer(m_damageDealerInfor);
                continue;
            }
            c.gameObject.SendMessage(Weapon.EVENT_HIT, m_damageDealerInfor);
        }
    }
}
