using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of everything the hero can hit and destroy in the hit-point model: monsters, bosses, breakable
/// doors and boxes, switches, bullets that can be struck back. A hit arrives only as the message "OnHit"
/// with its damage record and becomes, in order: a hit sound, the loss of hit points and the bar redrawn
/// (which runs the death at zero), a floating number for the hero's weapon strikes on monsters and bosses,
/// the hurt reaction, a knockback push and a blood effect. Subclasses extend the virtual steps and, as a
/// rule, call the base first.
/// </summary>
public class STObjectInteractive : Behaviour
{
    public const float MAX_WIDTH_PROGRESS = 0.78125f;
    public const string TrailingBarName = "hp-progress-white";
    public const float BarShowSeconds = 1.5f;
    public const float HurtPauseSeconds = 1f;
    public const float HitSoundDistance = 10f;
    public const float DamageNumberHeight = 2f;
    public const string CriticalPrefix = "<sprite=0>";

    public enum State { Normal = 0, Attacking = 1 }

    public string deadKeyTrigger = "";
    public float maxHP = 100f;
    public float knockbackStrength = 500f;
    public bool hitStopAttack;
    public bool canBeKilled = true;
    public bool canBeKnockback = true;
    [NonSerialized] public Rigidbody2D? myRigidbody;
    [NonSerialized] public STPlayerStats? player;
    [NonSerialized] public State bodyState = State.Normal;
    public bool onlyKnockbackUp = true;
    public Vector2 knockbackDirectionOffset;
    public Transform? center;
    public GameObject? effectBlood;
    public GameObject? effDead;
    public SpriteRenderer? healthProgress;
    public AudioClip[] audiosHit = [];
    public SkeletonRenderer? skeletonAnimation;
    public string hitAnimation = "";
    public string deadAnimation = "";
    [NonSerialized] public float m_currentHP;
    [NonSerialized] protected SpriteRenderer? m_healthBlack;
    [NonSerialized] protected Tween? m_hpTweener;
    [NonSerialized] protected Coroutine? m_hpTimer;
    [NonSerialized] protected Coroutine? m_hurtTimer;
    [NonSerialized] public DamageDealerInfo? m_attackerCache;
    [NonSerialized] protected GameObject? m_damageText;

    public bool isDead => m_currentHP <= 0;

    /// <summary>The point knockback is measured from and effects appear at: <see cref="center"/>, else the object.</summary>
    protected Vector3 CenterPosition => center is { } c && c ? c.position : transform.position;

    // ---- 1. creation -----------------------------------------------------------------------------

    protected override void Awake() => OnCreate();

    protected virtual void OnCreate()
    {
        myRigidbody = GetComponent<Rigidbody2D>();
        player = FindObjectOfType<STPlayerStats>();
        m_currentHP = maxHP;
        if (healthProgress is { } bar)
        {
            var sibling = bar.transform.parent?.Find(TrailingBarName);
            m_healthBlack = sibling?.GetComponent<SpriteRenderer>();
            if (m_healthBlack is null)
                Log.Error($"'{Path()}': STObjectInteractive.healthProgress has no sibling '{TrailingBarName}' with a sprite; the bar has no trailing part.");
            UpdateHealthProgress();
        }
        m_damageText = DamageNumbers.Template(Path());
    }

    // ---- 2. destruction --------------------------------------------------------------------------

    protected override void OnDestroy() => OnRemove();

    protected virtual void OnRemove()
    {
        m_hpTweener?.Kill();
        m_hpTweener = null;
    }

    // ---- 3. end of the hurt reaction --------------------------------------------------------------

    public virtual void OnResumeAfterHit()
    {
        if (skeletonAnimation?.AnimationState is { } state) state.SetAnimation(0, "idle", true);
    }

    // ---- 4. a hit ---------------------------------------------------------------------------------

    public virtual void OnHit(DamageDealerInfo attackerInfor)
    {
        if (m_currentHP <= 0) return;
        m_attackerCache = attackerInfor;
        if (audiosHit.Length > 0)
            SoundManager.PlaySound3D(audiosHit[RandomValue.Range(0, audiosHit.Length)], HitSoundDistance, false, new Vector2(transform.position.X, transform.position.Y));

        if (canBeKilled)
        {
            m_currentHP -= attackerInfor.damage;
            if (healthProgress is not null)
            {
                if (m_hpTimer is not null) StopCoroutine(m_hpTimer);
                m_hpTimer = StartCoroutine(IShowBar());
                UpdateHealthProgress();
            }
        }

        if (IsWeaponStrike(attackerInfor) && (this is STObjectMonster || this is STObjectBoss))
            DamageNumbers.Show(m_damageText, transform.position + new Vector3(0f, DamageNumberHeight, 0f), attackerInfor);

        if (bodyState != State.Attacking && m_currentHP > 0) HurtReaction();

        if (myRigidbody is { } body && body && !ReferenceEquals(attackerInfor.attacker, transform) && attackerInfor.attacker is { } attacker && attacker)
        {
            var dir = KnockbackDirection(attacker.position, CenterPosition, onlyKnockbackUp);
            if (body.bodyType == RigidbodyType2D.Dynamic && knockbackStrength > 0 && canBeKnockback)
                body.AddForce(dir * knockbackStrength, ForceMode2D.Impulse);
        }

        if (attackerInfor.damage > 0) InitEffectBlood();
    }

