using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of a pet: set up beside the hero (its target areas travel on the hero, the pet itself flies free in
/// the level), it shoots with the parameters its kind fills, and when its life ends it flies back to its
/// spawn point beside the hero over a second and is gone.
/// </summary>
public class PetBase : Behaviour, IFieldCheck
{
    public const float LeaveSeconds = 1f;

    /// <summary>The shooting parameters: seconds between shots, damage of a bullet, its speed.</summary>
    public sealed class PetShooterInfo
    {
        public float fireRate = 1f;
        public float bulletDamage;
        public float bulletFlySpeed = 0.5f;
    }

    public Vector2 m_petSpawnPoint;
    public Vector2 m_spawnPosOffset;
    public PetAreaTargetControl? m_areaTargetControl;
    public SkeletonRenderer? petSkeleton;
    public string attackAnimation = "attack";
    [NonSerialized] public STPlayerStats? player;
    [NonSerialized] public int baseDamage;
    [NonSerialized] public float[] values = [];
    [NonSerialized] public PetShooterInfo petShooterInfo = new();
    [NonSerialized] public bool m_isStop;
    [NonSerialized] private bool _listening;

    public int direction => player is { } p && p.transform.localScale.X < 0f ? -1 : 1;
    public STPlayerStats? playerRef => player;
    public int playerDirection => direction;
    public Vector2 petSpawnPoint => m_petSpawnPoint;
    public PetAreaTargetControl? areaTargetControl => m_areaTargetControl;
    public PetShooterInfo shooterInfo => petShooterInfo;
    public bool isStop => m_isStop;

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_areaTargetControl, nameof(m_areaTargetControl), "the pet never finds a target");
        report.Required(petSkeleton, nameof(petSkeleton), "the pet is not drawn");
    }

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>The pet hears that its life is over only from its first frame on.</summary>
    protected override void Start()
    {
        PetController.doneCurrentPetEvent += OnDoneCurrentPet;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) PetController.doneCurrentPetEvent -= OnDoneCurrentPet;
        _listening = false;
    }

    public void Init(STPlayerStats playerObj, int characterDamage, float[] skillValues)
    {
        player = playerObj;
        values = skillValues;
        baseDamage = characterDamage;
        Begin();
        Fire();
    }

    public void Begin()
    {
        if (player is null) return;
        if (m_areaTargetControl is { } area)
        {
            area.transform.SetParent(player.transform, false);
            area.transform.localRotation = 0f;
            area.transform.localPosition = new Vector3(0f, 1f, 0f);
        }
        transform.SetParent(player.transform, false);
        transform.localRotation = 0f;
        transform.localPosition = new Vector3(m_petSpawnPoint.X + m_spawnPosOffset.X, m_petSpawnPoint.Y + m_spawnPosOffset.Y, 0f);
        transform.SetParent(player.transform.parent, true);
    }

    public virtual void Fire() => gameObject.SetActive(true);

    /// <summary>Plays the attack once; for the template's own events.</summary>
    public virtual void OnAttack() => petSkeleton?.AnimationState?.SetAnimation(0, attackAnimation, false);

    public void OnDoneCurrentPet()
    {
        if (_listening) PetController.doneCurrentPetEvent -= OnDoneCurrentPet;
        _listening = false;
        Finish();
    }

    public void Finish()
    {
        if (m_areaTargetControl is { } area && area) Destroy(area.gameObject);
        if (!this || player is null || !player) return;
        m_isStop = true;
        transform.SetParent(player.transform, true);
        var to = new Vector3(m_petSpawnPoint.X + m_spawnPosOffset.X, m_petSpawnPoint.Y + m_spawnPosOffset.Y, 0f);
        transform.DOLocalMove(to, LeaveSeconds).SetTarget(this).OnComplete(() => { if (this) Destroy(gameObject); });
    }
}
