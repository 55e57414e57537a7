using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

/// <summary>
/// A busy level in steady play: 200 animated monsters whose brains write their animator parameters every
/// frame, a hero leaving after-images, a confined camera zooming, a cut-scene timeline playing, everything
/// culled and drawn. Over 600 frames the engine makes no garbage (a collection there is a visible hitch).
/// Starting an animation makes its track entry (an object callers may keep), so the scene's actor holds one
/// looping clip through the measured frames while its signals fire and its camera keys move.
/// </summary>
public class SteadyPlayAllocationTests
{
    private const string Scene = """
    { "name": "long-scene", "duration": 30, "tracks": [
        { "type": "signal", "name": "Signals", "markers": [ { "time": 5, "name": "a" }, { "time": 7.5, "name": "b" }, { "time": 11, "name": "c" } ] },
        { "type": "activation", "name": "npc", "clips": [ { "start": 0, "end": 30 } ] },
        { "type": "animation", "name": "npcAnim", "binding": "npc", "clips": [ { "start": 0, "end": 30, "animation": "spin", "loop": true } ] },
        { "type": "transform", "name": "cam", "keys": [ { "time": 0, "position": [0, 0] }, { "time": 30, "position": [30, 0], "rotation": 90 } ] } ] }
    """;

    [Fact]
    public void Six_hundred_frames_of_a_busy_level_allocate_nothing()
    {
        var host = AnimTestKit.Host();
        Screen.SetSize(1600, 900);
        var controller = AnimatorControllerData.Read(File.ReadAllText(AnimTestKit.DataPath("hero-controller.json")));
        var drawn = new List<Renderer>();
        var animators = new Animator[200];
        for (int i = 0; i < animators.Length; i++)
        {
            var r = AnimTestKit.SpawnSkeleton($"monster-{i}");
            r.transform.position = new Vector3(i % 20 - 10, i / 20 - 5, 0);
            animators[i] = r.gameObject.AddComponent<Animator>();
            animators[i].SetController(controller);
            drawn.Add(r);
        }

        var hero = AnimTestKit.SpawnSkeleton("hero", "spin");
        var ghost = hero.gameObject.AddComponent<SkeletonGhost>();
        ghost.SetGhosting(true, 0.05f);
        drawn.Add(hero);
        drawn.Add(ghost);

        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>();
        var vcam = new GameObject("hero-cam").AddComponent<VirtualCamera>();
        vcam.Follow = hero.transform;
        var border = new GameObject("border").AddComponent<PolygonShape2D>();
        border.SetPoints(new Vector2[] { new(-30, -12), new(30, -12), new(36, 4), new(20, 18), new(-26, 14) });
        vcam.gameObject.AddComponent<CameraConfiner>().BoundingShape = border;

        var director = new GameObject("director").AddComponent<TimelinePlayer>();
        director.SetTimeline(TimelineData.Read(Scene));
        director.SetBinding("npc", AnimTestKit.SpawnSkeleton("npc").gameObject);
        director.SetBinding("cam", new GameObject("cam"));
        director.Play();

        var draw = new CountingRenderContext();
        void Frame(int i)
        {
            for (int a = 0; a < animators.Length; a++)
            {
                var anim = animators[a];
                anim.SetFloat("SpeedX", ((i + a) & 1) * 0.05f);
                anim.SetBool("IsGround", ((i + a) & 2) == 0);
                anim.SetInteger("HurtIndex", (i + a) & 3);
            }
            hero.transform.position = new Vector3(MathF.Sin(i * 0.05f) * 40, 0, 0);
            vcam.OrthographicSize = 4f + (i % 60) * 0.02f;
            host.Step();
            foreach (var r in drawn) { _ = r.bounds; r.Render(draw); }
        }

        for (int i = 0; i < 120; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 720; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(draw.Triangles > 0 && ghost.GhostCount > 0 && director.state == TimelinePlayState.Playing);
    }
}
