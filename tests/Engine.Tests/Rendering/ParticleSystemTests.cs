/*
 * Drives particle systems through a headless host with a fixed frame time, so every count and
 * position can be worked out from the number of frames run. Each test makes a host, builds a
 * system through Make, starts it with Play or Emit, steps the host and then reads the live
 * particles. Together they cover emission, bursts, lifetime, stopping, gravity, simulation space
 * and appearance over life.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults are set before setup runs, so a test can override them. A lifetime of 10 s
    /// outlasts every run that keeps it, which makes the particle count equal the number emitted.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 10f;
        setup(ps);
        return ps;
    }

    /// <summary>
    /// In the second row 10 × 0.55 is 5.5, and the half particle still owed must not show up in the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(10f, 0.55f, 5)]
    [InlineData(30f, 2f, 60)]
    public void A_rate_emits_that_many_particles_per_second(float rate, float seconds, int expected)
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Make(p => p.emission.rateOverTime = rate);
        ps.Play();
        // Rounding matters because 0.55 / 0.05 may land just below 11 in floating point, and a
        // bare cast would then drop a frame.
        host.Run((int)MathF.Round(seconds / 0.05f));
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_each_cycle_and_particles_die_at_their_lifetime()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p =>
        {
            p.main.duration = 1f;
            p.main.startLifetime = 0.55f;
            p.emission.rateOverTime = 0f;
            // The later burst is listed first, so the expected counts hold only if firing goes by
            // time and not by position in the list.
            p.emission.SetBursts(new ParticleBurst(0.3f, 12), new ParticleBurst(0f, 5, cycleCount: 2, repeatInterval: 0.2f));
        });
        ps.Play();
        var counts = new List<int>();
        for (int i = 0; i < 12; i++) { host.Step(); counts.Add(ps.particleCount); }

        // Frame 1: 5; frame 2: +5; frame 3: +12. A particle lives out its 0.55 s in whole frames, so each
        // batch is gone six frames after it came; frame 10 starts a new cycle whose bursts fire again.
        Assert.Equal([5, 10, 22, 22, 22, 22, 17, 12, 0, 5, 5, 10], counts);
    }

    [Fact]
    public void A_one_shot_effect_stops_and_destroys_its_object_when_its_particles_are_gone()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.2f;
            p.main.startLifetime = 0.5f;
            p.main.stopAction = ParticleSystemStopAction.Destroy;
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new ParticleBurst(0f, 8));
        });
        // Taken while the system is alive, because the object is checked after it has been
        // destroyed.
        var go = ps.gameObject;
        ps.Play();
        host.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(8, ps.particleCount);
        // Four frames make 0.4 s: past the 0.2 s duration, but short of the 0.5 s lifetime.
        host.Run(3);
        Assert.True(ps.isPlaying);   // no longer emitting, still alive
        Assert.False(ps.isEmitting);
        host.Run(3);
        // The variable still holds its reference, so this passes only because the engine's
        // equality treats a destroyed object as null.
        Assert.True(go == null);
    }

    [Fact]
    public void Stop_keeps_live_particles_unless_told_to_clear_and_Emit_works_while_stopped()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p => p.emission.rateOverTime = 20f);
        ps.Play();
        host.Run(5);
        ps.Stop();
        host.Step();
        Assert.True(ps.isStopped);
        // Five frames of 0.1 s at 20 per second give 10, and the step after Stop adds none.
        Assert.Equal(10, ps.particleCount);
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        // Emit adds its particles at once, with no step of the host in between.
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_and_world_particles_stay_put_when_the_emitter_moves()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var world = Make(p =>
        {
            p.main.startSpeed = 0f;
            p.main.gravityModifier = 1f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 0f;
            // With no shape and no start speed, the particle begins exactly at the emitter, so its
            // X can be compared with 3.
            p.shape.enabled = false;
        });
        world.transform.position = new Vector3(3, 0, 0);
        world.Emit(1);
        world.Play();
        host.Run(10);
        // A particle kept in the emitter's own space would jump along to 100 here.
        world.transform.position = new Vector3(100, 0, 0);
        host.Step();

        var p = Assert.Single(world.particles);
        Assert.Equal(3f, p.position.X, 4);
        // Eleven steps make 1.1 s of falling, so a speed beyond 10 needs a pull of more than about
        // 9.1 units per second squared.
        Assert.True(p.velocity.Y < -10f && p.position.Y < -5f, $"fell to {p.position.Y} at {p.velocity.Y}");
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_life()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var ps = Make(p =>
        {
            p.main.startLifetime = 2f;
            p.main.startSize = 2f;
            p.emission.rateOverTime = 0f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new Gradient(Color.white, new Color(1, 0, 0, 0));
            p.sizeOverLifetime.enabled = true;
            // The curve multiplies the start size rather than replacing it, hence the factor of 2
            // in the expected size.
            p.sizeOverLifetime.size = new LinearCurve(1f, 0f);
        });
        ps.Emit(1);
        ps.Play();
        host.Step();
        var (color, size) = ps.Appearance(ps.particles[0]);
        // An eighth of its life: size 2 × (1 − 0.125), green and alpha fading the same way.
        Assert.Equal(1.75f, size, 4);
        Assert.Equal(0.875f, color.a, 4);
        Assert.Equal(0.875f, color.g, 4);
    }
}
