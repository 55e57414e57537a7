using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of collected objects that trail the hero: each takes the next place in the line when it is
/// collected (1 for the first of the level) and keeps it, whatever leaves the line later.
/// </summary>
public partial class ObjectFollowable : Behaviour
{
    /// <summary>Announces the object just collected.</summary>
    public static event Action<GameObject>? followableObjectCollectEvent;

    /// <summary>This object's place in the line, 1 for the first collected; 0 until collected.</summary>
    [NonSerialized] public int index;
    [NonSerialized] public bool collected;

    protected static void RaiseCollected(GameObject obj) => followableObjectCollectEvent?.Invoke(obj);

    /// <summary>The object just collected takes the next place; every other one, and one already placed, ignores it.</summary>
    protected void OnFollowableObjectCollected(GameObject obj)
    {
        if (!ReferenceEquals(obj, gameObject) || collected) return;
        followableObjectsCollectedCount++;
        index = followableObjectsCollectedCount;
        collected = true;
    }
}
