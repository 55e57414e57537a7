/*
 * Compiles the shipped levels into a temporary folder, runs the game's content check over the
 * repository's content together with them, and passes only when neither step reports an error.
 */
using Bladebound.Engine;
using Bladebound.LevelBuild;

namespace Bladebound.Game.Tests.Content;

public class ShippedContentTests
{
    internal static string ContentDir()
    {
        // Climbs from the test's output folder until a parent holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bladebound.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }

    [Fact]
    public void Every_template_scene_configuration_and_picture_the_game_ships_loads_without_an_error()
    {
        // The levels as they ship: compiled from their sources, checked with everything else.
        using var staging = new TempFolder();
        var levelErrors = new LevelErrors();
        var levels = LevelStage.Write(LevelStage.Compile(ContentDir(), levelErrors), staging.Path);
        var errors = GameContentCheck.Run(ContentDir(), levels);
        // Compile errors come first, and the joined list becomes the failure message.
        var all = levelErrors.All.Select(e => e.ToString()).Concat(errors.Select(e => e.ToString())).ToList();
        Assert.True(all.Count == 0, string.Join(Environment.NewLine, all));
    }
}
