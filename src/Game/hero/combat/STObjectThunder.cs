using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A lightning strike: its damage box (with the template's <see cref="STObjectDealDamage"/>) is on from
/// 1.0 s to 1.5 s; with ground within reach below, it explodes there at 1.1 s with a weak camera shake and
/// is gone at 2.1 s; over a pit it is gone at 1.5 s.
/// </summary>
public sealed class STObjectThunder : Behaviour
{
    public const float M_TIME_DELAY = 1.0f;
    public const float M_TIME_DEFAULT = 0.5f;
    public const float GroundedWait = 1.1f;
    public const float PitWait = 1.5f;

    public GameObject? m_fxExplosion;
    public BoxCollider2D? m_boxCollider;
    public AudioClip? m_audioExplosion;
    public float m_distanceObstacle = 6.5f;
    public LayerMask m_layerObstacle;
    [NonSerialized] public bool m_isGrounded;
    [NonSerialized] public Vector2 m_pointHit;

    protected override void Awake()
    {
        if (m_boxCollider is null) Log.Error($"STObjectThunder on '{name}': m_boxCollider is not set; the strike hurts nothing.");
        else m_boxCollider.enabled = false;
    }

    protected override void Start()
    {
        var from = new Vector2(transform.position.X, transform.position.Y);
        var hit = Physics2D.Raycast(from, new Vector2(0f, -1f), m_distanceObstacle, m_layerObstacle);
        m_isGrounded = hit.collider is not null;
        if (m_isGrounded) m_pointHit = hit.point;
        StartCoroutine(IDamageWindow());
        StartCoroutine(IStrike());
    }

    private IEnumerator IDamageWindow()
    {
        yield return new WaitForSeconds(M_TIME_DELAY);
        if (m_boxCollider is { } box && box) box.enabled = true;
        yield return new WaitForSeconds(M_TIME_DEFAULT);
        if (m_boxCollider is { } off && off) off.enabled = false;
    }

    private IEnumerator IStrike()
    {
        yield return new WaitForSeconds(m_isGrounded ? GroundedWait : PitWait);
        if (!m_isGrounded)
        {
            Destroy(gameObject);
            yield break;
        }
        if (m_fxExplosion is not { } template) yield break;
        if (m_audioExplosion is not null) SoundManager.PlaySound3D(m_audioExplosion, 15f, false, m_pointHit);
        var fx = Instantiate(template, new Vector3(m_pointHit.X, m_pointHit.Y, 0f), template.transform.rotation, transform.parent);
        fx.SetActive(true);
        GameController.ShakeCameraWeak();
        Destroy(gameObject, 1f);
    }
}
