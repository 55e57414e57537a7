/*
 * Supplies the arithmetic that ValueTweener needs for numbers, vectors and colours, through static
 * members picked by a type argument, so no instance is made. At setup the tweener calls Add to
 * turn a relative end into a place, Subtract to get the change of one cycle, and Distance to turn
 * a speed into a duration. Each render then takes its value from Lerp, and an incremental loop
 * adds Scale(change, loop) on top.
 */
namespace Bladebound.Engine;

/// <summary>The arithmetic a tweened value type needs. Structs so that the JIT specialises each tweener.</summary>
public interface ITweenValueOps<T>
{
    /// <summary>
    /// The implementations don't clamp t, so an ease that overshoots carries past b: from 0 to 10
    /// at t = 1.1 gives 11.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, double k);
    /// <summary>Length of the change, for speed-based tweens.</summary>
    static abstract float Distance(T a, T b);
}

public struct FloatOps : ITweenValueOps<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, double k) => (float)(a * k);
    public static float Distance(float a, float b) => MathF.Abs(b - a);
}

public struct DoubleOps : ITweenValueOps<double>
{
    public static double Lerp(double a, double b, float t) => a + (b - a) * t;
    public static double Add(double a, double b) => a + b;
    public static double Subtract(double a, double b) => a - b;
    public static double Scale(double a, double k) => a * k;
    public static float Distance(double a, double b) => (float)Math.Abs(b - a);
}

/// <summary>Counters: the value is rounded to the nearest whole number, so it lands exactly on the end.</summary>
public struct IntOps : ITweenValueOps<int>
{
    /// <summary>
    /// Widening b to double first keeps the difference from overflowing int when the ends lie far
    /// apart. Halves round away from zero: 0 to 5 at t = 0.5 is 2.5, shown as 3.
    /// </summary>
    public static int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Subtract(int a, int b) => a - b;
    public static int Scale(int a, double k) => (int)Math.Round(a * k, MidpointRounding.AwayFromZero);
    /// <summary>
    /// Subtracts in float, so distant ends can't overflow int.
    /// </summary>
    public static float Distance(int a, int b) => Math.Abs((float)b - a);
}

public struct Vector2Ops : ITweenValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, double k) => a * (float)k;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

public struct Vector3Ops : ITweenValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, double k) => a * (float)k;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

public struct ColorOps : ITweenValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color Scale(Color a, double k) => a * (float)k;
    /// <summary>
    /// Alpha counts as a fourth axis, so a pure fade from 1 to 0 has length 1 and takes 0.5 seconds
    /// at speed 2.
    /// </summary>
    public static float Distance(Color a, Color b)
        => MathF.Sqrt((b.r - a.r) * (b.r - a.r) + (b.g - a.g) * (b.g - a.g) + (b.b - a.b) * (b.b - a.b) + (b.a - a.a) * (b.a - a.a));
}
