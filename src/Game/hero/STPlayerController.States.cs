using System.Collections;
using Bladebound.Engine;
using Stateless;

namespace Bladebound.Game;

/// <summary>
/// The hero's logic state machine (Other, Fight, Hurt, Dash, Lock) and what drives it: swings and combos,
/// the dash, a hit with its knockback and blinking immunity, death, revive and the finish. Every transition
/// is named source + target; a request the current state has no transition for is dropped. "Entering
/// again" runs a state's enter action once more without leaving it (a chained swing, a renewed dash).
/// </summary>
public sealed partial class STPlayerController
{
    public const float ImmunityBlinkSeconds = 1.5f;

    // ---- building and requests ---------------------------------------------------------------------

    private static readonly (STPlayerState From, STPlayerState[] To)[] Table =
    [
        (STPlayerState.Other, [STPlayerState.Fight, STPlayerState.Hurt, STPlayerState.Dash, STPlayerState.Lock]),
        (STPlayerState.Fight, [STPlayerState.Other, STPlayerState.Hurt, STPlayerState.Lock]),
        (STPlayerState.Hurt, [STPlayerState.Other, STPlayerState.Lock]),
        (STPlayerState.Dash, [STPlayerState.Other, STPlayerState.Hurt, STPlayerState.Lock]),
        (STPlayerState.Lock, [STPlayerState.Other]),
    ];

    /// <summary>Which transitions each state has: the table the machine is built from.</summary>
    public static IReadOnlyList<(STPlayerState From, STPlayerState[] To)> Transitions => Table;

    private void BuildStateMachine()
    {
        // Immediate firing: a transition an enter action asks for completes inside it, before the outer call returns.
        var machine = new StateMachine<STPlayerState, string>(STPlayerState.Other, FiringMode.Immediate);
        machine.OnUnhandledTrigger((_, _) => { });
        foreach (var (from, targets) in Table)
        {
            var state = machine.Configure(from).OnEntry(() => Enter(from)).OnExit(() => Exit(from));
            foreach (var to in targets) GameUtils.SetTransition(state, to);
        }
        m_stats.stateMachine = machine;
        Enter(STPlayerState.Other);
    }

    /// <summary>Fires the named transition to the target; one the current state lacks (itself included) does nothing.</summary>
    public void RequestTransition(STPlayerState target)
    {
        if (Machine is { } machine) GameUtils.Transition(machine, target);
    }

    private void Enter(STPlayerState state)
    {
        switch (state)
        {
            case STPlayerState.Other: m_canRepeatFight = true; break;
            case STPlayerState.Fight: OnFsmFightEnter(); break;
            case STPlayerState.Hurt: OnFsmHurtEnter(); break;
            case STPlayerState.Dash: OnFsmDashEnter(); break;
            case STPlayerState.Lock: OnFsmLockEnter(); break;
        }
    }

    private void Exit(STPlayerState state)
    {
        switch (state)
        {
            case STPlayerState.Fight: OnFsmFightExit(); break;
            case STPlayerState.Hurt:
                m_stats.isHurt = false;
                m_moveDirection = MoveDirection.None;
                break;
            case STPlayerState.Dash: OnFsmDashExit(); break;
        }
    }

    public void OnEquipWeapon(string skin) => m_bonusFight = false;

    // ---- fight ----------------------------------------------------------------------------------------

    public void OnFight()
    {
        if (State == STPlayerState.Lock) return;
        m_activeFightInput = true;
        if (m_canRepeatFight)
        {
            if (State == STPlayerState.Fight) OnFsmFightEnter();
            else RequestTransition(STPlayerState.Fight);
            return;
        }
        if (State != STPlayerState.Fight) return;
        // The last step of a combo cannot be queued ahead.
        if (m_weapon is { hasCombo: true } w && w.comboIndex == w.weaponCombos.Count - 1) return;
        m_bonusFight = true;
    }

    public void OnFightExit()
    {
        m_activeFightInput = false;
        if (State == STPlayerState.Lock) return;
        if (m_weapon is BattleAxe { hasStrain: false }) return;
        if (m_weapon is { straining: true } w) w.Fight();
    }

    private void OnFsmFightEnter()
    {
        m_canRepeatFight = false;
        m_bonusFight = false;
        m_velocityXMultiplier = m_fightMoveRatio;
        m_stats.Fight();
        if (m_moveInput != MoveDirection.None) UpdateMove(true);
        if (m_weapon is not { } weapon)
        {
            // Nothing would end the swing: the hero would stay in its fight state for good.
            Log.Error($"{HeroContent.TemplateFile}: '{name}': the hero fights with no weapon equipped; the swing is skipped.");
            RequestTransition(STPlayerState.Other);
            return;
        }
        weapon.ResetDefault();
        if (weapon is BattleAxe axe)
        {
            if (m_activeFightInput) axe.Strain();
            else axe.Fight();
        }
        else if (weapon.hasCombo)
        {
            if (m_timerCombo is not null) StopCoroutine(m_timerCombo);
            m_timerCombo = null;
            weapon.ComboUpdate();
        }
        else weapon.Fight();
    }

