/*
 * Runs the skeleton components (renderer, bone and bounding-box followers, after-image trail)
 * through whole host frames and checks where things end up, what is drawn and what is logged. A
 * test makes its host first, spawns a skeleton, changes it and steps the host, because the
 * followers and poses are read only after a frame has passed. Drawing is called by hand with a
 * recording context that keeps the vertices and triangles for the asserts. Expected positions come
 * from the sample rig, apart from the slash test, which carries its own.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

public class SkeletonComponentTests
{
    [Fact]
    public void A_renderer_loads_its_rig_by_address_and_shares_the_parsed_data()
    {
        var host = AnimTestKit.Host();
        var a = AnimTestKit.SpawnSkeleton("a", "idle");
        var b = AnimTestKit.SpawnSkeleton("b");
        Assert.True(a.IsValid);
        // The parsed data is one object for both renderers, while each has a skeleton of its own.
        // Posing one leaves the other alone, but a write to the data would show in both.
        Assert.Same(a.SkeletonData, b.SkeletonData);
        Assert.NotSame(a.Skeleton, b.Skeleton);
        Assert.Equal("idle", a.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_missing_rig_is_logged_and_the_renderer_stays_empty()
    {
        var host = AnimTestKit.Host();
        using var capture = new LogCapture();
        var go = new GameObject("x");
        var r = go.AddComponent<SkeletonRenderer>();
        r.SkeletonDataAddress = "rigs/none";
        r.Initialize();
        // Initialize must not throw for the missing rig, and neither may a frame that includes the
        // empty renderer.
        host.Step();
        Assert.False(r.IsValid);
        Assert.True(capture.Contains("'rigs/none' was not found"));
    }

    [Theory]
    [InlineData(1f, false, 1.0f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 1.0f)]    // real time keeps running while the game is frozen
    [InlineData(0.5f, true, 1.0f)]
    public void Skeletons_advance_on_game_time_or_on_real_time(float timeScale, bool unscaled, float expected)
    {
        var host = AnimTestKit.Host(0.25f);
        var r = AnimTestKit.SpawnSkeleton("hero", "spin");
        r.UseUnscaledTime = unscaled;
        Time.timeScale = timeScale;
        // Four frames of 0.25 s are 1 s of real time. At time scale 0.5 the track gets 0.5 s,
        // unless the renderer uses unscaled time and gets the full second.
        host.Run(4);
        Assert.Equal(expected, r.AnimationState!.GetCurrent(0)!.TrackTime, 4);
    }

    [Theory]
    [InlineData(1, 1f, 0.2f, 0.8f, 90f)]    // a quarter turn: the hand points up
    [InlineData(2, 1f, -0.1f, 0.5f, 180f)]
    [InlineData(1, -1f, -0.2f, 0.8f, 90f)]  // mirrored object: positions mirror
    public void A_bone_follower_tracks_a_rotating_bone(int frames, float objectScaleX, float x, float y, float rotation)
    {
        var host = AnimTestKit.Host(0.25f);
        var r = AnimTestKit.SpawnSkeleton("hero", "spin");
        r.transform.localScale = new Vector3(objectScaleX, 1, 1);
        var follower = new GameObject("hand-follower").AddComponent<BoneFollower>();
        follower.skeletonRenderer = r;
        follower.boneName = "hand";
        // The arm's pivot is at (0.2, 0.5) and the hand lies 0.3 along it. One frame turns it 90
        // degrees, putting the hand at (0.2, 0.8). Two frames turn it 180 degrees, putting it at
        // (0.2 - 0.3, 0.5) = (-0.1, 0.5).
        host.Run(frames);
        var p = follower.transform.position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        // Repeat brings the angle into the range 0 to 360, so -180 counts as 180. The mirrored row
        // checks position only.
        if (objectScaleX > 0) Assert.Equal(rotation, Mathf.Repeat(follower.transform.rotation, 360f), 2);
    }

    [Fact]
    public void A_bounding_box_follower_takes_the_polygon_and_follows_its_bone_with_scale()
    {
        var host = AnimTestKit.Host();
        var r = AnimTestKit.SpawnSkeleton();
        r.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("box");
        child.transform.SetParent(r.transform, false);
        var box = child.AddComponent<BoundingBoxFollower>();
        box.m_boneFollow = "hitbox";
        // The bone name has to be set before this call, which uses it to find the box.
        Assert.True(box.SetupCollider());
        host.Step();
        Assert.Equal(4, box.Polygon.Count);
        Assert.Equal(new Vector3(0.2f, 0.8f, 0), child.transform.position);   // (0.1, 0.4) at scale 2
        // The child already inherits the 2 from its parent. A follower that applied the bone's
        // world scale on top would give 4.
        Assert.Equal(2f, child.transform.lossyScale.X, 4);
    }

    [Fact]
    public void The_renderer_draws_each_region_as_a_textured_quad_tinted_by_skeleton_slot_and_renderer()
    {
        var host = AnimTestKit.Host();
        var r = AnimTestKit.SpawnSkeleton();
        r.Skeleton!.SetSkin(r.Skeleton.CombineSkins("character-base", "knight", "sword"));
        // Resetting the slots makes them take their setup attachments from the new skin. SetSkin
        // alone can leave a slot showing what it had before.
        r.Skeleton.SetSlotsToSetupPose();
        r.Skeleton.Color = new Color(1, 1, 1, 0.5f);
        r.color = new Color(1, 0, 1, 1);
        host.Step();
        var ctx = new RecordingRenderContext();
        r.Render(ctx);
        var verts = ctx.DrawnVertices.ToList();
        Assert.Equal(12, verts.Count);                        // body, arm, weapon
        // The tints multiply channel by channel: skeleton (1, 1, 1, 0.5) times renderer (1, 0, 1,
        // 1) gives (1, 0, 1, 0.5). The slots must be white for this to hold.
        Assert.All(verts, v => Assert.Equal(new Color(1, 0, 1, 0.5f), v.Color));
        Assert.All(ctx.Triangles, t => Assert.Same(AnimTestKit.Sheet, t.texture));
        // The knight body is cell 2 of the sheet: u from 0.5 to 0.75, v from 0 to 0.25.
        var body = verts.Take(4).ToList();
        Assert.Equal(0.5f, body.Min(v => v.Uv.X), 4);
        Assert.Equal(0.75f, body.Max(v => v.Uv.X), 4);
        Assert.Equal(0.25f, body.Max(v => v.Uv.Y), 4);
        Assert.Equal(0.2f, body.Max(v => v.Position.X), 4);   // 0.4 wide around the hip
    }

    [Fact]
    public void A_transparent_skeleton_draws_nothing_and_the_fill_override_reaches_the_draw()
    {
        var host = AnimTestKit.Host();
        var r = AnimTestKit.SpawnSkeleton();
        r.PropertyOverrides.SetColor(RendererPropertyOverrides.FillColor, Color.red);
        r.PropertyOverrides.SetFloat(RendererPropertyOverrides.FillPhase, 1f);
        host.Step();
        var ctx = new RecordingRenderContext();
        r.Render(ctx);
        Assert.All(ctx.Triangles, t => { Assert.Equal(Color.red, t.style.FillColor); Assert.Equal(1f, t.style.FillPhase); });
        // Assert.All passes on an empty list, so this line is what shows that something was drawn
        // with the override.
        Assert.NotEmpty(ctx.Triangles);
        r.Skeleton!.Color = new Color(1, 1, 1, 0);
        // A fresh context keeps the triangles of the first draw out of the count. The host is not
        // stepped, so the clear colour has to take effect in the very next Render.
        ctx = new RecordingRenderContext();
        r.Render(ctx);
        Assert.Empty(ctx.Triangles);
    }

    [Fact]
    public void The_after_image_trail_leaves_copies_at_its_interval_that_fade_and_stop_when_off()
    {
        var host = AnimTestKit.Host(0.05f);
        var r = AnimTestKit.SpawnSkeleton("boss", "spin");
        var ghost = r.gameObject.AddComponent<SkeletonGhost>();
        // The fade outlasts the 0.5 s run below, so no copy has expired when they are counted.
        ghost.fadeTime = 1f;
        ghost.SetGhosting(true, 0.1f);
        host.Run(10);                       // 0.5 s: a copy at once, then one every 0.1 s
        // Copies at 0, 0.1, 0.2, 0.3 and 0.4 s make five. The sixth is due at 0.5 s, exactly where
        // the run ends, and float rounding decides whether it is made.
        Assert.InRange(ghost.GhostCount, 5, 6);
        var ctx = new RecordingRenderContext();
        ghost.Render(ctx);
        Assert.All(ctx.DrawnVertices, v => Assert.True(v.Color.a < 0.6f + 1e-4f));
        ghost.SetGhosting(false);
        // 21 frames of 0.05 s are 1.05 s, so even a copy left on the last ghosting frame has
        // passed its 1 s fade.
        host.Run(21);                        // past the fade time
        Assert.Equal(0, ghost.GhostCount);
    }

    [Fact]
    public void Callbacks_throwing_inside_the_animation_system_surface_in_tests()
    {
        var host = AnimTestKit.Host();
        var r = AnimTestKit.SpawnSkeleton("hero", "attack");
        r.AnimationState!.Event += (_, _) => throw new InvalidOperationException("boom");
        using var capture = new LogCapture();
        // The exception has to leave Run as well as reach the log, so a broken callback fails the
        // test that set it off.
        Assert.Throws<InvalidOperationException>(() => host.Run(10));
        Assert.True(capture.Contains("boom"));
    }

    [Fact]
    public void A_visible_skeleton_builds_its_triangles_once_per_pose_for_culling_and_drawing()
    {
        var host = AnimTestKit.Host();
        var r = AnimTestKit.SpawnSkeleton("hero", "spin");
        int lookups = 0;
        // Wraps the kit's own resolver, so the sprites stay the same and each lookup is counted.
        r.spriteResolver = name => { lookups++; return AnimTestKit.Sprites(name); };
        var ctx = new RecordingRenderContext();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            // Cleared after the step, so only lookups made by bounds and Render count. The spin
            // gives a new pose each frame: the first request builds it with 2 lookups, and a
            // second build in Render would make 4.
            lookups = 0;
            _ = r.bounds;        // what culling asks
            r.Render(ctx);       // then the draw
            Assert.Equal(2, lookups); // body and arm, looked up once each for the pose
        }
        // A change of tint between the two is still drawn.
        r.color = new Color(1, 1, 1, 0.25f);
        // The tint changed with no step in between, so the triangles kept for this pose must not
        // be drawn with their old colour.
        ctx = new RecordingRenderContext();
        r.Render(ctx);
        Assert.All(ctx.DrawnVertices, v => Assert.Equal(0.25f, v.Color.a, 4));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]   // the hero facing left: the follower mirrors, it does not stand on its head
    [InlineData(-1f, true)]
    public void A_bone_follower_on_a_mirrored_skeleton_keeps_its_up_axis_up(float facing, bool followScale)
    {
        var host = AnimTestKit.Host();
        var r = AnimTestKit.SpawnSkeleton();
        r.transform.localScale = new Vector3(facing, 1, 1);
        var follower = new GameObject("muzzle-flash").AddComponent<BoneFollower>();
        follower.skeletonRenderer = r;
        follower.boneName = "hand";
        follower.followScale = followScale;
        host.Step();
        // The first row of the matrix is the object's right axis and the second its up axis.
        // Normalizing removes their length, so the same numbers hold whether or not the follower
        // takes on scale.
        var m = follower.transform.localToWorldMatrix;
        var right = Vector2.Normalize(new Vector2(m.M11, m.M12));
        var up = Vector2.Normalize(new Vector2(m.M21, m.M22));
        Assert.Equal(facing, right.X, 4);   // along the mirrored arm
        // A half turn would also give right.X = -1, but with up.Y = -1. Only the two axes together
        // tell a mirror from a rotation.
        Assert.Equal(1f, up.Y, 4);          // and the right way up
        // Facing right again, it is the right way round again.
        r.transform.localScale = Vector3.One;
        host.Step();
        m = follower.transform.localToWorldMatrix;
        Assert.Equal((1f, 1f), (Vector2.Normalize(new Vector2(m.M11, m.M12)).X, Vector2.Normalize(new Vector2(m.M21, m.M22)).Y));
    }

    // A slash keys the hit box on its bone between 0.2 and 0.4 s; the box lives in the "knight" skin only.
    private const string SlashRig = """
    { "name": "slasher",
      "bones": [ { "name": "root" }, { "name": "blade", "parent": "root", "x": 1 } ],
      "slots": [ { "name": "blade", "bone": "blade" } ],
      "skins": [ { "name": "default", "attachments": {} },
                 { "name": "knight", "attachments": { "blade": {
                     "blade": { "type": "boundingbox", "vertices": [ 0, 0, 1, 0, 1, 1 ] },
                     "blade-wide": { "type": "boundingbox", "vertices": [ 0, 0, 2, 0, 2, 1, 0, 1 ] } } } } ],
      "animations": { "slash": { "duration": 0.6, "slots": { "blade": { "attachment": [
          { "time": 0, "name": null }, { "time": 0.2, "name": "blade" }, { "time": 0.3, "name": "blade-wide" }, { "time": 0.4, "name": null } ] } } } } }
    """;

    [Fact]
    public void A_bounding_box_follower_follows_the_slots_current_box_in_any_skin()
    {
        var host = AnimTestKit.Host(0.05f);
        // The object is held unborn so that initialSkinName is in place before Birth and
        // Initialize. The boxes exist only in "knight", so with another skin the slot would have
        // none to show.
        var go = GameObject.CreateUnborn("knight");
        var r = (SkeletonRenderer)Lifecycle.AddComponentUnborn(go, typeof(SkeletonRenderer));
        r.initialSkinName = "knight";
        Lifecycle.Birth(go);
        r.Initialize(SkeletonJson.Read(SlashRig, "slasher"));
        var child = new GameObject("blade");
        child.transform.SetParent(r.transform, false);
        var box = child.AddComponent<BoundingBoxFollower>();
        box.m_boneFollow = "blade";
        r.AnimationState!.SetAnimation(0, "slash", false);
        // Setup succeeds even though the slash starts with the slot empty; the polygon arrives
        // later, when the slot shows a box.
        Assert.True(box.SetupCollider());
        // Entry i is taken after (i + 1) * 0.05 s, so entry 3 is 0.2 s, entry 5 is 0.3 s and entry
        // 7 is 0.4 s. The boxes have 3 and 4 points, which tells them apart.
        var seen = new List<(int points, bool on)>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            // The pattern is also false for a null collider, so "off" covers both a missing and a
            // disabled one.
            seen.Add((box.Polygon.Count, box.Collider is { enabled: true }));
        }
        // Off until 0.2 s, the narrow box, the wide one from 0.3 s, off again from 0.4 s.
        Assert.Equal(new[] { (0, false), (0, false), (0, false), (3, true), (3, true), (4, true), (4, true), (0, false), (0, false), (0, false) }, seen);
        // The blade bone sits at x = 1 and the slash does not move it. The child is still there
        // after the box has gone.
        Assert.Equal(new Vector3(1, 0, 0), child.transform.position);
    }
}
