/*
 * Covers three kinds of turning object: rotators that sweep between two angles, gears that spin
 * steadily and objects that swing along an arc when the hero arrives. Rotators and gears are built
 * by hand on an inactive object and woken once their fields are set, while the circling ones come
 * from a shipped template. Keyed rotators are driven through GameController.DoTrigger, and what an
 * arrival does depends on whether the sweep can invert. Times are counted from a clock reading
 * taken in the test, as the world's clock runs on between objects.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>Rotators, the gear and the circling objects: sweep directions, keyed pausing, inverting, steady spin, the arc.</summary>
public sealed class RotatorTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A rotator takes its limits as points, not degrees, so this gives a point two units away in
    /// the wanted direction: 90 degrees from (4, 3) is (4, 5).
    /// </summary>
    private static Vector2 Toward(Vector2 at, float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        return at + new Vector2(MathF.Cos(r), MathF.Sin(r)) * 2f;
    }

    private ObjectRotate Rotator(float from, float to, bool clockwise, bool body, Action<ObjectRotate>? set = null)
    {
        var at = new Vector2(4f, 3f);
        var go = _w.Make("rotator", at, "Ground");
        // Kept inactive while it is put together, so that the body and the limits are in place
        // when the rotator wakes.
        go.SetActive(false);
        if (body) go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var r = go.AddComponent<ObjectRotate>();
        r.m_minAngle = Toward(at, from);
        r.m_maxAngle = Toward(at, to);
        r.m_clockwise = clockwise;
        r.m_timeRotate = 1f;
        // Runs after the defaults and before waking, so a test can override the time or add a key.
        set?.Invoke(r);
        go.SetActive(true);
        return r;
    }

    /// <summary>
    /// Steps to a clock reading, not for a duration, so callers add their own starting time.
    /// </summary>
    private void RunTo(float seconds)
    {
        while (Time.time < seconds - 1e-4f) _w.Step();
    }

    private static void AssertAngle(float expected, float actual, float slack)
    {
        // Folds the difference into −180 to 180 so that whole turns do not count: expected −270
        // against actual 90 gives 540, which repeats to 180 and ends as 0.
        float d = MathF.Abs(Mathf.Repeat(actual - expected + 180f, 360f) - 180f);
        Assert.True(d <= slack, $"the angle is {actual}, not {expected} (within {slack})");
    }

    /// <summary>
    /// The first row goes the long way: clockwise from 30 to 90 is 300 degrees, so it passes 30 −
    /// 150 = −120 and ends at −270. The second crosses zero, from 300 (the same as −60) up to 60.
    /// </summary>
    [Theory]
    // from, to, clockwise, the angle shown at the start, halfway and the end
    [InlineData(30f, 90f, true, 30f, -120f, -270f)]
    [InlineData(300f, 60f, false, -60f, 0f, 60f)]
    [InlineData(90f, 30f, true, 90f, 60f, 30f)]
    [InlineData(30f, 90f, false, 30f, 60f, 90f)]
    public void A_sweep_always_turns_the_chosen_way_even_the_long_way_round(float from, float to, bool clockwise, float start, float half, float end)
    {
        foreach (bool body in new[] { false, true })
        {
            // The sweep starts with the object's first frame.
            float t0 = Time.time;
            var r = Rotator(from, to, clockwise, body);
            // A body shows its turn after the next physics step, so it may lag a step behind.
            float slack = body ? 8f : 1.5f;
            // Read before any step, so waking alone must already put the object at its starting
            // angle.
            AssertAngle(start, r.transform.rotation, 0.01f);
            RunTo(t0 + 0.5f);
            AssertAngle(half, r.Angle, slack);
            // A tenth of a second past the 1 s sweep, so that a body has caught up too and the
            // tighter slack holds.
            RunTo(t0 + 1.1f);
            AssertAngle(end, r.Angle, 0.5f);
            // Removed at once, so the version with a body starts in a world without the first one.
            EngineObject.DestroyImmediate(r.gameObject);
        }
    }

    [Fact]
    public void A_keyed_rotator_waits_for_its_key_then_each_arrival_pauses_or_resumes_it()
    {
        var r = Rotator(0f, 90f, false, body: false, r => { r.m_key = "spin"; r.m_timeRotate = 2f; });
        _w.Seconds(0.5f);
        Assert.Equal(0f, r.Angle, 3);
        GameController.DoTrigger("other", true, null);
        _w.Seconds(0.5f);
        Assert.Equal(0f, r.Angle, 3);

        GameController.DoTrigger("spin", true, null);
        _w.Seconds(0.5f);
        float running = r.Angle;
        // Ninety degrees in 2 s is 45 a second, so half a second gives about 22.5.
        Assert.InRange(running, 15f, 30f);
        // The state is not looked at: a false arrival pauses it just as well.
        GameController.DoTrigger("spin", true, null);
        _w.Seconds(0.5f);
        Assert.Equal(running, r.Angle, 0);
        GameController.DoTrigger("spin", false, null);
        _w.Seconds(0.5f);
        Assert.True(r.Angle > running + 15f, $"a third arrival did not resume the sweep ({r.Angle})");
    }

    [Fact]
    public void An_invertible_sweep_triggered_after_it_finished_sweeps_back_the_other_way()
    {
        var r = Rotator(90f, 30f, true, body: false, r => { r.m_key = "lever"; r.m_canInvert = true; });
        GameController.DoTrigger("lever", true, null);
        _w.Seconds(1.2f);
        Assert.Equal(30f, r.Angle, 1);
        // The sweep must be over before the next arrival, as one still running would turn back
        // from partway and not from 30.
        Assert.True(r.m_tweenerKilled);

        GameController.DoTrigger("lever", true, null);
        // The direction flips within the call itself, before any step is taken.
        Assert.False(r.m_clockwise);
        float t0 = Time.time;
        RunTo(t0 + 0.5f);
        Assert.Equal(60f, r.Angle, 0);
        RunTo(t0 + 1.1f);
        Assert.Equal(90f, r.Angle, 1);
    }

    [Fact]
    public void An_invertible_sweep_triggered_while_running_turns_back_from_where_it_is()
    {
        var r = Rotator(0f, 90f, false, body: false, r => { r.m_canInvert = true; r.m_key = "lever"; });
        GameController.DoTrigger("lever", true, null);
        _w.Seconds(0.5f);
        float mid = r.Angle;
        // The same second arrival would pause a sweep that cannot invert; here the angle has to
        // fall below where it was.
        GameController.DoTrigger("lever", true, null);
        _w.Seconds(0.25f);
        Assert.True(r.Angle < mid, $"the sweep went on to {r.Angle} from {mid}");
    }

    /// <summary>
    /// The speed is 360 over the time, negative for clockwise: 360 / 2 gives −180 and 360 / 4 gives
    /// 90.
    /// </summary>
    [Theory]
    [InlineData(2f, true, -180f)]
    [InlineData(4f, false, 90f)]
    public void A_gear_turns_360_over_its_time_degrees_a_second(float time, bool clockwise, float perSecond)
    {
        var go = _w.Make("gear", new Vector2(0f, 0f), "Ground");
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = 1f;
        var gear = go.AddComponent<ObjectGear>();
        gear.m_time = time;
        gear.m_clockwise = clockwise;
        go.SetActive(true);
        // The body was added without a type, so the gear itself makes it kinematic on waking.
        Assert.Equal(RigidbodyType2D.Kinematic, gear.m_rigid!.bodyType);
        _w.Step();
        // The first step is left out of the measure, and the turn is compared with the physics
        // clock because one second of frames need not hold exactly one second of physics steps.
        float a0 = gear.m_angle, t0 = Time.fixedTime;
        _w.Seconds(1f);
        Assert.Equal(perSecond * (Time.fixedTime - t0), gear.m_angle - a0, 2);
    }

    [Fact]
    public void A_gear_with_no_turning_time_says_so_and_stands_still()
    {
        var go = _w.Make("gear", Vector2.Zero, "Ground");
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>();
        var gear = go.AddComponent<ObjectGear>();
        gear.m_time = 0f;
        go.SetActive(true);
        _w.Seconds(0.5f);
        Assert.Equal(0f, gear.m_rigid!.rotation);
        // A time of 0 would make the speed 360 / 0, so the angle is checked for infinity and NaN
        // as well as the body for standing still.
        Assert.False(float.IsNaN(gear.m_angle) || float.IsInfinity(gear.m_angle));
        Assert.Contains(_w.Errors, e => e.Contains("gear: ObjectGear.m_time", StringComparison.Ordinal));
    }

    private ObjectCircularMoveTrigger Circling(bool clockwise, float speed)
        => _w.Placed<ObjectCircularMoveTrigger>("objects/setpieces/circling", new Vector2(10f, 2f), t =>
        {
            // Makes the children take the speed, direction, centre offset and start point set here
            // on the trigger.
            t.m_childUseMyParams = true;
            t.m_speed = speed;
            t.m_clockwise = clockwise;
            t.m_centerOffset = 3f;
            t.startPos = new Vector3(10f, 0f, 0f);
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_circling_object_hides_until_the_hero_comes_then_swings_about_its_shifted_centre_to_its_place_once(bool clockwise)
    {
        var trigger = Circling(clockwise, 3f);
        var first = trigger.m_childs[0]!;
        // The child's place in the template is its goal: 3 right and 1 up from the trigger at (10,
        // 2). It is then moved to the start point while still hidden.
        var end = first.m_endPosition;
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(new Vector3(13f, 3f, 0f), end);
        _w.Step();
        Assert.Equal(new Vector3(10f, 0f, 0f), first.transform.position);

        var hero = _w.Hero(new Vector2(10f, 2f));
        _w.Step(2);
        Assert.True(trigger.m_actived);
        Assert.True(first.gameObject.activeSelf && first.m_actived);
        // Midway it is on the circle about the midpoint shifted by ∓3 on both axes.
        float k = clockwise ? 3f : -3f;
        // The midpoint of (10, 0) and (13, 3) is (11.5, 1.5), so the centre is (8.5, −1.5) for
        // clockwise and (14.5, 4.5) otherwise.
        var centre = new Vector3(11.5f - k, 1.5f - k, 0f);
        // Progress is the elapsed time multiplied by the speed of 3, so half the arc is at 1/6 s
        // and its end at 1/3 s.
        _w.StepUntil(() => first.m_slerpTime >= 1f / 6f, "half the arc", 60);
        float r0 = Vector3.Distance(first.startPosition, centre), r1 = Vector3.Distance(end, centre);
        float t = Mathf.Clamp01(first.m_slerpTime * 3f);
        // The start and the end lie at different distances from the shifted centre, about 2.12 and
        // 6.36 for clockwise, so the expected distance is blended between them by progress.
        Assert.Equal(r0 + (r1 - r0) * t, Vector3.Distance(first.transform.position, centre), 2);
        _w.StepUntil(() => !first.m_actived, "the arc's end", 60);
        Assert.InRange(first.m_slerpTime, 1f / 3f - 0.02f, 1f / 3f + 0.02f);
        Assert.True(Vector3.Distance(first.transform.position, end) < ObjectCircularMove.ArriveDistance);

        // A second entry does not start it again.
        hero.MoveTo(new Vector2(0f, 20f));
        // Long enough outside for the exit to be reported, so that coming back counts as a new
        // entry.
        _w.Step(3);
        hero.MoveTo(new Vector2(10f, 2f));
        _w.Step(3);
        Assert.False(first.m_actived);
        Assert.Equal(end.X, first.X(), 1);
    }
}
