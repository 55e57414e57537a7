using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of the monsters. The combat model tells monsters apart by this type: the hero's weapon strikes
/// show a damage number over them, and a critical strike that reaches one stops the clock for a moment.
/// On top of the hittable it adds the hit points grown with the player's progress in normal play, the
/// attack state, the hooks for the hero entering and leaving its range, the pause and start a portal
/// needs, the camera shake at the hero's killing blow, the death report on the level bus and the drops.
/// A kind whose designer references are incomplete logs them once and only idles.
/// </summary>
public partial class STObjectMonster : STObjectInteractive, IFieldCheck
{
    public const string PlayerTag = "Player";
    public const string MonsterTag = "monster";
    public const float DropImpulseUp = 13f;
    public const int DropImpulseMinX = -8, DropImpulseMaxX = 7;

    /// <summary>The behaviour runs; false while paused (in a portal).</summary>
    public bool startBehaviour = true;
    /// <summary>Templates copied and thrown up at death, in order; each carries a 2D body.</summary>
    public List<GameObject?> deadDropItems = new();

    [NonSerialized] private bool m_created;
    [NonSerialized] private bool m_misconfigured;

    /// <summary>The creation hook has run (a spawner never pauses a monster before that).</summary>
    public bool IsCreated => m_created;

    /// <summary>A designer reference was missing at creation: the monster only idles.</summary>
    public bool IsMisconfigured => m_misconfigured;

    /// <summary>Whether the kind's own logic may run this step.</summary>
    protected bool CanAct => !isDead && startBehaviour && !m_misconfigured;

    protected override void OnCreate()
    {
        // The rig hangs on a child whose own creation may come after this one: build it now, so the kind can
        // listen to its animation state from its creation on.
        if (skeletonAnimation is { IsValid: false } rig && rig.SkeletonDataAddress.Length > 0) rig.Initialize();
        base.OnCreate();
        m_created = true;
        if (MainModel.gameInfo.playMode == PlayMode.Normal)
            ApplyScaling(RemoteConfig.percentUpgradeMonsterHP, ConfigLoader.instance?.fakeMapLevel ?? 0);
        if (!FieldChecks.LogFaults(this))
        {
            m_misconfigured = true;
            if (skeletonAnimation?.AnimationState is { } state) state.SetAnimation(0, "idle", true);
        }
    }

    /// <summary>The same growth as at creation from given values, whatever the play mode; nothing calls it.</summary>
    public void PowerScaling(int percentUpgradeMonsterHP, int curLevel) => ApplyScaling(percentUpgradeMonsterHP, curLevel);

    private void ApplyScaling(int percent, int level)
    {
        maxHP = ScaledHP(maxHP, percent, level);
        m_currentHP = maxHP;
    }

    /// <summary>hp + (p / 100) × (hp × L) in single precision: 100 at 10 % on level 5 is 150.</summary>
    public static float ScaledHP(float hp, int percent, int level) => hp + percent / 100f * (hp * level);

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        base.OnHit(attackerInfor);
        // Also after a hit the base ignored (already dead): the cached record still names the killer.
        if (m_currentHP <= 0 && m_attackerCache?.attacker is { } attacker && attacker && attacker.gameObject.CompareTag(PlayerTag))
            GameController.ShakeCamera();
    }

    public override void Dead()
    {
        base.Dead();
        GameController.MonsterDead(gameObject);
        DropItem();
    }

    public virtual void Attack() => bodyState = State.Attacking;

    public virtual void AttackComplete() => bodyState = State.Normal;

    public virtual void PlayerInRange(Collider2D other) { }

    public virtual void PlayerOutRange(Collider2D other) { }

    public virtual void StartBehaviour()
    {
        if (myRigidbody is { } body && body) body.simulated = true;
        startBehaviour = true;
    }

    public virtual void PauseBehaviour()
    {
        if (myRigidbody is { } body && body) body.simulated = false;
        startBehaviour = false;
        if (skeletonAnimation?.AnimationState is { } state) state.SetAnimation(0, PauseAnimation, true);
    }

    /// <summary>The looped rest a paused monster holds; a kind whose rig names its rest otherwise says so.</summary>
    protected virtual string PauseAnimation => "idle";

    public virtual void DropItem()
    {
        for (int i = 0; i < deadDropItems.Count; i++)
        {
            if (deadDropItems[i] is not { } template || !template) continue;
            var item = Instantiate(template, transform.position, 0f, transform.parent);
            item.SetActive(true);
            int x = RandomValue.Range(DropImpulseMinX, DropImpulseMaxX + 1);
            if (item.GetComponent<Rigidbody2D>() is { } body)
                body.AddForce(new Vector2(x, DropImpulseUp), ForceMode2D.Impulse);
            else
                Log.Error($"{FieldChecks.PathOf(gameObject)}: STObjectMonster.deadDropItems[{i}] '{template.name}' has no Rigidbody2D; the drop is not thrown.");
        }
    }

    /// <summary>The shared checks every monster template passes; kinds add their own references.</summary>
    public virtual void CheckFields(FieldReport report)
    {
        if (canBeKilled && healthProgress is null)
            report.Error(nameof(healthProgress), "is not set; a killable monster dies only when its health bar is redrawn");
        for (int i = 0; i < deadDropItems.Count; i++)
        {
            if (deadDropItems[i] is not { } drop) { report.Error($"{nameof(deadDropItems)}[{i}]", "is not set"); continue; }
            if (drop.GetComponent<Rigidbody2D>() is null)
                report.Error($"{nameof(deadDropItems)}[{i}]", $"'{drop.name}' has no Rigidbody2D; the drop cannot be thrown up");
        }
    }
}
