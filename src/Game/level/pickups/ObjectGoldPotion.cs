using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A droppable potion the hero breaks open, through a rewarded video unless it is free. Broken, it lets
/// out a golden wave: its circle area grows from nothing to <see cref="m_radius"/> over
/// <see cref="m_showTime"/> seconds, and then the potion is gone. Whether a video is needed depends on
/// <see cref="m_isFree"/> alone. Any of the hero's colliders breaks it, once.
/// </summary>
public sealed class ObjectGoldPotion : Dropable, IFieldCheck
{
    public const float SoundDistance = 5f;

    public float m_showTime = 3f;
    public float m_radius;
    public bool m_isFree;
    public GameObject? m_iconAds;
    public SkeletonRenderer? m_background;
    public GameObject? m_explodeEff;
    public CircleCollider2D? m_effColiider;
    /// <summary>The wave's drawn ring (optional), a picture of radius 1 scaled to the wave's radius as it grows.</summary>
    public Transform? m_waveRing;
    public ParticleSystem? m_claimEff;
    public ParticleSystem? m_spreadEff;
    public ParticleSystem? m_coreSpreadEff;
    public ParticleSystem? m_core2SpreadEff;
    public AudioClip? m_audioCollect;
    public AudioClip? m_audioSpread;
    public AudioClip? m_audioEatItem;

    [NonSerialized] public Tween? m_spreadTween;
    [NonSerialized] public GameObject? m_collectSound;
    [NonSerialized] public GameObject? m_spreadSound;
    [NonSerialized] public GameObject? m_adsTokenIcon;
    [NonSerialized] private BoxCollider2D? m_collider;
    [NonSerialized] private bool m_claimed;
    [NonSerialized] private bool m_hooked;
    [NonSerialized] private int m_askedFrame = -1;

    /// <summary>The potion is breaking (or has broken): no touch asks again.</summary>
    public bool Claimed => m_claimed;

