/*
 * Checks the engine's number, angle, ballistics, random and colour helpers against results worked
 * out by hand. Nearly every test is a plain call with its expected value; the random test builds a
 * HeadlessHost first and then seeds the static generator. Floats are compared to a few decimals or
 * within a stated margin, because rounding would break exact equality.
 */
namespace Bladebound.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The rows box in the tolerance. 1e6 against 1e6 + 0.5 differs by 5e-7 of its size and passes,
    /// while 1 against 1.00001 differs by 1e-5 and fails. Near zero a relative margin shrinks to
    /// nothing, so the floor has to accept 1e-45 and still refuse 1e-40.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    public void Approximately_uses_a_relative_tolerance_with_a_tiny_absolute_floor(float a, float b, bool expected)
        => Assert.Equal(expected, Mathf.Approximately(a, b));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, -1f)]
    [InlineData(3f, 1f)]
    public void Sign_of_zero_is_one(float v, float expected) => Assert.Equal(expected, Mathf.Sign(v));

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(3.5f, 2f, 0.5f)]  // ping-pong: 3.5 on a length of 2 comes back to 0.5
    public void Repeat_and_ping_pong_wrap(float t, float len, float expected)
    {
        // The length chooses the function under test, so a new row for Repeat must use 360 and a
        // row for PingPong must not.
        if (len == 360f) Assert.Equal(expected, Mathf.Repeat(t, len), 3);
        else Assert.Equal(expected, Mathf.PingPong(t, len), 3);
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_takes_the_short_way(float a, float b, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    [Fact]
    public void Signed_angles_are_counter_clockwise_positive()
    {
        Assert.Equal(90f, VectorMath.SignedAngle(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector2.UnitY, Vector2.UnitX), 3);
    }

    [Fact]
    public void Smooth_damp_reaches_the_target_without_overshoot()
    {
        float v = 0, x = 0;
        for (int i = 0; i < 300; i++)
        {
            // The velocity travels from call to call through the ref argument, so it has to live
            // outside the loop. 300 steps of 1/60 s give 5 seconds, long against the smoothing
            // time of 0.3.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x <= 10f + 1e-4f);
        }
        Assert.Equal(10f, x, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 6f, 0f, 2f)]
    [InlineData(0f, 0f, -4f, -3f, 1f)]
    [InlineData(0f, 5f, 3f, 0f, 1f)]  // start above the wanted apex: the apex rises to the start
    public void Launch_velocity_lands_on_the_target_with_the_apex_where_asked(float sx, float sy, float tx, float ty, float h)
    {
        const float g = 9.81f;
        var start = new Vector2(sx, sy);
        var target = new Vector2(tx, ty);
        var v = Ballistics.LaunchVelocity(start, target, h, g);
        float T = Ballistics.FlightTime(start, target, h, g);
        // Flies the throw independently of the solver: start plus v times T, less half g times T
        // squared.
        var landing = start + v * T + new Vector2(0, -0.5f * g * T * T);
        Assert.True(Vector2.Distance(landing, target) < 1e-3f, $"landed at {landing}");
        // The rise is vY squared over 2g. In the third row the wanted apex is 0 + 1, below the
        // start at 5, so the expected apex is 5 and the throw leaves with no upward speed.
        float apex = sy + v.Y * v.Y / (2 * g);
        Assert.Equal(MathF.Max(ty + h, sy), apex, 3);
    }

    [Fact]
    public void Seeded_random_repeats_and_ranges_keep_their_bounds()
    {
        var host = new HeadlessHost();
        RandomValue.InitState(42);
        // ToArray draws the numbers now; a lazy query would draw them after the second seeding.
        var first = Enumerable.Range(0, 20).Select(_ => RandomValue.Range(0, 3)).ToArray();
        RandomValue.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => RandomValue.Range(0, 3)));
        // The integer range leaves out its upper bound, so Range(0, 3) gives 0, 1 or 2.
        Assert.All(first, x => Assert.InRange(x, 0, 2));
        for (int i = 0; i < 1000; i++) Assert.InRange(RandomValue.Range(2f, 3f), 2f, 3f);
    }

    [Fact]
    public void Colours_parse_from_hex_and_back()
    {
        Assert.Equal("#FF8000FF", Color.FromHex("#ff8000").ToHex());
        // Hex 80 is 128, and 128 / 255 is 0.502, which equals 0.5 at two decimals. The leading #
        // may be left out.
        Assert.Equal(0.5f, Color.FromHex("00000080").a, 2);
        Assert.False(Color.TryParseHex("#12345", out _));
    }
}
