/*
 * Checks that GameIdentity.Title is the expected name.
 */
namespace Bladebound.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void The_game_names_itself() => Assert.Equal("Bladebound", GameIdentity.Title);
}
