using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The tags, thresholds and sound distances the level objects share.</summary>
public static class LevelObjects
{
    public const string TagPlayer = "Player";
    public const string TagObjectBox = "object-box";
    public const string TagMonsterMoveGround = "monster-move-ground";
    public const string TagMagnet = "magnet";
    public const string TagStar = "star";

    /// <summary>The hero's body collider sits at least this far up its object; the feet sit lower.</summary>
    public const float BodyOffsetY = 0.5f;

    /// <summary>Audible distance of small objects' one-shot sounds (keys, switches, potions).</summary>
    public const float NearSound = 5f;
    /// <summary>Audible distance of doors, locks and the goal house.</summary>
    public const float FarSound = 10f;

    /// <summary>A collider of an object that is still there and tagged "Player".</summary>
    public static bool IsPlayer(Collider2D? other) => other is not null && other && other.gameObject is { } go && go && go.CompareTag(TagPlayer);

    /// <summary>The hero's body rather than its feet.</summary>
    public static bool IsHeroBody(Collider2D? other) => IsPlayer(other) && other!.offset.Y >= BodyOffsetY;

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>Stops a looping sound an object holds (by destroying its sound object) and forgets it.</summary>
    public static void StopSound(ref GameObject? sound)
    {
        if (sound is { } s && s) EngineObject.Destroy(s);
        sound = null;
    }

    /// <summary>The hero's controller in the level, or null (logged) when there is none.</summary>
    public static STPlayerController? FindHero(string who)
    {
        var hero = EngineObject.FindObjectOfType<STPlayerController>();
        if (hero is null) Log.Error($"{who}: no hero in the level.");
        return hero;
    }
}
