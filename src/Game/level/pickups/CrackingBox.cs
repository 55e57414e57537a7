/*
 * Breakable crates and the reward throw they share. STCrackingBox is worn down by OnHit and, once
 * Dead runs, shows its effect at once and throws its rewards after a delay; ObjectCrackingBox
 * starts the same kind of delayed break from a collision with the hero. Both end in
 * CrackingBoxDrop.Drop, passing their own TemplateOf to turn a reward type into an object to copy,
 * and their CheckFields pass the same lookup to CrackingBoxDrop.Check. STObjectBoxHitter feeds the
 * first kind by sending it an OnHit message.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

public enum CrackingChestRewardType
{
    Coin = 0,
    Heart = 1,
    HealPotionMini = 2,
    HealPotionLarge = 3,
}

/// <summary>One row of a box's reward table: <see cref="value"/> copies with a chance of <see cref="spawnRate"/> per cent.</summary>
[Serializable]
public sealed class CrackingChestReward
{
    public CrackingChestRewardType rewardType;
    public int value;
    /// <summary>
    /// Compared inclusively with the draw: 30 lets the draws 0 to 30 through, and 99 or more throws
    /// every time. A row is silenced by a value of 0 or a negative rate.
    /// </summary>
    public int spawnRate;

    /// <summary>Whether the row throws on a draw <paramref name="r"/> from 0 to 99 (a 0 % row still throws on 0).</summary>
    public bool Throws(int r) => value > 0 && r <= spawnRate;
}

/// <summary>The throw both box generations share: each row drawn on its own, each copy with its own sideways push.</summary>
public static class CrackingBoxDrop
{
    public static void Drop(CrackingChestReward[] rows, Func<CrackingChestRewardType, GameObject?> template, Vector3 from,
        Transform? parent, Vector2 force, ForceMode2D mode)
    {
        foreach (var row in rows)
        {
            // An empty row is skipped before the draw, so it uses up no random number.
            if (row is null || row.value <= 0) continue;
            // One draw decides for the whole row: with a value of 3, either three copies fly or
            // none. The template is looked up only after the draw succeeds, and a missing one
            // drops the row without a message, which is why Check reports it beforehand.
            if (!row.Throws(RandomValue.Range(0, 100)) || template(row.rewardType) is not { } t) continue;
            for (int i = 0; i < row.value; i++)
            {
                var copy = EngineObject.Instantiate(t, from + new Vector3(0f, 1f, 0f), 0f, parent);
                copy.SetActive(true);
                // The sideways push is drawn anew for each copy while the upward one is fixed, so
                // with a force of (3, 8) the copies fan out between -3 and 3 at the same lift. A
                // copy without a body is still placed, but gets no push.
                if (copy.GetComponent<Rigidbody2D>() is { } body)
                    body.AddForce(new Vector2(RandomValue.Range(-force.X, force.X), force.Y), mode);
            }
        }
    }

    /// <summary>Every row's template must be set and carry a rigid body, or what it throws never flies.</summary>
    public static void Check(FieldReport report, CrackingChestReward[] rows, Func<CrackingChestRewardType, (GameObject? Template, string Field)> template)
    {
        // Goes on after a faulty row so that one pass reports them all. Rows that would throw
        // nothing, with a value of 0, are checked too.
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } row) { report.Error($"m_rewards[{i}]", "is not set"); continue; }
            var (t, field) = template(row.rewardType);
            if (t is null) report.Error($"m_rewards[{i}].rewardType", $"{row.rewardType} needs {field}, which is not set");
            else if (t.GetComponent<Rigidbody2D>() is null) report.Error(field, $"'{t.name}' carries no Rigidbody2D; a thrown {row.rewardType} cannot fly");
        }
    }
}

/// <summary>
/// A crate of the hit-point model: hits wear it down; at its death it shows its breaking effect (turned
/// when the blow came from its right) and, after <see cref="m_brokenDelay"/>, throws its rewards.
/// </summary>
public sealed class STCrackingBox : STObjectInteractive, IFieldCheck
{
    public const string AnimIdle = "idle";

    public CrackingChestReward[] m_rewards = [];
    public Vector2 m_force = new(3f, 8f);
    public float m_brokenDelay = 0.02f;
    public GameObject? m_effectBroken;
    public GameObject? m_coinObj, m_heartObj, m_healPotionMini, m_healPotionLarge;
    public AudioClip[] m_audiosBreak = [];

    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] public DamageDealerInfo? m_damageDealer;
    /// <summary>
    /// Taken once at creation and used as the parent of the rewards; the breaking effect reads the
    /// current parent instead.
    /// </summary>
    [NonSerialized] public Transform? m_parent;

    protected override void OnCreate()
    {
        base.OnCreate();
        FieldChecks.LogFaults(this);
        m_parent = transform.parent;
        m_collider = GetComponent<BoxCollider2D>();
    }

    protected override void Start() => skeletonAnimation?.AnimationState?.SetAnimation(0, AnimIdle, true);

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (attackerInfor is null) return;
        // Stored before the base handles the hit, because a hit that kills the box leads to
        // InitEffectBroken, which reads the attacker from here.
        m_damageDealer = attackerInfor;
        base.OnHit(attackerInfor);
    }

    public override void Dead()
    {
        base.Dead();
        // The coroutine only waits at first, so the effect below appears before the rewards. It
        // runs on this object, so m_brokenDelay has to pass before OnDeadFinish destroys the box,
        // or nothing is thrown.
        StartCoroutine(DelayDrop());
        InitEffectBroken();
    }

    public override void OnDeadFinish() => Destroy(gameObject);

    public void InitEffectBroken()
    {
        if (m_effectBroken is not { } template) return;
        // Parented beside the box, not under it, so the effect outlives the box. The position is
        // then copied from the template, since the new parent would otherwise shift it.
        var fx = Instantiate(template, transform.parent, false);
        fx.transform.position = template.transform.position;
        fx.transform.localScale = Vector3.One;
        // With the attacker at x = 5 and the box at x = 3 the effect is turned by 90 degrees; at
        // an equal x, or with no attacker left, it keeps its rotation.
        if (m_damageDealer?.attacker is { } a && a && a.position.X > transform.position.X) fx.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        fx.SetActive(true);
    }

    private IEnumerator DelayDrop()
    {
        yield return new WaitForSeconds(m_brokenDelay);
        if (m_audiosBreak.Length > 0) SoundManager.PlaySound(m_audiosBreak[RandomValue.Range(0, m_audiosBreak.Length)], false, false);
        // Switched off before the throw, so that the crate's own collider is not in the way of the
        // rewards.
        if (m_collider is { } c && c) c.enabled = false;
        DropItem();
    }

    /// <summary>
    /// Any type not named here falls to the large potion. The field names in CheckFields follow the
    /// same cases, so a new type must be added in both places.
    /// </summary>
    public GameObject? TemplateOf(CrackingChestRewardType type) => type switch
    {
        CrackingChestRewardType.Coin => m_coinObj,
        CrackingChestRewardType.Heart => m_heartObj,
        CrackingChestRewardType.HealPotionMini => m_healPotionMini,
        _ => m_healPotionLarge,
    };

    public void DropItem() => CrackingBoxDrop.Drop(m_rewards, TemplateOf, transform.position, m_parent, m_force, ForceMode2D.Impulse);

    public void CheckFields(FieldReport report)
    {
        if (healthProgress is null) report.Error(nameof(healthProgress), "is not set; without a hit-point bar the box can never die");
        CrackingBoxDrop.Check(report, m_rewards, t => (TemplateOf(t), t switch
        {
            CrackingChestRewardType.Coin => nameof(m_coinObj),
            CrackingChestRewardType.Heart => nameof(m_heartObj),
            CrackingChestRewardType.HealPotionMini => nameof(m_healPotionMini),
            _ => nameof(m_healPotionLarge),
        }));
        if (m_audiosBreak.Length == 0) report.Error(nameof(m_audiosBreak), "is empty; the box breaks in silence");
    }
}

/// <summary>
/// The older crate: broken by the hero running into it. The first touch starts its only break, so a second
/// touch during the break delay cannot pay twice.
/// </summary>
public sealed class ObjectCrackingBox : Behaviour, IFieldCheck
{
    public const string AnimBroken = "broken2";
    public const float DestroyAfter = 1f;

    public CrackingChestReward[] m_rewards = [];
    /// <summary>
    /// Applied as a force over one physics step, not as an impulse, hence the larger numbers: with
    /// a step of 0.02 seconds, 150 × 0.02 = 3 and 400 × 0.02 = 8, the push of STCrackingBox's
    /// default.
    /// </summary>
    public Vector2 m_force = new(150f, 400f);
    public float m_brokenDelay = 0.02f;
    public GameObject? m_coinObj, m_heartObj;
    public AudioClip[] m_audiosBreak = [];
    public SkeletonRenderer? m_animation;

    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] public bool m_broken;
    /// <summary>
    /// Set at the first touch, whereas m_broken turns true only after m_brokenDelay; this flag
    /// covers the time between.
    /// </summary>
    [NonSerialized] private bool m_breaking;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => m_collider = GetComponent<BoxCollider2D>();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (m_broken || m_breaking || collision.gameObject is not { } go || !go.CompareTag(LevelObjects.TagPlayer)) return;
        m_breaking = true;
        StartCoroutine(Break());
    }

    private IEnumerator Break()
    {
        yield return new WaitForSeconds(m_brokenDelay);
        m_broken = true;
        if (m_audiosBreak.Length > 0) SoundManager.PlaySound(m_audiosBreak[RandomValue.Range(0, m_audiosBreak.Length)], false, false);
        if (m_collider is { } c && c) c.enabled = false;
        m_animation?.AnimationState?.SetAnimation(0, AnimBroken, false);
        DropItem();
        // The object stays for DestroyAfter so the broken animation can be seen, with its collider
        // already off. The rewards hang on the crate's parent and are not destroyed with it.
        Destroy(gameObject, DestroyAfter);
    }

    /// <summary>
    /// Only hearts have a template of their own; every other type, potions included, throws the
    /// coin object.
    /// </summary>
    public GameObject? TemplateOf(CrackingChestRewardType type) => type == CrackingChestRewardType.Heart ? m_heartObj : m_coinObj;

    public void DropItem() => CrackingBoxDrop.Drop(m_rewards, TemplateOf, transform.position, transform.parent, m_force, ForceMode2D.Force);

    public void CheckFields(FieldReport report)
    {
        CrackingBoxDrop.Check(report, m_rewards, t => (TemplateOf(t), t == CrackingChestRewardType.Heart ? nameof(m_heartObj) : nameof(m_coinObj)));
        report.Required(m_animation, nameof(m_animation), $"the box never plays \"{AnimBroken}\"");
        if (m_audiosBreak.Length == 0) report.Error(nameof(m_audiosBreak), "is empty; the box breaks in silence");
    }
}

/// <summary>Breaks any cracking box it touches in one hit: damage its whole <see cref="STObjectInteractive.maxHP"/>.</summary>
public sealed class STObjectBoxHitter : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other) => Hit(other?.gameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => Hit(collision.gameObject);

    private void Hit(GameObject? go)
    {
        // Looks for STCrackingBox alone, so an ObjectCrackingBox is left untouched.
        if (go is null || !go || go.GetComponent<STCrackingBox>() is not { } box) return;
        // OnHit is found by its name, and a missing receiver is not reported, so renaming that
        // method would silently stop the hitter. Passing its own transform as attacker lets the
        // box turn its effect by the side the hitter is on.
        go.SendMessage("OnHit", new DamageDealerInfo { damage = (int)box.maxHP, attacker = transform }, SendMessageOptions.DontRequireReceiver);
    }
}
