using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A spike strip: two halves, each a trigger area whose area effector pushes bodies off sideways and
/// whose child hurts whoever enters. The older strip takes hearts (ten at once with <see cref="m_instantKill"/>).
/// </summary>
public abstract class FlaxBase : Behaviour, IFieldCheck
{
    public float m_width = 5f;
    public int m_forceMagnitude = 10000;
    public BoxCollider2D? m_left, m_right;
    public SpriteRenderer? m_item;
    public bool m_instantKill;

    public bool InstantKill => m_instantKill;

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>Level editing: each half as wide as half the strip, a quarter of the width either side.</summary>
    public void ResizeWidth()
    {
        if (m_left is not { } left || m_right is not { } right) return;
        float y = left.transform.localPosition.Y;
        left.size = new Vector2(m_width / 2f, left.size.Y);
        right.size = new Vector2(m_width / 2f, right.size.Y);
        left.transform.localPosition = new Vector3(-m_width / 4f, y, 0f);
        right.transform.localPosition = new Vector3(m_width / 4f, y, 0f);
        if (m_item is { } item) item.size = new Vector2(m_width, item.size.Y);
    }

    /// <summary>Level editing: both halves push with <see cref="m_forceMagnitude"/>.</summary>
    public void UpdateForce()
    {
        foreach (var half in new[] { m_left, m_right })
            if (half?.GetComponent<AreaEffector2D>() is { } e) e.forceMagnitude = m_forceMagnitude;
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_left, nameof(m_left), "the strip has no left half");
        report.Required(m_right, nameof(m_right), "the strip has no right half");
    }
}

public sealed class STObjectFlax : FlaxBase
{
    public int m_playerDamage = 20;
    public int m_monsterDamage = 10;

    public int GetDamage(bool toPlayer) => toPlayer ? m_playerDamage : m_monsterDamage;
}

public sealed class ObjectFlax : FlaxBase
{
    public const int InstantKillHearts = 10;

    public int m_healthReduce = 20;

    public int GetDamage() => m_healthReduce;
}

/// <summary>
/// One half of the newer strip. While the hero is immune after a hit its effector leaves the "Player"
/// layer alone, so he is not pushed about while he cannot be hurt; the push returns with the immunity's end.
/// </summary>
public sealed class STObjectFlaxChild : Behaviour
{
    public const string PlayerLayer = "Player";

    [NonSerialized] public STObjectFlax? m_flax;
    [NonSerialized] public HazardStrike? m_damageDealerInfor;
    [NonSerialized] public AreaEffector2D? m_areaEffector;
    [NonSerialized] private bool m_subscribed;

    protected override void Start()
    {
        m_areaEffector = GetComponent<AreaEffector2D>();
        m_flax = transform.parent?.GetComponent<STObjectFlax>();
        if (m_flax is null) Log.Error($"{FieldChecks.PathOf(gameObject)}: {nameof(STObjectFlaxChild)}.{nameof(m_flax)}: the parent carries no {nameof(STObjectFlax)}; the half hurts nobody.");
        m_damageDealerInfor = new HazardStrike(transform, m_flax?.m_playerDamage ?? 0);
        STGameController.updatePlayerImmunityEvent += OnPlayerImmunity;
        m_subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) STGameController.updatePlayerImmunityEvent -= OnPlayerImmunity;
        m_subscribed = false;
    }

    public void OnPlayerImmunity(bool active, bool fromHit)
    {
        if (m_areaEffector is not { } e || !e) return;
        int bit = 1 << LayerMask.NameToLayer(PlayerLayer);
        e.colliderMask = active ? e.colliderMask & ~bit : e.colliderMask | bit;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_damageDealerInfor is not { } strike || m_flax is not { } flax || !flax) return;
        strike.Strike(other, flax.m_playerDamage, flax.m_monsterDamage);
    }
}

/// <summary>One half of the older strip: always pushes, and takes one heart (ten with the strip's instant kill).</summary>
public sealed class ObjectFlaxChild : Behaviour
{
    [NonSerialized] public ObjectFlax? m_flax;

    protected override void Awake() => m_flax = transform.parent?.GetComponent<ObjectFlax>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_flax is not { } flax || !flax) return;
        OlderHazard.HitHero(other, flax.InstantKill ? ObjectFlax.InstantKillHearts : 1);
    }
}

/// <summary>
/// A spike hanging over the way: its detection box, stretched down to the ground when the spike is made,
/// lets it fall (after <see cref="m_timeDelay"/>) when the hero passes under. It breaks on its first hit.
/// </summary>
public abstract class FlaxFallBase : Behaviour, IFieldCheck
{
    public float m_timeDelay;
    public Rigidbody2D? m_bodyRigid;
    public BoxCollider2D? m_bodyBox;
    public LayerMask m_layerGround;
    public AudioClip? m_audio;

