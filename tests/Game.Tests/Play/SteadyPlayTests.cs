using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>What a level costs while nothing happens in it but play: no garbage, counted over 600 frames.</summary>
public class SteadyPlayTests
{
    private static ShippedGame Settled()
    {
        var game = new ShippedGame().Launch("demo_play");
        game.RunUntilPlaying();
        // The no-internet panel asks the operating system every five seconds, and the system's network query
        // makes garbage of its own; the test answers for the system so only the game's frames are counted.
        EngineContext.Current.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Settle: the curtain, the first tweens, the interstitial load and the music start.
        game.Run(300);
        return game;
    }

    [Fact]
    public void Standing_in_the_demo_level_allocates_nothing_over_600_frames()
    {
        using var game = Settled();
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Running_back_and_forth_in_the_demo_level_allocates_nothing_over_600_frames()
    {
        using var game = Settled();
        // One turn each way before counting: the first turn fills what is made once (the message lookups of
        // the hero's parts, the reusable footstep objects, voices and animation entries).
        game.KeyDown(KeyCode.RightArrow);
        game.Run(30);
        Turn(game, KeyCode.RightArrow, KeyCode.LeftArrow);
        game.Run(30);
        Turn(game, KeyCode.LeftArrow, KeyCode.RightArrow);
        game.Run(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            game.Run(30);
            Turn(game, KeyCode.RightArrow, KeyCode.LeftArrow);
            game.Run(30);
            Turn(game, KeyCode.LeftArrow, KeyCode.RightArrow);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Turn(ShippedGame game, KeyCode from, KeyCode to)
    {
        game.KeyUp(from);
        game.KeyDown(to);
    }
}
