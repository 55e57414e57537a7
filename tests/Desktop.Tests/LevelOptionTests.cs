/*
 * Checks the --level option at two depths: accepted names and a missing value go straight to
 * DesktopOptions.Parse, while refused names go through Program.Main, so that the exit code and the
 * printed usage are covered too.
 */
namespace Bladebound.Desktop.Tests;

/// <summary>The --level option: a plain level name gets through to the game, anything else exits with the usage.</summary>
public class LevelOptionTests
{
    [Theory]
    [InlineData("demo_play")]
    [InlineData("w1_01")]
    [InlineData("w2_skin-06")]
    public void A_plain_level_name_is_taken(string name)
        => Assert.Equal(name, DesktopOptions.Parse(["--level", name]).Level);

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("levels/w1_01")]
    [InlineData("a b")]
    [InlineData("")]
    [InlineData("w1_01;rm")]
    [InlineData("niveau-é")]
    public void Any_other_name_exits_2_with_the_usage(string name)
    {
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so the previous writer is put back in the
        // finally block even when the exit code assertion fails.
        var previous = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(2, Program.Main(["--level", name])); }
        finally { Console.SetError(previous); }
        Assert.Contains("--level", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(DesktopOptions.Usage, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_option_needs_a_value()
        => Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--level"]));
}
