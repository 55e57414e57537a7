/*
 * Presents the hero and reports back when animations reach points the game logic depends on. Awake
 * subscribes to game events, and Start dresses the skeleton and hooks its animation events.
 * Equipping a weapon builds a copy, hands it to STPlayerStats and subscribes to its charge and
 * strike events; those play animations whose end asks the controller for the Other state.
 * Hit-stops and slow motions are coroutines that change the shared game clock, and their handles
 * are kept so that death or destruction can restore it. OnDestroy must undo each subscription made
 * along the way.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The hero's picture and sound: it dresses the skeleton (skin and weapon), builds the equipped weapon,
/// plays sounds and effects, stops or slows the game clock for hit-stops and slow motions, and closes the
/// loop between the animations and the logic: skeletal events and animator state changes become calls and
/// messages back to the controller and the weapon, and the end of the death or win animation ends the level.
/// </summary>
[RequireComponent(typeof(STPlayerStats))]
public sealed class STPlayerView : Behaviour
{
    /// <summary>
    /// Real seconds the clock stands still in a hit-stop, about 0.33.
    /// </summary>
    public const float M_HIT_TIME_FREEZE = 1f / 3f;
    /// <summary>
    /// Delay before a spawned effect copy is destroyed, passed to Destroy at the moment it is
    /// spawned.
    /// </summary>
    public const float EffectSeconds = 3f;
    public const float ReviveHiddenSeconds = 0.15f;
    /// <summary>
    /// A dash that ends before this delay shows no ghost trail, because leaving "Dash" stops the
    /// waiting routine.
    /// </summary>
    public const float GhostDelaySeconds = 0.1f;
    /// <summary>
    /// With the default 0.2 real seconds of m_slowMotionFightTime, only 0.2 × 0.05 = 0.01 seconds
    /// of game time pass during the effect.
    /// </summary>
    public const float AttackSlowScale = 0.05f;
    /// <summary>
    /// With the default 0.5 real seconds of m_slowMotionDashTime, 0.5 × 0.2 = 0.1 seconds of game
    /// time pass.
    /// </summary>
    public const float DashSlowScale = 0.2f;

    public float m_slowMotionFightTime = 0.2f;
    /// <summary>
    /// Real seconds; exactly 0 turns the dash slow motion off but leaves the shake.
    /// </summary>
    public float m_slowMotionDashTime = 0.5f;
    /// <summary>
    /// A zero vector means no vibration after a dash slow motion.
    /// </summary>
    public Vector2 m_dashShakeForce;
    public bool m_activeSoundFight;
    public Transform? m_hitPosition;
    public SkeletonRenderer? m_skeletonAnimation;
    public GameObject? m_fxJump;
    public GameObject? m_fxHit;
    public GameObject? m_fxHitWall;
    public GameObject? m_fxCritical;
    public GameObject? m_fxHeal;
    public GameObject? m_fxDash;
    public GameObject? m_fxExplosion;
    public SkeletonGhost? m_ghost;
    public GameObject? m_magnet;
    public Animator? m_animator;
    public AudioClip? m_clipJumpGround, m_clipJumpAir, m_clipFightWall, m_clipSlide, m_clipDash, m_clipDead, m_clipFinish, m_clipHitEffect, m_clipHitVoice;
    public AudioClip[] m_clipFootSteps = [];

    /// <summary>
    /// The latest hit, null until the first one. SpawnHitEffect needs its attacker to place the
    /// effect, so the hit must be stored before the animation event that spawns it.
    /// </summary>
    [NonSerialized] private DamageDealerInfo? m_hitCache;
    /// <summary>
    /// Handle of the delayed ghost trail, null once the trail has started or the dash is over.
    /// </summary>
    [NonSerialized] private Coroutine? m_timerDash;
    [NonSerialized] private Coroutine? m_timerDashSlowMotion;
    /// <summary>
    /// Chosen at each start of "Run" and reused for each step of that run; null until the hero
    /// first runs.
    /// </summary>
    [NonSerialized] private AudioClip? m_soundFootStep;
    [NonSerialized] private GameObject? m_soundSlide;
    [NonSerialized] private STPlayerStats m_stats = null!;
    /// <summary>
    /// Kept apart from m_stats.weapon, which already points to the new weapon by the time the old
    /// one's handlers are removed.
    /// </summary>
    [NonSerialized] private Weapon? _subscribedWeapon;
    [NonSerialized] private bool _skeletonHooked;
    /// <summary>
    /// Handles of routines that may be holding the clock. Finished ones are dropped when ClockHolds
    /// is read, so read the count through that property and not from the list.
    /// </summary>
    [NonSerialized] private readonly List<Coroutine> _clockRoutines = new();
    [NonSerialized] private readonly HashSet<string> _reportedEmpty = new(StringComparer.Ordinal);

    public Weapon? m_currentWeapon => m_stats.weapon;
    /// <summary>Hit-stops and slow motions running now (each restores the clock when it ends).</summary>
    public int ClockHolds
    {
        get
        {
            // A routine that ended or was stopped (a stop does not run its end) no longer holds the clock.
            _clockRoutines.RemoveAll(c => c.IsDone);
            return _clockRoutines.Count;
        }
    }

    /// <summary>
    /// These events are static and outlive the hero, so each subscription here needs its match in
    /// OnDestroy; otherwise a destroyed view would still be called.
    /// </summary>
    protected override void Awake()
    {
        m_stats = GetComponent<STPlayerStats>()!;
        ReportMissingFields();
        STGameController.updatePlayerHpEvent += OnUpdateHp;
        STGameController.hitPlayerEvent += OnHit;
        GameController.changeSkinEvent += OnChangeSkin;
        GameController.activeMagnetEvent += OnActiveMagnet;
        GameController.buffHeartEvent += OnBuffHeart;
        GameController.loadSavePointEvent += OnRevive;
        MainController.equipWeaponEvent += OnEquipWeapon;
    }

    /// <summary>Every picture, effect and sound the view uses must be set; each one missing is said once, at creation.</summary>
    private void ReportMissingFields()
    {
        // Reports and carries on: each use of these fields tests for null again, so a missing
        // asset costs its effect and not the hero.
        void Need(object? value, string field)
        {
            if (value is null) Log.Error($"{HeroContent.TemplateFile}: '{name}': STPlayerView.{field} is not set.");
        }
        Need(m_skeletonAnimation, nameof(m_skeletonAnimation));
        Need(m_animator, nameof(m_animator));
        Need(m_hitPosition, nameof(m_hitPosition));
        Need(m_fxJump, nameof(m_fxJump));
        Need(m_fxHit, nameof(m_fxHit));
        Need(m_fxHitWall, nameof(m_fxHitWall));
        Need(m_fxCritical, nameof(m_fxCritical));
        Need(m_fxHeal, nameof(m_fxHeal));
        Need(m_fxDash, nameof(m_fxDash));
        Need(m_fxExplosion, nameof(m_fxExplosion));
        Need(m_ghost, nameof(m_ghost));
        Need(m_magnet, nameof(m_magnet));
        Need(m_clipJumpGround, nameof(m_clipJumpGround));
        Need(m_clipJumpAir, nameof(m_clipJumpAir));
        Need(m_clipFightWall, nameof(m_clipFightWall));
        Need(m_clipSlide, nameof(m_clipSlide));
        Need(m_clipDash, nameof(m_clipDash));
        Need(m_clipDead, nameof(m_clipDead));
        Need(m_clipFinish, nameof(m_clipFinish));
        Need(m_clipHitEffect, nameof(m_clipHitEffect));
        Need(m_clipHitVoice, nameof(m_clipHitVoice));
        if (m_clipFootSteps.Length == 0) Log.Error($"{HeroContent.TemplateFile}: '{name}': STPlayerView.m_clipFootSteps is empty; the hero runs in silence.");
    }

    /// <summary>
    /// Dresses the skeleton before listening to it. The weapon object is not built here but in
    /// OnEquipWeapon.
    /// </summary>
    protected override void Start()
    {
        if (m_skeletonAnimation is { } skeleton) GameExtension.SetMixSkin(skeleton, MainModel.CurrentSkin, MainModel.CurrentWeapon);
        HookSkeleton();
    }

    private void HookSkeleton()
    {
        // The flag is raised only once an animation state is found, so a second call cannot
        // subscribe twice and OnDestroy removes only what was added.
        if (_skeletonHooked || m_skeletonAnimation?.AnimationState is not { } state) return;
        _skeletonHooked = true;
        state.Event += OnAnimationEvent;
        state.Complete += OnAnimationComplete;
    }

    protected override void OnDestroy()
    {
        STGameController.updatePlayerHpEvent -= OnUpdateHp;
        STGameController.hitPlayerEvent -= OnHit;
        GameController.changeSkinEvent -= OnChangeSkin;
        GameController.activeMagnetEvent -= OnActiveMagnet;
        GameController.buffHeartEvent -= OnBuffHeart;
        GameController.loadSavePointEvent -= OnRevive;
        MainController.equipWeaponEvent -= OnEquipWeapon;
        UnhookWeapon();
        if (_skeletonHooked && m_skeletonAnimation?.AnimationState is { } state)
        {
            state.Event -= OnAnimationEvent;
            state.Complete -= OnAnimationComplete;
        }
        // The clock is shared by the whole game. Destroying the hero in the middle of a hit-stop
        // would otherwise leave time at 0 with no routine left to restart it.
        if (ClockHolds > 0) HeroClock.Set(1f);
    }

    // ---- the weapon -----------------------------------------------------------------------------------

    public void OnEquipWeapon(string skin)
    {
        var config = ConfigLoader.instance?.config?.GetWeaponBySkinName(skin);
        // An unknown skin, or a configuration entry without a weapon reference, leaves the current
        // weapon and look as they are.
        if (config?.weapon is not { } reference) return;
        if (m_skeletonAnimation is { } skeleton) GameExtension.SetMixSkin(skeleton, MainModel.CurrentSkin, skin);
        // Used only to name the exact configuration entry if loading the template fails.
        int index = ConfigLoader.instance!.config!.m_weapons.IndexOf(config);
        var template = HeroTemplates.Get(reference.address, HeroContent.ConfigFile, $"GameConfigObject/m_weapons[{index}]/weapon", "address");
        if (template is null) return;
        // The copy becomes a child of the hero and its local position and rotation are zeroed, so
        // it moves with the hero whatever offset the template had.
        var copy = Instantiate(template, transform, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = 0f;
        // Destroys the previous weapon and initialises the new one. UnhookWeapon can still follow,
        // because it works from _subscribedWeapon and not from the stats.
        m_stats.UpdateWeapon(copy);
        UnhookWeapon();
        // Null when the template has no Weapon component; UpdateWeapon has logged that, and
        // nothing is subscribed.
        if (m_stats.weapon is { } weapon)
        {
            _subscribedWeapon = weapon;
            weapon.strainEvent += OnStrain;
            weapon.fightEvent += OnFight;
            weapon.strainFullEvent += OnStrainFull;
        }
    }

    /// <summary>
    /// Does nothing when no weapon is subscribed, so it can be called before the first weapon and
    /// again on destruction. Clearing the field keeps handlers from being removed twice.
    /// </summary>
    private void UnhookWeapon()
    {
        if (_subscribedWeapon is not { } w) return;
        w.strainEvent -= OnStrain;
        w.fightEvent -= OnFight;
        w.strainFullEvent -= OnStrainFull;
        _subscribedWeapon = null;
    }

    /// <summary>The weapon strikes: its swing plays on track 0, and the end of the swing frees the hero.</summary>
    private void OnFight()
    {
        // Runs before the checks, so the full-charge flash is released even if no swing can be
        // played.
        CancelStrain();
        if (m_currentWeapon is not { } weapon || m_skeletonAnimation?.AnimationState is not { } state) return;
        var animation = weapon.fightAnimation;
        // The name is looked up first so that SetAnimation is called only for an animation the rig
        // has; a missing one gives null and takes the error path below.
        var entry = m_skeletonAnimation.SkeletonData?.FindAnimation(animation) is null ? null : state.SetAnimation(0, animation, false);
        if (entry is null)
        {
            // A swing the rig lacks would hold the hero in its fight state for good.
            Log.Error($"{HeroContent.RigAddress}: the hero's skeleton has no animation '{animation}' for weapon '{weapon.skin}'; the swing is skipped.");
            RequestOther();
            return;
        }
        // Subscribed on this one track entry, so other animations finishing on the skeleton do not
        // free the hero.
        entry.Complete += _ => RequestOther();
    }

    private void RequestOther()
    {
        // Can arrive from an animation callback after the view is gone, hence the test of `this`
        // before looking for the controller.
        if (this && GetComponent<STPlayerController>() is { } hero) hero.RequestTransition(STPlayerState.Other);
    }

    /// <summary>The axe loops its charge on track 0 while charging.</summary>
    private void OnStrain()
    {
        // Other weapons have no charge animation here and are ignored. PlayableOnRig has already
        // checked the skeleton and its state, which is what makes the `!` operators valid.
        if (m_currentWeapon is BattleAxe axe && PlayableOnRig(axe.strainAnimation, axe)) m_skeletonAnimation!.AnimationState!.SetAnimation(0, axe.strainAnimation, true);
    }

    /// <summary>The full charge flashes once on track 10, over the charge.</summary>
    private void OnStrainFull()
    {
        // An empty name means the axe has no flash and is passed over silently; a name the rig
        // lacks is logged.
        if (m_currentWeapon is BattleAxe { strainFullAnimation.Length: > 0 } axe && PlayableOnRig(axe.strainFullAnimation, axe))
            m_skeletonAnimation!.AnimationState!.SetAnimation(10, axe.strainFullAnimation, false);
    }

    /// <summary>
    /// A missing skeleton returns false without a message, since ReportMissingFields covers the
    /// unset field; only a missing animation is logged here.
    /// </summary>
    private bool PlayableOnRig(string animation, Weapon weapon)
    {
        if (m_skeletonAnimation?.AnimationState is null) return false;
        if (m_skeletonAnimation.SkeletonData?.FindAnimation(animation) is not null) return true;
        Log.Error($"{HeroContent.RigAddress}: the hero's skeleton has no animation '{animation}' for weapon '{weapon.skin}'.");
        return false;
    }

    /// <summary>
    /// Queues an empty animation behind whatever is on track 10, with a 0.1 second mix, so the
    /// flash fades out instead of vanishing. Track 0 is not affected.
    /// </summary>
    private void CancelStrain() => m_skeletonAnimation?.AnimationState?.AddEmptyAnimation(10, 0.1f, 0f);

    // ---- skeleton events --------------------------------------------------------------------------------

    private void OnAnimationEvent(TrackEntry entry, AnimationEvent e)
    {
        // Event names come from the skeleton's animation data; a name not listed here is ignored,
        // so renaming one in the rig silently disables its case.
        switch (e.Name)
        {
            case "attack":
                // The weapon begins its hit before the hero's other components hear "OnWeaponHit",
                // so their handlers find it already started.
                m_currentWeapon?.StartHit();
                gameObject.SendMessage("OnWeaponHit");
                break;
            case "repeat":
                // Closes the weapon's hit window before the message goes out, so a handler of
                // "OnWeaponRepeat" sees a strike that is over.
                if (m_currentWeapon is { } w) w.canHit = false;
                if (m_activeSoundFight) PlayFightVoice();
                gameObject.SendMessage("OnWeaponRepeat");
                break;
            case "idle_freeze": StartClockRoutine(IHit()); break;
            case "foot_step":
                if (m_soundFootStep is not null) SoundManager.PlayOneShot(m_soundFootStep);
                break;
            case "fx_attack": StartClockRoutine(ISlowMotion()); break;
            case "shake": GameController.ShakeCamera(); break;
        }
    }

    /// <summary>
    /// A missing configuration or skin gives an empty list, which Pick reports. The skin's name is
    /// part of the message, so each skin with no voices is reported once.
    /// </summary>
    private void PlayFightVoice()
    {
        var skin = ConfigLoader.instance?.config?.GetSkin(MainModel.CurrentSkin);
        var voices = skin?.fightVoices ?? [];
        if (Pick(voices, $"{HeroContent.ConfigFile}: GameConfigObject/m_skins[\"{MainModel.CurrentSkin}\"]: fightVoices") is { } clip)
            SoundManager.PlaySound(clip, false, false);
    }

    /// <summary>
    /// Names are compared whatever the track. Looping animations complete on each pass, so "dead"
    /// and "win" must be played without a loop to end the level a single time.
    /// </summary>
    private void OnAnimationComplete(TrackEntry entry)
    {
        if (entry.Animation.Name == "dead") GameController.RestartLevel();
        else if (entry.Animation.Name == "win") GameController.CompleteLevel();
    }

    // ---- animator states ------------------------------------------------------------------------------

    public void OnStateEnter(string state)
    {
        // The strings are animator state names, and the cases must match them exactly. States not
        // listed need no reaction from the view.
        switch (state)
        {
            case "Hurt-1":
                GameController.ShakeCamera();
                gameObject.SendMessage("OnHitStart");
                break;
            case "Dash":
                Play(m_clipDash);
                // The dash effect appears only when the dash starts on the ground; the sound and
                // the ghost trail do not depend on that.
                if (m_animator is { } a && a.GetBool(STPlayerStats.M_VARIABLE_IS_GROUND)) m_fxDash?.SetActive(true);
                // Stops a trail still waiting from an earlier dash, so that the delay is counted
                // from this one.
                if (m_timerDash is not null) StopCoroutine(m_timerDash);
                m_timerDash = StartCoroutine(IDash());
                break;
            case "Run":
                // The message is built only for an empty list: this runs at every start of a run.
                m_soundFootStep = m_clipFootSteps.Length > 0 ? m_clipFootSteps[RandomValue.Range(0, m_clipFootSteps.Length)]
                    : Pick(m_clipFootSteps, $"{HeroContent.TemplateFile}: '{name}': STPlayerView.m_clipFootSteps");
                // Movement is allowed from the moment the animator really enters "Run", and
                // withdrawn in OnStateExit.
                m_stats.isMove = true;
                break;
            case "Slide":
                // Removes a slide sound still left from an earlier entry, because the field can
                // hold only one and overwriting it would lose the means to stop it.
                if (m_soundSlide is { } old && old) Destroy(old);
                m_soundSlide = m_clipSlide is null ? null : SoundManager.PlaySound(m_clipSlide, true, false);
                gameObject.SendMessage("OnSlideStart");
                break;
            case "Dead":
                Play(m_clipDead);
                Dead();
                break;
            case "Finish": Play(m_clipFinish); break;
        }
    }

    public void OnStateExit(string state)
    {
        switch (state)
        {
            case "Fight":
                // Also covers a swing broken off before its "repeat" event, which would otherwise
                // leave the weapon able to hit.
                if (m_currentWeapon is { } w) w.canHit = false;
                CancelStrain();
                break;
            // The end of the hurt animation is what releases the hero from being hurt, just as the
            // end of a swing releases it from fighting.
            case "Hurt-1": RequestOther(); break;
            case "Dash":
                // A short dash can end while the trail is still waiting. Stopping the routine
                // first keeps it from switching the trail on after the dash.
                if (m_timerDash is not null) StopCoroutine(m_timerDash);
                m_timerDash = null;
                m_ghost?.SetGhosting(false);
                m_fxDash?.SetActive(false);
                break;
            // Sent when the turning animation is left, not when it starts, so listeners react once
            // the turn has been shown.
            case "Run-Flip": gameObject.SendMessage("OnFlip"); break;
            case "Run": m_stats.isMove = false; break;
            case "Slide":
                if (m_soundSlide is { } s && s) Destroy(s);
                m_soundSlide = null;
                break;
        }
    }

    /// <summary>
    /// Waits in game time, so a slowed clock lengthens the delay in real time. Clearing the handle
    /// marks that nothing is left to stop.
    /// </summary>
    private IEnumerator IDash()
    {
        yield return new WaitForSeconds(GhostDelaySeconds);
        m_ghost?.SetGhosting(true);
        m_timerDash = null;
    }

    // ---- death ------------------------------------------------------------------------------------------

    /// <summary>
    /// Stops every routine of the view; a hit-stop or slow motion cut short here would leave the clock
    /// stopped or slowed (and at 0 the death animation would never end), so the clock goes back to 1.
    /// </summary>
    private void Dead()
    {
        // Must be read before the routines are stopped: a stopped routine counts as done, so
        // afterwards ClockHolds would report 0 and the clock would not be restored.
        bool heldClock = ClockHolds > 0;
        StopAllCoroutines();
        _clockRoutines.Clear();
        if (heldClock) HeroClock.Set(1f);
        m_timerDashSlowMotion = null;
        // Stopping the coroutines may cut IRevive short while the hero is transparent; full
        // opacity makes sure the death is seen.
        if (m_skeletonAnimation?.Skeleton is { } skeleton) skeleton.Color = new Color(1f, 1f, 1f, 1f);
        m_fxDash?.SetActive(false);
        m_ghost?.SetGhosting(false);
        m_timerDash = null;
        SpawnHitEffect();
    }

    private void SpawnHitEffect()
    {
        // Nothing is spawned before the first hit, after the attacker has been destroyed, or
        // without a template.
        if (m_hitCache?.attacker is not { } attacker || !attacker || m_fxHit is not { } template) return;
        // The midpoint between the two: an attacker at x = 4 and a hero at x = 2 put the effect at
        // x = 3.
        var mid = (attacker.position + transform.position) * 0.5f;
        var fx = Instantiate(template, m_stats.parent, true);
        fx.transform.position = mid;
        fx.SetActive(true);
        Destroy(fx, EffectSeconds);
    }

    // ---- the clock ---------------------------------------------------------------------------------------

    /// <summary>Starts a hit-stop or slow motion and keeps its handle, so a death can tell whether the clock is held.</summary>
    private Coroutine StartClockRoutine(IEnumerator routine)
    {
        var c = StartCoroutine(routine);
        // A routine can finish inside StartCoroutine, as a dash with zero slow-motion time does,
        // and then has no hold on the clock to record.
        if (!c.IsDone) _clockRoutines.Add(c);
        return c;
    }

    private IEnumerator IHit()
    {
        if (m_clipHitEffect is not null) SoundManager.PlaySound(m_clipHitEffect, false, false, unpause: true);
        SpawnHitEffect();
        // Lets the frame with the new effect be drawn before time stops, so the freeze shows the
        // impact.
        yield return new WaitForEndOfFrame();
        HeroClock.Set(0f);
        // Has to be a real-time wait: one in game time would never end with the clock at 0.
        yield return new WaitForSecondsRealtime(M_HIT_TIME_FREEZE);
        HeroClock.Set(1f);
        Play(m_clipHitVoice);
    }

    /// <summary>
    /// Waits in real time, so the slowed clock does not stretch the effect.
    /// </summary>
    private IEnumerator ISlowMotion()
    {
        HeroClock.Set(AttackSlowScale);
        yield return new WaitForSecondsRealtime(m_slowMotionFightTime);
        // A pause that began meanwhile stays in force.
        if (!HeroClock.ApproximatelyZero(Time.timeScale)) HeroClock.Set(1f);
    }

    /// <summary>
    /// A stopped routine does not restore the clock, but its replacement sets the scale again and
    /// restores it at the end. Repeated calls therefore extend the slow motion instead of letting
    /// an old routine end it early.
    /// </summary>
    public void OnDashContinue()
    {
        if (m_timerDashSlowMotion is not null) StopCoroutine(m_timerDashSlowMotion);
        m_timerDashSlowMotion = StartClockRoutine(IDashSlowMotion());
    }

    private IEnumerator IDashSlowMotion()
    {
        if (m_slowMotionDashTime != 0f)
        {
            HeroClock.Set(DashSlowScale);
            yield return new WaitForSecondsRealtime(m_slowMotionDashTime);
            HeroClock.Set(1f);
        }
        // Runs after the clock is back to 1, or at once when the slow motion is turned off.
        if (m_dashShakeForce != Vector2.Zero) GameController.VibrateCustom(new Vector3(m_dashShakeForce.X, m_dashShakeForce.Y, 0f), 0.4f);
        m_timerDashSlowMotion = null;
    }

    // ---- jumps and strikes ------------------------------------------------------------------------------

    public void OnJumpView(int index)
    {
        string animation;
        // Index 1 is the jump in the air and 0 the jump from the ground; any other value plays
        // neither sound nor effect.
        if (index == 1)
        {
            Play(m_clipJumpAir);
            animation = "jump_double";
        }
        else if (index == 0)
        {
            Play(m_clipJumpGround);
            animation = "jump";
        }
        else return;
        StartCoroutine(IFXJump(animation));
    }

    /// <summary>
    /// The wait comes between activating the copy and using its skeleton, and the copy is tested
    /// again because it may have been destroyed meanwhile.
    /// </summary>
    private IEnumerator IFXJump(string animation)
    {
        if (m_fxJump is not { } template) yield break;
        var copy = Instantiate(template, m_stats.parent, true);
        copy.SetActive(true);
        yield return new WaitForEndOfFrame();
        if (copy && copy.GetComponentInChildren<SkeletonRenderer>() is { AnimationState: { } state })
        {
            // A skeleton without the named animation has nothing to show, so its copy goes at
            // once. A copy with no usable skeleton is removed after EffectSeconds instead.
            if (state.SetAnimation(0, animation, false) is null) Destroy(copy);
        }
        else if (copy) Destroy(copy, EffectSeconds);
    }

    public void OnBeatCritical() => SpawnAtHitPosition(m_fxCritical);
    public void OnBeatNormal() => SpawnAtHitPosition(m_fxCritical);

    public void OnBeatWall()
    {
        Play(m_clipFightWall);
        SpawnAtHitPosition(m_fxHitWall);
    }

    private void SpawnAtHitPosition(GameObject? template)
    {
        if (template is null) return;
        var fx = Instantiate(template, m_stats.parent, true);
        // Falls back to the hero's own position when the marker is unset or destroyed, so the
        // effect still appears.
        fx.transform.position = (m_hitPosition is { } p && p ? p : transform).position;
        fx.SetActive(true);
        Destroy(fx, EffectSeconds);
    }

    // ---- bus --------------------------------------------------------------------------------------------

    private void OnUpdateHp(int last, int current)
    {
        // Only a drop in health is skipped: 2 to 3 shows the effect and so does 3 to 3, but 3 to 2
        // does not.
        if (current < last || m_fxHeal is not { } template) return;
        // Unlike the strike effects, this one is a child of the hero and follows it.
        var fx = Instantiate(template, transform, false);
        fx.transform.localPosition = Vector3.Zero;
        fx.SetActive(true);
        Destroy(fx, EffectSeconds);
    }

    /// <summary>From the hit event and from area damage reaching one of the hero's colliders: only kept.</summary>
    public void OnHit(DamageDealerInfo damage) => m_hitCache = damage;

    private void OnChangeSkin(string skin)
    {
        if (m_fxExplosion is { } template)
        {
            // Placed under the hero's parent at its current position, so the burst stays behind if
            // the hero moves.
            var fx = Instantiate(template, m_stats.parent, true);
            fx.transform.position = transform.position;
            fx.SetActive(true);
            Destroy(fx, EffectSeconds);
        }
        // The stored weapon, not one on trial.
        if (m_skeletonAnimation is { } skeleton) GameExtension.SetMixSkin(skeleton, skin, MainModel.currentWeapon);
    }

    private void OnActiveMagnet() => m_magnet?.SetActive(true);

    private void OnBuffHeart(Vector2 savePoint)
    {
        // Only the alpha changes: the hero becomes invisible but stays active, so its components
        // keep running until IRevive shows it again.
        if (m_skeletonAnimation?.Skeleton is { } skeleton) skeleton.Color = new Color(1f, 1f, 1f, 0f);
        transform.position = new Vector3(savePoint.X, savePoint.Y, 0f);
        // The physics body is moved along with the transform, so the simulation does not keep
        // working from the old place.
        if (GetComponent<Rigidbody2D>() is { } body) body.position = savePoint;
    }

    /// <summary>
    /// The position is not used here; this handler only hides the hero briefly and shows it again.
    /// </summary>
    private void OnRevive(Vector2? position) => StartCoroutine(IRevive());

    private IEnumerator IRevive()
    {
        if (m_skeletonAnimation?.Skeleton is { } hidden) hidden.Color = new Color(1f, 1f, 1f, 0f);
        // Counted in game time, so the hero stays hidden for as long as the clock stands at 0.
        yield return new WaitForSeconds(ReviveHiddenSeconds);
        if (m_skeletonAnimation?.Skeleton is { } shown) shown.Color = new Color(1f, 1f, 1f, 1f);
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) SoundManager.PlaySound(clip, false, false);
    }

    /// <summary>A clip at random; from an empty list nothing plays, and the list is named once.</summary>
    private AudioClip? Pick(AudioClip[] clips, string what)
    {
        // The upper bound has to be exclusive for the index to be valid: three clips give 0, 1 or
        // 2.
        if (clips.Length > 0) return clips[RandomValue.Range(0, clips.Length)];
        // Add returns false for a text already in the set, which keeps a repeated call from
        // filling the log.
        if (_reportedEmpty.Add(what)) Log.Error($"{what} is empty; nothing is played.");
        return null;
    }
}
