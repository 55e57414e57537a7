using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of the hero's weapons. The equipped weapon is a fresh copy of its template under the hero. The
/// controller asks it to strike, the hero's swing animation opens ("attack") and closes ("repeat") its hit
/// window, and each strike becomes one damage record delivered as "OnHit" to every hittable collider its
/// area overlaps, once per collider. The kinds differ in what happens when the window opens.
/// </summary>
public class Weapon : Behaviour, IFieldCheck
{
    public const string EVENT_HIT = "OnHit";
    public const string EVENT_BEAT_WALL = "OnBeatWall";
    public const string EVENT_WALL_KNOCKBACK = "WallKnockback";
    public const string EVENT_BEAT_CRITICAL = "OnBeatCritical";
    public const string EVENT_BEAT_NORMAL = "OnBeatNormal";
    public const string TagGround = "ground";
    public const string TagWall = "wall";

    /// <summary>The weapon id: its skin on the hero's skeleton and the key of its configuration.</summary>
    public string skin = "";
    public string animationFightGroundDefault = "";
    public string animationFightAirDefault = "";
    public int baseDamage = 20;
    /// <summary>Real seconds the game stands still after a critical strike reaches a monster.</summary>
    public float criticalTimeFreeze = 1f / 3f;
    /// <summary>Game seconds a strike holds the hero in the air; 0 turns the hold off.</summary>
    public float freezeTime;
    public AudioClip[] m_clipFight = [];
    public Collider2D? enemyAttackArea;
    public Collider2D? wallAttackArea;
    public ContactFilter2D enemyContactFilter;
    public ContactFilter2D wallContactFilter;
    public List<WeaponSkill> weaponSkills = new();
    public List<WeaponCombo> weaponCombos = new();

    [NonSerialized] public STPlayerStats? player;
    public event Action? strainEvent;
    public event Action? strainFullEvent;
    public event Action? fightEvent;
    [NonSerialized] public bool canFreezeFight;
    [NonSerialized] public bool canHit;
    [NonSerialized] public int strainIndex;
    [NonSerialized] public bool stopMoveAtBegin;
    [NonSerialized] private bool _straining;
    [NonSerialized] private int _comboIndex = -1;
    [NonSerialized] private readonly Collider2D[] _overlaps = new Collider2D[32];
    [NonSerialized] private bool _reportedEmptyClips;

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>What a strike needs of the designer's data; each kind adds its own.</summary>
    public virtual void CheckFields(FieldReport report)
    {
        report.Required(wallAttackArea, nameof(wallAttackArea), "a strike never finds a wall");
    }

    /// <summary>Every combo step needs a strike sound at its index (the combo kinds play them by step).</summary>
    protected void CheckClipPerCombo(FieldReport report)
    {
        for (int i = m_clipFight.Length; i < weaponCombos.Count; i++)
            report.Error(nameof(m_clipFight), $"has no clip {i} for combo step {i}; that strike would be silent");
        for (int i = 0; i < weaponCombos.Count; i++)
            report.Required(weaponCombos[i].attackArea, $"{nameof(weaponCombos)}[{i}].{nameof(WeaponCombo.attackArea)}", "that step hits nothing");
    }

    public virtual bool straining { get => _straining; set => _straining = value; }
    public virtual int comboIndex { get => _comboIndex; set => _comboIndex = value; }

    public virtual bool hasCombo => weaponCombos is { Count: > 1 };

    /// <summary>The strike the hero's skeleton plays now: the current combo step's, or the plain one.</summary>
    public virtual string fightAnimation
    {
        get
        {
            bool ground = player?.isGround ?? true;
            if (hasCombo && CurrentCombo is { } step) return ground ? step.animtaionFightGround : step.animtaionFightAir;
            return ground ? animationFightGroundDefault : animationFightAirDefault;
        }
    }

    public virtual int m_damage => hasCombo && CurrentCombo is { } step ? step.damage : baseDamage;