    private void OnFsmFightExit()
    {
        m_velocityXMultiplier = 1f;
        m_stats.isFight = false;
        m_lockChangeFaceDirection = false;
        UpdateFaceDirection();
        (m_weapon as BattleAxe)?.CancelStrainIfNeeded();
        if (m_timerCombo is not null) StopCoroutine(m_timerCombo);
        m_timerCombo = StartCoroutine(ICombo());
    }

    private IEnumerator ICombo()
    {
        yield return new WaitForSeconds(m_timeSaveCombo);
        m_bonusFight = false;
        m_weapon?.ResetCombo();
        m_timerCombo = null;
    }

    /// <summary>The swing's "attack" event: the hero keeps facing its target while the strike lands.</summary>
    public void OnWeaponHit()
    {
        if (State == STPlayerState.Fight) m_lockChangeFaceDirection = true;
    }

    /// <summary>The swing's "repeat" event: a new swing may start, and a queued one starts now.</summary>
    public void OnWeaponRepeat()
    {
        m_canRepeatFight = true;
        if (State != STPlayerState.Fight) return;
        m_lockChangeFaceDirection = false;
        UpdateFaceDirection();
        if (m_bonusFight && !m_isDead && State != STPlayerState.Lock) OnFsmFightEnter();
    }

    // ---- dash -----------------------------------------------------------------------------------------

    public void OnDash()
    {
        if (State == STPlayerState.Lock || !m_activeDash || m_ignoreVelocity) return;
        bool grounded = m_stats.isGround;
        if (grounded && !m_canDash) return;
        if (!grounded && m_airDashCounter <= 0) return;
        RequestTransition(STPlayerState.Dash);
    }

    private void OnFsmDashEnter()
    {
        if (!m_stats.isGround) m_airDashCounter--;
        m_stats.Dash();
        m_timerDash = StartCoroutine(IDash());
    }

    /// <summary>Straight ahead at dash speed, never falling below where it began, until the time is up or the state changes.</summary>
    private IEnumerator IDash()
    {
        m_canDash = false;
        float start = Time.time;
        m_baseVelocX = m_faceDirection * m_dashSpeed;
        var body = m_physicBody;
        if (body is not null) body.velocity = new Vector2(body.velocity.X, 0f);
        float startY = body?.position.Y ?? 0f;
        while (Time.time - start < m_dashTimeDuration && State == STPlayerState.Dash)
        {
            yield return new WaitForFixedUpdate();
            if (State != STPlayerState.Dash || body is null || !body) break;
            body.velocity = new Vector2(body.velocity.X, 0f);
            if (body.position.Y < startY) body.position = new Vector2(body.position.X, startY);
        }
        m_timerDash = null;
        m_airJumpCounter = M_MAX_AIR_JUMP;
        RequestTransition(STPlayerState.Other);
    }

    private void OnFsmDashExit()
    {
        if (m_timerDash is not null) StopCoroutine(m_timerDash);
        m_timerDash = null;
        m_stats.isDash = false;
        if (m_moveInput != MoveDirection.None)
        {
            m_moveDirection = m_moveInput;
            UpdateMove(true);
        }
        else
        {
            m_baseVelocX = 0f;
            m_stats.speedX = 0f;
        }
        StartCoroutine(IDashRefesh());
    }

    private IEnumerator IDashRefesh()
    {
        yield return new WaitForSeconds(m_dashTimeIdle);
        m_canDash = true;
    }

    public void OnActivateDash(bool toActive) => m_activeDash = toActive;

    /// <summary>The dash orb: everything ready again, and a dash under way starts over at full length.</summary>
    public void RenewDash()
    {
        m_airDashCounter = M_MAX_AIR_DASH;
        m_canDash = true;
        if (m_timerDash is not null) StopCoroutine(m_timerDash);
        m_timerDash = null;
        if (State == STPlayerState.Dash) OnFsmDashEnter();
    }

    // ---- hurt, knockback, immunity ----------------------------------------------------------------------

    public void OnImmunity(bool active, bool fromHit)
    {
        if (State == STPlayerState.Lock) return;
        if (m_timerImmunity is not null) StopCoroutine(m_timerImmunity);
        m_timerImmunity = null;
        if (active) m_timerImmunity = StartCoroutine(IImmunity(fromHit));
    }