    /// <summary>A strike of the hero's weapon: the record's attacker carries a weapon on itself or below it.</summary>
    private static bool IsWeaponStrike(DamageDealerInfo info)
        => info.attacker is { } a && a && a.gameObject.GetComponentInChildren<Weapon>(true) is not null;

    /// <summary>
    /// Up and away from the attacker at 45°, or, when only-up is off and the attacker is above, down and
    /// away at 135°; an attacker at the very same x pushes to the left.
    /// </summary>
    public static Vector2 KnockbackDirection(Vector3 attacker, Vector3 center, bool onlyUp)
    {
        float angle = !onlyUp && attacker.Y > center.Y ? 135f : 45f;
        if (attacker.X < center.X) angle = -angle;
        float r = angle * MathF.PI / 180f;
        // The world's up vector turned counter-clockwise by the angle.
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }

    private void HurtReaction()
    {
        if (hitAnimation.Length == 0)
        {
            if (m_hurtTimer is not null) StopCoroutine(m_hurtTimer);
            m_hurtTimer = StartCoroutine(IHurtPause());
            return;
        }
        if (skeletonAnimation?.AnimationState is not { } state)
        {
            Log.Error($"'{Path()}': STObjectInteractive.hitAnimation '{hitAnimation}' needs skeletonAnimation, which is not set.");
            return;
        }
        var entry = state.SetAnimation(0, hitAnimation, false);
        if (entry is null) return;
        entry.Complete += _ =>
        {
            if (this && m_currentHP > 0) OnResumeAfterHit();
        };
    }

    private IEnumerator IHurtPause()
    {
        yield return new WaitForSeconds(HurtPauseSeconds);
        m_hurtTimer = null;
        OnResumeAfterHit();
    }

    private IEnumerator IShowBar()
    {
        var frame = healthProgress?.transform.parent?.gameObject;
        frame?.SetActive(true);
        yield return new WaitForSeconds(BarShowSeconds);
        frame?.SetActive(false);
        m_hpTimer = null;
    }

    // ---- the bar ------------------------------------------------------------------------------------

    /// <summary>Redraws the bar for the current hit points; at zero this is where the object dies.</summary>
    public void UpdateHealthProgress()
    {
        if (healthProgress is not { } bar) return;
        var size = bar.size;
        if (m_currentHP < 0) m_currentHP = 0;
        float width = m_currentHP * MAX_WIDTH_PROGRESS / maxHP;
        bar.size = new Vector2(width, size.Y);
        if (m_currentHP <= 0) Dead();

        m_hpTweener?.Kill();
        m_hpTweener = null;
        if (m_healthBlack is { } trailing)
        {
            float from = size.X, height = size.Y;
            float current = from;
            m_hpTweener = Tween.To(() => current, v => { current = v; if (trailing) trailing.size = new Vector2(v, height); }, width, 0.2f)
                .SetDelay(0.3f)
                .SetTarget(this)
                .OnComplete(() =>
                {
                    if (!this || m_currentHP > 0) return;
                    if (m_hpTimer is not null) StopCoroutine(m_hpTimer);
                    m_hpTimer = null;
                    healthProgress?.transform.parent?.gameObject.SetActive(false);
                });
        }

        if (skeletonAnimation is { } skeleton && skeleton && skeleton.GetComponent<HurtFlashEffect>() is { } flash && m_currentHP != maxHP)
            flash.Fade(0f);
    }

    // ---- 5. death -----------------------------------------------------------------------------------

    public virtual void Dead()
    {
        if (deadKeyTrigger.Length > 0 && this is not STObjectBoss) GameController.DoTrigger(deadKeyTrigger, true, gameObject);
        if (deadAnimation.Length == 0) return;
        if (skeletonAnimation?.AnimationState is not { } state)
        {
            Log.Error($"'{Path()}': STObjectInteractive.deadAnimation '{deadAnimation}' needs skeletonAnimation, which is not set.");
            return;
        }
        var entry = state.SetAnimation(0, deadAnimation, false);
        if (entry is null) return;
        entry.Complete += _ =>
        {
            if (this) OnDeadFinish();
        };
    }

    // ---- 6. end of the death animation ---------------------------------------------------------------

    public virtual void OnDeadFinish() => InitEffectDead();

    public void InitEffectBlood()
    {
        if (effectBlood is not { } template) return;
        var fx = Instantiate(template, transform.parent, true);
        fx.transform.position = CenterPosition;
        Destroy(fx, 1f);
    }

    public void InitEffectDead()
    {
        if (effDead is not { } template) return;
        var fx = Instantiate(template, transform.parent, false);
        fx.transform.position = CenterPosition;
        fx.transform.localScale = Vector3.One;
    }

    protected string Path()
    {
        var parts = new List<string>();
        for (var t = transform; t is not null; t = t.parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
