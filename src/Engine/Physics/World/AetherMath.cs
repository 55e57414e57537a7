using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bladebound.Engine;

/// <summary>Conversions between our vectors and the physics package's own vector type.</summary>
internal static class AetherMath
{
    public static AVec ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVec v) => new(v.X, v.Y);
    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

/// <summary>
/// Bad numbers never reach the solver: one NaN spreads through a whole island in a step. A rejected value
/// is logged with the object's name and the old value stays.
/// </summary>
internal static class FiniteGuard
{
    public static bool Check(float value, string what, Component owner)
    {
        if (float.IsFinite(value)) return true;
        Log.Error($"{owner.GetType().Name} on '{owner.RawGameObject?.RawName}': {what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number; ignored.");
        return false;
    }

    public static bool Check(Vector2 value, string what, Component owner)
    {
        if (AetherMath.IsFinite(value)) return true;
        Log.Error($"{owner.GetType().Name} on '{owner.RawGameObject?.RawName}': {what} {value.ToString(null, System.Globalization.CultureInfo.InvariantCulture)} is not a finite vector; ignored.");
        return false;
    }

    public static bool CheckQuery(Vector2 value, string what)
    {
        if (AetherMath.IsFinite(value)) return true;
        Log.Error($"Physics2D query: {what} {value.ToString(null, System.Globalization.CultureInfo.InvariantCulture)} is not a finite vector; nothing is hit.");
        return false;
    }

    public static bool CheckQuery(float value, string what)
    {
        if (!float.IsNaN(value)) return true;
        Log.Error($"Physics2D query: {what} is NaN; nothing is hit.");
        return false;
    }
}
