/*
 * Exercises the local remote config service, whose server is a JSON file on disk. Values pass
 * through three stages: defaults are registered, a fetch reads the server file, and activation
 * makes the fetched values readable. The service tests build a ServiceFixture, write the file
 * before fetching, and use its Await to step frames until each task ends. Failure, cache expiry,
 * latency and unreadable text are covered as well. The last test parses the repository's example
 * file directly, found through RepoRoot, which ServiceSettingsTests also calls.
 */
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// Replaces the whole file, so a second call removes the keys of the first. The path lies in
    /// the fixture's own data folder, so fixtures do not see each other's server values.
    /// </summary>
    private static void WriteServer(ServiceFixture f, string json) => File.WriteAllText(f.Settings.RemoteConfig.ServerFile, json);

    /// <summary>
    /// The values are boxed as bool, int, float and string on purpose of coverage: the tests read
    /// them back through the boolean, long, double and string forms.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["FORCE_PLAY_BEGIN"] = true,
        ["NUM_DEFAULT_HP"] = 200,
        ["PLAYER_MOVE_SPEED"] = 8f,
        ["PLAYER_FIGHT_MOVE_RATIO"] = 0.5f,
        ["LEVELS_SHOW_SHOP_BOOSTER"] = "6,9",
    };

    [Theory]
    [InlineData(true, DependencyStatus.Available)]
    [InlineData(false, DependencyStatus.UnavailableOther)]
    public void The_dependency_check_answers_on_a_worker_thread(bool available, DependencyStatus expected)
    {
        // The callback runs before the fixture installs the services, so the service is built with
        // the availability already set.
        using var f = new ServiceFixture(s => s.RemoteConfig.DependenciesAvailable = available);
        // Nullable, so a continuation that never ran leaves null, which Assert.False rejects just
        // as it rejects true.
        bool? onMain = null;
        var check = f.Services.RemoteConfig.CheckAndFixDependenciesAsync()
            .ContinueWith(t => { onMain = f.MainThread.IsMainThread; return t.GetAwaiter().GetResult(); }, TaskScheduler.Default);
        Assert.Equal(expected, f.Await(check));
        Assert.False(onMain);
    }

    [Fact]
    public void Registered_defaults_read_in_every_form_and_unknown_keys_read_empty()
    {
        using var f = new ServiceFixture();
        var rc = f.Services.RemoteConfig;
        f.Await(rc.SetDefaultsAsync(Defaults));

        Assert.True(rc.GetValue("FORCE_PLAY_BEGIN").BooleanValue);
        Assert.Equal(200, rc.GetValue("NUM_DEFAULT_HP").LongValue);
        Assert.Equal(0.5, rc.GetValue("PLAYER_FIGHT_MOVE_RATIO").DoubleValue, 6);
        Assert.Equal("6,9", rc.GetValue("LEVELS_SHOW_SHOP_BOOSTER").StringValue);
        Assert.Equal(ValueSource.DefaultValue, rc.GetValue("NUM_DEFAULT_HP").Source);
        // A key that is neither registered nor fetched does not throw; it reads as empty text,
        // false and zero, and its source tells it apart from a default.
        var unknown = rc.GetValue("NOT_A_KEY");
        Assert.Equal((ValueSource.StaticValue, "", false, 0L), (unknown.Source, unknown.StringValue, unknown.BooleanValue, unknown.LongValue));
    }

    [Fact]
    public void Fetched_and_activated_values_replace_defaults_and_keys_the_server_lacks_keep_theirs()
    {
        using var f = new ServiceFixture();
        var rc = f.Services.RemoteConfig;
        // One entry for each kind of JSON value: a number, a boolean, a number in quotes, a nested
        // object and a null. PLAYER_MOVE_SPEED is left out so that its default can be seen to
        // survive.
        WriteServer(f, """
            { "PLAYER_FIGHT_MOVE_RATIO": 0.65, "FORCE_PLAY_BEGIN": false, "NUM_DEFAULT_HP": "350",
              "TIME_DELAY_SHOW_INTER": {"data":[{"level_start":0,"level_end":10,"time":90}]}, "GONE": null }
            """);
        f.Await(rc.SetDefaultsAsync(Defaults));
        f.Await(rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(0.5, rc.GetValue("PLAYER_FIGHT_MOVE_RATIO").DoubleValue, 6); // fetched, not yet active
        // True means the fetch brought values that were not yet active. The same call at the end
        // of the test gives false, because nothing was fetched in between.
        Assert.True(f.Await(rc.ActivateAsync()));

        Assert.Equal(0.65, rc.GetValue("PLAYER_FIGHT_MOVE_RATIO").DoubleValue, 9);
        Assert.False(rc.GetValue("FORCE_PLAY_BEGIN").BooleanValue);
        Assert.Equal(350, rc.GetValue("NUM_DEFAULT_HP").LongValue);
        Assert.Equal(ValueSource.RemoteValue, rc.GetValue("NUM_DEFAULT_HP").Source);
        // A nested object is read back as its JSON text, which the caller parses for itself.
        Assert.Equal("""{"data":[{"level_start":0,"level_end":10,"time":90}]}""", rc.GetValue("TIME_DELAY_SHOW_INTER").StringValue);
        Assert.Equal(ValueSource.DefaultValue, rc.GetValue("PLAYER_MOVE_SPEED").Source);
        // A null from the server counts as no value, and GONE has no default either, so it reads
        // as an unknown key.
        Assert.Equal(ValueSource.StaticValue, rc.GetValue("GONE").Source);
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);

        Assert.False(f.Await(rc.ActivateAsync()));
    }

    /// <summary>
    /// The words "missing" and "offline" pick a branch in the test body; the other two strings are
    /// written to the server file as they stand, one cut short and one an array where an object is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("missing", FetchFailureReason.ServerMissing)]
    [InlineData("{ \"NUM_DEFAULT_HP\": 1", FetchFailureReason.InvalidResponse)]
    [InlineData("[1, 2]", FetchFailureReason.InvalidResponse)]
    [InlineData("offline", FetchFailureReason.NoNetwork)]
    public void A_failed_fetch_faults_its_task_with_its_reason_and_keeps_the_active_values(string server, FetchFailureReason reason)
    {
        using var f = new ServiceFixture();
        var rc = f.Services.RemoteConfig;
        // Activates 300 over the default of 200, so the final check can tell a kept active value
        // from a fall back to the default.
        WriteServer(f, """{ "NUM_DEFAULT_HP": 300 }""");
        f.Await(rc.SetDefaultsAsync(Defaults));
        f.Await(rc.FetchAsync(TimeSpan.Zero));
        f.Await(rc.ActivateAsync());

        if (server == "missing") File.Delete(f.Settings.RemoteConfig.ServerFile);
        else if (server == "offline") rc.Settings.Offline = true;
        else WriteServer(f, server);

        using var log = new LogCapture();
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        // This overload waits for completion without asking for the result, so the fault stays in
        // the task and can be examined on the next line.
        f.Await(fetch);
        var ex = Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.InnerException);
        Assert.Equal(reason, ex.Reason);
        Assert.Equal((LastFetchStatus.Failure, reason), (rc.Info.LastFetchStatus, rc.Info.LastFetchFailureReason));
        // The failure is told through the task and Info alone; an error in the log would fail
        // here.
        Assert.Empty(log.Errors);

        f.Await(rc.ActivateAsync());
        Assert.Equal(300, rc.GetValue("NUM_DEFAULT_HP").LongValue);
    }

    /// <summary>
    /// The second fetch comes 600 s after the first. With an expiry of 0 the server is read again,
    /// giving 2 reads and the value 2; with 3600 the first answer still holds, giving 1 read and
    /// the value 1. The file's values are chosen so that one number checks both.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3600, 1)]
    public void A_fetch_within_the_cache_expiry_is_served_without_asking_the_server(int expirySeconds, int reads)
    {
        using var f = new ServiceFixture();
        var clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0));
        f.Host.Context.Clock = clock;
        // Built by hand after the manual clock is in place, because the fixture's own service was
        // created before the clock was swapped.
        var rc = new LocalRemoteConfig(f.Settings.RemoteConfig, f.Host.Context);
        WriteServer(f, """{ "NUM_DEFAULT_HP": 1 }""");
        f.Await(rc.FetchAsync(TimeSpan.FromSeconds(expirySeconds)));
        WriteServer(f, """{ "NUM_DEFAULT_HP": 2 }""");
        clock.Advance(TimeSpan.FromMinutes(10));
        f.Await(rc.FetchAsync(TimeSpan.FromSeconds(expirySeconds)));
        f.Await(rc.ActivateAsync());

        Assert.Equal(reads, rc.ServerReads);
        Assert.Equal(reads, rc.GetValue("NUM_DEFAULT_HP").LongValue);
    }

    [Fact]
    public void Fetch_results_arrive_on_a_worker_thread_after_the_latency()
    {
        using var f = new ServiceFixture(s => s.RemoteConfig.FetchLatencyMs = 200);
        WriteServer(f, "{}");
        bool? onMain = null;
        // Started before the fetch so that the measured time covers the whole latency.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var done = f.Services.RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWith(_ => onMain = f.MainThread.IsMainThread, TaskScheduler.Default);
        f.Await(done);
        Assert.False(onMain);
        // The limit is 50 ms under the configured 200 ms, which leaves room for timers that fire
        // slightly early.
        Assert.True(sw.ElapsedMilliseconds >= 150, $"answered after {sw.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// "1.5" is a number but not a whole one, so the long form gives 0 and does not round or cut it
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData("abc", "boolean")]
    [InlineData("1.5", "long")]
    [InlineData("fast", "double")]
    public void A_value_that_does_not_read_in_the_asked_form_gives_zero_and_a_warning(string text, string form)
    {
        using var f = new ServiceFixture();
        var rc = f.Services.RemoteConfig;
        f.Await(rc.SetDefaultsAsync(new Dictionary<string, object> { ["K"] = text }));
        // Capturing starts after the defaults are registered, so the single warning must come from
        // the read.
        using var log = new LogCapture();
        var v = rc.GetValue("K");
        // Only the asked form is read, since reading another one could add a warning of its own
        // and break the count.
        object read = form switch { "boolean" => v.BooleanValue, "long" => v.LongValue, _ => v.DoubleValue };
        // The cast makes object the type of the switch, so false, 0L and 0d keep their own types
        // when compared with the value read.
        Assert.Equal(form switch { "boolean" => false, "long" => 0L, _ => (object)0d }, read);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void The_example_server_file_holds_every_key_the_game_reads_in_its_form()
    {
        var path = Path.Combine(RepoRoot(), "content", "services", "remote-config.example.json");
        var values = LocalRemoteConfig.ParseServerValues(File.ReadAllText(path));
        string[] flags = ["FORCE_PLAY_BEGIN", "SHOW_ADS_BANNER", "SHOW_NO_INTERNET", "SHOW_AD_INTERS_NEXT_LEVEL", "SHOW_APP_OPEN",
            "SHOW_IDLE_CHEST_INGAME", "USE_NEW_MASK", "NEW_NORMAL_ATTACK_COMBO", "USE_BANNER_ADAPTIVE", "SHOW_X4_EXTEND_RIGHT"];
        string[] whole = ["SHOW_INTER_AT_LEVEL", "TIME_DELAY_NOTHANKS", "LEVEL_SHOW_POPUP_RATE_US", "LEVEL_SHOW_X2_LEVEL_REWARD",
            "NOT_BACK_TO_MAIN", "SHOW_BUTTON_PAUSE_AT_LEVEL", "BUTTON_AD_CUT_SCENE_STYLE", "LEVEL_MOD_SHOW_BTN_WATCH_AD_X2",
            "WORLD_LOOP_BEGIN", "LEVEL_SHOW_BTN_BOSSES", "TIME_COUNTDOWN_SKIN_COMBO", "N_ADS_SKIN_COMBO", "NUM_DEFAULT_HEART",
            "NUM_DEFAULT_HP", "UPGRADE_MONSTER_HP", "UPGRADE_MONSTER_DMG", "NUM_NPC_SKILL", "RATIO_COIN_INFLATION"];
        string[] reals = ["PET_LIFE_TIME_BONUS", "PLAYER_MOVE_SPEED", "PLAYER_FIGHT_MOVE_RATIO"];
        string[] texts = ["LEVELS_SHOW_RATE_US", "LEVEL_TEST_LIST", "LEVELS_SHOW_SHOP_BOOSTER", "TIME_DELAY_SHOW_INTER"];

        // Counts every key in the example file, so adding or removing one there means changing
        // this number too.
        Assert.Equal(53, values.Count);
        using var log = new LogCapture();
        // The values are thrown away because the getters log a warning when the text does not fit
        // the form; the empty warning list below is the real check. A key absent from the file
        // throws at the lookup.
        foreach (var k in flags) _ = new ConfigValue(k, values[k], ValueSource.RemoteValue).BooleanValue;
        foreach (var k in whole) _ = new ConfigValue(k, values[k], ValueSource.RemoteValue).LongValue;
        foreach (var k in reals) _ = new ConfigValue(k, values[k], ValueSource.RemoteValue).DoubleValue;
        Assert.All(texts, k => Assert.True(values.ContainsKey(k), k));
        Assert.Empty(log.Warnings);
        // This value is itself JSON held as text, so it needs a second parse.
        using var pacing = System.Text.Json.JsonDocument.Parse(values["TIME_DELAY_SHOW_INTER"]);
        Assert.Equal(2, pacing.RootElement.GetProperty("data").GetArrayLength());
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Bladebound.slnx. Parent is null
    /// at the top of the drive, which ends the loop and leads to the exception, so the tests must
    /// be run from somewhere inside the repository.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bladebound.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Bladebound.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
