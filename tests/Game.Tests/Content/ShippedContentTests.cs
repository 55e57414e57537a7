using Bladebound.Engine;

namespace Bladebound.Game.Tests.Content;

public class ShippedContentTests
{
    internal static string ContentDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bladebound.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }

    [Fact]
    public void Every_template_scene_configuration_and_picture_the_game_ships_loads_without_an_error()
    {
        var errors = GameContentCheck.Run(ContentDir());
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors.Select(e => e.ToString())));
    }
}
