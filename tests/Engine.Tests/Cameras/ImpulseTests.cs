/*
 * Checks camera shakes from the source to the picture. An ImpulseSource hands its impulse to
 * ImpulseManager.Current, and an ImpulseListener beside the virtual camera lets it move the view;
 * some tests watch the camera, others ask the manager or the definition directly. Time.timeScale
 * is shared by the whole engine, so the tests that set it to 0 put it back to 1.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Cameras;

public class ImpulseTests
{
    [Theory]
    [InlineData(ImpulseShape.Explosion)]
    [InlineData(ImpulseShape.Rumble)]
    [InlineData(ImpulseShape.Bump)]
    public void An_impulse_on_real_time_shakes_at_time_scale_zero_and_rests_at_its_duration(ImpulseShape shape)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        Screen.SetSize(1600, 900);
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>();
        var vgo = new GameObject("hero-cam");
        vgo.transform.position = new Vector3(0, 0, -10);
        vgo.AddComponent<VirtualCamera>();
        vgo.AddComponent<ImpulseListener>();
        var source = new GameObject("shaker").AddComponent<ImpulseSource>();
        source.Definition = new ImpulseDefinition { Shape = shape, ImpulseDuration = 0.2f };
        // Straight down, so the shake may show in y while x has to stay at 0.
        source.DefaultVelocity = new Vector3(0, -1, 0);
        // Lets the virtual camera go live and settle before the shake starts.
        host.Step();

        ImpulseManager.Current.IgnoreTimeScale = true;
        Time.timeScale = 0f;
        source.GenerateImpulse(0.5f);
        float biggest = 0;
        // Nine frames are 0.18 s, still within the 0.2 s of the impulse. The largest offset is
        // kept because any one frame may catch the shake near zero.
        for (int i = 0; i < 9; i++) { host.Step(); biggest = MathF.Max(biggest, MathF.Abs(cam.transform.position.Y)); }
        Assert.True(biggest > 0.05f, $"no shake at time scale 0 ({biggest})");
        Assert.Equal(0f, cam.transform.position.X);
        // Now at 0.22 s, past the end: the camera must be back exactly at rest and the impulse
        // gone from the manager.
        host.Run(2);
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        Assert.Equal(0, ImpulseManager.Current.ActiveCount);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_game_time_impulse_waits_while_the_game_is_paused_and_clear_stops_all()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var source = new GameObject("shaker").AddComponent<ImpulseSource>();
        source.Definition = new ImpulseDefinition { Shape = ImpulseShape.Bump, ImpulseDuration = 0.2f };
        host.Step();
        Time.timeScale = 0f;
        source.GenerateImpulse();
        // 0.4 s of frames, twice the impulse's length, yet it must still be active because game
        // time stands still.
        host.Run(20);
        Assert.Equal(0f, ImpulseManager.Current.GetDisplacement(Vector3.Zero).Y); // frozen at its start, where a bump is 0
        Assert.Equal(1, ImpulseManager.Current.ActiveCount);
        Time.timeScale = 1f;
        // 0.1 s of game time brings the bump to the middle of its 0.2 s, where it must be well
        // below zero.
        host.Run(5);
        Assert.True(ImpulseManager.Current.GetDisplacement(Vector3.Zero).Y < -0.5f);
        ImpulseManager.Current.Clear();
        Assert.Equal(Vector3.Zero, ImpulseManager.Current.GetDisplacement(Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(7.5f, 0.5f)]
    [InlineData(10f, 0f)]
    public void An_impulse_fades_with_distance_beyond_its_radius(float distance, float expected)
    {
        // Full strength up to and including 5 units, then a straight fade over the next 5: at 7.5
        // that leaves 1 - 2.5 / 5 = 0.5, and at 10 nothing.
        var def = new ImpulseDefinition { ImpactRadius = 5, DissipationDistance = 5 };
        Assert.Equal(expected, def.Attenuation(distance), 4);
    }

    [Fact]
    public void A_continuous_impulse_emits_on_its_rhythm_and_a_new_request_restarts_its_timer()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var loop = new GameObject("loop-shaker").AddComponent<ContinuousImpulse>();
        loop.Definition.TimeEnvelope = new ImpulseEnvelope(0.1f, 0.2f, 0.5f);
        host.Step();
        var emitted = new List<float>();
        // The starting value is the baseline, so an emission is counted when LastEventTime changes
        // from it.
        float last = loop.LastEventTime;
        loop.Active(true, 3f);
        for (int i = 0; i < 20; i++) // 1 s
        {
            host.Step();
            if (loop.LastEventTime != last) { emitted.Add(loop.LastEventTime); last = loop.LastEventTime; }
        }
        // Also keeps the loop below from passing on an empty list.
        Assert.True(emitted.Count >= 3);
        // Events can fall only on frames of 0.05 s, so the upper limit leaves room for one frame
        // beyond 0.3 s.
        for (int i = 1; i < emitted.Count; i++) Assert.InRange(emitted[i] - emitted[i - 1], 0.3f, 0.36f);

        loop.Active(true, 3f);       // at 1 s: now runs until 4 s
        // At 3.9 s the first request would have run out at 3 s, so still being active proves the
        // restart. Another 0.2 s goes past 4 s and must end it.
        host.RunSeconds(2.9f);
        Assert.True(loop.IsActive);
        host.RunSeconds(0.2f);
        Assert.False(loop.IsActive);
    }

    [Fact]
    public void A_shake_at_the_border_never_shows_what_lies_beyond_it()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        Screen.SetSize(1600, 800);
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>();
        var room = new GameObject("room").AddComponent<BoxShape2D>();
        room.size = new Vector2(40, 20);
        var hero = new GameObject("hero").transform;
        hero.position = new Vector3(-100, 0, 0);           // pressed against the left wall
        var vgo = new GameObject("hero-cam");
        var v = vgo.AddComponent<VirtualCamera>();
        v.Follow = hero;
        vgo.AddComponent<CameraConfiner>().BoundingShape = room;
        // The limits must hold for the shaken view, not just for the resting one.
        vgo.AddComponent<ImpulseListener>();
        var source = new GameObject("bomb").AddComponent<ImpulseSource>();
        source.Definition = new ImpulseDefinition { Shape = ImpulseShape.Explosion, ImpulseDuration = 0.5f };
        // Pushes left, out through the wall the view already touches: at rest the camera stands at
        // x -10, with its left edge on -20.
        source.DefaultVelocity = new Vector3(-1, 0, 0);
        host.Step();
        source.GenerateImpulse(1f);
        float left = float.MaxValue;
        // 30 frames are 0.6 s and cover the whole 0.5 s shake; the furthest left the edge ever got
        // is what counts.
        for (int i = 0; i < 30; i++) { host.Step(); left = MathF.Min(left, cam.transform.position.X - cam.HalfExtents.X); }
        Assert.True(left >= -20f - 1e-3f, $"the view's left edge reached {left}, past the border at -20");
    }
}
