using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A shot that jumps in an arc from its thrower's shot point and bursts on its first contact; a hero
/// body loses a heart. Launched by <see cref="Init"/>; until then it ignores every contact.
/// </summary>
public sealed class ObjectBulletMushroom : Behaviour, IFieldCheck
{
    public const float HighShotPoint = 1f;
    public const float JumpPower = 5f;
    public const float DropBelowParent = 2f;
    public const float DestroyAfter = 2f;

    public GameObject? m_bulletIcon;
    public GameObject? m_fxExplode;
    public float m_minXRange = 6f;
    public float m_maxRange = 10f;
    public float m_flyTime = 1.5f;
    public AudioClip? m_audioExplode;

    [NonSerialized] public bool m_start;
    [NonSerialized] public GameObject? m_soundExplode;

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>Where a shot from <paramref name="shotPoint"/> of <paramref name="parent"/> lands.</summary>
    public Vector3 Target(Transform shotPoint, Transform parent)
    {
        float range = shotPoint.localPosition.Y > HighShotPoint ? m_maxRange : m_minXRange;
        float dir = shotPoint.position.X > parent.position.X ? 1f : -1f;
        float y = (shotPoint.parent is { } p ? p.position.Y : shotPoint.position.Y) - DropBelowParent;
        return new Vector3(shotPoint.position.X + dir * range, y, 0f);
    }

    public void Init(Transform shotPoint, Transform parent)
    {
        m_start = true;
        transform.position = shotPoint.position;
        transform.DOJump(Target(shotPoint, parent), JumpPower, 1, m_flyTime).SetEase(Ease.Linear).SetTarget(this);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_start || other is null || !other) return;
        m_start = false;
        if (other.gameObject.CompareTag(LevelObjects.TagPlayer)) GameController.UpdateHealth(-1);
        Tween.Kill(this);
        if (m_bulletIcon is { } icon) icon.SetActive(false);
        if (m_fxExplode is { } fx) fx.SetActive(true);
        LevelObjects.StopSound(ref m_soundExplode);
        m_soundExplode = SoundManager.PlaySound(m_audioExplode, false, false, false, 1f);
        Destroy(gameObject, DestroyAfter);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        LevelObjects.StopSound(ref m_soundExplode);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_bulletIcon, nameof(m_bulletIcon), "the bullet is never drawn");
        report.Required(m_fxExplode, nameof(m_fxExplode), "the bullet bursts unseen");
        report.Required(m_audioExplode, nameof(m_audioExplode), "the bullet bursts in silence");
    }
}

/// <summary>
/// A bullet the hero sets off by touching it: it then flies on a curve (a spherical interpolation about a
/// centre off the straight line) into its target in 1 / <see cref="m_speed"/> seconds and strikes it.
/// </summary>
public sealed class ObjectBulletCircular : Behaviour
{
    public static event Action? cicularActivedEvent;

    [NonSerialized] public float m_speed = 1f;
    [NonSerialized] public bool m_clockwise;
    public float m_centerOffset = 3f;
    [NonSerialized] public Transform? m_target;
    [NonSerialized] public float m_slerpTime;
    [NonSerialized] public Vector3 m_startPos;
    [NonSerialized] public bool m_actived;

    public void Init(float speed, bool clockwise, float centerOffset, Transform target)
    {
        m_speed = speed;
        m_clockwise = clockwise;
        m_centerOffset = centerOffset;
        m_target = target;
        m_startPos = transform.position;
    }

    public void StartMove() => m_actived = true;

    /// <summary>The curve's centre for a flight from <paramref name="start"/> to <paramref name="target"/>.</summary>
    public static Vector3 Centre(Vector3 start, Vector3 target, float offset, bool clockwise)
    {
        var mid = (start + target) / 2f;
        float d = clockwise ? -offset : offset;
        return new Vector3(mid.X + d, mid.Y + d, mid.Z);
    }

    /// <summary>Spherical interpolation between two directions, their lengths blended linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var rel = nb - na * dot;
        rel = rel.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(rel);
        var dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    protected override void Update()
    {
        if (!m_actived || m_target is not { } target || !target) return;
        m_slerpTime += Time.deltaTime;
        var centre = Centre(m_startPos, target.position, m_centerOffset, m_clockwise);
        transform.position = centre + Slerp(m_startPos - centre, target.position - centre, m_slerpTime * m_speed);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other is null || !other) return;
        if (other.gameObject.CompareTag(LevelObjects.TagPlayer) && !ReferenceEquals(other.transform, m_target))
        {
            if (m_actived) return;
            m_actived = true;
            cicularActivedEvent?.Invoke();
            return;
        }
        if (m_target is null || !ReferenceEquals(other.transform, m_target)) return;
        m_actived = false;
        // The strike carries no hit record: a damageable target (or a monster's body relay) has nothing to
        // read, so it ignores the strike; anything else that answers "OnHit" hears it.
        var go = other.gameObject;
        if (go.GetComponent<STObjectInteractive>() is null && go.GetComponent<STMonsterBody>() is null)
            go.SendMessage("OnHit", SendMessageOptions.DontRequireReceiver);
        Destroy(gameObject);
    }
}

