/*
 * Runs the remote configuration against a fake service, from cached values through fetch and
 * checks to the static fields and the store. A test fills the fake's Server entries and the store
 * first, because creating RemoteConfig reads the cache and InitAnalytics then starts the fetch.
 * configLoadedEvt marks the end of that flow, and Launch steps the engine until it is raised. The
 * event and RemoteMeaning.ContentLimits are static, so Cleanup has to deal with both after each
 * test.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class RemoteConfigTests : GameTestBase
{
    private readonly FakeRemoteService _service = new();
    private int _loadedRaises;
    /// <summary>
    /// Starts true and is only ever and-ed, so a single raise off the main thread leaves it false
    /// for the rest of the test. It means something only once _loadedRaises is above 0.
    /// </summary>
    private bool _raisedOnMainThread = true;

    /// <summary>
    /// The fake is registered before any test creates RemoteConfig, so the launch flow finds it in
    /// place of a real service.
    /// </summary>
    public RemoteConfigTests()
    {
        Host.Context.SetService<IRemoteConfigService>(_service);
        SystemController.configLoadedEvt += OnLoaded;
    }

    private void OnLoaded()
    {
        _loadedRaises++;
        _raisedOnMainThread &= EngineContext.Current.MainThread.IsMainThread;
    }

    /// <summary>Creates the service as start-up does and runs the launch flow to its end.</summary>
    private void Launch(bool expectLoaded = true)
    {
        // Creation alone already applies the cached values, so anything a test puts in the store
        // must be there before this call.
        Make<RemoteConfig>("remote");
        SystemController.InitAnalytics();
        // When no event is expected the condition can't come true, so the stepping runs to its 0.2
        // limit and gives a wrong raise time to show up. The result is dropped on purpose.
        if (expectLoaded) Assert.True(StepUntil(() => _loadedRaises > 0), "configLoadedEvt never raised");
        else StepUntil(() => false, 0.2);
    }

    /// <summary>
    /// A handler left on the static event would keep this instance alive and go on counting raises
    /// caused by later tests.
    /// </summary>
    protected override void Cleanup()
    {
        SystemController.configLoadedEvt -= OnLoaded;
        RemoteMeaning.ContentLimits = DefaultLimits;
    }

    /// <summary>
    /// The delegate gives the number of worlds and of styles; a null means that limit is not known
    /// yet and is not applied.
    /// </summary>
    private static readonly Func<(int? worlds, int? styles)> DefaultLimits = RemoteMeaning.ContentLimits;

    /// <summary>
    /// With its dependencies missing the service never becomes ready, so there is no event and no
    /// cache write. The booster list is empty here because its built-in "6,9" is parsed only once
    /// the service starts.
    /// </summary>
    [Fact]
    public void First_launch_without_the_service_keeps_the_built_in_defaults()
    {
        _service.DependenciesAvailable = false;
        Launch(expectLoaded: false);
        Assert.False(SystemVariable.analyticsReady);
        Assert.Equal(0, _loadedRaises);
        Assert.Equal((1, true, 8f), (RemoteConfig.levelShowInterstitial, RemoteConfig.forcePlayBegin, RemoteConfig.playerMoveSpeed));
        Assert.Empty(RemoteConfig.levelsShowBoosterStore);
        Assert.False(Store.HasKey("SHOW_INTER_AT_LEVEL"));
    }

    [Fact]
    public void A_server_without_keys_caches_every_default_on_the_main_thread()
    {
        Launch();
        Assert.True(SystemVariable.analyticsReady);
        Assert.True(_raisedOnMainThread);
        // The fake notes the threads it answers on, and the test thread must not be among them.
        // Together with the main-thread check above, this shows that results are handed over
        // before the event is raised.
        Assert.NotEmpty(_service.AnswerThreads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, _service.AnswerThreads);
        Assert.Equal(["6", "9"], RemoteConfig.levelsShowBoosterStore);
        Assert.Empty(RemoteConfig.testLevels);
        foreach (var key in RemoteConfig.Keys.Where(k => k.Cached)) Assert.NotNull(Store.SavedValue(key.Name));
        // These two lists are left out of the cache, so a later launch can't read them back from
        // the store.
        Assert.Null(Store.SavedValue("LEVEL_TEST_LIST"));
        Assert.Null(Store.SavedValue("LEVELS_SHOW_SHOP_BOOSTER"));
        // A flag is cached as the whole number 1 and not as a boolean, while reals keep their own
        // type.
        Assert.Equal((1, 1, 200, 2.5f, ""), (Store.SavedValue("FORCE_PLAY_BEGIN"), Store.SavedValue("SHOW_INTER_AT_LEVEL"),
            Store.SavedValue("NUM_DEFAULT_HP"), Store.SavedValue("PET_LIFE_TIME_BONUS"), Store.SavedValue("TIME_DELAY_SHOW_INTER")));
        // The exact count makes adding or removing a key a deliberate change, to be made here as
        // well.
        Assert.Equal(51, RemoteConfig.Keys.Length);
        Assert.Equal("6,9", _service.RegisteredDefaults!["LEVELS_SHOW_SHOP_BOOSTER"]);
        Assert.Equal(false, _service.RegisteredDefaults["SHOW_DECOR"]);
        Assert.False(_service.RegisteredDefaults.ContainsKey("TIME_DELAY_SHOW_INTER"));
    }

    [Fact]
    public void Fetched_values_reach_the_fields_and_the_cache_and_come_back_as_the_next_launch_defaults()
    {
        _service.Server["PLAYER_FIGHT_MOVE_RATIO"] = "0.65";
        _service.Server["SHOW_ADS_BANNER"] = "true";
        _service.Server["NUM_DEFAULT_HEART"] = "5";
        // The blanks around the list are dropped before it is parsed, and the cached text is the
        // trimmed "4,12".
        _service.Server["LEVELS_SHOW_RATE_US"] = " 4,12 ";
        _service.Server["TIME_DELAY_SHOW_INTER"] = """{"data":[{"level_start":0,"level_end":10,"time":90},{"level_start":11,"level_end":9999,"time":45}]}""";
        Launch();
        Assert.Equal(0.65f, RemoteConfig.playerFightMoveRatio);
        Assert.Equal(0.65f, Store.SavedValue("PLAYER_FIGHT_MOVE_RATIO"));
        Assert.True(RemoteConfig.showAdBanner);
        Assert.Equal(1, Store.SavedValue("SHOW_ADS_BANNER"));
        Assert.Equal(["4", "12"], RemoteConfig.levelsShowRateUs);
        Assert.Equal("4,12", Store.SavedValue("LEVELS_SHOW_RATE_US"));
        // Both ends of a row belong to it: level 10 still waits 90 and level 11 already 45. Level
        // -1 fits no row and gets the fallback of 60.
        Assert.Equal((90, 45, 60), (RemoteConfig.interstitialTimes.GetTime(10), RemoteConfig.interstitialTimes.GetTime(11), RemoteConfig.interstitialTimes.GetTime(-1)));

        // Next launch, offline: the cached values are in force from creation on.
        Relaunch();
        // InitAnalytics is not called this time, so these values can come only from the cache
        // written by the launch before.
        Make<RemoteConfig>("remote");
        Assert.Equal((0.65f, true, 5), (RemoteConfig.playerFightMoveRatio, RemoteConfig.showAdBanner, RemoteConfig.defaultHeart));
        Assert.Empty(RemoteConfig.levelsShowRateUs);   // lists are parsed only once the service starts
    }

    /// <summary>
    /// A failed fetch must not hold up the launch: the cached 300 stays in force, and the event is
    /// still raised exactly once so that whoever waits for it can go on.
    /// </summary>
    [Fact]
    public void A_failed_fetch_is_logged_and_still_reads_back_and_announces()
    {
        _service.FailFetch = true;
        Store.SetInt("NUM_DEFAULT_HP", 300);
        using var log = new LogCapture();
        Launch();
        Assert.Equal(1, _loadedRaises);
        Assert.Equal(300, RemoteConfig.defaultHP);
        Assert.True(log.Contains("fetching remote configuration"));
    }

    /// <summary>
    /// The built-in value of FORCE_PLAY_BEGIN is true, so the false here shows that the stored 2
    /// was read and taken as "not one", rather than ignored.
    /// </summary>
    [Fact]
    public void Cached_flags_read_true_only_for_one()
    {
        Store.SetInt("FORCE_PLAY_BEGIN", 2);
        Store.SetInt("SHOW_ADS_BANNER", 1);
        Make<RemoteConfig>("remote");
        Assert.False(RemoteConfig.forcePlayBegin);
        Assert.True(RemoteConfig.showAdBanner);
    }

    /// <summary>
    /// The text is split at the commas alone, so the second piece keeps its leading space, and a
    /// comparison with "9" would not match it.
    /// </summary>
    [Fact]
    public void Booster_list_keeps_blank_pieces_untrimmed()
    {
        _service.Server["LEVELS_SHOW_SHOP_BOOSTER"] = "6, 9";
        Launch();
        Assert.Equal(["6", " 9"], RemoteConfig.levelsShowBoosterStore);
    }

    /// <summary>
    /// Each listed piece is itself a server key, and removing every "LEVEL_TEST_" from it gives the
    /// level path. The last piece therefore also becomes w2_07 and replaces w2_07b. The piece with
    /// a leading space keeps it both in the lookup and in the path. A blank answer adds no entry,
    /// while a name with path parts or a space is refused with a log.
    /// </summary>
    [Fact]
    public void Test_levels_map_paths_to_plain_level_names_only_and_the_later_key_wins()
    {
        _service.Server["LEVEL_TEST_LIST"] = "LEVEL_TEST_w2_07,LEVEL_TEST_w1_03, LEVEL_TEST_w1_04,LEVEL_TEST_w1_05,LEVEL_TEST_w1_06,LEVEL_TEST_w2_LEVEL_TEST_07";
        _service.Server["LEVEL_TEST_w2_07"] = "w2_07b";
        _service.Server["LEVEL_TEST_w1_03"] = "   ";
        _service.Server[" LEVEL_TEST_w1_04"] = "w1_04b";
        _service.Server["LEVEL_TEST_w1_05"] = "../../secret";
        _service.Server["LEVEL_TEST_w1_06"] = "w1_06 bad";
        _service.Server["LEVEL_TEST_w2_LEVEL_TEST_07"] = "w2_07c";
        using var log = new LogCapture();
        Launch();
        Assert.Equal(new Dictionary<string, string> { ["w2_07"] = "w2_07c", [" w1_04"] = "w1_04b" }, RemoteConfig.testLevels);
        Assert.True(log.Contains("LEVEL_TEST_w1_05") && log.Contains("LEVEL_TEST_w1_06"));
        Assert.Null(Store.SavedValue("LEVEL_TEST_LIST"));
    }

    [Fact]
    public void A_malformed_pacing_table_is_not_cached_and_the_previous_one_stays()
    {
        const string good = """{"data":[{"level_start":0,"level_end":99,"time":30}]}""";
        Store.SetString("TIME_DELAY_SHOW_INTER", good);
        // The closing brace is missing and one end is a text, so the table can't be read. The good
        // table from the store must then survive in the field as well as in the cache.
        _service.Server["TIME_DELAY_SHOW_INTER"] = """{"data":[{"level_start":0,"level_end":"x"}]""";
        using var log = new LogCapture();
        Launch();
        Assert.Equal(30, RemoteConfig.interstitialTimes.GetTime(5));
        Assert.Equal(good, Store.SavedValue("TIME_DELAY_SHOW_INTER"));
        Assert.True(log.Contains("TIME_DELAY_SHOW_INTER"));
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1 and would become 1 if it were cut to 32 bits, so the test expects the
    /// default 200. A fraction is cut and not rounded: 3.9 gives 3.
    /// </summary>
    [Theory]
    [InlineData("NUM_DEFAULT_HP", "lots", 200)]
    [InlineData("NUM_DEFAULT_HP", "4294967297", 200)]   // outside 32 bits: refused, never wrapped
    [InlineData("SHOW_INTER_AT_LEVEL", "3.9", 3)]
    public void Whole_numbers_convert_or_keep_the_field(string key, string server, int expected)
    {
        _service.Server[key] = server;
        Launch();
        Assert.Equal(expected, key == "NUM_DEFAULT_HP" ? RemoteConfig.defaultHP : RemoteConfig.levelShowInterstitial);
    }

    [Fact]
    public void Unparseable_flags_and_reals_keep_their_values_with_a_log()
    {
        _service.Server["FORCE_PLAY_BEGIN"] = "maybe";
        _service.Server["PLAYER_MOVE_SPEED"] = "fast";
        using var log = new LogCapture();
        Launch();
        Assert.True(RemoteConfig.forcePlayBegin);
        Assert.Equal(8f, RemoteConfig.playerMoveSpeed);
        Assert.True(log.Contains("FORCE_PLAY_BEGIN") && log.Contains("PLAYER_MOVE_SPEED"));
    }

    /// <summary>
    /// In the first table the missing start counts as 0, so level 0 waits 20, and the missing time
    /// makes level 15 wait 0. In the second, level 7 fits both rows and takes 90 from the earlier
    /// one, while level 15 fits only the later one.
    /// </summary>
    [Theory]
    [InlineData("""{"data":[{"level_end":10,"time":20,"other":1},{"level_start":11,"level_end":20}]}""", 0, 20, 0)]
    [InlineData("""{"data":[{"level_start":0,"level_end":10,"time":90},{"level_start":5,"level_end":20,"time":10}]}""", 7, 90, 10)]
    public void Pacing_rows_read_missing_members_as_zero_and_the_first_match_wins(string json, int level, int expected, int at15)
    {
        Assert.True(InterstitialTimeConfig.TryParse(json, out var table, out _));
        Assert.Equal(expected, table.GetTime(level));
        Assert.Equal(at15, table.GetTime(15));
    }

    /// <summary>The value a key's field holds now, in one comparable text (lists joined).</summary>
    private static string FieldText(string key) => key switch
    {
        "LEVELS_SHOW_RATE_US" => string.Join("|", RemoteConfig.levelsShowRateUs) + "/" + RemoteConfig.m_levelsShowRateUs,
        "LEVELS_SHOW_SHOP_BOOSTER" => string.Join("|", RemoteConfig.levelsShowBoosterStore),
        "LEVEL_TEST_LIST" => string.Join("|", RemoteConfig.testLevels.Select(e => e.Key + "=" + e.Value)),
        "TIME_DELAY_SHOW_INTER" => RemoteConfig.m_interstitialTimes,
        _ => Convert.ToString(RemoteConfig.Keys.Single(k => k.Name == key).Current, System.Globalization.CultureInfo.InvariantCulture)!,
    };

    /// <summary>
    /// Each pair is a key and a text that the key must refuse, given 8 worlds and 2 styles. A new
    /// pair must produce exactly one error line naming its key, and must differ from what the store
    /// already holds for it.
    /// </summary>
    public static TheoryData<string, string> MalformedValues => new()
    {
        { "BUTTON_AD_CUT_SCENE_STYLE", "99" },          // style 99 of 2
        { "BUTTON_AD_CUT_SCENE_STYLE", "-1" },
        { "WORLD_LOOP_BEGIN", "99999" },                // world 99999 of 8
        { "WORLD_LOOP_BEGIN", "-7" },
        { "NUM_DEFAULT_HEART", "-3" },                  // negative counts
        { "CHEST_REWARD", "-1000" },
        { "NUM_NPC_SKILL", "-2" },
        { "TIME_DELAY_NOTHANKS", "-500" },              // negative times
        { "TIME_COUNTDOWN_SKIN_COMBO", "-86400" },
        { "NUM_DEFAULT_HP", "-50" },                    // hit points
        { "NUM_DEFAULT_HP", "0" },
        { "UPGRADE_MONSTER_HP", "-20" },
        { "SHOW_INTER_AT_LEVEL", "-2147483649" },       // outside 32 bits
        { "NUM_DEFAULT_HEART", "1e12" },
        { "PLAYER_MOVE_SPEED", "-8" },
        { "PLAYER_MOVE_SPEED", "1e30" },
        { "PET_LIFE_TIME_BONUS", "-1" },
        { "LEVELS_SHOW_RATE_US", "true" },              // not lists
        { "LEVELS_SHOW_RATE_US", "{\"levels\":[4,12]}" },
        { "LEVELS_SHOW_SHOP_BOOSTER", "6;9" },
        { "LEVEL_TEST_LIST", "{\"w2_07\":\"w2_07b\"}" },
        { "TIME_DELAY_SHOW_INTER", """{"data":[{"level_start":0,"level_end":10,"time":-90}]}""" },     // pacing tables
        { "TIME_DELAY_SHOW_INTER", """{"data":[{"level_start":20,"level_end":10,"time":30}]}""" },
        { "TIME_DELAY_SHOW_INTER", """{"data":[{"level_start":-5,"level_end":10,"time":30}]}""" },
    };

    /// <summary>
    /// Launch is not used here, because the field and the cache have to be noted between creation
    /// and fetch. Only then does "before" include the cached values that creation applied.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedValues))]
    public void A_value_its_key_cannot_mean_is_refused_logged_by_key_and_not_cached(string key, string value)
    {
        RemoteMeaning.ContentLimits = () => (8, 2);
        Store.SetString("TIME_DELAY_SHOW_INTER", """{"data":[{"level_start":0,"level_end":99,"time":30}]}""");
        Make<RemoteConfig>("remote");
        var before = FieldText(key);
        var cachedBefore = Store.SavedValue(key);
        _service.Server[key] = value;
        using var log = new LogCapture();
        SystemController.InitAnalytics();
        Assert.True(StepUntil(() => _loadedRaises > 0), "configLoadedEvt never raised");

        Assert.Equal(before, FieldText(key));
        Assert.Equal(30, RemoteConfig.interstitialTimes.GetTime(5));   // the cached table stays in force
        Assert.NotEqual(value, Convert.ToString(Store.SavedValue(key), System.Globalization.CultureInfo.InvariantCulture));
        if (cachedBefore is not null) Assert.Equal(cachedBefore, Store.SavedValue(key));
        // The quotes around the key keep a longer key that contains the same text from matching.
        // One line is demanded, so a value may be neither refused in silence nor reported twice.
        var line = Assert.Single(log.Errors, e => e.Message.Contains($"'{key}'", StringComparison.Ordinal));
        // The log quotes at most the first 40 characters of a value, so the longer pacing tables
        // are compared by their beginning only.
        Assert.Contains(value.Length <= 40 ? value : value[..40], line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_ten_megabyte_value_is_refused_with_its_first_characters_and_never_cached()
    {
        // This makes 10,499,999 characters: 3,500,000 pairs of digits and the commas between them.
        // The pacing table below is about 12.3 million long, and both are well formed, so their
        // size is what is being tested.
        var huge = string.Join(",", Enumerable.Repeat("12", 3_500_000));
        _service.Server["LEVELS_SHOW_RATE_US"] = huge;
        _service.Server["TIME_DELAY_SHOW_INTER"] = """{"data":[""" + string.Join(",", Enumerable.Repeat("""{"level_start":0,"level_end":1,"time":2}""", 300_000)) + "]}";
        using var log = new LogCapture();
        Launch();
        Assert.True(Store.SavedValue("LEVELS_SHOW_RATE_US") is null or "");
        Assert.Empty(RemoteConfig.levelsShowRateUs);
        // Convert.ToString turns a missing value into an empty text, so the check holds whether
        // nothing or something short was saved.
        Assert.True(Convert.ToString(Store.SavedValue("TIME_DELAY_SHOW_INTER"), System.Globalization.CultureInfo.InvariantCulture)!.Length < 100);
        var lines = log.Errors.Where(e => e.Message.Contains("refused", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.Message.Length < 300, $"a log line of {l.Message.Length} characters"));
        // This relies on the list being refused before the pacing table, since the lines are taken
        // in log order.
        Assert.Contains("12,12,12", lines[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cached_values_are_checked_too_and_limits_of_the_content_apply_once_it_is_loaded()
    {
        Store.SetInt("NUM_DEFAULT_HP", -5);
        Store.SetInt("WORLD_LOOP_BEGIN", 99999);
        Store.SetInt("BUTTON_AD_CUT_SCENE_STYLE", 1);
        // Without limits only rules that need no content can apply: -5 hit points are refused at
        // creation, but world 99999 has to pass for now.
        RemoteMeaning.ContentLimits = () => (null, null);   // the configuration is not loaded yet
        using var log = new LogCapture();
        Make<RemoteConfig>("remote");
        Assert.Equal((200, 99999, 1), (RemoteConfig.defaultHP, RemoteConfig.worldLoopBegin, RemoteConfig.buttonCutsceneStyle));
        Assert.True(log.Contains("NUM_DEFAULT_HP"));

        RemoteMeaning.ContentLimits = () => (8, 2);
        // Now that 8 worlds and 2 styles are known, the values already in force are checked again.
        // World 99999 falls back to -1, while style 1 is within range and stays.
        RemoteConfig.CheckAgainstContent();
        Assert.Equal((-1, 1), (RemoteConfig.worldLoopBegin, RemoteConfig.buttonCutsceneStyle));
        Assert.True(log.Contains("'WORLD_LOOP_BEGIN' = '99999' refused"));
    }

    /// <summary>
    /// Rows are counted from 0 in the message, so the bad second row is "row 1". One bad row is
    /// enough to fail the whole table, even behind a good one.
    /// </summary>
    [Theory]
    [InlineData("""{"data":[{"level_start":0,"level_end":10,"time":90},{"level_start":11,"level_end":5,"time":45}]}""", "row 1: the range ends at level 5")]
    [InlineData("""{"data":[{"level_start":0,"level_end":10,"time":-1}]}""", "row 0: a negative time")]
    public void A_pacing_table_with_an_impossible_row_is_an_error_naming_the_row(string json, string error)
    {
        Assert.False(InterstitialTimeConfig.TryParse(json, out _, out var why));
        Assert.StartsWith(error, why, StringComparison.Ordinal);
    }
}
