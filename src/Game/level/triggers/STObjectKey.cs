using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A key the hero picks up by touching it. Its pickup effect plays out first, and only then is the key
/// held (in the level's key list). It trails the hero one unit further back (always to −x) and two up for
/// every key taken before it, smoothed over three seconds per place. A lock that wants its name calls it
/// in: it leaves the line, flies into the lock in half a second and raises its name (true, no source).
/// </summary>
public sealed class STObjectKey : ObjectFollowable, IFieldCheck
{
    public const float PulseGrow = 0.15f, PulseSeconds = 0.2f, GrowSeconds = 0.5f, IntoLockSeconds = 0.5f, Above = 2f;

    public string m_key = "";
    /// <summary>The pickup effect, with a skeletal animation that plays once.</summary>
    public GameObject? m_effect;
    public AudioClip? m_audio;
    public float m_smoothTime = 3f;
    /// <summary>The glow shown while the key follows.</summary>
    public GameObject? m_lightEff;

    [NonSerialized] public bool m_stop;
    [NonSerialized] public bool m_active;
    [NonSerialized] public Vector3 m_baseScale;
    [NonSerialized] public STPlayerController? m_target;
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] private bool _listening;

    /// <summary>Seconds the key takes to close on its place in the line.</summary>
    public float SmoothTime => m_smoothTime * index;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_baseScale = transform.localScale;
        followableObjectCollectEvent += OnFollowableObjectCollected;
    }

    protected override void Start()
    {
        m_stop = false;
        m_active = false;
        GameController.keyActiveEvent += OnActive;
        _listening = true;
        transform.DOScale(new Vector3(m_baseScale.X + PulseGrow, m_baseScale.Y + PulseGrow, 1f), PulseSeconds)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(transform);
        followableObjectCollectEvent -= OnFollowableObjectCollected;
        if (_listening) GameController.keyActiveEvent -= OnActive;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || !LevelObjects.IsPlayer(other)) return;
        SoundManager.PlaySound3D(m_audio, LevelObjects.NearSound, false, LevelObjects.Flat(transform.position));
        Tween.Kill(transform);
        transform.localScale = m_baseScale;
        m_stop = true;
        PlayEffect();
        RaiseCollected(gameObject);
        if (m_target is null)
        {
            m_target = other.gameObject.GetComponent<STPlayerController>();
            transform.DOScale(Vector3.One, GrowSeconds);
            if (m_lightEff is { } glow) glow.SetActive(true);
        }
    }

    /// <summary>The effect plays out beside the key; when it completes the key is held.</summary>
    private void PlayEffect()
    {
        if (m_effect is not { } effect || !effect)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STObjectKey.m_effect is not set; the key '{m_key}' is never held.");
            return;
        }
        var t = effect.transform;
        t.SetParent(transform.parent, false);
        t.position = transform.position;
        effect.SetActive(true);
        var skeleton = effect.GetComponentInChildren<SkeletonRenderer>();
        if (skeleton?.AnimationState is not { } state)
        {
            Log.Error($"{FieldChecks.PathOf(effect)}: the key's effect has no skeletal animation; the key '{m_key}' is never held.");
            return;
        }
        string key = m_key;
        bool done = false;
        state.Complete += _ =>
        {
            if (done) return;
            done = true;
            GameController.PickupKey(key);
            if (effect) Destroy(effect);
        };
    }

    protected override void Update()
    {
        if (m_target is not { } hero || !hero) return;
        var h = hero.transform.position;
        var goal = new Vector3(h.X - index, h.Y + Above, h.Z);
        transform.position = VectorMath.SmoothDamp(transform.position, goal, ref velocity, SmoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    /// <summary>A lock wants a key of this name: this one flies in.</summary>
    public void OnActive(string key, Vector2 lockPosition)
    {
        if (!string.Equals(key, m_key, StringComparison.Ordinal) || m_active) return;
        m_target = null;
        m_active = true;
        GameController.RemoveKey(m_key);
        transform.DOMove(new Vector3(lockPosition.X, lockPosition.Y, 0f), IntoLockSeconds).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            if (!this) return;
            GameController.DoTrigger(m_key, true, null);
            Destroy(gameObject);
        });
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_effect, nameof(m_effect), "the key can never be held");
        if (m_effect is { } e && e.IsAlive && e.GetComponentInChildren<SkeletonRenderer>(true) is null)
            report.Error(nameof(m_effect), $"'{e.name}' has no SkeletonRenderer; its animation never completes, so the key is never held");
        report.Required(m_audio, nameof(m_audio), "the key is picked up in silence");
        if (m_key.Length == 0) report.Error(nameof(m_key), "is empty; no lock can want it");
    }
}
