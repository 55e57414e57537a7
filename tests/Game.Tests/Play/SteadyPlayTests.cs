using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>What a level costs while nothing happens in it but play.</summary>
public class SteadyPlayTests
{
    [Fact]
    public void Steady_play_in_the_demo_level_allocates_nothing_over_600_frames()
    {
        using var game = new ShippedGame().Launch("demo_play");
        game.RunUntilPlaying();
        // Settle: the curtain, the first tweens, the interstitial load and the music start.
        game.Run(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Run(600);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // Running back and forth on the arrows, short of the first star.
        game.KeyDown(KeyCode.RightArrow);
        game.Run(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            game.Run(30);
            game.KeyUp(KeyCode.RightArrow);
            game.KeyDown(KeyCode.LeftArrow);
            game.Run(30);
            game.KeyUp(KeyCode.LeftArrow);
            game.KeyDown(KeyCode.RightArrow);
        }
        long running = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(idle == 0 && running == 0, $"standing {idle} B, running {running} B over 600 frames");
    }
}