    [NonSerialized] public bool m_fall;

    public bool IsFall() => m_fall;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_fall = false;
        Physics2D.SyncTransforms();
        var down = -transform.up;
        var from = LevelObjects.Flat(transform.position);
        RaycastHit2D hit = default;
        foreach (var h in Physics2D.RaycastAll(from, new Vector2(down.X, down.Y), float.PositiveInfinity, m_layerGround))
            if (h.collider is { } c && !c.transform.IsChildOf(transform)) { hit = h; break; }
        if (hit.collider is null || m_bodyBox is not { } box) return;
        float d = Vector2.Distance(from, hit.point);
        box.size = new Vector2(box.size.X, d);
        box.offset = new Vector2(0f, -d / 2f);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_fall || !LevelObjects.IsPlayer(other)) return;
        if (m_bodyBox is { } box) box.enabled = false;
        m_fall = true;
        StartCoroutine(DelayFall());
    }

    private IEnumerator DelayFall()
    {
        if (m_timeDelay > 0f) yield return new WaitForSeconds(m_timeDelay);
        if (m_bodyRigid is not { } body || !body) yield break;
        SoundManager.PlaySound3D(m_audio, LevelObjects.FarSound, false, body.position);
        body.bodyType = RigidbodyType2D.Dynamic;
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_bodyRigid, nameof(m_bodyRigid), "there is nothing to fall");
        report.Required(m_bodyBox, nameof(m_bodyBox), "the spike never sees the hero coming");
        report.Required(m_audio, nameof(m_audio), "the spike falls in silence");
        if (m_layerGround.value == 0) report.Error(nameof(m_layerGround), "is empty; the detection box never reaches the ground");
    }
}

public sealed class STObjectFlaxFall : FlaxFallBase
{
    public int m_playerDamage = 20;
    public int m_monsterDamage = 10;

    public int GetDamage(bool toPlayer) => toPlayer ? m_playerDamage : m_monsterDamage;
}

public sealed class ObjectFlaxFall : FlaxFallBase
{
    public int m_healthReduce = 20;

    public int GetDamage() => m_healthReduce;
}

/// <summary>The falling body of a spike: once falling, its first real contact breaks it into its effect.</summary>
public abstract class FlaxFallChildBase<TFall> : Behaviour, IFieldCheck where TFall : FlaxFallBase
{
    public TFall? m_flax;
    public GameObject? m_effectDead;
    public AudioClip? m_audio;

    [NonSerialized] public bool m_stop;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => m_stop = false;

    public void Explode()
    {
        SoundManager.PlaySound3D(m_audio, LevelObjects.FarSound, false, LevelObjects.Flat(transform.position));
        if (m_flax is { } flax && flax)
        {
            if (m_effectDead is { } template)
            {
                var fx = Instantiate(template, flax.transform.parent, false);
                fx.transform.position = transform.position;
                fx.SetActive(true);
            }
            Destroy(flax.gameObject);
        }
        else Destroy(gameObject);
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_flax, nameof(m_flax), "the spike never knows it falls");
        report.Required(m_effectDead, nameof(m_effectDead), "the spike breaks without an effect");
        report.Required(m_audio, nameof(m_audio), "the spike breaks in silence");
    }
}

/// <summary>
/// The newer falling body: it hurts the hero or a monster and breaks, breaks on the ground, a one-way
/// plank or a lift, and falls on through anything else.
/// </summary>
public sealed class STObjectFlaxFallChild : FlaxFallChildBase<STObjectFlaxFall>
{
    public static readonly string[] BreakTags = ["ground", "one-way", "elevator"];

    [NonSerialized] public HazardStrike? m_damageDealerInfor;

    protected override void Start()
    {
        base.Start();
        m_damageDealerInfor = new HazardStrike(transform, m_flax?.m_playerDamage ?? 0);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || m_flax is not { } flax || !flax || !flax.IsFall() || m_damageDealerInfor is not { } strike) return;
        if (other is null || !other) return;
        var go = other.gameObject;
        if (LevelObjects.IsPlayer(other)) strike.HitHero(flax.m_playerDamage);
        else if (Array.Exists(BreakTags, go.CompareTag)) { }
        else if (HazardStrike.MonsterOf(other) is not null) strike.HitMonster(go, flax.m_monsterDamage);
        else return;
        m_stop = true;
        Explode();
    }
}

/// <summary>The older falling body: it breaks on whatever it first touches; the hero loses a heart.</summary>
public sealed class ObjectFlaxFallChild : FlaxFallChildBase<ObjectFlaxFall>
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || m_flax is not { } flax || !flax || !flax.IsFall()) return;
        m_stop = true;
        OlderHazard.HitHero(other, 1);
        Explode();
    }
}

