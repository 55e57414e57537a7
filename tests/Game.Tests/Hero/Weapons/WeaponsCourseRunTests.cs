using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>
/// The weapons course played live in the replay check's own setting (the headless game as the level bot and
/// the replay check start it, the course pressing the keys), recorded as it goes: it reaches the goal, and its
/// recording, played back there, keeps to the hero's track and finishes the level. Run with
/// BLADEBOUND_WRITE_WEAPONS_COURSE=1 it also writes that recording to the level's replay and to the tests'
/// weapons-course.replay (after a change to the level or the course).
/// </summary>
public class WeaponsCourseRunTests
{
    public const string WriteVariable = "BLADEBOUND_WRITE_WEAPONS_COURSE";
    private const int Seed = 23;

    private static string Repo => Path.GetDirectoryName(ShippedGame.RepositoryContent())!;

    [Fact]
    public void The_course_reaches_the_goal_and_its_recording_replays_it_on_the_same_track()
    {
        var data = Path.Combine(Path.GetTempPath(), "bladebound-weapons-course-" + Guid.NewGuid().ToString("N"));
        var content = new HeadlessContent(Path.Combine(AppContext.BaseDirectory, "content"), ShippedGame.RepositoryContent(), data);
        InputRecording recording;
        bool finished = false;
        Action<Vector2, Vector2> onFinish = (_, _) => finished = true;
        var prefs = new MemoryPreferenceStore();
        GameController.finishEvent += onFinish;
        HeadlessHost? host = null;
        try
        {
            Directory.CreateDirectory(data);
            host = HeadlessGame.Launch(new HeadlessGameStart(content.PackedContent, content.SourceContent, prefs) { Level = "demo_weapons", DataDir = data }).Host;
            LevelReplay.BeginRecording(Seed);
            for (int i = 0; i < 20_000 && LevelReplay.StartFrame is null; i++)
            {
                host.Step();
                if (HeadlessGame.Loading) Thread.Sleep(1);
            }
            Assert.NotNull(LevelReplay.StartFrame);
            var course = new GameObject("course").AddComponent<WeaponsCourse>();
            for (int i = 0; i < 12_000 && !finished; i++) host.Step();
            Assert.True(finished, $"the course stopped at '{course.stage}'");
            // Past the goal until the win has completed the level.
            host.Run(64 * 6);
            Assert.Equal(5, SkillModel.GetSkillCount());
            Assert.Equal(3, PetModel.GetPetCount());
            recording = LevelReplay.Recorded("demo_weapons", Seed, prefs)!;
        }
        finally
        {
            GameController.finishEvent -= onFinish;
            LevelReplay.Stop();
            host?.Dispose();
            CommandLineLevel.Request(null);
            EncryptedBundleResource.ClearCache();
            Time.timeScale = 1f;
        }

        var replayed = LevelReplayRun.Play(InputRecording.Parse(recording.ToText(), "the course's recording"), content);
        try { Directory.Delete(data, true); }
        catch (IOException) { }
        Assert.Null(replayed.Fault);
        Assert.True(replayed.Departure is null, replayed.Departure?.ToString());
        Assert.NotNull(replayed.CompleteFrame);

        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            File.WriteAllText(Path.Combine(Repo, "content", "levels", "replays", "demo_weapons.replay"), recording.ToText());
            File.WriteAllText(Path.Combine(Repo, "tests", "Game.Tests", "Hero", WeaponsCourseReplayTests.RecordingFile), recording.ToText());
        }
    }
}
