using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

public class LoopEndEventTests
{
    // A 0.5 s swing keyed with "land" on its very last frame, as an exporter writes a footfall at the loop seam.
    private const string Rig = """
    {
      "name": "swing-rig",
      "bones": [ { "name": "root" } ],
      "events": { "land": {} },
      "animations": {
        "swing": { "duration": 0.5, "events": [ { "time": 0.5, "name": "land" } ] }
      }
    }
    """;

    [Theory]
    [InlineData(0.125f, 1.0f, 2)]  // ordinary steps: two loop ends, each lands once
    [InlineData(0.25f, 1.0f, 2)]   // steps that stop exactly on the seam
    [InlineData(1.2f, 1.2f, 2)]    // one step over two seams
    public void An_event_on_the_last_frame_of_a_looping_animation_fires_once_per_loop(float step, float total, int lands)
    {
        new HeadlessHost();
        var data = SkeletonJson.Read(Rig, "swing-rig");
        var state = new AnimationState(new AnimationStateData(data));
        var log = AnimTestKit.Record(state);
        state.SetAnimation(0, "swing", true);
        int n = (int)MathF.Round(total / step);
        for (int i = 0; i < n; i++) state.Update(step);
        Assert.Equal(lands, log.Count(x => x == "event:land"));
        Assert.Equal(lands, log.Count(x => x == "complete:swing"));
        // The footfall belongs to the loop it ends, so it comes before that loop's completion.
        Assert.True(log.IndexOf("event:land") < log.IndexOf("complete:swing"));
    }
}
