using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A crusher: a head on a chain that drops along its own down direction onto the ground below, rests and
/// rises back on the same tween played backwards. It starts when the hero walks into the range box on the
/// root (after a warning) or, with a trigger key, on that key (at once, with no warning or travel sound).
/// The two generations differ only in what the head's child does to whom it touches.
/// </summary>
public abstract class MaceBase : Behaviour, IFieldCheck
{
    public const float ShakeSeconds = 0.1f;
    public static readonly Vector3 ShakeStrength = new(0.15f, 0f, 0f);
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 90f;
    public const float ChainExtra = 2f;

    public float m_timeWaitStart = 2f;
    public float m_timeMove = 2f;
    public float m_timeWaitEnd = 2f;
    public string m_triggerKey = "";
    public Ease m_ease = Ease.Unset;
    public Transform? m_body;
    public SpriteRenderer? m_line;
    public LayerMask m_layer;
    public AudioClip? m_audioOpen;
    public AudioClip? m_audioActive;
    public bool m_alwaysShake;

    [NonSerialized] public Vector2 m_startPos;
    [NonSerialized] public Vector2 m_endPos;
    [NonSerialized] public Tween? m_tween;
    [NonSerialized] public bool m_shake;
    [NonSerialized] public GameObject? m_sound;
    [NonSerialized] public float m_range;
    [NonSerialized] public bool m_stop;
    [NonSerialized] public Tween? m_hShakeTween;
    [NonSerialized] public bool m_activeByTrigger;
    // No ground under the head: it would drop to the origin, so it never drops.
    [NonSerialized] public bool m_noGround;
    [NonSerialized] private Vector3 m_restPosition;
    [NonSerialized] private int m_heroInside;
    [NonSerialized] private bool m_subscribed;

    public bool AlwaysShake => m_alwaysShake;

    /// <summary>The head is down and resting (or dropping or rising): not ready at the top.</summary>
    public bool Ready => m_stop;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_activeByTrigger = !string.IsNullOrEmpty(m_triggerKey);
        if (m_activeByTrigger)
        {
            GameController.triggerEvent += OnTrigger;
            m_subscribed = true;
        }
    }

    protected override void Start()
    {
        var range = GetComponent<BoxCollider2D>();
        m_range = range is { } r ? r.size.X : 0f;
        m_restPosition = transform.localPosition;
        m_stop = true;
        if (m_body is not { } head) return;
        m_startPos = LevelObjects.Flat(head.position);
        Physics2D.SyncTransforms();
        var headBox = head.GetComponent<BoxCollider2D>();
        var bounds = headBox is { } hb ? hb.bounds : new Bounds(head.position, Vector3.Zero);
        var down = -head.up;
        var hit = GroundBelow(LevelObjects.Flat(bounds.center), new Vector2(down.X, down.Y));
        if (hit.collider is null)
        {
            m_noGround = true;
            Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.{nameof(m_layer)}: no ground below the head; the mace never drops.");
        }
        else
        {
            var up = head.up;
            float half = bounds.size.Y * 0.5f;
            m_endPos = hit.point + new Vector2(up.X, up.Y) * half;
        }
        if (m_activeByTrigger && range is { } box) box.enabled = false;
    }

    /// <summary>The first collider on the ground layers along the ray that is not part of this mace.</summary>
    private RaycastHit2D GroundBelow(Vector2 from, Vector2 direction)
    {
        foreach (var hit in Physics2D.RaycastAll(from, direction, float.PositiveInfinity, m_layer))
            if (hit.collider is { } c && !c.transform.IsChildOf(transform)) return hit;
        return default;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) GameController.triggerEvent -= OnTrigger;
        m_subscribed = false;
        m_tween?.Kill();
        StopShake();
        LevelObjects.StopSound(ref m_sound);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_activeByTrigger || !LevelObjects.IsPlayer(other)) return;
        m_heroInside++;
        m_shake = true;
        if (m_stop) StartCoroutine(WaitStart());
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (m_activeByTrigger || !LevelObjects.IsPlayer(other)) return;
        // The hero's feet and body are two colliders: he is out when the last of them is.
        m_heroInside = Math.Max(0, m_heroInside - 1);
        if (m_heroInside == 0) m_shake = false;
    }

    public void OnTrigger(string key, bool state, GameObject? source)
    {
        if (key != m_triggerKey || !state || !m_stop || m_noGround) return;
        m_stop = false;
        m_shake = true;
        Move();
    }

    public IEnumerator WaitStart()
    {
        if (m_noGround) yield break;
        m_stop = false;
        if (m_alwaysShake)
        {
            StopShake();
            m_hShakeTween = transform.DOShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, false, true)
                .SetLoops(-1).SetTarget(this);
        }
        yield return new WaitForSeconds(m_timeWaitStart);
        StopShake();
        Move();
        if (m_sound is null || !m_sound) m_sound = PlayAtRoot(m_audioOpen, loop: true);
    }

    /// <summary>Ends the warning shake and puts the root back where it rests, so the mace never drifts.</summary>
    private void StopShake()
    {
        if (m_hShakeTween is null) return;
        m_hShakeTween.Kill();
        m_hShakeTween = null;
        if (this) transform.localPosition = m_restPosition;
    }

    public void Move()
    {
        if (m_tween is { } t) { t.PlayForward(); return; }
        if (m_body is not { } head) return;
        m_tween = head.DOMove(new Vector3(m_endPos, 0f), m_timeMove).SetEase(m_ease).SetAutoKill(false).SetTarget(this)
            .OnComplete(Landed).OnUpdate(Chain).OnRewind(BackAtTop);
    }

    private void Landed()
    {
        if (!this) return;
        if (m_shake || m_alwaysShake) GameController.ShakeCamera();
        StartCoroutine(WaitEnd());
        LevelObjects.StopSound(ref m_sound);
        if (m_body is { } head && head) SoundManager.PlaySound3D(m_audioActive, m_range, false, LevelObjects.Flat(head.position));
    }

    private void Chain()
    {
        if (!this || m_line is not { } line || !line || m_body is not { } head) return;
        float length = Vector2.Distance(LevelObjects.Flat(head.position), m_startPos);
        line.size = new Vector2(line.size.X, length + ChainExtra);
    }

    public IEnumerator WaitEnd()
    {
        if (m_timeWaitEnd < 0f) yield break;
        yield return new WaitForSeconds(m_timeWaitEnd);
        if (m_tween is not { } t) yield break;
        if (m_sound is null || !m_sound) m_sound = PlayAtRoot(m_audioOpen, loop: true);
        t.PlayBackwards();
    }

    private void BackAtTop()
    {
        if (!this) return;
        LevelObjects.StopSound(ref m_sound);
        if (m_shake && !m_activeByTrigger) StartCoroutine(WaitStart());
        else m_stop = true;
    }

    private GameObject? PlayAtRoot(AudioClip? clip, bool loop)
        => SoundManager.PlaySound3D(clip, m_range, loop, LevelObjects.Flat(transform.position));

    public virtual void CheckFields(FieldReport report)
    {
        var c = report.Component;
        if (m_body is not { } head) report.Error(nameof(m_body), "is not set; the mace has no head to drop");
        else if (head.GetComponent<BoxCollider2D>() is null) report.Error(nameof(m_body), "the head carries no BoxCollider2D; the mace cannot tell where it lands");
        if (c.GetComponent<BoxCollider2D>() is null) report.Error("(BoxCollider2D)", "the mace's root has no range box; the hero can never start it and its sounds have no reach");
        report.Required(m_line, nameof(m_line), "the chain is never drawn");
        report.Required(m_audioOpen, nameof(m_audioOpen), "the head travels in silence");
        report.Required(m_audioActive, nameof(m_audioActive), "the head lands in silence");
        if (m_layer.value == 0) report.Error(nameof(m_layer), "is empty; no ground is ever found below the head");
        if (!(m_timeMove > 0f)) report.Error(nameof(m_timeMove), $"is {m_timeMove}; the drop must take time");
    }
}

