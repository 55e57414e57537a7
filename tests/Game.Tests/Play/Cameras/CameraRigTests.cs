/*
 * Drives the follow camera through GameController requests and real frames, then reads the outcome
 * from the brain, the hero's virtual camera, the confiner and the impulse sources of a
 * CameraScene. Most tests begin with Started, which gets the first camera activation out of the
 * way, since that one is treated differently from later ones. Waits are chosen just short of or
 * just past a known duration, so changing a duration in the camera code means changing them too.
 * LevelRoot and the GameController events are static, so tests that set or subscribe to them undo
 * it themselves.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Cameras;

/// <summary>Activations and blends on a real brain, offset zones, border swaps, the revive's camera step and the shakes.</summary>
public class CameraRigTests : ServiceTestBase
{
    /// <summary>
    /// Scene objects go after each test, including cameras and borders left active by it.
    /// </summary>
    protected override void Cleanup() => Scenes.DestroyAll();

    private CameraScene Started()
    {
        // Three frames let the brain activate the hero camera, so any activation a test causes
        // afterwards counts as a switch and not as the first one.
        var scene = new CameraScene();
        scene.PutHero(0f, 0f);
        Host.Run(3);
        return scene;
    }

    private static VirtualCamera ScriptedCamera(float lens)
    {
        var go = new GameObject("scripted-camera");
        // The camera is returned switched off, so the test decides on which frame the switch
        // begins. Its priority of 20 is meant to win over the hero camera, so that switching it on
        // or off is enough to move the view there and back.
        go.SetActive(false);
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = 20;
        cam.OrthographicSize = lens;
        go.transform.position = new Vector3(20f, 0f, -10f);
        return cam;
    }

    // ---- activations and blends ---------------------------------------------------------------------

    [Fact]
    public void Creation_makes_blends_linear_and_the_first_activation_touches_nothing()
    {
        var scene = new CameraScene();
        Assert.Equal(CameraBlendStyle.Linear, scene.Brain.DefaultBlend.Style);
        // Taken before any frame runs. A switch back to the hero camera resets the blend time, and
        // comparing with this value shows that the very first activation does not.
        float blend = scene.Brain.DefaultBlendTime;
        Host.Run(3);
        Assert.Same(scene.HeroCamera, scene.Brain.ActiveVirtualCamera);
        Assert.Equal(blend, scene.Brain.DefaultBlendTime);
        Assert.Equal(CameraScene.Lens, scene.Movement.CurrentParallaxSize, 4);
    }

    /// <summary>
    /// The backdrop fit has to follow the lens during a blend, or the layers would leave gaps or
    /// jump at its end. From 5 to 8 over one second, the halfway size is 6.5, and the range leaves
    /// room for a few frames either way.
    /// </summary>
    [Fact]
    public void A_blend_to_a_scripted_camera_refits_over_the_blend_and_a_cut_back_resets_the_blend_time()
    {
        var scene = Started();
        GameController.UpdateBlendTime(1f);
        Assert.Equal(1f, scene.Brain.DefaultBlendTime);
        var scripted = ScriptedCamera(8f);
        scripted.gameObject.SetActive(true);
        Host.Step();
        Assert.True(scene.Brain.IsBlending);
        Host.RunSeconds(0.5f);
        Assert.InRange(scene.Movement.CurrentParallaxSize, 6.2f, 6.8f);
        Host.RunSeconds(0.6f);
        Assert.Equal(8f, scene.Movement.CurrentParallaxSize, 3);

        // A cut (no blend time) back to the hero camera: fitted to its lens at once, blends back to 1 s.
        GameController.UpdateBlendTime(0f);
        // Switching the scripted camera off hands the view back to the hero camera. With a blend
        // time of 0 this is a cut, so the fit must be right after a single step, with no blend to
        // carry it there.
        scripted.gameObject.SetActive(false);
        Host.Step();
        Assert.False(scene.Brain.IsBlending);
        Assert.Equal(CameraScene.Lens, scene.Movement.CurrentParallaxSize, 3);
        Assert.Equal(STCameraMovement.HeroBlendSeconds, scene.Brain.DefaultBlendTime);
    }

    /// <summary>
    /// A zoom back to 1 stopped part way by a camera switch leaves the lens off its target: after the blend
    /// back, the lens goes to the size last asked for (5), not to that size scaled again (3.33).
    /// </summary>
    [Fact]
    public void After_a_blend_back_a_stopped_zoom_finishes_at_the_size_last_asked_for()
    {
        // The first zoom is instant and puts the lens at 5 * 1.5 = 7.5. The second heads for 5
        // over four seconds, about 0.01 a frame, so after two frames the lens is still near 7.48
        // and clearly unfinished.
        var scene = Started();
        GameController.ZoomCamera(1.5f, 0f);
        GameController.ZoomCamera(1f, 4f);
        Host.Step();
        GameController.UpdateBlendTime(0.5f);
        var scripted = ScriptedCamera(8f);
        scripted.gameObject.SetActive(true);
        Host.Step();
        float left = scene.HeroCamera.OrthographicSize;
        Assert.InRange(left, 7.3f, 7.5f);
        // Waits past the 0.5 second blend. A zoom still running would have lowered the lens by
        // about 0.4 in this time, far more than the comparison allows.
        Host.RunSeconds(0.7f);
        Assert.Equal(left, scene.HeroCamera.OrthographicSize, 3); // the switch stopped the zoom
        scripted.gameObject.SetActive(false);
        // Covers the blend back with 0.1 seconds to spare, then the follow-up zoom that starts
        // after it, again with 0.1 to spare. A shorter wait would read the lens while it is still
        // moving.
        Host.RunSeconds(0.6f + STCameraMovement.BlendFollowUpZoomSeconds + 0.1f);
        Assert.Equal(CameraScene.Lens, scene.HeroCamera.OrthographicSize, 2);
        Assert.False(scene.Movement.Zoomed);
    }

    // ---- offset zones -------------------------------------------------------------------------------

    private static ObjectChangeCameraOffset Zone(string name, float x, float y)
    {
        // The zone needs no collider, because these tests raise the enter and leave requests
        // themselves.
        var zone = new GameObject(name).AddComponent<ObjectChangeCameraOffset>();
        zone.offset = new Vector2(x, y);
        return zone;
    }

    /// <summary>
    /// Each row gives a request, the offset expected once it has settled and the zone then in
    /// charge. The queue goes A, then A B, stays A B when A enters again, becomes B when A leaves,
    /// and ends empty, which brings back the hero camera's own offset. Had A been queued twice, its
    /// leaving would not hand over to B.
    /// </summary>
    [Fact]
    public void The_earliest_entered_zone_still_holding_the_hero_gives_the_offset_over_two_seconds()
    {
        var scene = Started();
        var a = Zone("A", 0f, 3f);
        var b = Zone("B", 4f, 1.5f);
        var expect = new List<(Action step, Vector2 offset, ObjectChangeCameraOffset? current)>
        {
            (() => GameController.ChangeCameraOffset(a, true), a.offset, a),
            (() => GameController.ChangeCameraOffset(b, true), a.offset, a),
            (() => GameController.ChangeCameraOffset(a, true), a.offset, a), // once in the queue
            (() => GameController.ChangeCameraOffset(a, false), b.offset, b),
            (() => GameController.ChangeCameraOffset(b, false), new Vector2(CameraScene.HeroOffset.X, CameraScene.HeroOffset.Y), null),
        };
        foreach (var (step, offset, current) in expect)
        {
            step();
            Host.RunSeconds(1f);
            var half = scene.HeroCamera.FollowOffset;
            // The depth is checked in the middle of the move as well as at its end, since a depth
            // that was blended along would shift the camera out of its plane on the way.
            Assert.Equal(STCameraMovement.OffsetDepth, half.Z);
            // Together with the first second this makes 2.1, just past the two seconds a move
            // takes.
            Host.RunSeconds(1.1f);
            var done = scene.HeroCamera.FollowOffset;
            Assert.Equal((offset.X, offset.Y, STCameraMovement.OffsetDepth), (MathF.Round(done.X, 3), MathF.Round(done.Y, 3), done.Z));
            Assert.Same(current, scene.Movement.CurrentOffsetChanger);
        }
        Assert.Empty(scene.Movement.OffsetQueue);
    }

    /// <summary>Only the hero's body (a "Player" collider at least 0.5 up) counts, not its feet, nor anything else.</summary>
    [Theory]
    [InlineData("Player", 1.05f, true)]
    [InlineData("Player", 0.5f, true)]
    [InlineData("Player", 0.28f, false)]
    [InlineData("Untagged", 1.05f, false)]
    public void An_offset_zone_counts_the_hero_body_entering_and_leaving_through_physics(string tag, float offsetY, bool counts)
    {
        // Collects only the enter or leave flag, in order. The event is static, so the finally
        // block must remove the handler even when an assertion fails.
        var seen = new List<bool>();
        Action<ObjectChangeCameraOffset, bool> record = (_, change) => seen.Add(change);
        GameController.changeCameraOffsetEvent += record;
        try
        {
            var zoneGo = new GameObject("zone");
            var box = zoneGo.AddComponent<BoxCollider2D>();
            box.size = new Vector2(4f, 4f);
            box.isTrigger = true;
            zoneGo.AddComponent<ObjectChangeCameraOffset>();

            var hero = new GameObject("hero") { tag = tag };
            // The zone reaches from -2 to 2, so the hero starts well outside it and no contact
            // exists before the first move.
            hero.transform.position = new Vector3(-10f, 0f, 0f);
            var body = hero.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            var part = hero.AddComponent<BoxCollider2D>();
            part.size = new Vector2(0.5f, 0.5f);
            part.offset = new Vector2(0f, offsetY);
            Host.Run(3);
            // Moving the body down by the collider's own offset puts the collider's centre on the
            // zone's centre in every row. A row that is not counted is therefore refused for its
            // tag or height, not because it missed the zone.
            body.position = new Vector2(0f, -offsetY);
            Host.Run(5);
            body.position = new Vector2(10f, 0f);
            Host.Run(5);
            // A counted hero gives one enter followed by one leave. Any other collider must leave
            // the list empty, so a stray leave without an enter fails too.
            Assert.Equal(counts ? [true, false] : [], seen);
        }
        finally { GameController.changeCameraOffsetEvent -= record; }
    }

    // ---- borders ------------------------------------------------------------------------------------

    private static BoxShape2D Border(string name, float centreX, float width)
    {
        // The shape covers centreX plus and minus half the width, and y from -10 to 10. A border
        // at 100 with width 50 thus holds x from 75 to 125.
        var shape = new GameObject(name).AddComponent<BoxShape2D>();
        shape.transform.position = new Vector3(centreX, 0f, 0f);
        shape.size = new Vector2(width, 20f);
        return shape;
    }

    /// <summary>
    /// The swap is delayed and then switches the confiner off for a single frame along with the
    /// shape change, so the test records both values every frame and compares the whole sequence.
    /// </summary>
    [Fact]
    public void A_teleport_swaps_the_border_three_frames_on_off_for_one_frame_and_back_to_the_level_s_own()
    {
        var scene = Started();
        var level = Border("level", 0f, 50f);
        var second = Border("second", 100f, 50f);
        scene.Confiner.BoundingShape = level;
        // The level's own border comes with the level; here it is given as a loaded level would give it.
        var root = new GameObject("level");
        // LevelReady finds the border by its name under the level root, so both the parent and the
        // name must be set before it is raised.
        level.transform.SetParent(root.transform, true);
        level.gameObject.name = STCameraMovement.BorderName;
        LevelRoot.Set(root.transform);
        GameController.LevelReady();
        LevelRoot.Set(null);

        var confiner = scene.Confiner;
        // Added after LevelReady, because that call rebuilds the list from the level and would
        // drop an entry made earlier.
        scene.Movement.m_borders.Add(second);
        // 110 lies inside the second border, 75 to 125, and outside the level's own, -25 to 25.
        GameController.MaskTeleClosed(new Vector3(110f, 0f, 0f));
        var states = new List<(bool enabled, object? shape)>();
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            states.Add((confiner.enabled, confiner.BoundingShape));
        }
        // Two frames leave everything alone, the third has the new shape with the confiner off,
        // and the fourth has it on again. The fifth shows that the state then holds.
        Assert.Equal([(true, level), (true, level), (false, second), (true, second), (true, second)], states);

        // Somewhere no listed border holds: back to the level's own; one already in place: nothing moves.
        GameController.MaskTeleClosed(new Vector3(-400f, 0f, 0f));
        // Five frames are enough for the same sequence to finish. -400 is outside the level's
        // border too, so that border is used as the fallback without being tested for the
        // position.
        Host.Run(5);
        Assert.Same(level, confiner.BoundingShape);
        Assert.True(confiner.enabled);
    }

    /// <summary>
    /// The target at 500 is outside the level's border, so only the empty list can explain that
    /// nothing changes. Every frame is checked because the confiner being off for one frame would
    /// be invisible at the end; six frames go past the point where a swap would happen.
    /// </summary>
    [Fact]
    public void With_no_listed_borders_a_teleport_never_changes_the_confiner()
    {
        var scene = Started();
        var level = Border("level", 0f, 50f);
        scene.Confiner.BoundingShape = level;
        GameController.MaskTeleClosed(new Vector3(500f, 0f, 0f));
        for (int i = 0; i < 6; i++)
        {
            Host.Step();
            Assert.True(scene.Confiner.enabled);
            Assert.Same(level, scene.Confiner.BoundingShape);
        }
    }

    /// <summary>
    /// The single border becomes both the base border and the confiner's shape, while the children
    /// of the list object fill m_borders. The second level then has to clear all of it, or the
    /// camera would stay confined to the level before.
    /// </summary>
    [Fact]
    public void A_loaded_level_brings_its_border_and_borders_and_one_without_a_border_plays_unconfined_with_a_warning()
    {
        var scene = Started();
        var root = new GameObject("level-with");
        var border = Border("camera-border", 0f, 40f);
        border.transform.SetParent(root.transform, true);
        var list = new GameObject("camera-borders");
        list.transform.SetParent(root.transform, false);
        var area = Border("area-2", 100f, 40f);
        area.transform.SetParent(list.transform, true);
        LevelRoot.Set(root.transform);
        GameController.LevelReady();
        Assert.Same(border, scene.Movement.BaseBorder);
        Assert.Same(border, scene.Confiner.BoundingShape);
        Assert.Equal([area], scene.Movement.m_borders);

        using var log = new LogCapture();
        // The first level's objects are still alive at this point. The confiner must end up empty
        // all the same, so the search is bound to the current level root and not to the whole
        // scene.
        LevelRoot.Set(new GameObject("level-bare").transform);
        GameController.LevelReady();
        Assert.Null(scene.Confiner.BoundingShape);
        Assert.Empty(scene.Movement.m_borders);
        // The warning has to name both the missing object and the level, so that whoever builds
        // the level can find the place.
        var warning = Assert.Single(log.Warnings, w => w.Message.Contains("camera-border", StringComparison.Ordinal));
        Assert.Contains("level-bare", warning.Message, StringComparison.Ordinal);
        // The level root is static and would otherwise reach into the next test.
        LevelRoot.Set(null);
    }

    /// <summary>
    /// The order matters: the height is taken within the Revive call, while the border change and
    /// the buff wait half a second. Samples at 0.45 and 0.55 seconds bracket that delay.
    /// </summary>
    [Fact]
    public void A_revive_takes_the_save_point_height_then_half_a_second_later_its_border_and_the_heart_buff()
    {
        var scene = Started();
        var level = Border("level", 0f, 50f);
        var second = Border("second", 100f, 50f);
        scene.Confiner.BoundingShape = level;
        scene.Movement.m_borders.Add(second);
        var buffs = new List<(Vector2 at, float time)>();
        Action<Vector2> buff = p => buffs.Add((p, Time.time));
        GameController.buffHeartEvent += buff;
        try
        {
            // The save point comes first because Revive has no position of its own and uses the
            // one last saved.
            GameController.SavePoint(new Vector2(110f, 3f));
            float start = Time.time;
            GameController.Revive();
            Assert.Equal(3f, scene.Movement.TargetY);
            Host.RunSeconds(0.45f);
            Assert.Empty(buffs);
            Host.RunSeconds(0.1f);
            var (at, time) = Assert.Single(buffs);
            Assert.Equal(new Vector2(110f, 3f), at);
            // The game time is recorded inside the handler, so the check does not depend on how
            // the waits were split. The range allows roughly a frame or two around 0.5.
            Assert.InRange(time - start, 0.49f, 0.53f);
            // The border goes through the same delayed swap as after a teleport, so a few more
            // frames are needed before the new shape is in place.
            Host.Run(5);
            Assert.Same(second, scene.Confiner.BoundingShape);
        }
        finally { GameController.buffHeartEvent -= buff; }
    }

    // ---- shakes -------------------------------------------------------------------------------------

    public enum Shake { Strong, Weak, Rumble, Vertical, Custom }

    /// <summary>Each request's shape and length on the source, and the velocity its impulse carries.</summary>
    [Theory]
    [InlineData(Shake.Strong, ImpulseShape.Explosion, 0.2f, 1f)]
    [InlineData(Shake.Weak, ImpulseShape.Explosion, 0.2f, 0.3f)]
    [InlineData(Shake.Rumble, ImpulseShape.Rumble, 0.1f, 0.7f)]
    [InlineData(Shake.Vertical, ImpulseShape.Explosion, 0.5f, 0.5f)]
    [InlineData(Shake.Custom, ImpulseShape.Bump, 0.4f, float.NaN)]
    public void Every_shake_request_sets_its_shape_and_length_and_emits_one_impulse(Shake request, ImpulseShape shape, float duration, float force)
    {
        var scene = Started();
        var customVelocity = new Vector3(1f, 2f, 0f);
        // Starting from Bump also makes the other rows meaningful, as none of them expects it: a
        // request that forgot to set its shape would fail.
        scene.Shaker.Definition.Shape = ImpulseShape.Bump; // the shape last set, which a custom shake keeps
        // The manager is shared, so the test counts the increase and does not rely on starting
        // from zero.
        int before = ImpulseManager.Current.ActiveCount;
        switch (request)
        {
            case Shake.Strong: GameController.ShakeCamera(); break;
            case Shake.Weak: GameController.ShakeCameraWeak(); break;
            case Shake.Rumble: GameController.VibrateCamera(0.7f); break;
            case Shake.Vertical: GameController.VibrateCameraY(); break;
            case Shake.Custom: GameController.VibrateCustom(customVelocity, 0.4f); break;
        }
        Assert.Equal((shape, duration), (scene.Shaker.Definition.Shape, scene.Shaker.Definition.ImpulseDuration));
        Assert.Equal(before + 1, ImpulseManager.Current.ActiveCount);

        Host.Step();
        // NaN marks the custom row, whose velocity is used as given. The others scale the source's
        // default velocity, so the weak shake carries 0.3 of it.
        var velocity = float.IsNaN(force) ? customVelocity : scene.Shaker.DefaultVelocity * force;
        // One step has passed, so the expected displacement is the velocity times the signal 1/60
        // of a second into the impulse. It is measured at the source's own position, which leaves
        // distance out of the sum.
        var expected = velocity * scene.Shaker.Definition.SignalAt(1f / 60f);
        var felt = ImpulseManager.Current.GetDisplacement(scene.Shaker.transform.position);
        Assert.Equal(expected.X, felt.X, 3);
        Assert.Equal(expected.Y, felt.Y, 3);
    }

    /// <summary>
    /// Follows the loop over its 2 seconds, sampling at 1 and at 2.1, then starts fresh shakes for
    /// each of the two ways of clearing them.
    /// </summary>
    [Fact]
    public void The_loop_runs_for_its_time_shakes_ignore_the_time_scale_and_a_save_point_load_or_the_end_clears_them()
    {
        var scene = Started();
        Assert.True(ImpulseManager.Current.IgnoreTimeScale);
        GameController.ShakeCameraLoop(2f);
        Assert.True(scene.Loop.IsActive);
        Assert.Equal(2f, scene.Loop.Definition.ImpulseDuration);
        Host.RunSeconds(1f);
        Assert.True(ImpulseManager.Current.ActiveCount > 0);
        Host.RunSeconds(1.1f);
        Assert.False(scene.Loop.IsActive);

        // Two impulses are started so that clearing only the latest would not pass. The count is
        // read straight after DoRevival with no frame between, so they cannot simply have run out.
        GameController.ShakeCamera();
        GameController.ShakeCameraWeak();
        GameController.SavePoint(Vector2.Zero);
        GameController.DoRevival();
        Assert.Equal(0, ImpulseManager.Current.ActiveCount);

        GameController.ShakeCamera();
        // The impulses live in the shared manager and not on the camera, so destroying the camera
        // has to clear them explicitly. One step is far shorter than the shake's 0.2 seconds, so a
        // count of 0 cannot come from it ending by itself.
        EngineObject.Destroy(scene.MainCamera);
        Host.Step();
        Assert.Equal(0, ImpulseManager.Current.ActiveCount);
    }
}
