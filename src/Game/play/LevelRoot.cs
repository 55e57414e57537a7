using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The running level's object, where everything a level makes while it runs is put (young monsters,
/// shells, effects, flying pickups) instead of at the top of the scene. The level manager releases that
/// object on every view switch, so whatever was spawned goes with it and nothing outlives the level.
/// </summary>
public static class LevelRoot
{
    private static Transform? _current;

    /// <summary>The running level's root, or null while no level exists.</summary>
    public static Transform? Current => _current is { } t && t ? t : null;

    internal static void Set(Transform? root) => _current = root;

    /// <summary>Makes a copy of <paramref name="template"/> at a world position, under the running level.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, string purpose)
    {
        var parent = ParentFor(purpose);
        var copy = EngineObject.Instantiate(template, parent, true);
        copy.transform.position = position;
        return copy;
    }

    /// <summary>Puts an object made in code under the running level, keeping where it is in the world.</summary>
    public static void Adopt(GameObject obj, string purpose)
    {
        if (ParentFor(purpose) is { } parent) obj.transform.SetParent(parent, true);
    }

    private static Transform? ParentFor(string purpose)
    {
        if (Current is { } root) return root;
        Log.Error($"{purpose} was made with no level running; it stays at the top of the scene and outlives the view.");
        return null;
    }
}
