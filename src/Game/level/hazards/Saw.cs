using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A saw disc running back and forth along a path of world points: the whole path in
/// <see cref="m_moveTime"/> seconds at a constant speed, endlessly, after a first delay.
/// </summary>
public abstract class SawBase : Behaviour, IFieldCheck
{
    public const int PathResolution = 10;

    public Vector3[] m_path = [];
    public float m_moveTime = 4f;
    public Transform? m_saw;
    public float m_firstDelay;

    public Vector3[] GetPath() => m_path;

    public void UpdatePath(Vector3 value, int index)
    {
        if (index >= 0 && index < m_path.Length) m_path[index] = value;
    }

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        if (m_firstDelay > 0f) yield return new WaitForSeconds(m_firstDelay);
        if (m_path.Length == 0 || m_saw is not { } saw || !saw) yield break;
        saw.position = m_path[0];
        if (m_path.Length == 1) yield break;
        saw.DOPath(m_path, m_moveTime, PathType.Linear, resolution: PathResolution)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(saw);
    }

    protected override void OnDestroy()
    {
        if (m_saw is { } saw) Tween.Kill(saw);
    }

    public virtual void CheckFields(FieldReport report)
    {
        if (m_saw is not { } saw) report.Error(nameof(m_saw), "is not set; there is no disc to move or hurt with");
        else if (saw.GetComponent<Collider2D>() is not { isTrigger: true }) report.Error(nameof(m_saw), "the disc has no trigger area; it can never hit");
        if (!(m_moveTime > 0f)) report.Error(nameof(m_moveTime), $"is {m_moveTime}; a pass must take time");
    }
}

public sealed class STObjectSaw : SawBase
{
    public int m_playerDamage = 20;
    public int m_monsterDamage = 10;

    public int GetDamage(bool toPlayer) => toPlayer ? m_playerDamage : m_monsterDamage;
}

public sealed class ObjectSaw : SawBase
{
    public int m_healthReduce = 20;

    public int GetDamage() => m_healthReduce;
}

/// <summary>The newer disc: each entry is one hit on the hero or a monster.</summary>
public sealed class STObjectSawChild : Behaviour, IFieldCheck
{
    public STObjectSaw? m_object;

    [NonSerialized] public HazardStrike? m_damageDealerInfor;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => m_damageDealerInfor = new HazardStrike(transform, m_object?.m_playerDamage ?? 0);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_damageDealerInfor is not { } strike || m_object is not { } saw || !saw) return;
        strike.Strike(other, saw.m_playerDamage, saw.m_monsterDamage);
    }

    public void CheckFields(FieldReport report) => report.Required(m_object, nameof(m_object), "the disc hurts nobody");
}

/// <summary>
/// The older disc: a collider tagged "Player" costs the saw's <see cref="ObjectSaw.m_healthReduce"/>
/// hearts, a collider under an object tagged "Player" one heart.
/// </summary>
public sealed class ObjectSawChild : Behaviour, IFieldCheck
{
    public ObjectSaw? m_object;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_object is not { } saw || !saw || other is null || !other) return;
        if (other.gameObject.CompareTag(LevelObjects.TagPlayer)) GameController.UpdateHealth(-saw.m_healthReduce);
        else if (other.transform.parent is { } p && p.gameObject.CompareTag(LevelObjects.TagPlayer)) GameController.UpdateHealth(-1);
    }

    public void CheckFields(FieldReport report) => report.Required(m_object, nameof(m_object), "the disc hurts nobody");
}
