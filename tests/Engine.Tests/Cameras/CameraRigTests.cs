/*
 * Steps a CameraBrain through frames and checks what it does to the Camera beside it: which
 * VirtualCamera is live, how one blends into the next, how a target is followed and when listeners
 * hear of it. Most tests build a Rig, add virtual cameras to it, change them and then step the
 * host, because the brain's choice and the camera's position are read after a frame has run. The
 * Rig's frames last 0.125 s, so two of them make a quarter of a second.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Cameras;

public class CameraRigTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Made by a field initialiser, which runs ahead of the constructor body, so the host
        /// exists before the screen is sized and the first object is created.
        /// </summary>
        public readonly HeadlessHost Host = new(frameTime: 0.125f);
        public readonly Camera Camera;
        public readonly CameraBrain Brain;
        public readonly List<(string? to, string? from)> Notices = new();

        /// <summary>
        /// By default a change of camera is an immediate cut, so tests that are not about blending
        /// see the new position after a single frame.
        /// </summary>
        public Rig(CameraBlendStyle style = CameraBlendStyle.Cut, float blend = 0f)
        {
            Screen.SetSize(1600, 900);
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            Camera = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
            Brain.DefaultBlend = new CameraBlendDefinition(style, blend);
            // Names are stored instead of cameras so that whole lists can be compared; a side with
            // no camera gives null, as in ("hero", null) for the first activation.
            Brain.CameraActivated += (to, from) => Notices.Add((to?.gameObject.name, from?.gameObject.name));
        }

        /// <summary>
        /// No frame runs between adding the component and setting its fields, so the next step sees
        /// the priority and lens already in place.
        /// </summary>
        public VirtualCamera Virtual(string name, int priority, Vector3 at, float size)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var v = go.AddComponent<VirtualCamera>();
            v.Priority = priority;
            v.OrthographicSize = size;
            return v;
        }
    }

    [Fact]
    public void The_live_camera_follows_enable_disable_and_priority_with_one_notice_per_change()
    {
        var rig = new Rig();
        var hero = rig.Virtual("hero", 10, new Vector3(0, 0, -10), 5);
        rig.Host.Step();
        Assert.Equal(new (string?, string?)[] { ("hero", null) }, rig.Notices);

        var boss = rig.Virtual("boss", 10, new Vector3(20, 0, -10), 7);  // same priority, enabled later: wins
        rig.Host.Run(3);
        Assert.Same(boss, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(("boss", "hero"), rig.Notices[^1]);

        boss.gameObject.SetActive(false);
        rig.Host.Run(2);
        Assert.Same(hero, rig.Brain.ActiveVirtualCamera);

        hero.Priority = 5; // the switched-off boss camera does not count
        rig.Host.Step();
        Assert.Same(hero, rig.Brain.ActiveVirtualCamera);

        boss.gameObject.SetActive(true);
        // Back on but below hero's 5, so being enabled last must not win by itself; it merely
        // settles ties. At 6 the boss takes over.
        boss.Priority = 1;
        rig.Host.Step();
        Assert.Same(hero, rig.Brain.ActiveVirtualCamera);
        boss.Priority = 6;
        rig.Host.Step();
        Assert.Same(boss, rig.Brain.ActiveVirtualCamera);

        // The whole list is compared: nine frames have run with four changes, so a notice repeated
        // on a quiet frame would fail here.
        Assert.Equal(new (string?, string?)[] { ("hero", null), ("boss", "hero"), ("hero", "boss"), ("boss", "hero") }, rig.Notices);
        Assert.Equal(new Vector3(20, 0, -10), rig.Camera.transform.position);
        Assert.Equal(7f, rig.Camera.orthographicSize);
    }

    [Fact]
    public void A_linear_blend_of_half_a_second_is_half_way_at_a_quarter_second()
    {
        var rig = new Rig(CameraBlendStyle.Linear, 0.5f);
        rig.Virtual("hero", 10, new Vector3(0, 0, -10), 4);
        rig.Host.Step();
        Assert.False(rig.Brain.IsBlending); // the first camera is cut to

        bool blendingAtNotice = false;
        float durationAtNotice = 0;
        // Read inside the handler because listeners may ask for the blend at once: it has to be
        // set up before the notice goes out. A missing blend would be recorded as 0.
        rig.Brain.CameraActivated += (_, _) => { blendingAtNotice = rig.Brain.IsBlending; durationAtNotice = rig.Brain.ActiveBlend?.Duration ?? 0; };
        rig.Virtual("show", 20, new Vector3(10, 4, -10), 8);
        // Two frames are 0.25 s of a 0.5 s blend, and the frame that starts it already counts.
        // Half-way from (0, 0) to (10, 4) is (5, 2), and from lens 4 to lens 8 is 6.
        rig.Host.Run(2);
        Assert.True(blendingAtNotice);
        Assert.Equal(0.5f, durationAtNotice);
        Assert.Equal(new Vector3(5, 2, -10), rig.Camera.transform.position);
        Assert.Equal(6f, rig.Camera.orthographicSize, 4);
        Assert.True(rig.Brain.IsBlending);
        rig.Host.Run(2);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(8f, rig.Camera.orthographicSize);
    }

    [Fact]
    public void The_default_blend_time_changes_at_run_time_and_a_custom_blend_wins_over_it()
    {
        var rig = new Rig(CameraBlendStyle.Linear, 1f);
        var hero = rig.Virtual("hero", 10, Vector3.Zero, 5);
        rig.Host.Step();
        // Set after the first camera went live and before the next one appears, so the blend to
        // zone must pick up 3 s instead of the 1 s given to the Rig.
        rig.Brain.DefaultBlendTime = 3f;
        var a = rig.Virtual("zone", 20, Vector3.One, 5);
        rig.Host.Step();
        Assert.Equal(3f, rig.Brain.ActiveBlend!.Duration);

        // The star matches whichever camera is being left, while the second name must be the one
        // being entered.
        rig.Brain.CustomBlends.Add(new CustomCameraBlend("*", "hero", new CameraBlendDefinition(CameraBlendStyle.Cut, 0)));
        // Switching off the component is enough to drop it from the choice. The blend to zone is
        // still running, so the cut must also end that and land exactly on hero.
        a.enabled = false;
        rig.Host.Step();
        Assert.Same(hero, rig.Brain.ActiveVirtualCamera);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(Vector3.Zero, rig.Camera.transform.position);
    }

    [Fact]
    public void A_virtual_camera_follows_its_target_with_offset_dead_zone_and_damping()
    {
        var rig = new Rig();
        var target = new GameObject("camera-follow").transform;
        var v = rig.Virtual("hero", 10, Vector3.Zero, 5);
        v.Follow = target;
        v.FollowOffset = new Vector3(1, 2, -10);
        // The width of 2 is shared by both sides, so the target may stray 1 unit either way. At
        // 0.8 nothing moves; at 3 the target is dragged 2 units past the edge, which takes the
        // camera from 1 to 3.
        v.DeadZone = new Vector2(2, 0);
        rig.Host.Step();
        Assert.Equal(new Vector3(1, 2, -10), rig.Camera.transform.position);

        target.position = new Vector3(0.8f, 0, 0); // inside the dead zone: no move
        rig.Host.Step();
        Assert.Equal(1f, rig.Camera.transform.position.X, 4);
        target.position = new Vector3(3, 0, 0);    // 1 unit beyond its edge
        rig.Host.Step();
        Assert.Equal(3f, rig.Camera.transform.position.X, 4);

        v.Damping = new Vector2(1, 1);
        // The wanted height is the target's 10 plus the offset's 2, so the camera sets out from 2
        // towards 12. After one frame it must be in between, neither still at the start nor
        // already there.
        target.position = new Vector3(3, 10, 0);
        rig.Host.Step();
        float y = rig.Camera.transform.position.Y;
        Assert.InRange(y, 2.1f, 11.9f);
        rig.Host.RunSeconds(1f);
        Assert.InRange(rig.Camera.transform.position.Y, 11.85f, 12f); // 99% of the way within the damping time
    }

    [Fact]
    public void Lens_and_offset_tweens_drive_the_virtual_camera()
    {
        var rig = new Rig();
        var v = rig.Virtual("hero", 10, Vector3.Zero, 5);
        // Linear easing makes the middle easy to work out: 0.25 s of 0.5 s from 5 to 10 gives 7.5.
        // The real camera must show it in the same frame, so the tween has to run before the brain
        // copies the lens.
        v.DOOrthoSize(10f, 0.5f).SetEase(Ease.Linear);
        rig.Host.Run(2);
        Assert.Equal(7.5f, v.OrthographicSize, 4);
        Assert.Equal(7.5f, rig.Camera.orthographicSize, 4);
    }

    [Fact]
    public void Followers_of_the_view_hear_once_a_frame_after_the_cameras_moved()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>();
        var brain = camGo.AddComponent<CameraBrain>();
        var hero = new GameObject("hero").transform;
        var v = new GameObject("hero-cam").AddComponent<VirtualCamera>();
        v.Follow = hero;
        var seen = new List<float>();
        // Records the view at the moment of the notice. One entry per step proves it is raised
        // once a frame; a notice sent before the cameras moved would record positions one frame
        // old.
        CameraRig.Current.CamerasMoved += () => seen.Add(camGo.transform.position.X);
        for (int i = 1; i <= 3; i++) { hero.position = new Vector3(i, 0, 0); host.Step(); }
        // A parallax layer reading the view here sees where the camera stands this frame.
        Assert.Equal(new[] { 1f, 2f, 3f }, seen);
    }

    [Fact]
    public void Custom_blends_are_plain_designer_data()
    {
        new HeadlessHost();
        var go = new GameObject("Main Camera");
        var brain = go.AddComponent<CameraBrain>();
        brain.CustomBlends.Add(new CustomCameraBlend { From = "*", To = "boss-cam", Blend = new CameraBlendDefinition(CameraBlendStyle.EaseIn, 0.5f) });
        // The copy must get blend entries of its own with equal values, so that editing one
        // camera's list leaves the other's alone.
        var copy = EngineObject.Instantiate(go).GetComponent<CameraBrain>()!;
        var blend = Assert.Single(copy.CustomBlends);
        Assert.NotSame(brain.CustomBlends[0], blend);
        Assert.Equal(("*", "boss-cam", CameraBlendStyle.EaseIn, 0.5f), (blend.From, blend.To, blend.Blend.Style, blend.Blend.Time));
    }
}