    protected WeaponCombo? CurrentCombo => comboIndex >= 0 && comboIndex < weaponCombos.Count ? weaponCombos[comboIndex] : null;

    public virtual void UpdateUpgradeDamage()
    {
        baseDamage = (int)MathF.Ceiling(UpgradeController.GetStatsValueByConfig("Damage", baseDamage));
        if (!hasCombo) return;
        foreach (var step in weaponCombos) step.damage = (int)MathF.Ceiling(UpgradeController.GetStatsValueByConfig("Damage", step.damage));
    }

    public virtual bool m_needFreeze => canFreezeFight && !HeroClock.ApproximatelyZero(freezeTime);

    public virtual void Init(GameObject playerObj)
    {
        player = playerObj.GetComponent<STPlayerStats>();
        stopMoveAtBegin = false;
        strainIndex = 0;
        comboIndex = -1;
        UpdateUpgradeDamage();
    }

    /// <summary>Opens the hit window and plays a strike sound; each kind adds its strike.</summary>
    public virtual void StartHit()
    {
        canHit = true;
        if (PickClip(m_clipFight, "m_clipFight") is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
    }

    public virtual void ComboUpdate()
    {
        int next = comboIndex + 1;
        comboIndex = next >= weaponCombos.Count ? 0 : next;
        Fight();
    }

    public virtual void ResetDefault() => strainIndex = 0;

    public virtual void ResetCombo() => comboIndex = -1;

    public virtual void Fight()
    {
        fightEvent?.Invoke();
        if (m_needFreeze) Freeze();
    }

    public virtual void Freeze()
    {
        canFreezeFight = false;
        StartCoroutine(IIgnoreFall(freezeTime));
    }

    public bool canMove => !stopMoveAtBegin && !straining;

    public void UnFreeze() => canFreezeFight = true;

    protected void RaiseStrain() => strainEvent?.Invoke();
    protected void RaiseStrainFull() => strainFullEvent?.Invoke();

    /// <summary>
    /// A new damage record for one strike: critical when the critical rate reaches a roll of 0 to 99 (so a
    /// rate of 5 is critical 6 times in 100), a critical dealing the critical bonus of the base damage.
    /// </summary>
    public DamageDealerInfo attackData => MakeRecord(RandomValue.Range(0, 100));

    /// <summary>Critical when the rate reaches the roll: the rate itself is a critical roll.</summary>
    public static bool IsCritical(float rate, int roll) => rate >= roll;

    public DamageDealerInfo MakeRecord(int roll)
    {
        float rate = UpgradeController.GetStatsValueByConfig("Critical Rate", 5f);
        float bonus = UpgradeController.GetStatsValueByConfig("Critical Damage", 175f);
        var record = new DamageDealerInfo { attacker = player?.transform };
        if (IsCritical(rate, roll))
        {
            record.critical = true;
            // Always from the base damage, never from the current combo or charge step.
            record.damage = (int)MathF.Truncate(bonus * baseDamage / 100f);
        }
        else record.damage = m_damage;
        return record;
    }

    /// <summary>
    /// The melee strike: while the window is open, at the "attack" frame and then at the end of every frame,
    /// every hittable collider in the area gets the record once; the first wall or ground reached pushes the
    /// hero back; the first hit sends the strike feedback; a critical that reached a monster stops the game
    /// clock for <see cref="criticalTimeFreeze"/> real seconds. Closing the window leaves the clock at 1.
    /// </summary>
    protected IEnumerator IMeleeHit(Collider2D? area, DamageDealerInfo? record, GameObject? feedbackTo)
    {
        var info = record ?? attackData;
        var hit = new List<Collider2D>();
        // Measured in double: a float clock an hour in rounds to a quarter of a millisecond, and a third of a
        // second is a whole number of frames, so the hit-stop's last frame would come and go with the uptime.
        double start = Time.realtimeSinceStartupAsDouble;
        bool monster = false, feedbackSent = false, wallSent = false;
        var receiver = feedbackTo ?? info.attacker?.gameObject;
        if (area is null) Log.Error($"Weapon '{name}' ({skin}): its strike has no attack area; it hits nothing.");
        while (true)
        {
            if (!canHit)
            {
                HeroClock.Set(1f);
                yield break;
            }
            if (area is not null && area)
            {
                int n = area.Overlap(enemyContactFilter, _overlaps);
                for (int i = 0; i < n; i++)
                {
                    var c = _overlaps[i];
                    if (hit.Contains(c) || c.gameObject.GetComponent<STObjectInteractive>() is null) continue;
                    hit.Add(c);
                    if (c.gameObject.GetComponent<STObjectMonster>() is not null) monster = true;
                    c.gameObject.SendMessage(EVENT_HIT, info);
                }
            }
            if (!wallSent && wallAttackArea is { } wallArea && wallArea)
            {
                int n = wallArea.Overlap(wallContactFilter, _overlaps);
                for (int i = 0; i < n; i++)
                {
                    var go = _overlaps[i].gameObject;
                    if (!go.CompareTag(TagGround) && !go.CompareTag(TagWall)) continue;
                    receiver?.SendMessage(EVENT_BEAT_WALL);
                    receiver?.SendMessage(EVENT_WALL_KNOCKBACK);
                    wallSent = true;
                    break;
                }
            }
            yield return new WaitForEndOfFrame();
            if (!feedbackSent && hit.Count > 0)
            {
                feedbackSent = true;
                if (info.critical)
                {
                    receiver?.SendMessage(EVENT_BEAT_CRITICAL);
                    GameController.ShakeCamera();
                }
                else
                {
                    receiver?.SendMessage(EVENT_BEAT_NORMAL);
                    GameController.ShakeCameraWeak();
                }
            }
            if (info.critical && hit.Count > 0 && monster)
                HeroClock.Set(Time.realtimeSinceStartupAsDouble - start < criticalTimeFreeze ? 0f : 1f);
        }
    }

    /// <summary>The air hold: no falling below where the strike began until the time is up; rising stays free.</summary>
    protected IEnumerator IIgnoreFall(float duration)
    {
        var body = player?.GetComponent<Rigidbody2D>();
        if (body is null) yield break;
        float start = Time.time;
        body.velocity = new Vector2(body.velocity.X, 0f);
        float y = body.position.Y;
        while (Time.time - start < duration)
        {
            yield return new WaitForFixedUpdate();
            if (!body) yield break;
            var v = body.velocity;
            if (v.Y < 0f) body.velocity = new Vector2(v.X, 0f);
            if (body.position.Y < y) body.position = new Vector2(body.position.X, y);
        }
    }

    /// <summary>The strike sound at an index (combo or charge step); an index the list lacks plays nothing and says so.</summary>
    protected void PlayClipAt(int index)
    {
        if (index >= 0 && index < m_clipFight.Length)
        {
            if (m_clipFight[index] is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
            return;
        }
        Log.Error($"Weapon '{name}' ({skin}): m_clipFight has no clip {index}; the strike is silent.");
    }

    /// <summary>+1 while the hero faces right (x scale 0 or more), else -1.</summary>
    protected int Facing => player is { } p && p.transform.localScale.X < 0f ? -1 : 1;

    /// <summary>Where shots and trails go: the hero's parent (the level).</summary>
    protected Transform? ShotParent => player?.parent;

    /// <summary>A clip at random; an empty list plays nothing and says so once.</summary>
    protected AudioClip? PickClip(AudioClip[] clips, string field)
    {
        if (clips.Length > 0) return clips[RandomValue.Range(0, clips.Length)];
        if (!_reportedEmptyClips)
        {
            _reportedEmptyClips = true;
            Log.Error($"Weapon '{name}' ({skin}): {field} is empty; its strikes are silent.");
        }
        return null;
    }
}