    public void OnHurt(DamageDealerInfo damage)
    {
        if (State == STPlayerState.Lock) return;
        m_hitCache = damage;
        // A killing hit while already hurt (the lava clears the immunity first) would be dropped as Hurt to
        // Hurt and leave the hero alive at no hit points with the controls gone: it dies here instead.
        if (State == STPlayerState.Hurt && m_isDead)
        {
            OnDead();
            return;
        }
        RequestTransition(STPlayerState.Hurt);
    }

    private void OnFsmHurtEnter()
    {
        (m_weapon as BattleAxe)?.CancelStrainIfNeeded();
        m_bonusFight = false;
        m_weapon?.ResetCombo();
        if (m_isDead) OnDead();
        else m_stats.Hurt();
    }

    /// <summary>The animator entered its hurt state: the knockback starts now, not at the hit.</summary>
    public void OnHitStart()
    {
        if (HeroClock.ApproximatelyZero(m_baseKnockbackStrength))
        {
            if (m_physicBody is { } body) body.velocity = Vector2.Zero;
            return;
        }
        if (m_hitCache?.attacker is { } attacker && attacker)
            Knockback(new Vector2(attacker.position.X, attacker.position.Y), m_baseKnockbackStrength, m_baseKnockbackTime);
    }

    /// <summary>
    /// While hurt (or until a hit's hurt reaction begins) the immunity waits; then, unless the hero is
    /// locked, it blinks for 1.5 s and ends.
    /// </summary>
    private IEnumerator IImmunity(bool fromHit)
    {
        while (true)
        {
            if (State == STPlayerState.Hurt) fromHit = false;
            if (State != STPlayerState.Hurt && !fromHit) break;
            yield return new WaitForEndOfFrame();
        }
        if (State == STPlayerState.Lock) yield break;
        m_stats.isBlink = true;
        yield return new WaitForSeconds(ImmunityBlinkSeconds);
        m_stats.isBlink = false;
        m_timerImmunity = null;
        STGameController.UpdatePlayerImmunity(false, false);
    }

    public void Knockback(Vector2 sourcePosition, float knockbackStrength, float time)
    {
        if (m_physicBody is not { } body) return;
        var d = Vector2.Normalize(transform.position.X > sourcePosition.X ? new Vector2(1f, 0.5f) : new Vector2(-1f, 0.5f));
        body.velocity = d * knockbackStrength;
        if (m_timerIgnoreVelocity is not null) StopCoroutine(m_timerIgnoreVelocity);
        m_timerIgnoreVelocity = StartCoroutine(IIgnoreVelocity(time));
    }

    private IEnumerator IIgnoreVelocity(float time)
    {
        if (HeroClock.ApproximatelyZero(time))
        {
            yield return new WaitForEndOfFrame();
            yield break;
        }
        m_ignoreVelocity = true;
        yield return new WaitForSeconds(time);
        m_ignoreVelocity = false;
        m_timerIgnoreVelocity = null;
    }

    /// <summary>A swing struck the wall the hero faces: it bounces back off it.</summary>
    public void WallKnockback()
        => Knockback(new Vector2(transform.position.X + m_faceDirection, transform.position.Y), m_wallKnockbackStrength, m_wallKnockbackTime);

    // ---- death, revive, finish ---------------------------------------------------------------------------

    public void OnDead()
    {
        m_stats.Dead();
        m_baseVelocX = 0f;
        m_extendVelocityX = 0f;
        (m_weapon as BattleAxe)?.CancelStrainIfNeeded();
        RequestTransition(STPlayerState.Lock);
    }

    private void OnFsmLockEnter()
    {
        m_baseVelocX = 0f;
        if (m_physicBody is { } body) body.velocity = new Vector2(0f, body.velocity.Y);
    }

    public void OnRevive(Vector2? position)
    {
        m_baseVelocX = 0f;
        m_extendVelocityX = 0f;
        m_canDash = true;
        m_moveDirection = MoveDirection.None;
        m_stats.isDead = false;
        StartCoroutine(IRevive());
        RequestTransition(STPlayerState.Other);
    }

    /// <summary>The controls come back once the hero stands on the ground again.</summary>
    private IEnumerator IRevive()
    {
        while (!m_stats.isGround) yield return new WaitForEndOfFrame();
        GameController.ResumePlayer();
    }

    public void OnFinish(Vector2 startFinishPoint, Vector2 finishPoint)
    {
        RequestTransition(STPlayerState.Lock);
        m_stats.Finish();
        StartCoroutine(IFinish());
    }

    private IEnumerator IFinish()
    {
        if (m_physicBody is { } body) body.velocity = new Vector2(0f, body.velocity.Y);
        while (!m_stats.isGround) yield return new WaitForEndOfFrame();
        m_stats.isFinish = true;
    }
}
