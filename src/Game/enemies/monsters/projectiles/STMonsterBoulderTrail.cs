using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The dust trail of a rolling boulder: while the boulder is on the ground it plays and stands under the
/// boulder's bottom point; while the boulder is in the air it stops and stays where it was.
/// </summary>
public sealed class STMonsterBoulderTrail : Behaviour
{
    [NonSerialized] public STEnemyPhysicBoulder? m_boulder;
    public float m_offsetY = -0.5f;
    [NonSerialized] public ParticleSystem? m_particle;
    [NonSerialized] public TrailRenderer? m_trailRenderer;

    public void Init(STEnemyPhysicBoulder bullet)
    {
        m_trailRenderer = GetComponentInChildren<TrailRenderer>(true);
        m_particle = GetComponent<ParticleSystem>();
        m_boulder = bullet;
    }

    protected override void Update()
    {
        if (m_boulder is not { } b || !b) return;
        if (!b.isGrounded)
        {
            if (m_particle is { } p && p && p.isPlaying) p.Stop();
            if (m_trailRenderer is { } t && t) t.enabled = false;
            return;
        }
        if (m_particle is { } ps && ps && !ps.isPlaying)
        {
            ps.Play();
            if (m_trailRenderer is { } t && t) t.enabled = true;
        }
        else if (m_particle is null && m_trailRenderer is { } t2 && t2) t2.enabled = true;
        if (b.bottomPos is { } bottom && bottom)
            transform.position = new Vector3(bottom.position.X, bottom.position.Y + m_offsetY, transform.position.Z);
    }
}
