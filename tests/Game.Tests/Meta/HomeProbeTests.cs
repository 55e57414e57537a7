/*
 * Launches the demo level, holds right and samples the hero's x, the full-screen ad state and the
 * pad's state after every 5 frames, 120 times, then reports them with the log through Assert.Fail,
 * so reaching the end fails the test.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

public class HomeProbeTests
{
    [Fact]
    public void Probe()
    {
        using var game = new ShippedGame().Launch("demo_home", s => { s.SetInt(ConfigLoader.KeyMapLevel, 4); HomeGame.ClaimedToday(s, DateTime.Now); });
        game.RunUntilPlaying();
        using var log = new LogCapture();
        int right = game.Press("right");
        var xs = new List<string>();
        for (int i = 0; i < 120; i++) { game.Run(5); xs.Add($"{game.Hero?.transform.position.X:0.0}/{AdsManager.api?.IsShowingFullScreen}/{game.Pad?.Stopped}"); }
        Assert.Fail(string.Join(" ", xs) + $"x={game.Hero?.transform.position.X} try={MainModel.trySkin} offer={MainModel.availableSkinToUnlock} shown={game.Presenter.Shown.Count} log=" + string.Join(" | ", log.Entries.Select(e => e.Message).Take(30)));
    }
}
