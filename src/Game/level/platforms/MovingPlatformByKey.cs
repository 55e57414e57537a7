using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A node platform driven by the trigger bus: a node may carry a key, and a key raised on (state true)
/// sends the platform, after that node's wait, straight to it and on through the keyless nodes after it,
/// stopping before the next node that has a key of its own. One pass a step with the whole budget.
/// </summary>
public sealed class MovingPlatformByKey : NodePlatform
{
    /// <summary>Its own copy of the end-rule names, as the level data knows them; only <c>PingPong</c> matters here (it sets off at once).</summary>
    public enum MovingPlatformType
    {
        PingPong = 0,
        Elevator = 1,
        Loop = 2,
    }

    public MovingPlatformType platformType = MovingPlatformType.PingPong;
    /// <summary>One key per node; "" marks a node the platform runs on to from the node before it.</summary>
    public string[] keys = [""];

    protected override bool StartsByItself => platformType == MovingPlatformType.PingPong;

    protected override void Awake()
    {
        base.Awake();
        GameController.triggerEvent += OnTrigger;
    }

    protected override void OnDestroy() => GameController.triggerEvent -= OnTrigger;

    /// <summary>The first node whose key is <paramref name="key"/> (ordinal), or −1.</summary>
    public int FindTargetNodeIndex(string key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (string.Equals(keys[i], key, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void OnTrigger(string key, bool state, GameObject? triggerSource)
    {
        int index = FindTargetNodeIndex(key);
        if (index < 0 || !state || index >= m_worldNode.Length) return;
        m_next = index;
        m_started = true;
        // The target's wait is spent where the platform stands, before it sets off.
        m_waitTime = WaitAt(index);
    }

    public override void Step(float dt)
    {
        if (!ReadyToMove()) return;
        if (m_waitTime > 0f)
        {
            m_waitTime -= dt;
            return;
        }
        var target = m_worldNode[m_next];
        bool arrived = Arrived(target);
        MoveTowards(target, speed * dt);
        if (!arrived) return;
        m_current = m_next;
        if (m_next + 1 < keys.Length && m_next + 1 < m_worldNode.Length && keys[m_next + 1].Length == 0) m_next++;
        else m_started = false;
    }

    /// <summary>A keyed platform never leaves its list: a step only heads for a node a key or its run named.</summary>
    protected override void ApplyEndRule() => m_started = false;

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (keys.Length != localNodes.Length)
            report.Error(nameof(keys), $"has {keys.Length} entries for {localNodes.Length} nodes; give one key per node (\"\" for a node run on to)");
    }
}