/// <summary>
/// Keeps a cannon's "aim" bone on its target, in the skeleton's local space and scale, each time its
/// animation poses the skeleton, and turns the barrel's bone ("ech_than") to face it: the rig carries no
/// constraint that would make the barrel follow.
/// </summary>
public sealed class ObjectCanonBallRotate : Behaviour, IFieldCheck
{
    public const string AimBone = "aim", RootBone = "ech_than";

    public SkeletonRenderer? m_skeleton;
    public Transform? m_target;

    [NonSerialized] public Bone? m_aimBone;
    [NonSerialized] public Bone? m_rootBone;

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>The bones are looked up here: the figure, a child, builds its skeleton after this object wakes.</summary>
    protected override void Start()
    {
        if (m_skeleton?.Skeleton is { } s)
        {
            m_aimBone = s.FindBone(AimBone);
            m_rootBone = s.FindBone(RootBone);
            if (m_aimBone is null) Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectCanonBallRotate.m_skeleton: the rig has no bone \"{AimBone}\"; the cannon never aims.");
            else if (m_rootBone is null || m_rootBone.Parent != m_aimBone.Parent)
            {
                Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectCanonBallRotate.m_skeleton: the rig has no bone \"{RootBone}\" beside \"{AimBone}\"; the barrel never turns.");
                m_rootBone = null;
            }
        }
        // The animation poses the skeleton every frame, from its setup pose: the aim goes on top of that pose.
        if (m_aimBone is not null && m_skeleton is { } figure) figure.UpdateLocal += OnPosed;
        Aim();
    }

    protected override void OnDestroy()
    {
        if (m_skeleton is { } figure) figure.UpdateLocal -= OnPosed;
    }

    private void OnPosed(SkeletonRenderer _) => Aim();

    private void Aim()
    {
        if (m_aimBone is not { } bone || m_target is not { } target || !target || m_skeleton is not { } s || !s) return;
        var local = s.transform.InverseTransformPoint(target.position);
        var scale = s.transform.localScale;
        bone.X = local.X * scale.X;
        bone.Y = local.Y * scale.Y;
        // Both bones hang from one parent, so their local positions share a space.
        if (m_rootBone is { } barrel && (bone.X != barrel.X || bone.Y != barrel.Y))
            barrel.Rotation = MathF.Atan2(bone.Y - barrel.Y, bone.X - barrel.X) * Mathf.Rad2Deg;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_skeleton, nameof(m_skeleton), "the cannon has no rig to aim");
        report.Required(m_target, nameof(m_target), "the cannon aims at nothing");
    }
}

/// <summary>A physics boulder: its picture turns as it rolls, with a rolling sound on the ground and an impact on landing.</summary>
public sealed class ObjectRock : Behaviour, IFieldCheck
{
    public const float RollSoundSpeed = 0.5f;
    public const float GroundReach = 0.5f;

    public Rigidbody2D? m_rigidbody;
    public GameObject? m_rock;
    public LayerMask m_groundMask;
    public AudioClip? m_audioRoll;
    public AudioClip? m_audioImpact;

    [NonSerialized] public CircleCollider2D? m_collider;
    [NonSerialized] public bool m_isOnGround;
    [NonSerialized] public GameObject? m_soundRoll;
    [NonSerialized] public GameObject? m_soundImpact;
    [NonSerialized] public bool m_isFalling;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_collider = GetComponent<CircleCollider2D>();
    }

    protected override void Update()
    {
        if (m_rigidbody is not { } body || !body) return;
        var v = body.velocity;
        if (m_rock is { } rock && rock)
        {
            var e = rock.transform.eulerAngles;
            rock.transform.eulerAngles = new Vector3(e.X, e.Y, e.Z - v.X);
        }
        if (m_collider is { } c && c)
        {
            var hit = Physics2D.Raycast(LevelObjects.Flat(c.bounds.center), new Vector2(0f, -1f), c.radius + GroundReach, m_groundMask);
            m_isOnGround = hit.collider is not null;
            m_isFalling = !m_isOnGround;
        }
        if (m_isOnGround)
        {
            float speed = MathF.Abs(v.X);
            bool rolling = m_soundRoll is { } s && s;
            if (speed < RollSoundSpeed && rolling) LevelObjects.StopSound(ref m_soundRoll);
            else if (speed > RollSoundSpeed && !rolling) m_soundRoll = SoundManager.PlaySound(m_audioRoll, true, false, false, 1f);
        }
        else m_isFalling = v.Y < 0f;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!m_isFalling || collision.gameObject is not { } go || !go.CompareTag(Weapon.TagGround)) return;
        LevelObjects.StopSound(ref m_soundImpact);
        m_soundImpact = SoundManager.PlaySound(m_audioImpact, false, false, false, 1f);
    }

    protected override void OnDestroy()
    {
        LevelObjects.StopSound(ref m_soundRoll);
        LevelObjects.StopSound(ref m_soundImpact);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_rigidbody, nameof(m_rigidbody), "the rock never moves");
        if (report.Component.GetComponent<CircleCollider2D>() is null) report.Error("(CircleCollider2D)", "the rock has no circle collider; it never finds the ground");
        report.Required(m_audioRoll, nameof(m_audioRoll), "the rock rolls in silence");
        report.Required(m_audioImpact, nameof(m_audioImpact), "the rock lands in silence");
    }
}

