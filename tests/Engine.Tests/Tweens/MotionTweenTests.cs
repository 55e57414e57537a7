/*
 * Plays paths, jumps, punches, shakes, turns and fills on a headless host with a fixed frame time,
 * so every check falls at a known moment of the tween. The tests that play tweens build the host
 * first, start the motion, advance it with Step or Run, and compare the target with values worked
 * out from the frame count. Others cover what becomes of tweens whose target is destroyed or which
 * are killed, with or without completing. Changing a frame time or duration therefore means
 * working out the frame counts and expected values again.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Tweens;

public class MotionTweenTests
{
    /// <summary>
    /// Quarter-second frames add up exactly in binary, so a 1 s tween ends on its fourth frame
    /// without rounding.
    /// </summary>
    private static HeadlessHost Host(float frame = 0.25f) => new(frameTime: frame);

    [Fact]
    public void A_catmull_rom_path_passes_through_each_of_its_points()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(-1, 1, 0), new Vector3(3, 4, 0), new Vector3(5, 0, 0) };
        var path = new TweenPath(pts, PathType.CatmullRom, resolution: 10);
        // Evaluate takes a position counted in points: a whole number k lands on point k, and 1.5
        // lies between points 1 and 2.
        for (int k = 0; k < pts.Length; k++)
            Assert.True(Vector3.Distance(pts[k], path.Evaluate(k)) < 1e-5f, $"point {k}");
        // Between points the curve bends: it is not the straight segment.
        var mid = path.Evaluate(1.5f);
        // The straight middle of that segment is (1, 2.5); a linear path would pass through it and
        // fail here.
        Assert.True(Vector3.Distance(mid, (pts[1] + pts[2]) / 2) > 0.05f);
    }

    [Fact]
    public void A_path_tween_moves_at_constant_speed_and_ends_on_the_last_point()
    {
        var host = Host(0.1f);
        var go = new GameObject("coin");
        var pts = new[] { new Vector3(4, 0, 0), new Vector3(4, 3, 0) }; // 4 then 3 units: 7 in all
        go.transform.DOPath(pts, 0.7f).SetEase(Ease.Linear);
        var seen = new List<Vector3>();
        for (int i = 0; i < 7; i++) { host.Step(); seen.Add(go.transform.position); }
        // The path starts from the object's own position at the origin, so 7 units in 0.7 s is 1
        // unit a frame. Frame 1 stands at x = 1, frame 4 at the corner after 4 units, and frame 7
        // at the end.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), seen[0]) < 0.02f);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), seen[3]) < 0.02f);
        Assert.True(Vector3.Distance(new Vector3(4, 3, 0), seen[6]) < 1e-4f);
    }

    [Fact]
    public void A_curved_path_tween_goes_through_its_middle_point()
    {
        // The distance is sampled once a frame, so short frames are needed to catch the object
        // close to the point. The 0.8 s path takes 192 of them, and the 200 run below go past its
        // end.
        var host = Host(1f / 240f);
        var go = new GameObject("heart");
        var through = new Vector3(-1, 1, 0);
        go.transform.DOPath(new[] { through, new Vector3(2, -1, 0) }, 0.8f, PathType.CatmullRom).SetEase(Ease.InCubic);
        float nearest = float.MaxValue;
        for (int i = 0; i < 200; i++) { host.Step(); nearest = MathF.Min(nearest, Vector3.Distance(go.transform.position, through)); }
        Assert.True(nearest < 0.02f, $"nearest {nearest}");
        Assert.True(Vector3.Distance(new Vector3(2, -1, 0), go.transform.position) < 1e-4f);
    }

    [Fact]
    public void A_yoyo_path_tells_each_point_it_reaches_once_counting_down_on_the_way_back()
    {
        var host = Host(0.05f);
        var go = new GameObject("golem");
        var reached = new List<int>();
        // 2 + 2 + 4 units in 1 s: the points are passed at 0.25 s, 0.5 s and 1 s.
        go.transform.DOPath(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 0, 0) }, 1f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnWaypointChange(reached.Add);
        // Each run stops one frame or more after a point is due: 0.1 s has only the start, 0.3 s
        // is past 0.25 s, and 1.05 s is past both 0.5 s and 1 s.
        host.Run(2);
        Assert.Equal(new[] { 0 }, reached);
        host.Run(4);
        Assert.Equal(new[] { 0, 1 }, reached);
        host.Run(15);
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached);
        // Now at 2.05 s. The way back covers the 4 unit leg first, so points 2, 1 and 0 fall at
        // 1.5 s, 1.75 s and 2 s. The turn at point 3 must not report it twice.
        host.Run(20);
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1, 0 }, reached);
    }

    [Fact]
    public void A_path_with_yoyo_loops_runs_back_over_the_same_points()
    {
        var host = Host();
        var go = new GameObject("saw");
        var t = go.transform.DOPath(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0) }, 1f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Run(4);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), go.transform.position) < 1e-4f);
        // At 1.5 s the path is half way back, 2 of its 4 units from the end, which is the corner.
        // Two more frames bring it to the start.
        host.Run(2);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), go.transform.position) < 1e-3f);
        host.Run(2);
        Assert.True(Vector3.Distance(Vector3.Zero, go.transform.position) < 1e-4f);
        Assert.True(t.IsActive);
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 1.5f)]
    public void A_jump_reaches_its_end_at_its_duration_with_its_apex_above_the_line(int jumps, float power)
    {
        // Frames of 1/64 s add up exactly to the 1 s duration and land on each apex: frame 32 for
        // one jump, frames 16 and 48 for two.
        var host = Host(1f / 64f);
        var go = new GameObject("shell");
        go.transform.position = new Vector3(0, 1, 0);
        var end = new Vector3(8, 1, 0);
        go.transform.DOJump(end, power, jumps, 1f).SetEase(Ease.Linear);
        float apex = float.MinValue;
        for (int i = 0; i < 64; i++) { host.Step(); apex = MathF.Max(apex, go.transform.position.Y); }
        Assert.Equal(end, go.transform.position);
        // Start and end both have y = 1, so the line is flat and the apex is 1 + 2 = 3 for one
        // jump and 1 + 1.5 = 2.5 for two.
        Assert.Equal(1f + power, apex, 3);
        Assert.False(Tween.IsTweening(go.transform));
    }

    [Fact]
    public void A_body_jump_goes_through_the_move_calls()
    {
        var host = Host(1f / 64f);
        var owner = new GameObject("kagoru").transform;
        var pos = new Vector2(0, 0);
        int moves = 0;
        // The body is reached only through these two delegates, so counting setter calls shows
        // that the jump moves it step by step.
        var body = new TweenBody2D(owner, () => pos, p => { pos = p; moves++; });
        body.DOJump(new Vector2(3, 0), 1f, 1, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        // The 0.25 s delay lasts 16 frames, so after 15 nothing may have moved. The jump then
        // needs 32 more, and the next 40 cover it.
        host.Run(15);
        Assert.Equal(0, moves);
        host.Run(40);
        Assert.Equal(new Vector2(3, 0), pos);
        Assert.True(moves >= 16);
    }

    [Fact]
    public void Punch_and_shake_come_back_to_where_they_started()
    {
        var host = Host(1f / 60f);
        var a = new GameObject("counter").transform;
        var b = new GameObject("mace").transform;
        b.localPosition = new Vector3(1, 2, 0);
        a.DOPunchScale(new Vector3(0.3f, 0.3f, 0), 0.5f);
        b.DOShakePosition(0.5f, new Vector3(0.15f, 0, 0));
        bool moved = false;
        // Both targets must be off their rest values in the same frame at least once, otherwise
        // the checks for their return would prove nothing. The shake has strength in x only, so y
        // must hold at 2 throughout.
        for (int i = 0; i < 20; i++) { host.Step(); moved |= a.localScale != Vector3.One && b.localPosition.X != 1; Assert.Equal(2f, b.localPosition.Y); }
        Assert.True(moved);
        // Frame 40 is past the 30 frames of the effects. The comparisons are exact because any
        // leftover offset would build up over repeated punches.
        host.Run(20);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(new Vector3(1, 2, 0), b.localPosition);
    }

    [Fact]
    public void Rotation_turns_through_the_whole_difference_beyond_a_full_turn()
    {
        var host = Host();
        var t = new GameObject("gear").transform;
        t.DORotate(-720f, 1f).SetEase(Ease.Linear);
        host.Run(2);
        // Half of -720 is -360. Taking the shortest way round would give no turn at all, since
        // -720 is the same heading as 0.
        Assert.Equal(-360f, t.rotation, 3);
        host.Run(2);
        Assert.Equal(-720f, t.rotation, 3);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_is_dropped_without_callbacks()
    {
        var host = Host();
        var go = new GameObject("coin");
        // Kept so that the manager can still be asked about this target once its object is gone.
        var tr = go.transform;
        int callbacks = 0;
        var t = go.transform.DOMoveX(5f, 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var seq = Tween.Sequence().Append(go.transform.DOScale(2f, 1f)).AppendCallback(() => { });
        host.Step();
        EngineObject.Destroy(go);
        host.Step(); // still alive for the rest of this frame
        // Updates in the frame of destruction are allowed, so the count restarts here and covers
        // only the time after the target is dead.
        callbacks = 0;
        // Six frames are 1.5 s, enough for the 1 s sequence to run out as well.
        host.Run(6); // no exception from touching the dead transform
        Assert.False(t.IsActive);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, TweenManager.Current.CountOf(tr));
        Assert.False(seq.IsActive); // ran out, its dead child skipped
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var host = Host();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.DOMoveX(4f, 1f).SetEase(Ease.Linear);
        a.DOScale(2f, 1f);
        b.DOMoveX(4f, 1f).SetEase(Ease.Linear);
        host.Step();
        // Completing first puts both tweens at their end values, x = 4 and scale 2, and the result
        // is the number of tweens killed. The scale tween leaves z at 1.
        Assert.Equal(2, a.DOKill(complete: true));
        Assert.Equal(4f, a.position.X);
        Assert.Equal(new Vector3(2, 2, 1), a.localScale);
        host.Step();
        // The other target has played on for two frames, half of its way to 4.
        Assert.Equal(2f, b.position.X, 4);
    }

    /// <summary>
    /// Plain properties are all that the fill and colour tweens need, so no real image is drawn.
    /// The fill starts at 0 and the alpha at 1.
    /// </summary>
    private sealed class FakeImage : ITweenFillTarget, ITweenColorTarget
    {
        public float fillAmount { get; set; }
        public Color color { get; set; } = Color.white;
    }

    [Fact]
    public void A_fill_killed_without_completing_stays_where_it_stood_and_skips_its_callback()
    {
        var host = Host();
        var bar = new FakeImage();
        bool finished = false;
        var t = bar.DOFillAmount(0.85f, 1f).SetEase(Ease.Linear).OnComplete(() => finished = true);
        bar.DOFade(0f, 1f).SetEase(Ease.Linear);
        host.Run(2);
        t.Kill();
        bar.DOFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        host.Run(1);
        // The first fill is killed at half of 0.85, which is 0.425. The second starts from there
        // and covers half of the remaining 0.575 in one frame, giving 0.7125. The fade is a
        // separate tween that the kill leaves alone, so after 0.75 s its alpha is 0.25.
        Assert.Equal(0.425f + 0.575f / 2, bar.fillAmount, 4);
        Assert.Equal(0.25f, bar.color.a, 4);
        Assert.False(finished);
    }
}
