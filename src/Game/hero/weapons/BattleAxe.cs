/*
 * Turns a held button into one of several strikes, with strainIndex linking the two halves. Strain
 * starts the IStrain coroutine, which raises strainIndex through StrainUpdate as time passes.
 * Fight ends the charge but leaves strainIndex alone, so that StartHit can later open the hit
 * window and ActiveSkill can pick the strike from it. The base class puts the index back to 0 in
 * Init and ResetDefault; without that, the next charge goes on from the old step.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The axe that charges while the fight button is held. Each charge step takes its own time; the strike is
/// the step reached on release: step 0 a plain swing, step 1 a heavy swing that also lays a trail of boxes
/// ahead on the ground, any later step nothing. Charging may hold the hero in the air once per landing.
/// </summary>
public class BattleAxe : Weapon
{
    /// <summary>How long after the charge starts the step clock begins.</summary>
    public const float StrainStartDelay = 0.05f;

    public bool hasStrain;
    public float strainFreezeTime;
    public string strainAnimation = "";
    public string strainFullAnimation = "";
    public AudioClip? m_strainClip;
    public GameObject? m_trail;
    public int m_traiDamage = 10;
    [NonSerialized] public Coroutine? m_timerStrain;
    [NonSerialized] private bool _subscribed;

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(enemyAttackArea, nameof(enemyAttackArea), "the swing hits nothing");
        // The heavy strike of charge step 1 plays clip 1.
        if (m_clipFight.Length < 2) report.Error(nameof(m_clipFight), $"has no clip 1 for the strike of charge step 1; that strike would be silent");
        report.Required(m_trail, nameof(m_trail), "the charged strike lays no trail");
        if (m_trail is { IsAlive: true } trail && trail.GetComponent<BattleAxeTrail>() is null) report.Error(nameof(m_trail), $"'{trail.name}' has no BattleAxeTrail");
        report.Required(m_strainClip, nameof(m_strainClip), "the full charge is silent");
        if (hasStrain && weaponSkills.Count == 0) report.Error(nameof(weaponSkills), "is empty, but hasStrain is on: the axe has no strike");
        if (hasStrain && strainAnimation.Length == 0) report.Error(nameof(strainAnimation), "is empty: charging shows nothing");
    }

    protected override void Start()
    {
        strainFullEvent += OnStrainFull;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) strainFullEvent -= OnStrainFull;
        _subscribed = false;
    }

    public override void UpdateUpgradeDamage()
    {
        // Each result is written back over its own input, so a second call on the same copy starts
        // from figures already upgraded.
        base.UpdateUpgradeDamage();
        if (hasStrain)
            foreach (var step in weaponSkills) step.damage = (int)MathF.Ceiling(UpgradeController.GetStatsValueByConfig("Damage", step.damage));
        m_traiDamage = (int)MathF.Ceiling(UpgradeController.GetStatsValueByConfig("Damage", m_traiDamage));
    }

    /// <summary>
    /// Null when the index is outside the list, as with an empty list; readers then fall back to no
    /// animation and 0 damage.
    /// </summary>
    private WeaponSkill? CurrentStep => strainIndex >= 0 && strainIndex < weaponSkills.Count ? weaponSkills[strainIndex] : null;

    public override string fightAnimation
    {
        get
        {
            if (!hasStrain) return base.fightAnimation;
            if (CurrentStep is not { } step) return "";
            return player?.isGround ?? true ? step.animtaionFightGround : step.animtaionFightAir;
        }
    }

    /// <summary>
    /// Only a normal hit takes this value; MakeRecord works out a critical from baseDamage,
    /// whatever the charge step.
    /// </summary>
    public override int m_damage => hasStrain ? CurrentStep?.damage ?? 0 : base.m_damage;

    /// <summary>
    /// With three steps this turns true at index 2. With one step or none it is true from index 0,
    /// so IStrain never advances the charge or reaches the full-charge event.
    /// </summary>
    public bool m_isStrainFull => strainIndex >= weaponSkills.Count - 1;

    /// <summary>Starts charging: the view loops the charge, and the steps advance on physics steps.</summary>
    public void Strain()
    {
        RaiseStrain();
        // Two running clocks would both push strainIndex up, so the earlier one is stopped first.
        if (m_timerStrain is not null) StopCoroutine(m_timerStrain);
        m_timerStrain = StartCoroutine(IStrain());
    }

    private IEnumerator IStrain()
    {
        straining = true;
        yield return new WaitForSeconds(StrainStartDelay);
        var body = player?.GetComponent<Rigidbody2D>();
        bool hold = false;
        if (canFreezeFight)
        {
            // The hold is used up even when strainFreezeTime is zero.
            canFreezeFight = false;
            hold = !HeroClock.ApproximatelyZero(strainFreezeTime);
            if (hold && body is not null) body.velocity = Vector2.Zero;
        }
        float y = body?.position.Y ?? 0f;
        // Both clocks start after the delay: with a strainTime of 0.5 on step 0, step 1 comes
        // about 0.55 seconds after Strain.
        float holdStart = Time.time, stepStart = holdStart;
        while (straining)
        {
            yield return new WaitForFixedUpdate();
            // The charge may have ended during the wait; without this check one more step could
            // still be counted.
            if (!straining) yield break;
            float now = Time.time;
            if (hold && body is not null && body && now - holdStart <= strainFreezeTime)
            {
                // Unlike IIgnoreFall, this stops a rise as well as a fall.
                body.velocity = new Vector2(body.velocity.X, 0f);
                if (body.position.Y < y) body.position = new Vector2(body.position.X, y);
            }
            // The time of the step being left counts, so the last step's strainTime advances
            // nothing. With times 0.3 and 0.5, index 2 comes at about 0.8 on the step clock.
            if (CurrentStep is { } step && now - stepStart >= step.strainTime && !m_isStrainFull)
            {
                stepStart = now;
                StrainUpdate();
            }
        }
    }

    /// <summary>One charge step further; reaching the last raises the full-charge event and plays its sound once.</summary>
    public virtual void StrainUpdate()
    {
        strainIndex++;
        if (strainIndex != weaponSkills.Count - 1) return;
        RaiseStrainFull();
        if (m_strainClip is not null) SoundManager.PlaySound(m_strainClip, false, false, false, 1f);
    }

    /// <summary>Stops charging; a charge that was running gives the air hold back.</summary>
    public void CancelStrainIfNeeded()
    {
        if (m_timerStrain is not null) StopCoroutine(m_timerStrain);
        m_timerStrain = null;
        // A strike without a running charge leaves here, so it does not win back an air hold.
        if (!straining) return;
        straining = false;
        canFreezeFight = true;
    }

    /// <summary>The full charge hides the hold-to-fight hint.</summary>
    public void OnStrainFull() => GameController.ActivateInputTutorial(InputTutorialType.Hold, InputTutorialTarget.Fight, false);

    public override void Fight()
    {
        // The base goes first, while a charge past its start delay still keeps canFreezeFight off;
        // cancelling first would turn it on and let the base start its own hold.
        base.Fight();
        CancelStrainIfNeeded();
    }

    public override void StartHit()
    {
        // Must come before ActiveSkill, because IMeleeHit ends at its first check if the window is
        // closed.
        canHit = true;
        ActiveSkill();
    }

    public void ActiveSkill()
    {
        var feedback = transform.parent?.gameObject;
        switch (strainIndex)
        {
            case 0:
                PlayClipAt(0);
                GameController.ShakeCameraWeak();
                StartCoroutine(IMeleeHit(enemyAttackArea, attackData, feedback));
                break;
            case 1:
                PlayClipAt(1);
                GameController.VibrateCustom(new Vector3(0.2f, 0.2f, 0f), 0.2f);
                // Every read of attackData builds a new record with its own critical roll, so the
                // damage set here does not reach the swing's record.
                var trail = attackData;
                trail.damage = m_traiDamage;
                StartCoroutine(IMeleeHit(enemyAttackArea, attackData, feedback));
                if (player?.isGround ?? false) SpawnTrail(trail);
                break;
        }
    }

    public void SpawnTrail(DamageDealerInfo record)
    {
        if (m_trail is null || player is null)
        {
            Log.Error($"BattleAxe '{name}' ({skin}): m_trail is not set; the charged strike lays no trail.");
            return;
        }
        int facing = Facing;
        // One unit ahead on the facing side: a hero at x 4 facing left puts the trail at x 3.
        var at = player.transform.position + new Vector3(facing, 0f, 0f);
        var copy = Instantiate(m_trail, at, 0f, ShotParent);
        copy.SetActive(true);
        if (copy.GetComponent<BattleAxeTrail>() is { } t) t.Init(enemyContactFilter, record, facing);
        else Log.Error($"BattleAxe '{name}' ({skin}): the trail template '{m_trail.name}' has no BattleAxeTrail.");
    }
}
