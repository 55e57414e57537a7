using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walker that throws fans of bullets into the air at a steady rhythm: on the first physics step after
/// it starts, and then whenever its cooldown (counted from the end of the throw) has run out, hero or no
/// hero, it stops and, on each event of its "attack", launches its volley of physics bullets inside a cone
/// around straight up. Between volleys it patrols, or walks at the hero while he is in its follow box.
/// </summary>
public sealed class STMonsterPipo : STThrowingWalker
{
    public const string ANIM_ATTACK = "attack", ANIM_IDLE = "idle", ANIM_RUN = "run";
    public const float VolleySoundDistance = 15f;

    public int m_numberOfBullet = 3;
    public float m_bulletSpeed = 15f;
    public float m_shootAngle = 45f;
    [NonSerialized] public bool m_attackCD;

    protected override string WalkAnimation => ANIM_RUN;
    protected override string KindName => "the pipo";
    protected override string BulletNoun => "bullets";

    protected override void FixedUpdate()
    {
        if (!CanAct) return;
        m_soundWalk.Follow(transform);
        if (bodyState == State.Attacking) return;
        if (m_attackCD)
        {
            m_isGrounded = m_probes?.Grounded() ?? false;
            if (m_isGrounded) MoveDirectly();
            return;
        }
        StopMove();
        Attack();
    }

    public override void Attack()
    {
        base.Attack();
        m_attackCD = true;
        StopMove();
        Play(ANIM_ATTACK, false);
    }

    protected override void OnAnimEvent(string animation)
    {
        if (animation == ANIM_ATTACK) Volley();
    }

    private void Volley()
    {
        var p = transform.position;
        if (m_audioShoot is not null) SoundManager.PlaySound3D(m_audioShoot, VolleySoundDistance, false, new Vector2(p.X, p.Y));
        if (m_bullet is not { } template) return;
        var at = m_shotPoint is { } sp && sp ? sp.position : p;
        for (int i = 0; i < m_numberOfBullet; i++)
        {
            float angle = RandomValue.Range(-m_shootAngle / 2f, m_shootAngle / 2f);
            var copy = m_bullets.Take(template, at, transform.root);
            float r = angle * MathF.PI / 180f;
            var dir = STEnemyBullet.Normalised(new Vector2(-MathF.Sin(r), MathF.Cos(r)));
            copy.GetComponent<Rigidbody2D>()?.AddForce(dir * m_bulletSpeed, ForceMode2D.Impulse);
            copy.GetComponent<STEnemyBullet>()?.Init(Vector2.Zero, 0f, false);
        }
    }

    protected override void OnAnimComplete(string animation)
    {
        if (animation == ANIM_ATTACK) AttackComplete();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_hitting = false;
        StartCoroutine(ICooldown());
        Patrol();
    }

    private IEnumerator ICooldown()
    {
        yield return new WaitForSeconds(m_attackDuration);
        m_attackCD = false;
    }
}