    /// <summary>The wave is growing.</summary>
    public bool Spreading => m_spreadTween is not null;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        if (m_effColiider is { } wave && wave) wave.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        // A drop may have been set to need an ad; only the potion's own setting counts.
        hasAds = false;
        foreach (var core in new[] { m_coreSpreadEff, m_core2SpreadEff })
        {
            if (core is not { } ps || !ps) continue;
            ps.main.startLifetime = m_showTime;
            ps.main.startSize = m_radius * 2f;
        }
        m_adsTokenIcon = transform.Find(RewardedBubble.TokenName)?.gameObject;
        if (m_adsTokenIcon is { } token) token.SetActive(!m_isFree);
        m_collider = GetComponent<BoxCollider2D>();
        if (m_background?.AnimationState is { } anim)
        {
            anim.Complete += OnAnimComplete;
            m_hooked = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_hooked && m_background is { } b && b && b.AnimationState is { } anim) anim.Complete -= OnAnimComplete;
        m_hooked = false;
        m_spreadTween?.Kill();
        m_spreadTween = null;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_claimed || !LevelObjects.IsPlayer(other)) return;
        if (m_isFree)
        {
            m_claimed = true;
            SoundManager.PlaySound(m_audioEatItem, false, false);
            if (m_collider is { } c && c) c.enabled = false;
            Burst();
            Broken();
            return;
        }
        // The hero's body and feet arriving together ask for one video.
        if (m_askedFrame == Time.frameCount) return;
        m_askedFrame = Time.frameCount;
        AdsManager.RequestVideoReward("", OnRewarded);
    }

    private void OnRewarded()
    {
        if (!this || m_claimed) return;
        m_claimed = true;
        SoundManager.PlaySound(m_audioEatItem, false, false);
        TrackingManager.WatchAdsGoldPotion();
        PlayAnimClaim();
    }

    public void PlayAnimClaim()
    {
        if (m_collider is { } c && c) c.enabled = false;
        if (m_background?.AnimationState is { } anim) anim.SetAnimation(0, RewardedBubble.AnimClose, false);
        else
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectGoldPotion.m_background: no bubble to close its wings; broken at once.");
            OnClosed();
        }
    }

    public void OnAnimComplete(TrackEntry entry)
    {
        if (m_claimed && entry.Animation.Name == RewardedBubble.AnimClose) OnClosed();
    }

    private void OnClosed()
    {
        if (!this || Spreading) return;
        Burst();
        Broken();
    }

    private void Burst()
    {
        if (m_explodeEff is not { } template) return;
        Instantiate(template, transform.position, 0f, transform.parent).SetActive(true);
    }

    /// <summary>Lets the wave out: the flash and spread, the two sounds, the area growing; the potion goes when it has grown.</summary>
    public void Broken()
    {
        if (!m_isFree && m_adsTokenIcon is { } token && token) token.SetActive(false);
        GameController.EatItem();
        if (m_background is { } bubble && bubble) bubble.gameObject.SetActive(false);
        if (m_iconAds is { } icon && icon) icon.SetActive(false);
        Play(m_claimEff);
        Play(m_spreadEff);
        Play(m_coreSpreadEff);
        Play(m_core2SpreadEff);
        var at = LevelObjects.Flat(transform.position);
        m_collectSound = SoundManager.PlaySound3D(m_audioCollect, SoundDistance, false, at);
        m_spreadSound = SoundManager.PlaySound3D(m_audioSpread, SoundDistance, false, at);
        if (m_effColiider is not { } wave || !wave)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectGoldPotion.m_effColiider is not set; the potion breaks without a wave.");
            m_spreadTween = Tween.DelayedCall(m_showTime, Spread);
            return;
        }
        SetRadius(wave, 0f);
        wave.gameObject.SetActive(true);
        m_spreadTween = Tween.To(() => wave.radius, r => { if (wave) SetRadius(wave, r); }, m_radius, m_showTime)
            .SetEase(Ease.Linear).SetAutoKill(false).OnComplete(Spread);
    }

    private void SetRadius(CircleCollider2D wave, float r)
    {
        wave.radius = r;
        if (m_waveRing is { } ring && ring) ring.localScale = new Vector3(r, r, 1f);
    }

    private static void Play(ParticleSystem? ps)
    {
        if (ps is not { } p || !p) return;
        p.gameObject.SetActive(true);
        p.Play();
    }

    /// <summary>The wave has grown: the sounds still playing stop and the potion, with its wave, is gone.</summary>
    private void Spread()
    {
        if (!this) return;
        LevelObjects.StopSound(ref m_collectSound);
        LevelObjects.StopSound(ref m_spreadSound);
        Destroy(gameObject);
    }

    // Level-editing operations; play shows the form the level data gives.
    public void UpdateForm()
    {
        m_background?.AnimationState?.SetAnimation(0, m_isFree ? RewardedBubble.AnimFree : RewardedBubble.AnimTry, true);
        if (m_iconAds is { } icon) icon.SetActive(!m_isFree);
    }

    public void UpdateRadius()
    {
        if (m_effColiider is { } wave) wave.radius = m_radius;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_background, nameof(m_background), $"the potion never closes its wings (\"{RewardedBubble.AnimClose}\")");
        report.Required(m_effColiider, nameof(m_effColiider), "the potion breaks without a wave");
        report.Required(m_audioEatItem, nameof(m_audioEatItem), "the potion is taken in silence");
        if (!(m_showTime > 0f)) report.Error(nameof(m_showTime), $"is {m_showTime}; the wave must take some time to grow");
        if (!(m_radius >= 0f)) report.Error(nameof(m_radius), $"is {m_radius}; a wave cannot have a negative radius");
        if (!m_isFree && m_iconAds is null) report.Error(nameof(m_iconAds), "is not set; a paid potion shows no video icon");
    }
}

/// <summary>
/// The gold potion's wave: an older-model monster it reaches whose body agrees to transform is removed,
/// with a sound. No monster of this game agrees, so the wave changes none.
/// </summary>
public sealed class ObjectGoldPotionChild : Behaviour
{
    public AudioClip? m_audioTransform;
    [NonSerialized] public List<GameObject> m_sounds = new();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<ObjectBase>() is not { } monster || !monster.Transform()) return;
        PlaySound();
        Destroy(monster.gameObject);
    }

    public void PlaySound()
    {
        if (SoundManager.PlaySound3D(m_audioTransform, ObjectGoldPotion.SoundDistance, false, LevelObjects.Flat(transform.position)) is { } sound)
            m_sounds.Add(sound);
    }

    protected override void OnDestroy()
    {
        foreach (var s in m_sounds) if (s) Destroy(s);
        m_sounds.Clear();
    }
}
