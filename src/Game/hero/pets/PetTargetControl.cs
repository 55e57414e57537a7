/*
 * Each frame asks the pet's target area for a target and publishes the answer through isHasTarget
 * and targetTransform, which PetShooterControl reads before it fires.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The pet's aiming part: turns toward the target, or faces the way the hero faces when there is none.</summary>
public sealed class PetTargetControl : Behaviour, IFieldCheck
{
    public PetBase? m_petBase;
    [NonSerialized] public bool m_isHasTarget;
    [NonSerialized] public Transform? m_targetTransform;
    [NonSerialized] public Vector3 m_baseLocalScale;

    public bool isHasTarget => m_isHasTarget;
    public Transform? targetTransform => m_targetTransform;
    public PetBase? petBase => m_petBase;

    public void CheckFields(FieldReport report) => report.Required(m_petBase, nameof(m_petBase), "the pet never aims");

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => m_baseLocalScale = transform.localScale;

    protected override void Update()
    {
        if (m_petBase is not { } pet || pet.areaTargetControl is not { } area || !area)
        {
            // Only the flag is cleared and targetTransform keeps its last value, so readers must
            // check isHasTarget first.
            m_isHasTarget = false;
            return;
        }
        m_targetTransform = area.GetTarget();
        if (m_targetTransform is not { } target)
        {
            m_isHasTarget = false;
            transform.localRotation = 0f;
            var s = transform.localScale;
            int facing = s.X >= 0f ? 1 : -1;
            // Flips X only when its sign disagrees with the hero: a scale of -2 becomes 2 when the
            // hero faces right.
            if (pet.direction != facing) transform.localScale = new Vector3(-s.X, s.Y, s.Z);
            return;
        }
        // Undoes the idle mirroring, which would otherwise add to the rotation and turn the aim
        // around.
        transform.localScale = m_baseLocalScale;
        m_isHasTarget = true;
        var d = target.position - transform.position;
        transform.rotation = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }
}
