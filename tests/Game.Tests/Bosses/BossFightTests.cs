using Bladebound.Game.Tests.Content;
using Bladebound.LevelBot;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>
/// Boss levels fought to their end in the shipped game, headless, by the level bot's fight driver pressing
/// the game's own keys under a fixed seed: the fight's log shows every moment the level depends on, in order,
/// and the same seed gives the same fight.
/// </summary>
public class BossFightTests
{
    private static string Repository => Path.GetDirectoryName(ShippedContentTests.ContentDir())!;

    private static HeadlessContent Content(TempFolder data)
        => new(Path.Combine(AppContext.BaseDirectory, "content"), ShippedContentTests.ContentDir(), data.Path);

    /// <summary>Where each moment first comes in the log (-1 when never).</summary>
    private static int First(List<string> log, string what) => log.FindIndex(l => l.EndsWith(": " + what, StringComparison.Ordinal) || l.Contains(": " + what, StringComparison.Ordinal));

    [Theory]
    [InlineData("w2_BossGoldhorn", "boss-goldhorn-dead", null)]
    [InlineData("w3_BossJungleGuardian", "boss-jungle-guardian-dead", null)]
    [InlineData("w4_BossBoneLord", "boss-bone-lord-dead", null)]
    [InlineData("w7_BossGiantGolem", "boss-giant-golem-dead", null)]
    [InlineData("w1_BossScarecrow", "boss-scarecrow-dead", null)]
    [InlineData("w8_BossStick", "boss-stick-dead", null)]
    [InlineData("w5_BossSoulKeeper", "boss-soul-keeper-dead", null)]
    // Kratos's second phase opens with the level's scene, whose end sets it going again.
    [InlineData("w6_BossKratos", "boss-kratos-dead", "boss-kratos-phase-2")]
    public void The_fight_is_won_through_both_phases_and_pays_three_points_then_the_key_that_opens_the_way_to_the_goal(string level, string key, string? sceneKey)
    {
        using var data = new TempFolder();
        var header = Program.HeaderFor(LevelList.Resolve(Repository, level), 23, dash: true);
        var first = BossFight.Drive(Content(data), header);
        var second = BossFight.Drive(Content(data), header);

        Assert.True(first.Failure is null, $"{level}: {first.Failure}\n{string.Join("\n", first.Log.TakeLast(20))}");
        Assert.Equal(first.Log, second.Log);
        Assert.Equal(first.CompleteFrame, second.CompleteFrame);
        var log = first.Log;
        int[] order =
        [
            First(log, "boss appears"), First(log, "boss ready"), First(log, "hero hits boss"), First(log, "boss phase 2"),
            First(log, "point"), First(log, $"trigger {key} True"), First(log, "finish"), First(log, "quit Win"),
        ];
        Assert.All(order, i => Assert.True(i >= 0, $"{level}: a moment is missing from the fight:\n{string.Join("\n", log)}"));
        Assert.Equal(order.OrderBy(i => i), order);
        if (sceneKey is not null)
        {
            int[] scene = [First(log, "boss phase 2"), First(log, $"trigger {sceneKey} True"), First(log, "scene begins"), First(log, "scene ends"), First(log, "point")];
            Assert.All(scene, i => Assert.True(i >= 0, $"{level}: the scene is missing from the fight:\n{string.Join("\n", log)}"));
            Assert.Equal(scene.OrderBy(i => i), scene);
            // The boss fights on after the scene: it hits the hero again before it dies.
            Assert.Contains(log.Skip(First(log, "scene ends")).TakeWhile(l => !l.EndsWith(": point", StringComparison.Ordinal)), l => l.Contains("boss hits hero", StringComparison.Ordinal));
        }
        Assert.Contains(log, l => l.Contains("boss hits hero", StringComparison.Ordinal));
        Assert.Equal(3, log.Count(l => l.EndsWith(": point", StringComparison.Ordinal)));
        // The key comes in the frame of the third point.
        var third = log.Where(l => l.EndsWith(": point", StringComparison.Ordinal)).Last();
        Assert.Equal(third.Split(':')[0], log[First(log, $"trigger {key} True")].Split(':')[0]);
    }
}
