using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

public class TimelineWrapSignalTests
{
    // The duration comes from the last marker, so "back" sits exactly on the end.
    private const string Json = """
    {
      "name": "wrap",
      "tracks": [
        { "type": "signal", "name": "Signals", "markers": [ { "time": 1, "name": "mid" }, { "time": 2, "name": "back" } ] }
      ]
    }
    """;

    private static (HeadlessHost host, TimelinePlayer player, List<string> fired) Setup(TimelineWrapMode mode)
    {
        var host = AnimTestKit.Host(0.25f);
        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.SetTimeline(TimelineData.Read(Json));
        player.wrapMode = mode;
        var fired = new List<string>();
        player.SignalFired += (_, m, _) => fired.Add(m.Name);
        return (host, player, fired);
    }

    [Fact]
    public void A_marker_on_the_end_of_a_looping_timeline_fires_once_per_loop()
    {
        var (host, player, fired) = Setup(TimelineWrapMode.Loop);
        player.Play();
        host.Run(17); // 4.25 s: two loops and a quarter
        Assert.Equal(new[] { "mid", "back", "mid", "back" }, fired);
    }

    // A scene that loops a section jumps back from its last marker; the wrap must not undo that jump.
    [Theory]
    [InlineData(TimelineWrapMode.None)]
    [InlineData(TimelineWrapMode.Loop)]
    public void A_signal_that_moves_the_time_at_the_end_keeps_the_new_time(TimelineWrapMode mode)
    {
        var (host, player, fired) = Setup(mode);
        bool jumped = false;
        player.SignalFired += (p, m, _) =>
        {
            if (m.Name != "back" || jumped) return;
            jumped = true;
            p.time = p.FindSignalTime("mid") - 0.1;
        };
        player.Play();
        host.RunUntil(() => jumped);
        Assert.Equal(TimelinePlayState.Playing, player.state);
        Assert.Equal(0.9, player.time, 4);
        host.Run(1);
        Assert.Equal(new[] { "mid", "back", "mid" }, fired);
    }
}
