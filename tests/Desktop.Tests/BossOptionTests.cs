/*
 * Checks the --boss option through DesktopOptions.Parse for accepted values and the clash with
 * --level, and through Program.Main for refused values, where the exit code and the error text
 * count.
 */
namespace Bladebound.Desktop.Tests;

/// <summary>The --boss option: a boss's index in the boss list starts that fight; anything else exits with the usage.</summary>
public class BossOptionTests
{
    [Theory]
    [InlineData("0", 0)]
    [InlineData("5", 5)]
    public void A_whole_number_from_0_is_taken(string text, int index)
        => Assert.Equal(index, DesktopOptions.Parse(["--boss", text]).Boss);

    /// <summary>
    /// Signs are refused as well as fractions, so +2 fails although it is a whole number.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("+2")]
    [InlineData("1001")]
    public void Anything_else_exits_2_with_the_usage(string text)
    {
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back
        // even when the assertion fails.
        var previous = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(2, Program.Main(["--boss", text])); }
        finally { Console.SetError(previous); }
        Assert.Contains("--boss", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(DesktopOptions.Usage, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void It_names_its_own_level_so_it_is_refused_beside_level()
        => Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--boss", "1", "--level", "w1_01"]));
}
