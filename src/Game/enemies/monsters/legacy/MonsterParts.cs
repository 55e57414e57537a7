using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The older enemies' weak spot: the older hazards strike it, and a living body above it hears "OnKilled".</summary>
public sealed class MonsterWeakPoint : Behaviour
{
    public void OnHit()
    {
        if (GetComponentInParent<ObjectBase>() is not { } body || body.isDead) return;
        if (transform.parent is { } parent) parent.gameObject.SendMessage("OnKilled", SendMessageOptions.DontRequireReceiver);
    }
}

/// <summary>A contact area of an older enemy that takes hearts from the hero.</summary>
public sealed class MonsterDamgeable : Behaviour
{
    public int m_damage;
    public bool m_damageable = true;

    public int Damage { get => m_damage; set => m_damage = value; }
    public bool Damageable { get => m_damageable; set => m_damageable = value; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(STObjectMonster.PlayerTag) && m_damageable) GameController.UpdateHealth(-m_damage);
    }
}

/// <summary>A head area that reports every contact to its monster.</summary>
public sealed class MonsterHead : Behaviour
{
    public GameObject? m_monster;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_monster is { } m && m) m.SendMessage("OnHurt", SendMessageOptions.RequireReceiver);
    }
}

/// <summary>A head top that tells its monster and pushes the hero away with a steady force.</summary>
public sealed class MonsterTop : Behaviour
{
    public const float PushForce = 3000f;

    protected override void Update() => transform.rotation = 0f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject is not { } hero || !hero.CompareTag(STObjectMonster.PlayerTag)) return;
        if (transform.parent is { } parent) parent.gameObject.SendMessage("OnHit", SendMessageOptions.RequireReceiver);
        var d = new Vector2(transform.position.X - hero.transform.position.X, transform.position.Y - hero.transform.position.Y);
        var n = STEnemyBullet.Normalised(d);
        if (hero.GetComponent<Rigidbody2D>() is { } body) body.AddForce(-PushForce * n, ForceMode2D.Force);
    }
}

/// <summary>What the sight area tells its monster: the hero came in (or left) and on which side.</summary>
public sealed class MonsterVisionData
{
    public bool isTrigger;
    public int direction;
}

/// <summary>A sight area that reports the hero coming and going, with his side.</summary>
public sealed class MonsterVision : Behaviour
{
    protected override void Update() => transform.rotation = 0f;

    protected override void OnTriggerEnter2D(Collider2D other) => Report(other, true);

    protected override void OnTriggerExit2D(Collider2D other) => Report(other, false);

    private void Report(Collider2D other, bool entered)
    {
        if (!other.CompareTag(STObjectMonster.PlayerTag) || other.attachedRigidbody is null || transform.parent is not { } parent) return;
        int side = other.transform.position.X - transform.position.X >= 0 ? 1 : -1;
        parent.gameObject.SendMessage("OnVision", new MonsterVisionData { isTrigger = entered, direction = side }, SendMessageOptions.RequireReceiver);
    }
}

/// <summary>A jump the level data binds: the body's vertical speed set, its horizontal kept.</summary>
public sealed class MonsterJump : Behaviour
{
    public Rigidbody2D? m_rigidbody;

    public void OnJump(float jumpValue)
    {
        if (m_rigidbody is not { } body || !body) return;
        body.velocity = new Vector2(body.velocity.X, jumpValue);
    }
}

/// <summary>The dead-trigger keys of an older enemy, raised in order when the level data says so.</summary>
public sealed class TriggerController : Behaviour
{
    public List<string> deadKeys = new();

    public void SetTriggerDead(List<string> deadList)
    {
        deadKeys.Clear();
        deadKeys = deadList;
    }

    public void TriggerDead()
    {
        foreach (var key in deadKeys) GameController.DoTrigger(key, true, null);
    }
}
