/*
 * Checks the game's small helpers: coin formatting by language, state machine transitions named by
 * convention, conversion of 2D points to 3D, and coroutines run on a shared host object. The coin
 * and coroutine tests work through the Host of the base class, which supplies the platform
 * language and steps the frames. The other two call the helpers directly and need no frame to run.
 */
using System.Collections;
using Bladebound.Engine;
using Stateless;

namespace Bladebound.Game.Tests;

public class GameUtilsTests : GameTestBase
{
    /// <summary>
    /// Only the Vietnamese case expects dots; French gets the same commas as English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, 0, "0")]
    [InlineData(SystemLanguage.English, 1234567, "1,234,567")]
    [InlineData(SystemLanguage.Vietnamese, 1234567, "1.234.567")]
    [InlineData(SystemLanguage.French, 1234567, "1,234,567")]
    [InlineData(SystemLanguage.English, -5000, "-5,000")]
    public void Coin_numbers_group_digits_in_the_players_language(SystemLanguage language, long coins, string expected)
    {
        Host.Context.Platform.Language = language;
        Assert.Equal(expected, GameUtils.CoinToString(coins));
    }

    private enum HeroState { Idle, Run, Jump }

    [Fact]
    public void Transitions_are_named_source_then_target_and_fired_by_the_same_rule()
    {
        Assert.Equal("IdleRun", GameUtils.TransitionName(HeroState.Idle, HeroState.Run));
        // Triggers are plain strings, so SetTransition and Transition must build the same name,
        // such as "IdleRun", or firing would throw.
        var machine = new StateMachine<HeroState, string>(HeroState.Idle);
        GameUtils.SetTransition(machine.Configure(HeroState.Idle), HeroState.Run);
        GameUtils.SetTransition(machine.Configure(HeroState.Run), HeroState.Jump);
        GameUtils.Transition(machine, HeroState.Run);
        GameUtils.Transition(machine, HeroState.Jump);
        Assert.Equal(HeroState.Jump, machine.State);
        // Nothing was configured to leave Jump, so the machine rejects the trigger.
        Assert.Throws<InvalidOperationException>(() => GameUtils.Transition(machine, HeroState.Idle));
    }

    [Fact]
    public void Points_become_3d_with_z_zero()
    {
        Assert.Empty(GameExtension.ToVector3Array([]));
        Assert.Equal([new Vector3(1, 2, 0), new Vector3(-3, 4, 0)], GameExtension.ToVector3Array([new Vector2(1, 2), new Vector2(-3, 4)]));
    }

    private static IEnumerator Count(List<int> ticks)
    {
        // Adds one number per resume, so a finished routine leaves exactly 0, 1, 2.
        for (int i = 0; i < 3; i++) { ticks.Add(i); yield return null; }
    }

    [Fact]
    public void Persistent_routines_share_one_host_and_outlive_their_caller()
    {
        var ticksA = new List<int>();
        var ticksB = new List<int>();
        var view = new GameObject("view");
        CoroutineHelper.NewCoroutine(Count(ticksA));
        CoroutineHelper.NewCoroutine(Count(ticksB));
        EngineObject.Destroy(view);
        Host.Run(4);
        Assert.Equal([0, 1, 2], ticksA);
        Assert.Equal([0, 1, 2], ticksB);
        // Each call adds its own component to the one shared object: two routines, two components.
        Assert.Equal(2, CoroutineHelper.m_go!.GetComponents<CoroutineHelper>().Length);
        Assert.Equal("corountine", CoroutineHelper.m_go.name);
    }
}
