using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A trigger area of a pet that lists what may be shot at: a collider counts when the mask is empty or
/// holds its layer or its parent's layer (a monster's body collider may sit on a child).
/// </summary>
public abstract class PetShootArea : Behaviour
{
    public LayerMask m_layerMask;
    [NonSerialized] protected readonly List<Transform> m_targets = new();

    public bool Accepts(Collider2D other)
    {
        int mask = m_layerMask.value;
        if (mask == 0) return true;
        if ((mask & (1 << other.gameObject.layer)) != 0) return true;
        return other.transform.parent is { } parent && (mask & (1 << parent.gameObject.layer)) != 0;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Accepts(other) && !m_targets.Contains(other.transform)) m_targets.Add(other.transform);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Accepts(other)) m_targets.Remove(other.transform);
    }
}

/// <summary>Where a chosen target may keep being shot.</summary>
public sealed class PetLimitShootArea : PetShootArea
{
    public List<Transform> m_limitShootAreaTargets => m_targets;
    public IReadOnlyList<Transform> limitShootAreaTargets => m_targets;
}

/// <summary>Where new targets are picked.</summary>
public sealed class PetPriorityShootArea : PetShootArea
{
    public List<Transform> m_priorityShootAreaTargets => m_targets;
    public IReadOnlyList<Transform> priorityShootAreaTargets => m_targets;
}
