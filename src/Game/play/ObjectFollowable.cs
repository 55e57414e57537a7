namespace Bladebound.Game;

/// <summary>
/// Keys that trail the hero. The level flow only needs the running count, which it clears at every level
/// start; the trailing behaviour itself joins this class with the level objects.
/// </summary>
public partial class ObjectFollowable
{
    /// <summary>Followable objects collected in the running level; each new one takes the next place in the line.</summary>
    public static int followableObjectsCollectedCount;
}
