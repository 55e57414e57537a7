using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Tweens;

/// <summary>Moving platforms: body tweens tick with the physics step and lay each leg from where the last one ends.</summary>
public class BodyTweenTests
{
    private static Rigidbody2D Platform(Vector2 at)
    {
        var go = new GameObject("platform");
        go.transform.position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().size = new Vector2(3, 0.5f);
        return rb;
    }

    /// <summary>Where the body stands after every physics step.</summary>
    private static List<Vector2> TrackSteps(Rigidbody2D rb)
    {
        var at = new List<Vector2>();
        EngineContext.Current.Loop.AddHook(FramePhase.FixedStep, () => at.Add(rb.position), order: 1000);
        return at;
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(30f)]
    public void A_body_tween_moves_the_same_distance_every_physics_step_whatever_the_frame_rate(float hertz)
    {
        var host = new HeadlessHost(1f / hertz);
        var rb = Platform(Vector2.Zero);
        var steps = TrackSteps(rb);
        var tween = rb.DOMoveX(10f, 2f).SetEase(Ease.Linear);
        Assert.Equal(UpdateType.Fixed, tween.UpdateType);
        host.RunSeconds(1.5f);
        // 5 units a second is 0.1 a step, as riders feel it: not 0.083 four times, then 0.167.
        for (int i = 2; i < steps.Count; i++) Assert.Equal(0.1f, steps[i].X - steps[i - 1].X, 4);
        host.RunSeconds(1f);
        Assert.Equal(10f, rb.position.X, 4);
    }

    [Fact]
    public void Each_leg_of_a_body_journey_starts_where_the_last_leg_was_sent()
    {
        var host = new HeadlessHost(1f / 60f);
        var rb = Platform(Vector2.Zero);
        var steps = TrackSteps(rb);
        Tween.Sequence()
            .Append(rb.DOMove(new Vector2(4, 0), 1f).SetEase(Ease.Linear))
            .Append(rb.DOMove(new Vector2(4, 4), 1f).SetEase(Ease.Linear));
        host.RunSeconds(2.5f);
        Assert.Equal(new Vector2(4, 4), rb.position);
        // Up the second leg straight above (4, 0), not from 3.93 where the body stood when it began.
        Assert.All(steps.Where(p => p.Y > 1e-4f), p => Assert.Equal(4f, p.X, 4));
    }

    [Fact]
    public void A_ping_pong_journey_jumped_far_ahead_returns_along_its_legs()
    {
        var host = new HeadlessHost(1f / 60f);
        var rb = Platform(Vector2.Zero);
        var steps = TrackSteps(rb);
        var seq = Tween.Sequence()
            .Append(rb.DOMove(new Vector2(4, 0), 1f).SetEase(Ease.Linear))
            .Append(rb.DOMove(new Vector2(4, 4), 1f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);
        seq.Goto(1_000_001 * seq.Length, andPlay: true);   // at (4, 4), heading back
        host.RunSeconds(3f);
        // The jump itself is a move the physics step carries out (at most its translation limit a step);
        // from there, down the second leg and back along the first: on the legs, never across, never a leap.
        int arrived = steps.FindIndex(p => MathF.Abs(p.X - 4) < 1e-3f);
        Assert.InRange(arrived, 0, 5);
        var back = steps.Skip(arrived).ToList();
        Assert.All(back, p => Assert.True(MathF.Abs(p.X - 4) < 1e-3f || MathF.Abs(p.Y) < 1e-3f, $"off the legs at {p}"));
        for (int i = 1; i < back.Count; i++) Assert.True(Vector2.Distance(back[i], back[i - 1]) < 0.09f, $"leapt from {back[i - 1]} to {back[i]}");
        Assert.Contains(steps, p => p.X < 1f);                 // it did come back along the first leg
    }

    [Fact]
    public void A_frame_tween_can_still_be_asked_for_and_a_sequence_of_body_legs_runs_on_the_step()
    {
        var host = new HeadlessHost(1f / 60f);
        var rb = Platform(Vector2.Zero);
        var seq = Tween.Sequence().Append(rb.DOMoveX(1f, 1f));
        Assert.Equal(UpdateType.Fixed, seq.UpdateType);
        var frame = rb.DOMoveY(1f, 1f).SetUpdate(UpdateType.Normal);
        Assert.Equal(UpdateType.Normal, frame.UpdateType);
        var plain = Tween.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(UpdateType.Normal, plain.UpdateType);
    }

    [Theory]
    [InlineData(60f, "journey")]
    [InlineData(144f, "journey")]
    [InlineData(60f, "arc")]
    [InlineData(144f, "arc")]
    public void A_platform_on_a_fixed_step_path_carries_a_resting_box_without_it_sliding(float hertz, string route)
    {
        var host = new HeadlessHost(1f / hertz);
        var rb = Platform(Vector2.Zero);
        var box = new GameObject("crate");
        box.transform.position = new Vector3(0, 0.76f, 0);
        var crate = box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>().size = Vector2.One;
        var grip = new PhysicsMaterial2D { friction = 1f };
        box.GetComponent<BoxCollider2D>()!.sharedMaterial = grip;
        rb.GetComponent<BoxCollider2D>()!.sharedMaterial = grip;
        host.RunSeconds(1f);                                   // the crate settles
        var offset = crate.position - rb.position;

        // 16 s of travel, easing in and out as platforms do: round a loop of four legs from node to node, or
        // over a wide arc and back.
        Tween path = route == "journey"
            ? Tween.Sequence()
                .Append(rb.DOMove(new Vector2(8, 0), 4f).SetEase(Ease.InOutSine))
                .Append(rb.DOMove(new Vector2(8, 3), 4f).SetEase(Ease.InOutSine))
                .Append(rb.DOMove(new Vector2(0, 3), 4f).SetEase(Ease.InOutSine))
                .Append(rb.DOMove(new Vector2(0, 0), 4f).SetEase(Ease.InOutSine))
            : rb.DOPath(new[] { new Vector2(6, 2), new Vector2(12, 0) }, 8f, PathType.CatmullRom).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo);
        Assert.Equal(UpdateType.Fixed, path.UpdateType);
        float travelled = 0;
        for (int i = 0; i < 16 * (int)hertz; i++) { host.Step(); travelled += Time.deltaTime; }
        float drift = Vector2.Distance(crate.position - rb.position, offset);
        Assert.True(drift / travelled < 0.01f, $"the crate slid {drift} over {travelled} s of travel");
    }
}
