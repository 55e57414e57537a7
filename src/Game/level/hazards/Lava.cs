using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A pool that swallows the hero: his controls go, he sinks slowly (getting heavier every frame) and dies
/// <see cref="m_delayKillTime"/> seconds after entry. Pushable boxes become heavy and sink. When the hero
/// leaves alive (a revive puts him elsewhere) his mass, controls and the gravity he came in with return.
/// </summary>
public abstract class LavaBase : Behaviour, IFieldCheck
{
    public const float EntryGravity = 0.5f;
    public static readonly Vector2 EntryVelocity = new(0f, -1f);
    public const float SinkDelay = 0.5f;
    public const float MassPerFrame = 0.5f;
    public const float BoxMass = 40f;

    public float m_delayKillTime = 2f;
    public AudioClip? m_audioSank;

    [NonSerialized] public Transform? m_player;
    [NonSerialized] public float m_playerMass;
    [NonSerialized] public float m_playerGravity;
    [NonSerialized] public bool m_killing;
    [NonSerialized] public Coroutine? m_sankRoutine;
    [NonSerialized] private Coroutine? m_killRoutine;

    /// <summary>The gravity scale the kill leaves the hero with.</summary>
    protected abstract float KillGravity { get; }

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected static Rigidbody2D? MovingBody(Collider2D? other)
        => other is not null && other && other.attachedRigidbody is { } rb && rb.bodyType != RigidbodyType2D.Static ? rb : null;

    /// <summary>Whether this collider of the hero counts (the newer lava takes only his body while he lives).</summary>
    protected abstract bool IsHero(Collider2D other);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (MovingBody(other) is not { } body) return;
        SoundManager.PlaySound3D(m_audioSank, LevelObjects.FarSound, false, body.position);
        var go = other.gameObject;
        if (go.CompareTag(LevelObjects.TagPlayer))
        {
            if (m_killing || !IsHero(other)) return;
            m_killing = true;
            m_player = body.transform;
            m_playerMass = body.mass;
            m_playerGravity = body.gravityScale;
            m_killRoutine = StartCoroutine(IPlayerDead(body));
            body.gravityScale = EntryGravity;
            body.velocity = EntryVelocity;
        }
        else if (go.CompareTag(LevelObjects.TagObjectBox)) body.mass = BoxMass;
        else OnOtherEntered(other, body);
    }

    protected virtual void OnOtherEntered(Collider2D other, Rigidbody2D body) { }

    private IEnumerator IPlayerDead(Rigidbody2D body)
    {
        StopSink();
        m_sankRoutine = StartCoroutine(IPlayerSank());
        GameController.ActiveInput(false);
        yield return new WaitForSeconds(m_delayKillTime);
        if (body) body.gravityScale = KillGravity;
        Kill();
        m_killing = false;
        StopSink();
        m_killRoutine = null;
    }

    /// <summary>The hero's lethal end of the swallow.</summary>
    protected abstract void Kill();

    private IEnumerator IPlayerSank()
    {
        yield return new WaitForSeconds(SinkDelay);
        var body = m_player is { } p && p ? p.GetComponent<Rigidbody2D>() : null;
        while (m_player is { } hero && hero)
        {
            SinkFrame();
            if (body is { } b && b) b.mass += MassPerFrame;
            yield return null;
        }
    }

    /// <summary>What happens to the sinking hero every frame besides his growing mass.</summary>
    protected virtual void SinkFrame() { }

    private void StopSink()
    {
        if (m_sankRoutine is { } r) StopCoroutine(r);
        m_sankRoutine = null;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (MovingBody(other) is not { } body) return;
        if (!other.gameObject.CompareTag(LevelObjects.TagPlayer) || m_killing)
        {
            SoundManager.PlaySound3D(m_audioSank, LevelObjects.FarSound, false, body.position);
            return;
        }
        if (m_player is null || !IsHero(other)) return;
        // Only the hero's routines: a monster the lava is taking stays taken.
        StopSink();
        if (m_killRoutine is { } k) StopCoroutine(k);
        m_killRoutine = null;
        body.mass = m_playerMass;
        body.gravityScale = m_playerGravity;
        m_player = null;
        GameController.ActiveInput(true);
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_audioSank, nameof(m_audioSank), "bodies sink in silence");
        if (report.Component.GetComponent<Collider2D>() is not { isTrigger: true })
            report.Error("(Collider2D)", "the pool has no trigger area; nothing ever falls in");
    }
}

/// <summary>
/// The newer lava: it takes the hero's body collider (not his feet) while he has hit points, hits him every
/// frame from half a second on with all his points (his immunity may turn that away) and at the end ends
/// the immunity and hits once more; a monster is frozen, sinks and gets its lethal hit two seconds and a
/// frame after entry, each monster once.
/// </summary>
public sealed class STObjectLava : LavaBase
{
    public const float KillGravityScale = 5f;
    public const float MonsterSeconds = 2f;
    public const float MonsterMassPerFrame = 0.05f;

    [NonSerialized] public readonly List<STObjectMonster> m_killedMonster = new();

    protected override float KillGravity => KillGravityScale;

    public DamageDealerInfo InitNewDamageDealerInfor(int damage) => new() { damage = damage, attacker = transform };

    private DamageDealerInfo Lethal() => InitNewDamageDealerInfor(STGameModel.m_hp + (int)MathF.Ceiling(STGameModel.m_armor));

    protected override bool IsHero(Collider2D other) => other.offset.Y >= LevelObjects.BodyOffsetY && STGameModel.m_hp > 0;

    protected override void SinkFrame()
    {
        if (STGameModel.m_hp > 0) STGameController.HitPlayer(Lethal());
    }

