using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A jumping fireball: from its place it rests, leaps straight up and falls back, again and again for its
/// whole life, hurting the hero on contact through its dealer. The rest comes before every jump, the first
/// one too (after an optional extra first delay).
/// </summary>
public class STObjectMonsterFireball : Behaviour, IFieldCheck
{
    public int m_damage = 10;
    public float m_jumpDuration = 3f;
    public float m_jumpHeight = 5f;
    public float m_jumpTime = 2f;
    public float m_firstJumpDelay;
    public STObjectDealDamage? m_damageDealer;

    [NonSerialized] private Sequence? m_loop;

    protected override void Start()
    {
        if (m_damageDealer is { } dealer && dealer) dealer.UpdateDamage(m_damage);
        StartCoroutine(FireballJumps.Run(this, m_firstJumpDelay, m_jumpDuration, m_jumpHeight, m_jumpTime, s => m_loop = s));
    }

    protected override void OnDestroy() => m_loop?.Kill();

    public virtual void CheckFields(FieldReport report) => report.Required(m_damageDealer, nameof(m_damageDealer), "the fireball hurts through it");
}

/// <summary>The jump loop both fireballs share: rest, jump, rest, jump…</summary>
internal static class FireballJumps
{
    public static IEnumerator Run(Behaviour owner, float firstDelay, float rest, float height, float time, Action<Sequence> started)
    {
        if (firstDelay > 0) yield return new WaitForSeconds(firstDelay);
        var t = owner.transform;
        var seq = Tween.Sequence();
        seq.AppendInterval(rest);
        seq.Append(t.DOJump(t.position, height, 1, time).SetEase(Ease.Linear));
        seq.SetLoops(-1, LoopType.Restart).SetTarget(owner);
        started(seq);
    }
}
