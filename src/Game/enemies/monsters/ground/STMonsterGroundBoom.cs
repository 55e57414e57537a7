using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A living bomb. It neither walks nor attacks; hits by others do it no damage but the first lights its
/// 5 s fuse ("danger", ticking), after which it deals itself a lethal hit, and when its death animation
/// ends it releases its bomb: 40 damage to the hero in reach, unscaled, and a harmless hit on every other
/// collider there, which lights the fuse of neighbouring booms. The hero passes through its own collider.
/// A fuse once lit burns on through a pause.
/// </summary>
public sealed class STMonsterGroundBoom : STObjectMonster
{
    public const string ANIM_IDLE = "idle", ANIM_DANGER = "danger";

    public float m_explosionTime = 5f;
    public int m_bodyDamage = 10;
    public int m_bombDamage = 40;
    public STObjectDealDamage? m_bodyDamageDealer;
    public Collider2D? m_collider;
    public GameObject? m_body;
    public AudioClip? m_audioTiktok;
    public AudioClip? m_audioTiktokFast;
    public AudioClip? m_audioExplode;
    public GameObject? bomb;
    [NonSerialized] public GameObject? m_soundTiktok;
    [NonSerialized] public GameObject? m_soundTiktokFast;
    [NonSerialized] public GameObject? m_soundExplode;
    [NonSerialized] public DamageDealerInfo m_damageDealerInfor = new();
    [NonSerialized] public bool m_hitted;

    protected override void OnCreate()
    {
        base.OnCreate();
        // After the level's growth of the hit points: the self-hit always kills.
        m_damageDealerInfor = new DamageDealerInfo { damage = (int)maxHP + 1, attacker = transform };
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
    }

    protected override void Start()
    {
        if (!IsMisconfigured) StartCoroutine(IIgnoreHero());
    }

    /// <summary>Once the hero is known, none of his colliders meets the boom's own.</summary>
    private IEnumerator IIgnoreHero()
    {
        while (player is not { } p || !p)
        {
            yield return null;
            player = FindObjectOfType<STPlayerStats>();
        }
        if (m_collider is not { } own) yield break;
        foreach (var c in player.GetComponents<Collider2D>()) Physics2D.IgnoreCollision(own, c);
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        bool self = ReferenceEquals(attackerInfor.attacker, transform);
        base.OnHit(new DamageDealerInfo { attacker = attackerInfor.attacker, damage = self ? attackerInfor.damage : 0 });
        if (m_hitted || isDead) return;
        m_hitted = true;
        StartCoroutine(IFuse());
    }

    private IEnumerator IFuse()
    {
        if (m_soundTiktok is not { } t || !t) m_soundTiktok = SoundManager.PlaySound(m_audioTiktok, true, false, false, 1f);
        skeletonAnimation?.AnimationState?.SetAnimation(0, ANIM_DANGER, true);
        yield return new WaitForSeconds(m_explosionTime);
        DestroySound(ref m_soundTiktok);
        m_soundExplode = SoundManager.PlaySound(m_audioExplode, false, false, false, 1f);
        OnHit(m_damageDealerInfor);
    }

    private static void DestroySound(ref GameObject? sound)
    {
        if (sound is { } s && s) Destroy(s);
        sound = null;
    }

    public override void OnResumeAfterHit() { }

    public override void PlayerInRange(Collider2D other) { }

    public override void PlayerOutRange(Collider2D other) { }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        if (bomb is { } b && b)
        {
            b.SetActive(true);
            b.transform.SetParent(transform.parent, true);
            b.GetComponent<STObjectBomb>()?.Init(m_bombDamage, 1);
        }
        DestroySound(ref m_soundExplode);
        Destroy(gameObject);
    }

    public void OnBounce(Vector2 v)
    {
        if (myRigidbody is { } body && body) body.velocity = v;
    }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        if (m_body is { } b && b) b.SetActive(true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        if (m_body is { } b && b) b.SetActive(false);
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        StopAllCoroutines();
        DestroySound(ref m_soundTiktok);
        DestroySound(ref m_soundTiktokFast);
        DestroySound(ref m_soundExplode);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the boom hurts by contact through it");
        report.Required(m_collider, nameof(m_collider), "the hero is let through it");
        report.Required(bomb, nameof(bomb), "the blast is released from it");
        if (bomb is { } b && b.GetComponent<STObjectBomb>() is null) report.Error(nameof(bomb), $"'{b.name}' has no STObjectBomb; the boom would die without a blast");
        if (deadAnimation.Length == 0) report.Error(nameof(deadAnimation), "is empty; the bomb is released only when the death animation ends");
        if (!canBeKilled) report.Error(nameof(canBeKilled), "is off; the fuse would end without a death or a blast");
        if (hitAnimation.Length > 0) report.Error(nameof(hitAnimation), $"'{hitAnimation}' is set, but this kind's hit may not replace its animation; leave it empty");
    }
}