    protected override void Kill()
    {
        STGameController.UpdatePlayerImmunity(false, false);
        STGameController.HitPlayer(Lethal());
    }

    protected override void OnOtherEntered(Collider2D other, Rigidbody2D body)
    {
        if (HazardStrike.MonsterOf(other) is not { } monster || m_killedMonster.Contains(monster)) return;
        m_killedMonster.Add(monster);
        StartCoroutine(IMonsterDead(monster));
    }

    private IEnumerator IMonsterDead(STObjectMonster monster)
    {
        monster.startBehaviour = false;
        var figure = monster.GetComponentInChildren<SkeletonRenderer>(true);
        if (figure is { } f) f.timeScale = 0f;
        if (monster.GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.gravityScale = EntryGravity;
            rb.velocity = EntryVelocity;
            StartCoroutine(IMonsterSank(rb));
        }
        yield return new WaitForSeconds(MonsterSeconds);
        if (!monster) yield break;
        monster.knockbackStrength = 0f;
        if (figure is { } g && g) g.timeScale = 1f;
        yield return null;
        if (!monster) yield break;
        monster.gameObject.SendMessage("OnHit", InitNewDamageDealerInfor((int)monster.m_currentHP + 1), SendMessageOptions.DontRequireReceiver);
    }

    private static IEnumerator IMonsterSank(Rigidbody2D body)
    {
        while (body)
        {
            body.mass += MonsterMassPerFrame;
            yield return null;
        }
    }
}

/// <summary>The older lava: any collider of the hero; at the end he loses all his hearts; monsters are not its business.</summary>
public sealed class ObjectLava : LavaBase
{
    public const float KillGravityScale = 3f;

    protected override float KillGravity => KillGravityScale;

    protected override bool IsHero(Collider2D other) => true;

    protected override void Kill() => OlderHazard.KillHero();
}

/// <summary>
/// Water: it floats bodies up to its surface and drowns the hero, one heart a second from a second after
/// he falls in, with an air bubble on him; leaving gives back his controls and mass.
/// </summary>
public sealed class ObjectWater : Behaviour, IFieldCheck
{
    public Vector2 m_size = new(6f, 2f);
    public Transform? m_renderer;
    public BoxCollider2D? m_boxCollider;
    public BuoyancyEffector2D? m_buoyancyEffector;
    public AudioClip? m_soundFall;
    public GameObject? m_bubble;

    [NonSerialized] public Transform? m_player;
    [NonSerialized] public float m_playerMass;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        AdjustComponentSizes();
    }

    /// <summary>Lays the pool out from <see cref="m_size"/>: its area, its surface and its picture.</summary>
    public void AdjustComponentSizes()
    {
        float offset = -m_size.Y / 8f;
        if (m_boxCollider is { } box)
        {
            box.size = m_size;
            box.offset = new Vector2(0f, offset);
        }
        if (m_buoyancyEffector is { } e) e.surfaceLevel = offset + (m_size.Y / 2f - 0.5f);
        if (m_renderer is { } r) r.localScale = new Vector3(m_size.X, m_size.Y + 0.5f, 1f);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other is null || !other || other.attachedRigidbody is not { } body || body.bodyType == RigidbodyType2D.Static) return;
        SoundManager.PlaySound3D(m_soundFall, LevelObjects.FarSound, false, body.position);
        var go = other.gameObject;
        if (go.CompareTag(LevelObjects.TagPlayer))
        {
            m_player = body.transform;
            m_playerMass = body.mass;
            StartCoroutine(IPlayerDead());
        }
        else if (go.CompareTag(LevelObjects.TagObjectBox)) body.mass = LavaBase.BoxMass;
    }

    private IEnumerator IPlayerDead()
    {
        StartCoroutine(IUpdateBubble());
        while (MainModel.gameInfo.health > 0)
        {
            yield return new WaitForSeconds(1f);
            GameController.ActiveInput(false);
            GameController.UpdateHealth(-1);
        }
        if (m_bubble is { } b && b) b.SetActive(false);
    }

    private IEnumerator IUpdateBubble()
    {
        yield return new WaitForSeconds(0.5f);
        var body = m_player is { } p && p ? p.GetComponent<Rigidbody2D>() : null;
        if (m_bubble is { } shown && shown) shown.SetActive(true);
        while (m_player is { } hero && hero)
        {
            if (m_bubble is { } b && b) b.transform.position = hero.position;
            if (body is { } rb && rb) rb.mass += LavaBase.MassPerFrame;
            yield return null;
        }
        if (m_bubble is { } hidden && hidden) hidden.SetActive(false);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other is null || !other || other.attachedRigidbody is not { } body || body.bodyType == RigidbodyType2D.Static) return;
        if (!other.gameObject.CompareTag(LevelObjects.TagPlayer))
        {
            SoundManager.PlaySound3D(m_soundFall, LevelObjects.FarSound, false, body.position);
            return;
        }
        StopAllCoroutines();
        if (m_bubble is { } b && b) b.SetActive(false);
        if (m_player is not null) body.mass = m_playerMass;
        m_player = null;
        GameController.ActiveInput(true);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_boxCollider, nameof(m_boxCollider), "the pool has no area; nobody falls in");
        report.Required(m_buoyancyEffector, nameof(m_buoyancyEffector), "nothing floats");
        report.Required(m_renderer, nameof(m_renderer), "the water is never drawn to its size");
        report.Required(m_soundFall, nameof(m_soundFall), "bodies fall in silently");
        report.Required(m_bubble, nameof(m_bubble), "the drowning hero shows no air bubble");
    }
}
