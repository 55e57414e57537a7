/*
 * Measures the bytes that the animation layer allocates per frame once it is warm, and requires
 * exactly zero. One theory runs once per named scene: the switch builds the scene, then the local
 * Frame function writes animator parameters, steps the host and draws the listed renderers. The
 * same Frame runs 120 times to warm up and 120 times under measurement, so both halves take the
 * same paths. Anything Frame itself allocated would count against the engine, so it must stay free
 * of garbage too.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

/// <summary>
/// Steady play makes no garbage in the animation layer: every case is warmed up, then measured over frames
/// of ordinary play on this thread.
/// </summary>
public class AnimationAllocationTests
{
    /// <summary>
    /// The event at 0.5 falls inside each one-second pass, so the two seconds measured at 1/60 s
    /// per frame cover key sampling, event firing and looping.
    /// </summary>
    private const string Clip = """
    { "duration": 1, "loop": true,
      "curves": [ { "path": "", "property": "position", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [1, 0] } ] },
                  { "path": "", "property": "color", "keys": [ { "time": 0, "value": "#FFFFFFFF" }, { "time": 1, "value": "#FFFFFF00" } ] } ],
      "events": [ { "time": 0.5, "name": "OnHalf" } ] }
    """;

    /// <summary>
    /// Each name must match a case label in the switch below; a name without one would measure just
    /// the bare host.
    /// </summary>
    public static TheoryData<string> Cases => new() { "no components", "skeletons", "animators", "clips", "after-images", "timeline" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steady_play_allocates_nothing(string what)
    {
        var host = AnimTestKit.Host();
        var draw = new CountingRenderContext();
        var animators = new List<Animator>();
        var drawn = new List<Renderer>();
        // Registered before the switch because the "clips" case looks it up by this address.
        AnimationSystem.Current.Data.Set("clips/slide", AnimationClipData.Read(Clip));
        switch (what)
        {
            // The baseline: what a step of the host costs with nothing animated in it.
            case "no components":
                break;
            case "skeletons":
                for (int i = 0; i < 5; i++) drawn.Add(AnimTestKit.SpawnSkeleton($"s{i}", "attack"));
                break;
            case "animators":
                for (int i = 0; i < 5; i++)
                {
                    var r = AnimTestKit.SpawnSkeleton($"a{i}");
                    var a = r.gameObject.AddComponent<Animator>();
                    a.SetController(AnimatorControllerData.Read(File.ReadAllText(AnimTestKit.DataPath("hero-controller.json"))));
                    animators.Add(a);
                }
                break;
            case "clips":
                for (int i = 0; i < 5; i++)
                {
                    var go = new GameObject($"c{i}");
                    go.AddComponent<SpriteRenderer>();
                    go.AddComponent<ClipAnimator>().Play(AnimationSystem.Current.Data.Clip("clips/slide"));
                }
                break;
            case "after-images":
                for (int i = 0; i < 3; i++)
                {
                    var r = AnimTestKit.SpawnSkeleton($"g{i}", "spin");
                    var ghost = r.gameObject.AddComponent<SkeletonGhost>();
                    ghost.SetGhosting(true, 0.05f);
                    drawn.Add(r);
                    // The ghost is drawn as a renderer of its own, next to the skeleton it
                    // follows.
                    drawn.Add(ghost);
                }
                break;
            case "timeline":
                var player = new GameObject("director").AddComponent<TimelinePlayer>();
                player.SetTimeline(TimelineData.Read(File.ReadAllText(AnimTestKit.DataPath("cutscene.json"))));
                var npc = AnimTestKit.SpawnSkeleton("npc");
                player.SetBinding("npc", npc.gameObject);
                player.SetBinding("cam", new GameObject("cam"));
                player.wrapMode = TimelineWrapMode.Loop;
                player.time = 2.2;   // inside the actor's span, with markers ahead
                player.Play();
                break;
        }

        void Frame(int i)
        {
            // Written every frame as a monster's brain does; the values keep the state (a state change starts
            // a new track entry, an object callers may hold, and is not steady play).
            foreach (var a in animators)
            {
                // The low bits of i vary the values: frame 6 writes SpeedX 0, IsGround false and
                // HurtIndex 2. The pattern repeats every four frames.
                a.SetFloat("SpeedX", (i & 1) * 0.05f);
                a.SetBool("IsGround", (i & 2) == 0);
                a.SetInteger("HurtIndex", i & 3);
                a.ResetTrigger("Hurt");
            }
            // Stepped after the writes, so this frame's evaluation sees this frame's values.
            host.Step();
            // Both lists are typed as List, whose enumerator is a struct, so these loops allocate
            // nothing; through an interface they would.
            foreach (var r in drawn) { _ = r.bounds; r.Render(draw); }
        }

        for (int i = 0; i < 120; i++) Frame(i); // every list and pool has grown to its size
        // Counts this thread's allocations only, so work moved to another thread would go unseen
        // here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 240; i++) Frame(i);
        // The difference is computed before Assert.Equal is entered, so the assertion's own
        // allocations stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
