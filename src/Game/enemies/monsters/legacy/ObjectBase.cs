/*
 * Turns strikes on an older enemy into lost hit points, a death report and visible reactions. Hurt
 * is the centre: it lowers m_currentHp, then starts the hit animation and bar-hiding coroutines,
 * redraws the bar and spawns blood. The handles m_hurtTimer, m_hpTimer and m_hpTweener carry over
 * between hits, so a new hit stops the earlier run instead of overlapping it. FixedUpdate works
 * apart from this, looking for walls on both sides of a living body and sending it "OnHit".
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The older enemies' body: whole hit points with a health bar and its trailing part, a hit sound and
/// blood at each hit, a "hit" animation that returns to the one it interrupted, the death report (once,
/// though the hit points may go below zero) and a squeeze test that strikes a body caught between two
/// walls. It knows no damage records: the level data binds what calls <see cref="Hurt"/>. It answers the
/// weak spot's "OnKilled" by losing all its hit points.
/// </summary>
public class ObjectBase : Behaviour
{
    public const float MAX_WIDTH_PROGRESS = 0.78125f;
    public const string HitAnimation = "hit";
    public const float HitSoundDistance = 5f;
    public const float BarShowSeconds = 1.5f;

    public int health = 1;
    public int coin = 10;
    public GameObject? coinEffect;
    public Transform? center;
    public SpriteRenderer? healthProgress;
    public SkeletonRenderer? skeleton;
    public GameObject? m_effectBlood;
    public AudioClip? m_audioHit;
    public LayerMask m_wallLayer;
    public bool lockHurt;
    public bool ignoreHit;
    [NonSerialized] public SpriteRenderer? m_healthBlack;
    [NonSerialized] public int m_currentHp;
    [NonSerialized] public Tween? m_hpTweener;
    [NonSerialized] public Coroutine? m_hpTimer;
    [NonSerialized] public Coroutine? m_hurtTimer;
    [NonSerialized] public string m_lastAnim = "";
    /// <summary>
    /// Stays true when a new hit stops the running IHurt, so a chain of hits slows the body once
    /// and resumes it once.
    /// </summary>
    [NonSerialized] public bool m_hurting;
    [NonSerialized] public Renderer? m_renderer;

    /// <summary>
    /// One slot reused by both squeeze rays: the second ray overwrites what the first one found.
    /// </summary>
    private readonly RaycastHit2D[] _hit = new RaycastHit2D[1];

    public int currentHp => m_currentHp;
    public bool isDead => m_currentHp <= 0;

    protected override void Awake()
    {
        // Must come before the bar is drawn: at 0 hit points UpdateHealthProgress would call Dead
        // on a fresh body.
        m_currentHp = health;
        if (healthProgress is { } bar)
        {
            m_healthBlack = bar.transform.parent?.Find(STObjectInteractive.TrailingBarName)?.GetComponent<SpriteRenderer>();
            UpdateHealthProgress();
        }
        m_renderer = skeleton is { } s && s ? s : null;
    }

    protected override void OnDestroy()
    {
        // The tween's setter writes to the trailing bar, so it must not outlive the body.
        m_hpTweener?.Kill();
        m_hpTweener = null;
    }

    public virtual void Hurt(int hpToReduce)
    {
        // Keeps the death report to one: once the points reach zero or less, later hits stop here.
        if (m_currentHp <= 0) return;
        var p = transform.position;
        if (m_audioHit is not null) SoundManager.PlaySound3D(m_audioHit, HitSoundDistance, false, new Vector2(p.X, p.Y));
        m_currentHp -= hpToReduce;
        if (m_currentHp <= 0) GameController.MonsterDead(gameObject);
        // ignoreHit skips only the animation and the slowing; damage, bar and blood still follow.
        if (!ignoreHit)
        {
            // A hit inside a running hit animation returns to what the first hit interrupted.
            if (m_hurtTimer is not null) StopCoroutine(m_hurtTimer);
            else m_lastAnim = skeleton?.AnimationState?.GetCurrent(0)?.Animation.Name ?? "";
            m_hurtTimer = StartCoroutine(IHurt());
        }
        if (healthProgress is not null)
        {
            if (m_hpTimer is not null) StopCoroutine(m_hpTimer);
            m_hpTimer = StartCoroutine(IHideHp());
            UpdateHealthProgress();
        }
        InitEffectBlood();
    }

    /// <summary>The weak spot's report: the body loses all its hit points.</summary>
    public void OnKilled()
    {
        // Passing exactly what is left brings the points to 0 through Hurt, so this death gets the
        // same sound, report and blood as any other.
        if (!isDead) Hurt(m_currentHp);
    }

    /// <summary>
    /// Empty hooks for derived bodies. UpdateHealthProgress calls Dead at zero points or fewer;
    /// IHurt calls the slow and resume pair around the hit animation.
    /// </summary>
    public virtual void Dead() { }
    public virtual void DOSlowSpeed() { }
    public virtual void DoResumeSpeed() { }
    public virtual bool Transform() => false;
    public virtual void StartBehaviour() { }

    public void UpdateHealthProgress()
    {
        if (healthProgress is not { } bar) return;
        var size = bar.size;
        // The full width shrinks in proportion: 3 of 4 points give 3 * 0.78125 / 4 = 0.5859375.
        float width = m_currentHp * MAX_WIDTH_PROGRESS / health;
        bar.size = new Vector2(width, size.Y);
        if (m_currentHp <= 0) Dead();
        m_hpTweener?.Kill();
        // The front bar has already jumped to its new width; the trailing one starts from the old
        // width, waits 0.3 s and closes the gap in 0.2 s.
        float current = size.X, height = size.Y;
        var trailing = m_healthBlack;
        m_hpTweener = Tween.To(() => current, v => { current = v; if (trailing is not null && trailing) trailing.size = new Vector2(v, height); }, width, 0.2f)
            .SetDelay(0.3f)
            .SetTarget(this)
            .OnComplete(() =>
            {
                // After a fatal hit the bar goes as soon as the trail has caught up, about 0.5 s,
                // without waiting out BarShowSeconds.
                if (!this || m_currentHp > 0) return;
                if (m_hpTimer is not null) StopCoroutine(m_hpTimer);
                healthProgress?.transform.parent?.gameObject.SetActive(false);
            });
        if (skeleton is { } s && s && s.GetComponent<HurtFlashEffect>() is { } flash) flash.Flash();
    }

    public void InitEffectBlood()
    {
        if (m_effectBlood is not { } template) return;
        // Parented beside the body, not under it, so the blood does not vanish with a body removed
        // within its one second.
        var fx = Instantiate(template, transform.parent, false);
        fx.transform.position = center is { } c && c ? c.position : transform.position;
        fx.SetActive(true);
        Destroy(fx, 1f);
    }

    private IEnumerator IHurt()
    {
        if (lockHurt) { m_hurtTimer = null; yield break; }
        if (!m_hurting) DOSlowSpeed();
        m_hurting = true;
        var entry = skeleton?.AnimationState?.SetAnimation(0, HitAnimation, false);
        if (entry is not null) yield return new WaitForSeconds(entry.AnimationEnd);
        // A dead body stops here: it stays in its hit pose, and its speed is not resumed.
        if (m_currentHp <= 0) { m_hurtTimer = null; yield break; }
        if (m_hurting) DoResumeSpeed();
        m_hurting = false;
        if (!lockHurt && m_lastAnim.Length > 0) skeleton?.AnimationState?.SetAnimation(0, m_lastAnim, true);
        // Done: the next hit takes the animation it interrupts anew.
        m_hurtTimer = null;
    }

    private IEnumerator IHideHp()
    {
        var frame = healthProgress?.transform.parent?.gameObject;
        frame?.SetActive(true);
        yield return new WaitForSeconds(BarShowSeconds);
        frame?.SetActive(false);
        m_hpTimer = null;
    }

    protected override void FixedUpdate()
    {
        if (center is { } c && c)
        {
            // Copies the sign of the body's X scale: under a body mirrored to -1, a child centre
            // at -1 multiplies back to 1 and is not mirrored.
            c.localScale = new Vector3(transform.localScale.X >= 0 ? 1f : -1f, 1f, 1f);
            c.rotation = 0f;
        }
        if (isDead || m_wallLayer.value == 0 || m_renderer is not { } r || !r) return;
        var b = r.bounds;
        if (MathF.Abs(b.extents.X) < 1e-5f) return;
        var filter = new ContactFilter2D { useTriggers = false };
        filter.SetLayerMask(m_wallLayer);
        var origin = new Vector2(b.center.X, b.center.Y);
        // Each ray reaches 0.1 past the body's half width: extents of 0.5 give 0.6. Only walls
        // within that reach on both sides count as a squeeze, and the left one is sent.
        float length = b.extents.X + 0.1f;
        if (Physics2D.Raycast(origin, Vector2.UnitX, filter, _hit, length) == 0) return;
        if (Physics2D.Raycast(origin, -Vector2.UnitX, filter, _hit, length) > 0 && _hit[0].collider is { } wall)
            SendMessage("OnHit", wall, SendMessageOptions.DontRequireReceiver);
    }
}
