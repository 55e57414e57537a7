/*
 * Runs the cloud and crumbling-slab templates through their cycles and checks timing, sounds and
 * rider lists. The two are triggered differently: a cloud starts its countdown when a body lands,
 * whether or not it stays, while a slab holds as long as someone stands on it and breaks when the
 * last rider leaves. Tests drop boxes with Box, take them off with Away, and step the shared world
 * _w until Solid or the state changes. Elapsed times are measured from the step in which a change
 * was first seen, so they are checked against small windows.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>
/// Clouds and crumbling slabs from their shipped templates, with boxes (and the stand-in hero) resting on
/// them under gravity: when they give way, when they come back, and what does not count as a rider.
/// </summary>
public sealed class CollapseTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A dynamic box falling onto a surface whose top is at <paramref name="top"/>.</summary>
    private Rigidbody2D Box(string name, float x, float top)
    {
        // Half the box is 0.3, so it starts 0.01 above the surface and has to fall onto it:
        // contact comes from a landing.
        var go = _w.Make(name, new Vector2(x, top + 0.31f));
        var body = go.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        return body;
    }

    /// <summary>
    /// Takes a body off by moving it far from the platform. Gravity and speed are cleared first, so
    /// it stays parked there and cannot come back into the scene.
    /// </summary>
    private static void Away(Rigidbody2D body)
    {
        body.gravityScale = 0f;
        body.velocity = Vector2.Zero;
        ObjectWorld.Put(body, new Vector2(30f, 30f));
    }

    [Theory]
    [InlineData("objects/platforms/cloud")]
    [InlineData("objects/platforms/cloud-old")]
    public void A_full_cycle_at_the_defaults_five_seconds_of_hit_off_two_seconds_and_on(string template)
    {
        var cloud = _w.Template<CollapsingPlatform>(template, Vector2.Zero);
        _w.Step(2);
        Assert.Equal(CollapsingPlatform.State.Idle, cloud.CurrentState);
        var rider = Box("rider", 0f, 0f);
        _w.StepUntil(() => cloud.CurrentState == CollapsingPlatform.State.Awake, "the rider woke the cloud");
        float landed = Time.time;
        // The rider steps off at once: the collapse goes on.
        Away(rider);
        // The box is already gone, so reaching this point shows that the countdown does not need
        // its rider. The time is checked against 5 seconds, give or take 0.05.
        _w.StepUntil(() => !cloud.Solid, "the cloud turned off", 400);
        Assert.InRange(Time.time - landed, 4.95f, 5.05f);
        Assert.Equal(CollapsingPlatform.State.Hide, cloud.CurrentState);
        Assert.Equal(1, _w.Heard("cloud-out"));

        // Expected 5 + 0.45 + 2 = 7.45 seconds after the landing, with a window from 7.40 to 7.55.
        // The cloud is heard coming back at the start of Show, before it is solid.
        _w.StepUntil(() => cloud.CurrentState == CollapsingPlatform.State.Show, "the cloud came back", 400);
        Assert.Equal(1, _w.Heard("cloud-in"));
        // "off" then two seconds off.
        Assert.InRange(Time.time - landed, 5f + 0.45f + 2f - 0.05f, 5f + 0.45f + 2f + 0.1f);
        _w.StepUntil(() => cloud.Solid, "the cloud was solid again", 100);
        Assert.Equal(CollapsingPlatform.State.Idle, cloud.CurrentState);
        // Six seconds is longer than the five-second countdown, so a cycle restarted by the return
        // itself would show up here.
        _w.Seconds(6f);
        Assert.Equal(CollapsingPlatform.State.Idle, cloud.CurrentState);
    }

    [Fact]
    public void A_rider_still_on_it_when_it_comes_back_falls_through_and_a_body_that_lands_later_starts_a_new_cycle()
    {
        var cloud = _w.Template<CollapsingPlatform>("objects/platforms/cloud", Vector2.Zero);
        _w.Step(2);
        var rider = Box("rider", 0f, 0f);
        _w.StepUntil(() => !cloud.Solid, "the cloud turned off", 400);
        _w.Seconds(0.5f);
        // The box's centre rests at 0.3 while the cloud holds it. Below -0.5 its upper face is
        // under -0.2, so it has passed the surface completely.
        Assert.True(rider.position.Y < -0.5f, "the rider did not fall through");
        _w.StepUntil(() => cloud.Solid, "the cloud was solid again", 400);
        Assert.Equal(CollapsingPlatform.State.Idle, cloud.CurrentState);
        // The first box is moved off so that only the late one can wake the cloud.
        Away(rider);
        var late = Box("late", 0.5f, 0f);
        _w.StepUntil(() => cloud.CurrentState == CollapsingPlatform.State.Awake, "a late rider woke it again");
    }

    [Fact]
    public void A_body_touching_it_at_a_steep_angle_does_not_start_the_collapse()
    {
        var cloud = _w.Template<CollapsingPlatform>("objects/platforms/cloud", Vector2.Zero);
        // Pressed against the cloud's right edge from the side, on ground of its own.
        _w.Block(1.2f, -2f, 5f, -0.35f);
        // The box's left face starts at 1.52 - 0.3 = 1.22 and is pushed towards the cloud; its
        // bottom starts 0.01 above the ground block.
        var leaning = Box("leaning", 1.52f, -0.35f);
        for (int i = 0; i < 60; i++)
        {
            leaning.velocity = new Vector2(-2f, leaning.velocity.Y);
            _w.Step();
        }
        // Proves that the box really touched the cloud, so staying idle is down to the angle and
        // not to a missed contact.
        Assert.True(cloud.GetComponent<Rigidbody2D>()!.IsTouching(leaning.GetComponent<Collider2D>()!), "the box never touched the cloud");
        Assert.Equal(CollapsingPlatform.State.Idle, cloud.CurrentState);
    }

    [Fact]
    public void A_cloud_lists_without_carrying_so_a_rider_another_platform_carries_stays_carried()
    {
        var cloud = _w.Template<CollapsingPlatform>("objects/platforms/cloud", Vector2.Zero);
        var carrier = _w.Make("carrier", new Vector2(20f, 0f));
        var rider = Box("rider", 0f, 0f);
        _w.StepUntil(() => cloud.Riders.Count == 1, "the cloud listed the rider");
        // The parent changes while the cloud still lists the rider. If the cloud restored a
        // remembered parent when the rider left, the last assert would find something other than
        // the carrier.
        rider.transform.SetParent(carrier.transform, true);
        Away(rider);
        _w.Seconds(0.2f);
        Assert.Equal(0, cloud.Riders.Count);
        Assert.Same(carrier.transform, rider.transform.parent);
    }

    [Fact]
    public void A_crumbling_slab_holds_two_riders_and_breaks_as_the_second_leaves()
    {
        var slab = _w.Template<ObjectPlatformJumpDeactive>("objects/platforms/crumble", Vector2.Zero);
        // The boxes span -0.9 to -0.3 and 0.3 to 0.9, so they stand apart and each touches the
        // slab by itself.
        var a = Box("a", -0.6f, 0f);
        var b = Box("b", 0.6f, 0f);
        _w.StepUntil(() => slab.Riders.Count == 2, "both riders stood on it");
        // Three seconds under load show that weight and time alone do not break the slab; only a
        // departure can.
        _w.Seconds(3f);
        Assert.True(slab.Solid);
        Away(a);
        _w.Seconds(0.5f);
        Assert.True(slab.Solid, "it broke with one rider still on it");
        Away(b);
        // The short limit of 10, against 400 or 600 for the long waits, makes it part of the check
        // that the slab breaks promptly.
        _w.StepUntil(() => !slab.Solid, "it broke as the last rider left", 10);
        Assert.Equal(1, _w.Heard("platform-break"));
    }

    [Fact]
    public void A_broken_slab_is_solid_again_five_seconds_after_its_break_animation_plus_its_return()
    {
        var slab = _w.Template<ObjectPlatformJumpDeactive>("objects/platforms/crumble", Vector2.Zero);
        var a = Box("a", 0f, 0f);
        _w.StepUntil(() => slab.Riders.Count == 1, "the rider stood on it");
        Away(a);
        _w.StepUntil(() => !slab.Solid, "it broke", 10);
        float broke = Time.time;
        var faller = Box("faller", 0f, 0f);
        _w.Seconds(0.5f);
        // A box held by the slab would rest with its centre at 0.3; under -0.3 it is wholly below
        // the surface.
        Assert.True(faller.position.Y < -0.3f, "a body fell through the broken slab");
        Away(faller);
        // 0.5 seconds of breaking plus 5 seconds away give 5.5, checked from 5.45 to 5.6. The
        // return sound marks the start of the return, when the slab must not yet be solid.
        _w.StepUntil(() => _w.Heard("platform-return") == 1, "it started to come back", 600);
        Assert.InRange(Time.time - broke, 0.5f + 5f - 0.05f, 0.5f + 5f + 0.1f);
        Assert.False(slab.Solid);
        _w.StepUntil(() => slab.Solid, "it was whole again", 100);
        // The return adds 0.4 seconds: 5.9 in all, checked from 5.85 to 6.0.
        Assert.InRange(Time.time - broke, 0.5f + 5f + 0.4f - 0.05f, 0.5f + 5f + 0.4f + 0.1f);
        Assert.False(slab.Broken);
    }

    [Fact]
    public void A_body_on_its_side_is_never_listed_and_never_breaks_it()
    {
        var slab = _w.Template<ObjectPlatformJumpDeactive>("objects/platforms/crumble", Vector2.Zero);
        _w.Block(1.2f, -2f, 5f, -0.5f);
        var leaning = Box("leaning", 1.52f, -0.5f);
        for (int i = 0; i < 60; i++)
        {
            leaning.velocity = new Vector2(-2f, leaning.velocity.Y);
            _w.Step();
            // Checked after each step, so that even a brief listing fails the test.
            Assert.Equal(0, slab.Riders.Count);
        }
        // A listed rider would break the slab by leaving. This box never counted, so taking it
        // away must change nothing.
        Away(leaning);
        _w.Seconds(0.5f);
        Assert.True(slab.Solid);
    }

    [Fact]
    public void Broken_from_outside_it_forgets_its_riders_so_it_does_not_break_again_on_return_and_a_second_break_does_nothing()
    {
        var slab = _w.Template<ObjectPlatformJumpDeactive>("objects/platforms/crumble", Vector2.Zero);
        var a = Box("a", 0f, 0f);
        _w.StepUntil(() => slab.Riders.Count == 1, "the rider stood on it");
        // Called while the box still stands there. The slab loses its solidity and empties its
        // list within the call, as the asserts run with no step in between.
        slab.TriggerExit();
        Assert.False(slab.Solid);
        Assert.Equal(0, slab.Riders.Count);
        _w.Seconds(1f);
        // The slab is still broken one second in, so this call must be ignored; the single break
        // sound at the end confirms it.
        slab.TriggerExit();
        Away(a);
        _w.StepUntil(() => slab.Solid, "it was whole again", 600);
        // A rider remembered from before the break would now count as having left and break the
        // slab again. Three quiet seconds rule that out.
        _w.Seconds(3f);
        Assert.True(slab.Solid, "it broke again as it returned");
        Assert.Equal(1, _w.Heard("platform-return"));
        Assert.Equal(1, _w.Heard("platform-break"));
    }
}
