using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The hero's and its weapons' writes of the game clock's time scale (hit-stops and slow motions). None of
/// them may end a pause that the pause panel opened meanwhile, so every write is skipped while the game is
/// paused; the pause panel restores the clock itself when it closes.
/// </summary>
public static class HeroClock
{
    /// <summary>Sets the time scale unless a pause holds the clock; true when it was written.</summary>
    public static bool Set(float scale)
    {
        if (MainModel.paused) return false;
        Time.timeScale = scale;
        return true;
    }

    /// <summary>The comparison the game uses for times and the time scale.</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    public static bool ApproximatelyZero(float x) => Approximately(x, 0f);
}
