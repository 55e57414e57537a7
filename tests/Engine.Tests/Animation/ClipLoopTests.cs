using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

public class ClipLoopTests
{
    // A 0.5 s looping idle: "glint" at 0.25 and "thud" on its last instant.
    private const string Json = """
    { "name": "idle", "duration": 0.5, "loop": true,
      "events": [ { "time": 0.25, "name": "glint" }, { "time": 0.5, "name": "thud" } ] }
    """;

    [Theory]
    [InlineData(1f, 8)]     // ordinary frames over two loops
    [InlineData(9f, 1)]     // a fast clip: one step over two loop ends
    public void A_looping_clip_fires_each_event_and_completion_once_per_loop(float speed, int frames)
    {
        var host = new HeadlessHost(0.125f);
        var clip = new GameObject("chest").AddComponent<ClipAnimator>();
        clip.speed = speed;
        var log = new List<string>();
        clip.EventFired += (_, name) => log.Add(name);
        clip.Completed += _ => log.Add("complete");
        clip.Play(AnimationClipData.Read(Json));
        host.Run(frames);
        Assert.Equal(new[] { "glint", "thud", "complete", "glint", "thud", "complete" }, log.Take(6));
    }
}