/// <summary>A row of thorns; every thorn hurts on contact through its own damage dealer, at the row's damage.</summary>
public sealed class ObjectThorn : Behaviour, IFieldCheck
{
    public int m_damage = 10;
    public int m_amount = 3;
    public GameObject? m_thorn;
    public List<GameObject?> thorns = new();

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        foreach (var t in thorns)
            if (t is { } thorn && thorn.GetComponentInChildren<STObjectDealDamage>(true) is { } dealer) dealer.UpdateDamage(m_damage);
    }

    /// <summary>Level editing: a fresh row of <see cref="m_amount"/> thorns one unit apart.</summary>
    public void SpawnThorn()
    {
        RemoveAllThorn();
        thorns = new List<GameObject?>();
        if (m_thorn is not { } template) return;
        for (int i = 0; i < m_amount; i++)
        {
            var t = Instantiate(template, transform, false);
            t.transform.localPosition = new Vector3(i, 0f, 0f);
            t.SetActive(true);
            thorns.Add(t);
        }
    }

    public void RemoveAllThorn()
    {
        if (thorns is null) return;
        thorns.Clear();
        for (int i = transform.childCount - 1; i >= 1; i--) DestroyImmediate(transform.GetChild(i).gameObject);
    }

    public void CheckFields(FieldReport report)
    {
        for (int i = 0; i < thorns.Count; i++)
        {
            if (thorns[i] is not { } t) { report.Error($"thorns[{i}]", "is not set"); continue; }
            if (t.GetComponentInChildren<STObjectDealDamage>(true) is null) report.Error($"thorns[{i}]", $"the thorn '{t.name}' carries no {nameof(STObjectDealDamage)}; it hurts nobody");
        }
    }
}

/// <summary>A thorn the hero can cut: once dead its collider is off, and after its death it shows "idle2".</summary>
public sealed class ObjectThornChild : STObjectInteractive, IFieldCheck
{
    public const string AnimCut = "idle2";

    public Collider2D? m_collider;

    protected override void OnCreate()
    {
        base.OnCreate();
        FieldChecks.LogFaults(this);
    }

    public override void Dead()
    {
        base.Dead();
        if (m_collider is { } c && c) c.enabled = false;
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        skeletonAnimation?.AnimationState?.SetAnimation(0, AnimCut, true);
    }

    public void CheckFields(FieldReport report)
    {
        if (healthProgress is null) report.Error(nameof(healthProgress), "is not set; without a hit-point bar the thorn can never die");
        report.Required(m_collider, nameof(m_collider), "a cut thorn keeps hurting");
        report.Required(skeletonAnimation, nameof(skeletonAnimation), $"the cut thorn never shows \"{AnimCut}\"");
    }
}

/// <summary>A flame stick turning about its pivot; the hero touching it (through its contact relay) loses a heart.</summary>
public sealed class ObjectFireStick : Behaviour, IFieldCheck
{
    public bool m_clockwise;
    public float m_duration = 5f;
    public SpriteRenderer? m_stick;
    public BoxCollider2D? m_collider;

    [NonSerialized] public Tween? m_tweener;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        if (m_tweener is not null) return;
        float z = transform.eulerAngles.Z;
        m_tweener = Tween.To(() => z, a => { if (this) transform.eulerAngles = new Vector3(0f, 0f, a); },
                z + (m_clockwise ? -360f : 360f), m_duration)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(this);
    }

    protected override void OnDestroy() => m_tweener?.Kill();

    public void OnTrigger(Collider2D other)
    {
        if (other is not null && other && other.gameObject.CompareTag(LevelObjects.TagPlayer)) GameController.UpdateHealth(-1);
    }

    /// <summary>Level editing: the stick <paramref name="length"/> long, its box from the pivot to the tip.</summary>
    public void UpdateSize(float length)
    {
        if (m_stick is not { } stick) return;
        stick.size = new Vector2(length, stick.size.Y);
        if (m_collider is { } box)
        {
            var b = stick.bounds.size;
            box.size = new Vector2(b.X, b.Y);
            box.offset = new Vector2(b.X / 2f, 0f);
        }
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_stick, nameof(m_stick), "the flame stick is never drawn");
        report.Required(m_collider, nameof(m_collider), "the flame stick hurts nobody");
        if (!(m_duration > 0f)) report.Error(nameof(m_duration), $"is {m_duration}; a turn must take time");
    }
}

/// <summary>A pillar: the hero entering it loses a heart.</summary>
public sealed class ObjecPillar : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other) => OlderHazard.HitHero(other, 1);
}