/// <summary>
/// The big reward ball: it rolls on under a constant force, passes through the hero and deals 1000 to
/// every monster its contact relay reports.
/// </summary>
public sealed class STObjectBallBigMike : Behaviour, IFieldCheck
{
    public const int Damage = 1000;

    public float m_force = 20f;
    public bool m_moveLeft;
    public GameObject? m_ball;
    public Rigidbody2D? m_rigidbody;
    public CircleCollider2D? m_collider;

    [NonSerialized] public DamageDealerInfo? m_damageDealerInfor;
    [NonSerialized] public int m_direction;
    [NonSerialized] public bool m_canMove;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        if (EngineObject.FindObjectOfType<STPlayerController>() is { } hero && m_collider is { } mine)
            foreach (var c in hero.GetComponents<Collider2D>()) Physics2D.IgnoreCollision(mine, c);
        m_damageDealerInfor = new DamageDealerInfo { damage = Damage, attacker = transform };
        m_direction = m_moveLeft ? -1 : 1;
    }

    protected override void Start() => m_canMove = true;

    public void Move(bool toMove) => m_canMove = toMove;

    protected override void FixedUpdate()
    {
        if (m_canMove && m_rigidbody is { } body && body) body.AddForce(new Vector2(m_force * m_direction, 0f));
    }

    protected override void Update()
    {
        if (m_ball is { } ball && ball && m_rigidbody is { } body && body)
        {
            var e = ball.transform.eulerAngles;
            ball.transform.eulerAngles = new Vector3(e.X, e.Y, e.Z - body.velocity.X);
        }
    }

    public void OnHitMonster(Collider2D other)
    {
        if (m_damageDealerInfor is { } info && HazardStrike.MonsterOf(other) is not null)
            other.gameObject.SendMessage("OnHit", info, SendMessageOptions.DontRequireReceiver);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_rigidbody, nameof(m_rigidbody), "the ball never rolls");
        report.Required(m_collider, nameof(m_collider), "the ball touches nothing");
        report.Required(m_ball, nameof(m_ball), "the ball is never drawn turning");
    }
}

/// <summary>
/// The level script that sets the two bullets going where no thrower does: a mushroom bullet launched from
/// its shot point every <see cref="m_interval"/> seconds, and the circling bullet prepared at start.
/// </summary>
public sealed class HazardBulletLauncher : Behaviour, IFieldCheck
{
    public GameObject? m_mushroom;
    public Transform? m_shotPoint;
    public float m_interval = 3f;
    public ObjectBulletCircular? m_circular;
    public Transform? m_circularTarget;
    public float m_circularSeconds = 1.5f;
    public bool m_circularClockwise;
    public float m_circularOffset = 3f;

    [NonSerialized] private float m_next;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (m_circular is { } c && m_circularTarget is { } t && m_circularSeconds > 0f)
            c.Init(1f / m_circularSeconds, m_circularClockwise, m_circularOffset, t);
        m_next = Time.time + m_interval;
    }

    protected override void Update()
    {
        if (Time.time < m_next || m_mushroom is not { } template || m_shotPoint is not { } shot) return;
        m_next = Time.time + m_interval;
        var bullet = Instantiate(template, transform.parent, false);
        bullet.SetActive(true);
        bullet.GetComponent<ObjectBulletMushroom>()?.Init(shot, transform);
    }

    public void CheckFields(FieldReport report)
    {
        if (m_mushroom is { } m && m.GetComponent<ObjectBulletMushroom>() is null)
            report.Error(nameof(m_mushroom), $"'{m.name}' carries no {nameof(ObjectBulletMushroom)}");
        if (m_mushroom is not null) report.Required(m_shotPoint, nameof(m_shotPoint), "the mushroom bullets have no shot point");
        if (m_circular is not null) report.Required(m_circularTarget, nameof(m_circularTarget), "the circling bullet has nothing to fly into");
        if (!(m_interval > 0f)) report.Error(nameof(m_interval), $"is {m_interval}; the launcher would fire every frame");
    }
}
