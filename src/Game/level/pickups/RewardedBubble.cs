using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The claim sequence the bubble-shaped rewards share: the hero's touch asks for a rewarded video; only a
/// video watched to its reward runs the kind's reward steps (sound, log, "close-wings"), and when the wings
/// have closed the bubble bursts and grants. A free bubble plays its sound, bursts and grants at once.
/// However many of the hero's colliders reach it, a bubble grants once.
/// </summary>
public abstract class RewardedBubble : Behaviour, IFieldCheck
{
    public const string AnimFree = "Free-form", AnimTry = "Try-form", AnimClose = "close-wings";
    public const string TokenName = "token";

    public bool m_isFree;
    public GameObject? m_iconAds;
    public SkeletonRenderer? m_background;
    public GameObject? m_explodeEff;
    public AudioClip? m_audioEatItem;

    [NonSerialized] public GameObject? m_adsTokenIcon;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] private bool m_claimed;
    [NonSerialized] private bool m_hooked;
    [NonSerialized] private int m_askedFrame = -1;

    /// <summary>The reward is being granted (or was): no touch asks again.</summary>
    public bool Claimed => m_claimed;

    /// <summary>The rewarded-video placement a touch asks with.</summary>
    protected abstract string Placement { get; }

    /// <summary>Whether this collider of the hero may claim the bubble.</summary>
    protected virtual bool Accepts(Collider2D other) => LevelObjects.IsHeroBody(other);

    /// <summary>What the reward callback does after the once-flag is set: the sound, the log and the claim animation, in the kind's order.</summary>
    protected abstract void OnRewarded();

    /// <summary>Grants the reward and removes the bubble.</summary>
    protected abstract void Grant();

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>Finds the token and the box collider and listens for the bubble's finished animations.</summary>
    protected void HookBubble(bool findToken = true)
    {
        if (findToken)
        {
            m_adsTokenIcon = transform.Find(TokenName)?.gameObject;
            if (m_adsTokenIcon is { } token) token.SetActive(!m_isFree);
        }
        m_collider = GetComponent<BoxCollider2D>();
        if (!m_hooked && m_background?.AnimationState is { } anim)
        {
            anim.Complete += OnAnimComplete;
            m_hooked = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_hooked && m_background is { } b && b && b.AnimationState is { } anim) anim.Complete -= OnAnimComplete;
        m_hooked = false;
    }

    /// <summary>"Free-form" when free, otherwise "Try-form", looping; the video icon shows exactly when not free.</summary>
    public void UpdateForm()
    {
        m_background?.AnimationState?.SetAnimation(0, m_isFree ? AnimFree : AnimTry, true);
        if (m_iconAds is { } icon) icon.SetActive(!m_isFree);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected void Touch(Collider2D other)
    {
        if (m_claimed || !Accepts(other)) return;
        if (m_isFree)
        {
            m_claimed = true;
            SoundManager.PlaySound(m_audioEatItem, false, false);
            SwitchColliderOff();
            Burst();
            Grant();
            return;
        }
        // Two of the hero's colliders arriving together ask for one video.
        if (m_askedFrame == Time.frameCount) return;
        m_askedFrame = Time.frameCount;
        AdsManager.RequestVideoReward(Placement, Rewarded);
    }

    private void Rewarded()
    {
        if (!this || m_claimed) return;
        m_claimed = true;
        OnRewarded();
    }

    protected void PlayEatSound() => SoundManager.PlaySound(m_audioEatItem, false, false);

    protected void SwitchColliderOff()
    {
        if (m_collider is { } c && c) c.enabled = false;
    }

    /// <summary>Closes the wings once, the collider off; their end bursts the bubble and grants.</summary>
    public void PlayAnimClaim()
    {
        SwitchColliderOff();
        if (m_background?.AnimationState is { } anim) anim.SetAnimation(0, AnimClose, false);
        else
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.m_background: no bubble to close its wings; granted at once.");
            OnClosed();
        }
    }

    public void OnAnimComplete(TrackEntry entry)
    {
        if (m_claimed && entry.Animation.Name == AnimClose) OnClosed();
    }

    private void OnClosed()
    {
        if (!this) return;
        Burst();
        Grant();
    }

    /// <summary>The burst effect at the bubble, unrotated, under its parent.</summary>
    protected void Burst()
    {
        if (m_explodeEff is not { } template) return;
        var fx = Instantiate(template, transform.position, 0f, transform.parent);
        fx.SetActive(true);
    }

    /// <summary>Hides the token of a paid bubble as it grants.</summary>
    protected void HideToken()
    {
        if (!m_isFree && m_adsTokenIcon is { } token && token) token.SetActive(false);
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_background, nameof(m_background), $"the bubble never shows its form nor closes its wings (\"{AnimClose}\")");
        report.Required(m_audioEatItem, nameof(m_audioEatItem), "the reward is granted in silence");
        if (!m_isFree && m_iconAds is null) report.Error(nameof(m_iconAds), "is not set; a paid bubble shows no video icon");
    }
}
