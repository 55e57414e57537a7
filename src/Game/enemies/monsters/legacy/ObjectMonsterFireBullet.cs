/*
 * Moves a bullet by formula instead of physics and ends it with a burst. Init records the start
 * point, time, speed and scales, and until it has run LateUpdate leaves the bullet where it is.
 * LateUpdate then works out each position from those values, while collisions lead to
 * StartDestroy, which sets m_dead and plays the burst. OnAnimComplete, subscribed in Start,
 * removes the object when that animation ends.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The older fire bullet: it flies from its shoot point in a straight line, sideways or downwards (a
/// negative scale on the shoot point or its parent turns it round), drawn facing its way; meeting the hero
/// it bursts and takes one heart, whatever damage it was given; ground, walls and boxes burst it; anything
/// else it flies through. The burst animation's end removes it.
/// </summary>
public sealed class ObjectMonsterFireBullet : Behaviour
{
    public const string BurstAnimation = "fx_enemi";
    public const float SoundDistance = 10f;

    public Transform? m_shootPoint;
    public SkeletonRenderer? m_skeleton;
    public AudioClip? m_audioBullet;
    public AudioClip? m_audioShoot;
    [NonSerialized] public bool m_dead;
    [NonSerialized] public float m_startTime;
    [NonSerialized] public int m_damage;
    [NonSerialized] public float m_bulletSpeed;
    [NonSerialized] public int m_direction;
    [NonSerialized] public Vector3 m_startPos;
    [NonSerialized] public Vector3 m_scale;
    [NonSerialized] public Vector3 m_lastPos;
    [NonSerialized] public Vector3 m_baseScale;
    [NonSerialized] private bool m_fired;

    protected override void Start()
    {
        if (m_skeleton?.AnimationState is { } state) state.Complete += OnAnimComplete;
    }

    protected override void OnDestroy()
    {
        // Takes off the handler Start added, so the animation state does not call into a destroyed
        // bullet.
        if (m_skeleton is { } s && s.AnimationState is { } state) state.Complete -= OnAnimComplete;
    }

    public void Init(int damage, float bulletSpeed, int direction, string bulletType, bool soundDefault)
    {
        m_dead = false;
        m_startTime = Time.time;
        m_damage = damage;
        m_bulletSpeed = bulletSpeed;
        m_direction = direction;
        var point = m_shootPoint is { } sp && sp ? sp : transform;
        m_startPos = point.position;
        transform.position = m_startPos;
        m_lastPos = m_startPos;
        m_baseScale = transform.localScale;
        var parentScale = point.parent is { } p ? p.localScale : Vector3.One;
        // Only the shoot point's and its parent's own scales count. The product sets speed as well
        // as side: 2 doubles the speed, -1 reverses it. Being stored, it is unaffected if the
        // shooter turns later.
        m_scale = new Vector3(parentScale.X * point.localScale.X, parentScale.Y * point.localScale.Y, 1f);
        m_fired = true;
        if (soundDefault && m_audioShoot is not null)
            SoundManager.PlaySound3D(m_audioShoot, SoundDistance, false, new Vector2(transform.position.X, transform.position.Y));
    }

    protected override void LateUpdate()
    {
        if (m_dead || !m_fired) return;
        float t = Time.time - m_startTime;
        Vector3 pos;
        if (m_direction == 0)
        {
            // A positive scale flies left: at speed 4 and scale 1, half a second puts it 2 units
            // left of the start; scale -1 puts it 2 units right.
            pos = new Vector3(m_startPos.X - t * m_bulletSpeed * m_scale.X, m_startPos.Y, 0f);
            bool right = pos.X > m_lastPos.X;
            transform.localScale = new Vector3(right ? m_baseScale.X : -m_baseScale.X, m_baseScale.Y, 1f);
        }
        else
        {
            pos = new Vector3(m_startPos.X, m_startPos.Y - t * m_bulletSpeed * m_scale.Y, 0f);
            bool up = pos.Y > m_lastPos.Y;
            transform.localScale = new Vector3(m_baseScale.X, up ? -m_baseScale.Y : m_baseScale.Y, 1f);
        }
        transform.position = pos;
        m_lastPos = pos;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // A burst bullet still has its object until the animation ends; this check keeps a further
        // contact from taking another heart.
        if (m_dead || collision.gameObject is not { } other) return;
        if (other.CompareTag(STObjectMonster.PlayerTag))
        {
            StartDestroy();
            GameController.UpdateHealth(-1);
        }
        else if (other.CompareTag("ground") || other.CompareTag("wall") || other.CompareTag("object-box")) StartDestroy();
    }

    private void StartDestroy()
    {
        if (m_audioBullet is not null) SoundManager.PlaySound3D(m_audioBullet, SoundDistance, false, new Vector2(transform.position.X, transform.position.Y));
        StopAllCoroutines();
        // Stops the flight in LateUpdate, so the burst plays where the bullet struck.
        m_dead = true;
        if (m_skeleton?.AnimationState is { } state) state.SetAnimation(0, BurstAnimation, false);
        else Destroy(gameObject);
        if (GetComponent<Collider2D>() is { } c)
        {
            c.isTrigger = true;
            c.enabled = false;
        }
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        // Complete also fires at the end of other animations, and on each loop of a looping one;
        // the name check keeps those from removing a bullet in flight.
        if (entry.Animation.Name == BurstAnimation && this) Destroy(gameObject);
    }
}
