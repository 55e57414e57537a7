using System.Diagnostics;
using Bladebound.Engine;
using Bladebound.Game.Tests.Content;
using Bladebound.LevelBot;

namespace Bladebound.Game.Tests.Levels;

/// <summary>
/// The levels' replays (content/levels/replays): a replay plays the same run every time, one that no longer
/// fits its level fails naming the frame where it went another way, damaged or foreign ones are refused, and
/// every level's replay still finishes its level.
/// </summary>
public class LevelReplayTests
{
    private static string Repository => Path.GetDirectoryName(ShippedContentTests.ContentDir())!;

    private static HeadlessContent Content(TempFolder data)
        => new(Path.Combine(AppContext.BaseDirectory, "content"), ShippedContentTests.ContentDir(), data.Path);

    private static InputRecording Shipped(string level)
    {
        var file = Path.Combine(Repository, LevelList.ReplayFolder, level + LevelList.ReplayExtension);
        return InputRecording.Parse(File.ReadAllText(file), file);
    }

    [Theory]
    [InlineData("w1_01")]
    [InlineData("demo_play")]
    public void A_replay_played_twice_gives_the_same_outcome_and_the_same_hero_position_after_every_frame(string level)
    {
        using var data = new TempFolder();
        var recording = Shipped(level);
        var first = LevelReplayRun.Play(recording, Content(data));
        var second = LevelReplayRun.Play(recording, Content(data));

        Assert.True(first.Completed, $"{level}: {first.Fault} {first.Departure}");
        // The track was recorded by the bot in a process of its own: this one keeps to it too.
        Assert.Null(first.Departure);
        Assert.Equal((first.FinishFrame, first.CompleteFrame, first.FramesRun), (second.FinishFrame, second.CompleteFrame, second.FramesRun));
        Assert.Equal(first.Positions.Count, second.Positions.Count);
        for (int f = 0; f < first.Positions.Count; f++)
            Assert.True(first.Positions[f] == second.Positions[f], $"{level}: the runs part at frame {f}: {first.Positions[f]} and {second.Positions[f]}");
    }

    /// <summary>The right arrow let go at frame 60 of a level whose replay starts by running right: the hero stops short.</summary>
    [Fact]
    public void A_replay_that_no_longer_fits_its_level_fails_at_the_first_frame_where_the_hero_leaves_its_track()
    {
        using var data = new TempFolder();
        var recording = Shipped("demo_home");
        var frames = recording.Frames.Select(f => f.ToArray()).ToList();
        frames[60] = [InputEvent.Up(KeyCode.RightArrow)];
        var changed = new InputRecording(frames, recording.Header, recording.Track);

        var outcome = LevelReplayRun.Play(changed, Content(data));

        Assert.False(outcome.Completed);
        Assert.Equal(64, outcome.Departure?.Frame);
        var why = ReplayPlay.WhereItWentWrong(outcome, changed);
        Assert.Contains("left the recorded track at frame 64", why);
    }

    [Fact]
    public void Without_a_track_a_failed_replay_names_the_last_frame_the_hero_got_anywhere()
    {
        using var data = new TempFolder();
        var recording = Shipped("demo_home");
        var frames = recording.Frames.Select(f => f.ToArray()).ToList();
        // The right arrow let go at frame 60, and no key pressed after it: the hero stops on the flat start.
        frames[60] = [InputEvent.Up(KeyCode.RightArrow)];
        for (int f = 61; f < frames.Count; f++) frames[f] = [];
        var changed = new InputRecording(frames, recording.Header);

        var outcome = LevelReplayRun.Play(changed, Content(data));

        Assert.False(outcome.Completed);
        Assert.Null(outcome.Departure);
        // The last step is taken in the frame before the key goes up.
        Assert.Contains("the hero last got anywhere at frame 59, at (10.48, 0.01)", ReplayPlay.WhereItWentWrong(outcome, changed));
    }

    private static readonly LevelEntry W1 = new("w1_01", "content/levels/w1/w1_01.level", true, 0);

    public static TheoryData<string, string> Refused => new()
    {
        { "cut short", string.Join("\n", File.ReadAllText(Path.Combine(Repository, W1.Replay)).Split('\n').SkipLast(3)) },
        { "recorded in level 'w1_02', not 'w1_01'", File.ReadAllText(Path.Combine(Repository, W1.Replay)).Replace("level w1_01", "level w1_02", StringComparison.Ordinal) },
        { "game-version", File.ReadAllText(Path.Combine(Repository, W1.Replay)).Replace("game-version 1.0.0\n", "", StringComparison.Ordinal) },
        { "frame-time", File.ReadAllText(Path.Combine(Repository, W1.Replay)).Replace("frame-time 0.015625", "frame-time 0.02", StringComparison.Ordinal) },
        { "not a key", File.ReadAllText(Path.Combine(Repository, W1.Replay)).Replace("key-down RightArrow", "key-down Right", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_replay_or_one_of_another_level_is_refused_with_a_message(string why, string text)
    {
        using var root = new TempFolder();
        root.Write(W1.Replay, text);
        using var data = new TempFolder();

        var verdict = ReplayPlay.Judge(W1, root.Path, Content(data));

        Assert.False(verdict.Passed);
        Assert.StartsWith("the replay is refused: content/levels/replays/w1_01.replay", verdict.Message);
        Assert.Contains(why, verdict.Message);
    }

    [Fact]
    public void A_configured_level_without_a_replay_fails_the_check_with_the_command_that_makes_it()
    {
        using var root = new TempFolder();
        root.Write("content/config/game-config.json", """{ "worlds": [ { "levels": [ { "levelName": "T", "levelPath": "t_01" } ] } ] }""");
        root.Write("content/levels/t/t_01.level", LevelFixture.Good);
        var output = new StringWriter();

        int exit = ReplayCheck.Run(root.Path, [], 1, output);

        Assert.Equal(1, exit);
        Assert.Contains("FAIL t_01: has no replay (content/levels/replays/t_01.replay)", output.ToString());
        Assert.Contains("make its replay again: dotnet run --project tools/LevelBot -c Release -- --level content/levels/t/t_01.level", output.ToString());
    }

    /// <summary>
    /// The replay check as CI runs it: every level's replay, each in a process of its own, many at once,
    /// from the bot's own content build (made from the level sources by the same build).
    /// </summary>
    [Fact]
    public async Task Every_level_with_a_goal_is_finished_by_its_replay()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var bot = Path.Combine(Repository, "tools", "LevelBot", "bin", configuration, "net10.0", "Bladebound.LevelBot.dll");
        Assert.True(File.Exists(bot), $"the level bot is not built at {bot}");
        var psi = new ProcessStartInfo(LevelBot.Program.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { bot, "--check", "--root", Repository }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var err = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        await process.WaitForExitAsync(limit.Token);
        var failures = output.Split('\n').Where(l => l.Contains("FAIL", StringComparison.Ordinal) || l.Contains("make its replay again", StringComparison.Ordinal)).Take(40);
        Assert.True(process.ExitCode == 0, $"the replay check failed (exit code {process.ExitCode}):\n{string.Join("\n", failures)}\n{output.Split('\n').LastOrDefault(l => l.StartsWith("LevelBot:", StringComparison.Ordinal))}\n{await err}");
    }
}
