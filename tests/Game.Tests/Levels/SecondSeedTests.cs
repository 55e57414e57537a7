using Bladebound.Game.Tests.Content;
using Bladebound.LevelBot;

namespace Bladebound.Game.Tests.Levels;

/// <summary>
/// The list of levels the replay check plays again under a second seed: read from its file, checked against the
/// configuration's worlds (each names a level, none names a stranger), and the replay a level keeps for that
/// seed is refused when it was recorded under another.
/// </summary>
public class SecondSeedTests
{
    private const string TwoWorlds = """
        { "worlds": [
            { "worldName": "Meadow", "levels": [ { "levelPath": "a_01" }, { "levelPath": "a_Boss" } ] },
            { "worldName": "Marsh", "levels": [ { "levelPath": "b_01" } ] } ] }
        """;

    public static TheoryData<string, string?, string[]> Lists => new()
    {
        // case, the list file (null: none), the faults expected (empty: none)
        { "every world named", """{ "seed": 24, "levels": ["a_Boss", "b_01"] } // comments allowed""", [] },
        { "no file", null, ["second-seed.json is missing"] },
        { "not json", "seed: 24", ["second-seed.json cannot be read"] },
        { "no seed", """{ "levels": ["a_01", "b_01"] }""", ["\"seed\" must be a whole number"] },
        { "the replays' own seed", """{ "seed": 23, "levels": ["a_01", "b_01"] }""", ["\"seed\" is 23, the seed the replays are recorded with"] },
        { "a world with no level", """{ "seed": 24, "levels": ["a_01"] }""", ["world 2 (Marsh) has no level listed; name one of b_01"] },
        { "a level of no world", """{ "seed": 24, "levels": ["a_01", "b_01", "c_09"] }""", ["\"c_09\" is not a level of the configuration"] },
        { "not a path", """{ "seed": 24, "levels": ["a_01", "b_01", 7] }""", ["\"levels\" holds 7, not a level's path"] },
    };

    [Theory, MemberData(nameof(Lists))]
    public void The_list_names_a_level_of_every_world_and_only_levels_of_the_configuration(string @case, string? file, string[] faults)
    {
        using var root = new TempFolder();
        root.Write("content/config/game-config.json", TwoWorlds);
        if (file is not null) root.Write(SecondSeed.File, file);
        var errors = new List<string>();

        var list = SecondSeed.Load(root.Path, errors);

        Assert.True(faults.Length == errors.Count, $"{@case}: {string.Join(" | ", errors)}");
        for (int i = 0; i < faults.Length; i++) Assert.Contains(faults[i], errors[i]);
        if (faults.Length != 0) return;
        Assert.Equal(24, list!.Seed);
        Assert.Equal(["a_Boss", "b_01"], list.Levels);
    }

    /// <summary>The check goes through the list first: a world the list forgets fails the whole check.</summary>
    [Fact]
    public void A_world_the_list_forgets_fails_the_replay_check()
    {
        using var root = new TempFolder();
        root.Write("content/config/game-config.json", """{ "worlds": [ { "worldName": "T", "levels": [ { "levelName": "T", "levelPath": "t_01" } ] } ] }""");
        root.Write("content/levels/t/t_01.level", LevelFixture.Good);
        root.Write(SecondSeed.File, """{ "seed": 24, "levels": [] }""");
        var output = new StringWriter();

        int exit = ReplayCheck.Run(root.Path, [], 1, output);

        Assert.Equal(1, exit);
        Assert.Contains("FAIL second seed: content/levels/replays/second-seed.json: world 1 (T) has no level listed; name one of t_01", output.ToString());
    }

    [Fact]
    public void A_second_seed_replay_recorded_under_another_seed_is_refused()
    {
        var repository = Path.GetDirectoryName(ShippedContentTests.ContentDir())!;
        var level = new LevelEntry("w1_01", "content/levels/w1/w1_01.level", true, 0);
        using var root = new TempFolder();
        // The level's own replay, under its own seed 23, put where the second seed's replay goes.
        root.Write(SecondSeed.ReplayOf(level.Name), File.ReadAllText(Path.Combine(repository, level.Replay)));
        using var data = new TempFolder();
        var content = new HeadlessContent(Path.Combine(AppContext.BaseDirectory, "content"), ShippedContentTests.ContentDir(), data.Path);

        var verdict = ReplayPlay.Judge(level, root.Path, content, seed: 24);

        Assert.False(verdict.Passed);
        Assert.Equal("the replay is refused: content/levels/replays/second-seed/w1_01.replay was recorded under seed 23, not the second seed 24", verdict.Message);
    }
}
