using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A platform that travels its nodes by itself (ping-pong) or as the path elevators drive it (elevator,
/// loop): every physics step it moves a step of <c>speed</c> × dt (a tenth of that in world units) towards
/// the next node, waits at each node it reaches, and on reaching a node with no wait turns towards the
/// following one in the same step.
/// </summary>
public sealed class MovingPlatform : NodePlatform
{
    public MovingPlatformType platformType = MovingPlatformType.PingPong;

    public bool Started => m_started;

    protected override bool StartsByItself => platformType == MovingPlatformType.PingPong;

    public override void Step(float dt)
    {
        if (!ReadyToMove()) return;
        if (m_waitTime > 0f)
        {
            m_waitTime -= dt;
            return;
        }
        float budget = speed * dt;
        // Nodes that lie on top of each other are each reached once a step at most, never in an endless pass.
        for (int pass = 0; budget > 0f && pass <= m_worldNode.Length; pass++)
        {
            var target = m_worldNode[m_next];
            if (!Arrived(target))
            {
                MoveTowards(target, budget);
                return;
            }
            m_current = m_next;
            m_waitTime = WaitAt(m_next);
            var p = transform.position;
            float step = new Vector2(target.X - p.X, target.Y - p.Y).Length();
            m_next += m_dir;
            if (m_next < 0 || m_next >= m_worldNode.Length) ApplyEndRule();
            // The arrival's own small step still points at the node just reached.
            step = MoveTowards(target, step);
            if (m_waitTime > NoWait || !m_started) return;
            budget -= step;
        }
    }

    protected override void ApplyEndRule()
    {
        int count = m_worldNode.Length;
        bool forward = m_next >= count;
        switch (platformType)
        {
            case MovingPlatformType.PingPong:
                m_next = forward ? count - 2 : 1;
                m_dir = forward ? -1 : 1;
                break;
            case MovingPlatformType.Loop:
                m_next = forward ? 0 : count - 1;
                m_dir = forward ? 1 : -1;
                break;
            default:
                m_started = false;
                break;
        }
    }
}