/// <summary>The newer mace: hit-point damage through its head's <see cref="STObjectMaceChild"/>.</summary>
public sealed class STObjectMace : MaceBase
{
    public int m_playerDamage = 20;
    public int m_monsterDamage = 10;

    public int GetDamage(bool toPlayer) => toPlayer ? m_playerDamage : m_monsterDamage;
}

/// <summary>The older mace: its head takes whole hearts.</summary>
public sealed class ObjectMace : MaceBase
{
    public int m_healthReduce = 20;

    public int GetDamage() => m_healthReduce;
}

/// <summary>What both heads share: with an always-shaking mace the head pushes nobody.</summary>
public abstract class MaceChildBase<TMace> : Behaviour, IFieldCheck where TMace : MaceBase
{
    public TMace? m_parent;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (m_parent is { AlwaysShake: true } && GetComponent<PointEffector2D>() is { } push) push.forceMagnitude = 0f;
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_parent, nameof(m_parent), "the head hurts nobody");
        if (report.Component.GetComponent<Collider2D>() is not { isTrigger: true })
            report.Error("(Collider2D)", "the head's child has no trigger area; it can never hit");
    }
}

/// <summary>The newer head: each entry into its area is one hit on the hero or a monster.</summary>
public sealed class STObjectMaceChild : MaceChildBase<STObjectMace>
{
    [NonSerialized] public HazardStrike? m_damageDealerInfor;

    protected override void Start()
    {
        base.Start();
        m_damageDealerInfor = new HazardStrike(transform, m_parent?.m_playerDamage ?? 0);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_damageDealerInfor is not { } strike || m_parent is not { } mace || !mace) return;
        strike.Strike(other, mace.m_playerDamage, mace.m_monsterDamage);
    }
}

/// <summary>The older head: the hero loses <see cref="m_damage"/> hearts.</summary>
public sealed class ObjectMaceChild : MaceChildBase<ObjectMace>
{
    public int m_damage = 1;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_parent is not { } mace || !mace) return;
        OlderHazard.HitHero(other, m_damage);
    }
}
