/*
 * Runs the golem's fight as a chain in which the end of one body animation starts the next attack.
 * OnAppear plays the intro, and StartBoss begins the first raise and slam. From there
 * OnAnimComplete picks the next step, while OnAnimEvent releases bullets and sweeps partway
 * through an animation. The hands follow orders: the golem sets their animation, tween target and
 * hit box, and steers no attack by their own animations. After two slams the hands return, and
 * health decides between the ring and the second-stage picks; a ring or fourth skill ends in a
 * stun, which leads back to the slams.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The giant golem of the sky terrace: a body that never moves and two separate hands that do the fighting.
/// The hands rise and slam where the hero stood, sweep across the terrace and return; the body fires rings of
/// bullets and, in its second stage, an aimed big bullet, after which the golem stands stunned and can be
/// beaten freely. The hero damages only the body; the hands hurt on contact while their hit boxes are on.
/// Its sounds are plain, not positional.
/// </summary>
public sealed class STBossGiantGolem : STObjectBoss
{
    /// <summary>
    /// Apart from the body's left and right slams and sweeps and the ring, these names are played
    /// on the hands too, so both rigs need them.
    /// </summary>
    public const string ANIM_APPEAR = "appear", ANIM_IDLE = "idle", ANIM_RAISE = "skill_1_1", ANIM_HOLD = "skill_1_2",
        ANIM_SLAM_L = "skill_1_3_L", ANIM_SLAM_R = "skill_1_3_R", ANIM_RETURN = "skill_1_4", ANIM_RING = "skill_2",
        ANIM_SWEEP_READY = "skill_3_ready", ANIM_SWEEP_L = "skill_3_at_L", ANIM_SWEEP_R = "skill_3_at_R", ANIM_FOURTH = "skill_4", ANIM_STUN = "stun";
    /// <summary>
    /// Names in the hands' own rigs. Either hand uses the same one, while the body has a left and a
    /// right variant.
    /// </summary>
    public const string HAND_SLAM = "skill_1_3", HAND_SWEEP = "skill_3";
    public const int SlamsPerSkill = 2, PicksPerFourth = 3, SlamChance = 19;

    /// <summary>
    /// CheckFields requires these of the body's rig. The attack chain moves on when they complete,
    /// so a new body animation belongs here as well.
    /// </summary>
    private static readonly string[] Animations = [ANIM_APPEAR, ANIM_IDLE, ANIM_RAISE, ANIM_HOLD, ANIM_SLAM_L, ANIM_SLAM_R, ANIM_RETURN, ANIM_RING,
        ANIM_SWEEP_READY, ANIM_SWEEP_L, ANIM_SWEEP_R, ANIM_FOURTH, ANIM_STUN];

    /// <summary>
    /// Counted from the start of the raise, not its end. With a raise of 1 second and the default
    /// 1.5, the hero has 0.5 seconds between the aim being taken and the slam starting.
    /// </summary>
    public float m_firstSkillReadyTime = 1.5f;
    public float m_bulletSpeed = 6f;
    public int m_handDamage = 10;
    public int m_bulletDamge = 10;
    public int m_bulletAmount = 6;
    public float m_bigBulletSpeed = 6f;
    /// <summary>
    /// Has no default, so the big bullet deals 0 unless this is set.
    /// </summary>
    public int m_bigBulletDamage;
    public float m_stunTime = 5f;
    public GameObject? m_virtualCamera;
    public Transform? m_shotPoint;
    public GameObject? m_bullet, m_bigBullet;
    public STBossGiantGolemHand? m_leftHand, m_rightHand;
    public AudioClip? m_audioSlamImpact, m_audioSlamVoice, m_audioPunch, m_audioPunchVoice, m_audioShotVoice, m_audioAppear;
    /// <summary>
    /// World positions. The top pair is where the raise lifts the hands; the other pair is where a
    /// sweep starts, and each of those is also the far end of the other hand's sweep.
    /// </summary>
    public Vector3 topLeftHandPos, topRightHandPos, leftHandPos, rightHandPos;

    /// <summary>
    /// Rest positions, read once in OnCreate before any tween has moved the hands. The return, the
    /// ring and the fourth skill send the hands back here.
    /// </summary>
    [NonSerialized] public Vector3 m_startLeftHandPos, m_startRightHandPos;
    [NonSerialized] public bool m_start;
    [NonSerialized] public int m_firstSkillCounter;
    /// <summary>
    /// Compared with the health ratio, despite its name.
    /// </summary>
    [NonSerialized] public float m_minManaFractionToSecondStage = 0.5f;
    [NonSerialized] public bool m_isStun;
    [NonSerialized] public int m_secondStageSkillPlayed;
    [NonSerialized] public bool m_swipeLeftHand;
    /// <summary>
    /// Target of the coming slam, fixed when the raise completes and shared by both hands.
    /// </summary>
    [NonSerialized] public Vector3 m_slamHandPos;

    /// <summary>
    /// The limit is inclusive: a ratio equal to the threshold already counts as the second stage.
    /// </summary>
    public bool SecondStage => m_minManaFractionToSecondStage >= m_currentHP / maxHP;

    private IEnumerable<STBossGiantGolemHand> Hands
    {
        get
        {
            if (m_leftHand is { } l && l) yield return l;
            if (m_rightHand is { } r && r) yield return r;
        }
    }

    private static void Plain(AudioClip? clip) => SoundManager.PlaySound(clip, false, false, false, 1f);

    // ---- creation ---------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_leftHand is { } l && l) m_startLeftHandPos = l.transform.position;
        if (m_rightHand is { } r && r) m_startRightHandPos = r.transform.position;
        SetupAllDamager();
    }

    /// <summary>The damage of the hands and of both bullet templates (so every later copy carries it).</summary>
    public void SetupAllDamager()
    {
        // The true argument also finds a dealer on an inactive child.
        foreach (var hand in Hands) hand.GetComponentInChildren<STObjectDealDamage>(true)?.UpdateDamage(m_handDamage);
        m_bullet?.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_bulletDamge);
        m_bigBullet?.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_bigBulletDamage);
    }

    protected override void Init()
    {
        if (visibleCollider is { } circle && circle) circle.radius = visibleRange;
        // Body and hands stay invisible until IDelayStart sets the opacity back to 1.
        SetOpacity(0f);
        ListenToAnimations(null, OnAnimComplete, OnAnimEvent);
    }

    /// <summary>
    /// Writes the whole colour, so any other tint on the body or hands is replaced by white.
    /// </summary>
    private void SetOpacity(float alpha)
    {
        if (skeletonAnimation?.Skeleton is { } skeleton) skeleton.Color = new Color(1f, 1f, 1f, alpha);
        foreach (var hand in Hands) hand.SetColor(new Color(1f, 1f, 1f, alpha));
    }

    private void PlayHands(string animation, bool loop)
    {
        foreach (var hand in Hands) hand.SetAnimation(animation, loop);
    }

    private void HandColliders(bool on)
    {
        foreach (var hand in Hands) hand.ActivateCollider(on);
    }

    /// <summary>The length of a body animation from the rig, in animation seconds.</summary>
    private float Length(string animation) => skeletonAnimation?.SkeletonData?.FindAnimation(animation)?.Duration ?? 0f;

    // ---- intro -------------------------------------------------------------------------------------------------

    public override void OnAppear() => StartCoroutine(IVisible());

    private IEnumerator IVisible()
    {
        Plain(m_audioPunchVoice);
        m_virtualCamera?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        StartCoroutine(IDelayStart());
    }

    /// <summary>
    /// The hands start 0.2 seconds after the body, and the full length is waited from that point.
    /// An appear animation of 2 seconds therefore leads to idle at 2.2. If Play returns null the
    /// length is 0: no shake, and almost no wait.
    /// </summary>
    private IEnumerator IDelayStart()
    {
        Plain(m_audioAppear);
        var appear = Play(ANIM_APPEAR, false);
        float length = appear?.AnimationEnd ?? 0f;
        StartCoroutine(IShakeCamera(length));
        yield return new WaitForSeconds(0.2f);
        SetOpacity(1f);
        PlayHands(ANIM_APPEAR, false);
        yield return new WaitForSeconds(length);
        PlayHands(ANIM_IDLE, true);
        yield return HandOverToFight(m_virtualCamera, ANIM_IDLE, 2f);
    }

    private IEnumerator IShakeCamera(float shakeTime)
    {
        for (float t = 0f; t < shakeTime; t += Time.deltaTime)
        {
            GameController.ShakeCamera();
            yield return null;
        }
    }

    protected override void StartBoss()
    {
        m_start = true;
        StartCoroutine(ScheduleFirstSkill());
    }

    // ---- first skill: the slams ------------------------------------------------------------------------------

    private IEnumerator ScheduleFirstSkill()
    {
        FirstSkill();
        yield return new WaitForSeconds(m_firstSkillReadyTime);
        // The hero right under the golem gets the right hand.
        if (HeroPosition.X < transform.position.X) SlamLeftHand();
        else SlamRightHand();
    }

    /// <summary>
    /// Lifts both hands, whichever will slam, in the time the body's raise takes. Its completion
    /// takes the aim and switches the hit boxes on; ScheduleFirstSkill then chooses the hand.
    /// </summary>
    public void FirstSkill()
    {
        Plain(m_audioSlamVoice);
        Play(ANIM_RAISE, false);
        PlayHands(ANIM_RAISE, false);
        float length = Length(ANIM_RAISE);
        m_leftHand?.MoveTo(topLeftHandPos, length);
        m_rightHand?.MoveTo(topRightHandPos, length);
    }

    public void SlamLeftHand() => Slam(m_leftHand, ANIM_SLAM_L);

    public void SlamRightHand() => Slam(m_rightHand, ANIM_SLAM_R);

    private void Slam(STBossGiantGolemHand? hand, string bodyAnimation)
    {
        // The body plays before the hand is checked, because the end of this animation counts the
        // slam. Without a hand the fight still goes on.
        Play(bodyAnimation, false);
        if (hand is not { } h || !h) return;
        h.SetAnimation(HAND_SLAM, false);
        // The move lasts as long as the body's slam, so the shake and impact sound come as the
        // hand arrives.
        h.MoveTo(m_slamHandPos, Length(bodyAnimation), () =>
        {
            GameController.ShakeCamera();
            Plain(m_audioSlamImpact);
        });
    }

    public void EndFirstSkill()
    {
        Play(ANIM_RETURN, false);
        PlayHands(ANIM_RETURN, false);
        float length = Length(ANIM_RETURN);
        m_leftHand?.MoveTo(m_startLeftHandPos, length, null, ShakeCameraWeak);
        m_rightHand?.MoveTo(m_startRightHandPos, length, null, ShakeCameraWeak);
    }

    /// <summary>
    /// Passed as the update callback of the return tweens, so it runs repeatedly while they move
    /// and keeps both hit boxes off on the way home.
    /// </summary>
    private void ShakeCameraWeak()
    {
        GameController.ShakeCameraWeak();
        HandColliders(false);
    }

    // ---- second skill: the ring; the stun ----------------------------------------------------------------------

    public void SecondSkill()
    {
        Play(ANIM_RING, false);
        m_leftHand?.MoveTo(m_startLeftHandPos, 0.5f);
        m_rightHand?.MoveTo(m_startRightHandPos, 0.5f);
        PlayHands(ANIM_IDLE, true);
    }

    /// <summary>The ring's directions: (0, −1) turned counter-clockwise by the start angle plus i steps of 360 / count (whole degrees).</summary>
    public static List<Vector2> RingDirections(int startAngle, int amount)
    {
        var directions = new List<Vector2>();
        if (amount <= 0) return directions;
        // Integer division: 7 bullets give a step of 51, so the last gap is 54 degrees instead of
        // 51. Above 360 bullets the step is 0 and they all share one direction.
        int step = 360 / amount;
        for (int i = 0; i < amount; i++)
        {
            // An angle of 0 points straight down and 90 gives (1, 0), to the right.
            float a = (startAngle + i * step) * MathF.PI / 180f;
            directions.Add(STEnemyBullet.Normalised(new Vector2(MathF.Sin(a), -MathF.Cos(a))));
        }
        return directions;
    }

    public void ShotCircular()
    {
        Plain(m_audioShotVoice);
        if (m_bulletAmount <= 0)
        {
            // A ring of no bullets would divide by zero: none is fired (the content check rejects it).
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossGiantGolem.m_bulletAmount is {m_bulletAmount}; no ring is fired.");
            return;
        }
        if (m_shotPoint is not { } shot || !shot) return;
        // The random start angle turns the whole ring, so the gaps differ from shot to shot.
        foreach (var direction in RingDirections(RandomValue.Range(0, 180), m_bulletAmount)) Shoot(shot.position, direction);
    }

    public void Shoot(Vector3 startPos, Vector2 direction)
    {
        if (m_bullet is not { } template || !template) return;
        // The copy goes under the golem's parent, so it is a sibling and does not hang on the
        // golem's transform.
        var bullet = Instantiate(template, transform.parent, false);
        bullet.transform.position = startPos;
        bullet.transform.rotation = 0f;
        bullet.SetActive(true);
        bullet.GetComponent<STEnemyBullet>()?.Init(direction, m_bulletSpeed, false);
    }

    public void ShootBigBullet()
    {
        if (m_bigBullet is not { } template || !template || m_shotPoint is not { } shot || !shot) return;
        var from = new Vector2(shot.position.X, shot.position.Y);
        var bullet = Instantiate(template, transform.parent, false);
        bullet.transform.position = shot.position;
        bullet.transform.rotation = 0f;
        bullet.SetActive(true);
        // The direction is worked out once, from the muzzle to where the hero is at this moment.
        bullet.GetComponent<STEnemyBullet>()?.Init(STEnemyBullet.Normalised(HeroPosition - from), m_bigBulletSpeed, false);
    }

    private IEnumerator IStun()
    {
        // A second call during a stun ends here, so two timers cannot each start a round of slams.
        if (m_isStun) yield break;
        m_isStun = true;
        Play(ANIM_STUN, true);
        PlayHands(ANIM_STUN, true);
        HandColliders(false);
        yield return new WaitForSeconds(m_stunTime);
        Play(ANIM_IDLE, true);
        PlayHands(ANIM_IDLE, true);
        StartCoroutine(ScheduleFirstSkill());
        m_isStun = false;
    }

    // ---- second stage: the pick, the sweep, the fourth skill ------------------------------------------------------

    /// <summary>Every third pick is the fourth skill; otherwise one draw in five slams, the rest sweep.</summary>
    public void StageTwoPick()
    {
        // Slams count as picks too. Picks 1 and 2 are drawn; pick 3 resets the count and is the
        // fourth skill without a draw.
        m_secondStageSkillPlayed++;
        if (m_secondStageSkillPlayed == PicksPerFourth)
        {
            m_secondStageSkillPlayed = 0;
            FourthSkill();
        }
        else if (RandomValue.Range(0, 100) <= SlamChance) StartCoroutine(ScheduleFirstSkill());
        else ThirdSkill();
    }

    /// <summary>
    /// Brings both hands to their sweep positions. Which one sweeps is drawn when this animation
    /// completes.
    /// </summary>
    public void ThirdSkill()
    {
        Play(ANIM_SWEEP_READY, false);
        PlayHands(ANIM_SWEEP_READY, false);
        float length = Length(ANIM_SWEEP_READY);
        m_leftHand?.MoveTo(leftHandPos, length);
        m_rightHand?.MoveTo(rightHandPos, length);
    }

    /// <summary>
    /// Turns on both hit boxes, including the waiting hand's. The hand itself sets off later, when
    /// an event in the body's sweep animation calls SwipeHand.
    /// </summary>
    public void StartSwipe()
    {
        HandColliders(true);
        Plain(m_audioPunchVoice);
        Play(m_swipeLeftHand ? ANIM_SWEEP_L : ANIM_SWEEP_R, false);
    }

    public void SwipeHand()
    {
        Plain(m_audioPunch);
        var hand = m_swipeLeftHand ? m_leftHand : m_rightHand;
        if (hand is not { } h || !h) return;
        var from = m_swipeLeftHand ? leftHandPos : rightHandPos;
        var to = m_swipeLeftHand ? rightHandPos : leftHandPos;
        h.SetAnimation(HAND_SWEEP, true);
        // The hand and its start are captured here, since m_swipeLeftHand may be drawn again
        // before the callback runs.
        h.MoveTo(to, 1f, () => SwipeComplete(h, from), GameController.ShakeCameraWeak);
    }

    public void SwipeComplete(STBossGiantGolemHand hand, Vector3 startPos)
    {
        // The hand jumps back to its own side instead of travelling, ready for another sweep.
        hand.transform.position = startPos;
        hand.SetAnimation(ANIM_IDLE, true);
        HandColliders(false);
    }

    public void FourthSkill()
    {
        Play(ANIM_FOURTH, false);
        PlayHands(ANIM_FOURTH, false);
        m_leftHand?.MoveTo(m_startLeftHandPos, 1f);
        m_rightHand?.MoveTo(m_startRightHandPos, 1f);
    }

    // ---- animation callbacks --------------------------------------------------------------------------------------

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead) return;
        // Idle, hold and stun loop and have no case here, so their completions change nothing.
        switch (entry.Animation.Name)
        {
            case ANIM_RAISE:
                Play(ANIM_HOLD, true);
                PlayHands(ANIM_HOLD, true);
                // Taken once, so a hero who moves on afterwards can escape the slam. The left
                // hand's rest height serves for either hand.
                m_slamHandPos = new Vector3(HeroPosition.X, m_startLeftHandPos.Y, 0f);
                HandColliders(true);
                break;
            case ANIM_SLAM_L or ANIM_SLAM_R:
                m_firstSkillCounter++;
                // The first slam raises the hands again with a fresh aim; the second clears the
                // count and sends them home.
                if (m_firstSkillCounter >= SlamsPerSkill)
                {
                    m_firstSkillCounter = 0;
                    EndFirstSkill();
                }
                else StartCoroutine(ScheduleFirstSkill());
                HandColliders(false);
                break;
            case ANIM_RETURN:
                // The stage is read here, after a round of slams. Falling to the threshold during
                // a ring or stun takes effect at the next return.
                if (SecondStage) StageTwoPick();
                else SecondSkill();
                break;
            case ANIM_RING or ANIM_FOURTH:
                StartCoroutine(IStun());
                break;
            case ANIM_SWEEP_READY:
                m_swipeLeftHand = RandomValue.Range(0, 100) < 50;
                StartSwipe();
                break;
            case ANIM_SWEEP_L or ANIM_SWEEP_R:
                StageTwoPick();
                break;
        }
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead) return;
        // The event's own name is not looked at: any event on these animations fires. Two events
        // on the ring animation give two rings, and one added for another purpose would shoot as
        // well.
        switch (entry.Animation.Name)
        {
            case ANIM_RING: ShotCircular(); break;
            case ANIM_FOURTH:
                ShotCircular();
                ShootBigBullet();
                break;
            case ANIM_SWEEP_L or ANIM_SWEEP_R: SwipeHand(); break;
        }
    }

    // ---- hit and death ---------------------------------------------------------------------------------------------

    public override void Dead()
    {
        base.Dead();
        // Ends a waiting slam or stun, which would otherwise start the next attack after death.
        // The isDead checks in the animation callbacks stop the chain on that side.
        StopAllCoroutines();
        // Also kills the hand's tween, so it stops where it is while the death animation plays.
        foreach (var hand in Hands) hand.Dead(deadAnimation);
        HandColliders(false);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (m_bulletAmount <= 0) report.Error(nameof(m_bulletAmount), $"is {m_bulletAmount}; a ring needs at least one bullet (360 / {m_bulletAmount} has no step)");
        report.Required(m_leftHand, nameof(m_leftHand), "the golem has no left hand");
        report.Required(m_rightHand, nameof(m_rightHand), "the golem has no right hand");
        report.Required(m_shotPoint, nameof(m_shotPoint), "the rings have no muzzle");
        report.Required(m_bullet, nameof(m_bullet), "the rings fire nothing");
        report.Required(m_bigBullet, nameof(m_bigBullet), "the fourth skill fires nothing");
        RequireAnimations(report, Animations);
        // Equal times are an error too: the raise has to complete first, because its completion
        // sets m_slamHandPos. A slam before that would go to the previous target, or to the zero
        // position in the first round.
        if (RigOf(skeletonAnimation)?.FindAnimation(ANIM_RAISE) is { } raise && raise.Duration >= m_firstSkillReadyTime)
            report.Error(nameof(m_firstSkillReadyTime), $"is {m_firstSkillReadyTime}, not longer than \"{ANIM_RAISE}\" ({raise.Duration}); the slam would come before its target is taken");
    }
}
