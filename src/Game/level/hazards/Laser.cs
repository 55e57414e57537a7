using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A laser turret: every frame each beam runs from the pivot through its muzzle until it meets something
/// on <see cref="m_layerMask"/>, is drawn from the muzzle to that point (100 long when it meets nothing),
/// shows its impact effect there and strikes what it meets. The turret stands still, sweeps between two
/// aim points, or turns in whole circles.
/// </summary>
public abstract class LaserBase : Behaviour, IFieldCheck
{
    public const float MissLength = 100f;

    public float m_timeRotate = 1f;
    public bool m_useLimits = true;
    public Vector2 m_minAngle;
    public Vector2 m_maxAngle;
    public bool m_clockwise;
    public List<SpriteRenderer?> m_lines = new();
    public Transform? m_startPoint;
    public List<Transform?> m_endPoints = new();
    public LayerMask m_layerMask;
    public ParticleSystem? m_fx;
    public bool m_lockRotate;

    [NonSerialized] public readonly List<ParticleSystem> m_listEff = new();
    [NonSerialized] public bool m_actived = true;
    [NonSerialized] private bool m_misconfigured;

    protected override void Awake()
    {
        m_misconfigured = !FieldChecks.LogFaults(this) && (m_startPoint is null || m_lines.Count != m_endPoints.Count);
        m_actived = true;
        if (m_startPoint is not { } pivot) return;
        for (int i = 0; i < m_lines.Count && i < m_endPoints.Count; i++)
        {
            if (m_lines[i] is not { } line || m_endPoints[i] is not { } muzzle) continue;
            var d = muzzle.position - pivot.position;
            line.transform.eulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            line.transform.position = muzzle.position;
            if (m_fx is { } template)
            {
                var fx = Instantiate(template.gameObject, transform, false);
                fx.SetActive(true);
                if (fx.GetComponent<ParticleSystem>() is { } ps) { ps.Stop(); m_listEff.Add(ps); }
            }
        }
    }

    protected override void Start()
    {
        if (m_lockRotate || m_startPoint is not { } pivot) return;
        if (m_useLimits)
        {
            float a1 = AngleTo(pivot, m_minAngle), a2 = AngleTo(pivot, m_maxAngle);
            transform.eulerAngles = new Vector3(0f, 0f, a1);
            float end = a1 + Mathf.DeltaAngle(a1, a2);
            Tween.To(() => a1, a => { if (this) transform.eulerAngles = new Vector3(0f, 0f, a); }, end, m_timeRotate)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(transform);
        }
        else
        {
            float from = transform.eulerAngles.Z;
            // To the absolute angle ∓360, each repetition going on by the same amount.
            Tween.To(() => from, a => { if (this) transform.eulerAngles = new Vector3(0f, 0f, a); }, m_clockwise ? -360f : 360f, m_timeRotate)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(transform);
        }
    }

    private static float AngleTo(Transform pivot, Vector2 point)
    {
        var d = point - LevelObjects.Flat(pivot.position);
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    protected override void OnDestroy() => Tween.Kill(transform);

    /// <summary>Switches the beams on or off; off shortens every beam to nothing and stops its effect.</summary>
    public void Active(bool toActive)
    {
        m_actived = toActive;
        if (toActive) return;
        foreach (var line in m_lines)
            if (line is { } l && l) l.size = new Vector2(0f, l.size.Y);
        foreach (var fx in m_listEff)
            if (fx && fx.isPlaying) fx.Stop();
    }

    protected override void Update()
    {
        if (!m_actived || m_misconfigured || m_startPoint is not { } pivot || !pivot) return;
        var from = LevelObjects.Flat(pivot.position);
        for (int i = 0; i < m_lines.Count; i++)
        {
            if (m_lines[i] is not { } line || !line || m_endPoints[i] is not { } muzzle || !muzzle) continue;
            var at = LevelObjects.Flat(muzzle.position);
            var hit = Physics2D.Raycast(from, at - from, float.PositiveInfinity, m_layerMask);
            var fx = i < m_listEff.Count ? m_listEff[i] : null;
            if (hit.collider is not { } other)
            {
                line.size = new Vector2(MissLength, line.size.Y);
                if (fx is { } f && f.isPlaying) f.Stop();
                continue;
            }
            line.size = new Vector2(Vector2.Distance(hit.point, at), line.size.Y);
            if (LevelObjects.IsPlayer(other)) HitHero();
            else HitOther(other);
            if (fx is { } e && e)
            {
                if (!e.isPlaying) e.Play();
                e.transform.position = new Vector3(hit.point, 0f);
            }
        }
    }

    protected abstract void HitHero();

    protected abstract void HitOther(Collider2D other);

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_startPoint, nameof(m_startPoint), "the beams have no pivot to start from");
        if (m_lines.Count != m_endPoints.Count)
            report.Error(nameof(m_endPoints), $"holds {m_endPoints.Count} muzzles for {m_lines.Count} beams in {nameof(m_lines)}; each beam needs its own muzzle");
        for (int i = 0; i < m_lines.Count; i++) if (m_lines[i] is null) report.Error($"{nameof(m_lines)}[{i}]", "is not set");
        for (int i = 0; i < m_endPoints.Count; i++) if (m_endPoints[i] is null) report.Error($"{nameof(m_endPoints)}[{i}]", "is not set");
        if (m_layerMask.value == 0) report.Error(nameof(m_layerMask), "is empty; the beams meet nothing and hurt nobody");
        if (!m_lockRotate && !(m_timeRotate > 0f)) report.Error(nameof(m_timeRotate), $"is {m_timeRotate}; a sweep must take time");
    }
}

/// <summary>
/// The newer laser: the hero is hit every frame a beam touches him (his immunity turns the rest away);
/// monsters at most once per <see cref="m_monsterDealDamageDuration"/>, on a timer all beams share and
/// each beam that meets something else counts down.
/// </summary>
public sealed class STObjectLaser : LaserBase
{
    public int m_damage = 10;
    public float m_monsterDealDamageDuration;

    [NonSerialized] public HazardStrike? m_infor;
    [NonSerialized] public float m_monsterDealDamageTimer;

    protected override void Awake()
    {
        base.Awake();
        m_infor = new HazardStrike(transform, m_damage);
        m_monsterDealDamageTimer = 0f;
    }

    protected override void HitHero() => m_infor?.HitHero(m_damage);

    protected override void HitOther(Collider2D other)
    {
        m_monsterDealDamageTimer -= Time.deltaTime;
        if (HazardStrike.MonsterOf(other) is null || m_monsterDealDamageTimer > 0f) return;
        m_monsterDealDamageTimer = m_monsterDealDamageDuration;
        m_infor?.HitMonster(other.gameObject, m_damage);
    }
}

/// <summary>The older laser: every touch of the hero takes all his hearts.</summary>
public sealed class ObjectLaser : LaserBase
{
    protected override void HitHero() => OlderHazard.KillHero();

    protected override void HitOther(Collider2D other) { }
}
