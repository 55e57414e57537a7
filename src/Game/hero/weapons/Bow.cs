using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The bow: every strike shoots an arrow. A box cast ahead of the hero looks for a living target; one within
/// the aiming angle gets the arrow aimed at the point the cast touched, otherwise it flies straight ahead.
/// Its air hold stops the hero dead and keeps it from walking until the hold is over.
/// </summary>
public sealed class Bow : Weapon
{
    public const float DetectDistance = 15f;

    public Transform? m_shotPoint;
    public GameObject? m_arrow;
    public float m_arrowSpeed = 5f;
    public AudioClip? m_audioShot;
    public float m_aimingAngle = 30f;
    public LayerMask m_monsterLayer;
    public Vector2 DETECT_MONSTER_OFFSET = new(0.5f, 1f);
    public Vector2 DETECT_MONSTER_SIZE = new(1f, 10f);

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_shotPoint, nameof(m_shotPoint), "no arrow can fly");
        report.Required(m_arrow, nameof(m_arrow), "no arrow can fly");
        if (m_arrow is { IsAlive: true } arrow && arrow.GetComponent<Arrow>() is null) report.Error(nameof(m_arrow), $"'{arrow.name}' has no Arrow");
        report.Required(m_audioShot, nameof(m_audioShot), "the bow shoots in silence");
        if (m_monsterLayer.value == 0) report.Error(nameof(m_monsterLayer), "is empty: the bow never aims");
    }

    public override void StartHit()
    {
        canHit = true;
        GameController.VibrateCustom(new Vector3(0.1f, 0f, 0f), 0.1f);
        Shot();
    }

    /// <summary>The way the next arrow flies: toward a living target within the aiming angle, else straight ahead.</summary>
    public Vector2 ShotDirection()
    {
        var facing = Facing >= 0 ? new Vector2(1f, 0f) : new Vector2(-1f, 0f);
        var bow = new Vector2(transform.position.X, transform.position.Y);
        var hit = Physics2D.BoxCast(bow + DETECT_MONSTER_OFFSET, DETECT_MONSTER_SIZE, 0f, facing, DetectDistance, m_monsterLayer);
        if (hit.collider is { } c && c.gameObject.GetComponent<STObjectInteractive>() is { isDead: false } target)
        {
            var toTarget = new Vector2(target.transform.position.X, target.transform.position.Y) - bow;
            if (MathF.Abs(VectorMath.SignedAngle(facing, toTarget)) <= m_aimingAngle)
            {
                var from = m_shotPoint is not null ? new Vector2(m_shotPoint.position.X, m_shotPoint.position.Y) : bow;
                var d = hit.point - from;
                return d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
            }
        }
        return facing;
    }

    public void Shot()
    {
        if (m_arrow is null || m_shotPoint is null)
        {
            Log.Error($"Bow '{name}' ({skin}): m_arrow or m_shotPoint is not set; no arrow flies.");
            return;
        }
        var direction = ShotDirection();
        var arrow = Instantiate(m_arrow, m_shotPoint.position, 0f, ShotParent);
        arrow.SetActive(true);
        if (arrow.GetComponent<Arrow>() is { } a) a.Init(attackData.damage, direction, m_arrowSpeed);
        else Log.Error($"Bow '{name}' ({skin}): the arrow template '{m_arrow.name}' has no Arrow.");
        if (m_audioShot is not null) SoundManager.PlaySound(m_audioShot, false, false, false, 1f);
    }

    /// <summary>The bow's air hold: the hero stops dead and cannot walk until the hold is over.</summary>
    public override void Freeze()
    {
        canFreezeFight = false;
        stopMoveAtBegin = true;
        StartCoroutine(IHoldStill(freezeTime));
    }

    private IEnumerator IHoldStill(float duration)
    {
        var body = player?.GetComponent<Rigidbody2D>();
        if (body is null)
        {
            stopMoveAtBegin = false;
            yield break;
        }
        float start = Time.time;
        body.velocity = Vector2.Zero;
        float y = body.position.Y;
        while (Time.time - start < duration)
        {
            yield return new WaitForFixedUpdate();
            if (!body) break;
            var v = body.velocity;
            if (v.Y < 0f) body.velocity = new Vector2(v.X, 0f);
            if (body.position.Y < y) body.position = new Vector2(body.position.X, y);
        }
        stopMoveAtBegin = false;
    }
}
