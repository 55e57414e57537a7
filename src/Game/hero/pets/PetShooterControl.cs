/*
 * Update reads the aim from PetTargetControl, waits out the reload and calls Shoot, which spawns a
 * bullet, passes it the damage and speed in the pet's shooterInfo and starts the next reload. The
 * bullet keeps the angle it is given here and does not follow the target.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Fires at the aimed target at once, then every fire interval while a target is held.</summary>
public sealed class PetShooterControl : Behaviour, IFieldCheck
{
    public enum ShooterState { CanShot = 0, Reload = 1 }

    public PetTargetControl? m_petTargetControl;
    public GameObject? m_petBulletBase;
    [NonSerialized] public ShooterState m_shooterState = ShooterState.CanShot;
    [NonSerialized] public float m_timer;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_petTargetControl, nameof(m_petTargetControl), "the pet never shoots");
        report.Required(m_petBulletBase, nameof(m_petBulletBase), "the pet never shoots");
        if (m_petBulletBase is { IsAlive: true } b && b.GetComponent<PetBulletBase>() is null) report.Error(nameof(m_petBulletBase), $"'{b.name}' has no PetBulletBase");
    }

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Update()
    {
        if (m_petTargetControl is not { isHasTarget: true }) return;
        if (m_shooterState == ShooterState.Reload)
        {
            // Runs down only while a target is held: losing the target pauses the reload, and the
            // next target waits for the rest.
            m_timer -= Time.deltaTime;
            if (m_timer > 0f) return;
            m_shooterState = ShooterState.CanShot;
        }
        Shoot();
    }

    public void Shoot()
    {
        // Leaving here changes neither timer nor state, so the shot is tried again next frame.
        if (m_petTargetControl?.targetTransform is not { } target || !target || m_petTargetControl.petBase is not { } pet || m_petBulletBase is null) return;
        var d = new Vector2(target.position.X - transform.position.X, target.position.Y - transform.position.Y);
        d = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
        float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        var bullet = Instantiate(m_petBulletBase, transform.parent, false);
        bullet.transform.localScale = Vector3.One;
        bullet.transform.localRotation = a;
        float r = a * Mathf.Deg2Rad;
        // Starts one unit from the shooter toward the target: at 90 degrees, one unit above it.
        bullet.transform.position = new Vector3(transform.position.X + MathF.Cos(r), transform.position.Y + MathF.Sin(r), 0f);
        bullet.SetActive(true);
        // Damage loses its fraction here: 150 percent of 15 is 22.5 and hits for 22.
        if (bullet.GetComponent<PetBulletBase>() is { } b) b.Init((int)MathF.Truncate(pet.shooterInfo.bulletDamage), pet.shooterInfo.bulletFlySpeed);
        m_timer = pet.shooterInfo.fireRate;
        m_shooterState = ShooterState.Reload;
    }
}
