namespace Bladebound.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bb-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string> AwkwardStrings => new()
    {
        "", "a,b,,c", "say \"hi\"", "line1\nline2\r\n", "Ngày mới 🗡️ 勇者", "{\"json\": [1,2]}", "\\back\\slash", "\0nul",
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void Strings_round_trip_exactly_through_the_file(string value)
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetString("k", value);
        store.Save();
        Assert.Equal(value, new FilePreferenceStore(PrefsPath).GetString("k"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1f / 3f)]
    [InlineData(float.NaN)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetFloat("f", value);
        store.SetInt("i", int.MinValue);
        store.Save();
        var back = new FilePreferenceStore(PrefsPath);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.GetFloat("f")));
        Assert.Equal(int.MinValue, back.GetInt("i"));
    }

    [Fact]
    public void A_key_holds_one_kind_defaults_fill_the_rest_and_deletes_persist()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("user-coin", 50);
        Assert.Equal("none", store.GetString("user-coin", "none"));
        Assert.Equal(7, store.GetInt("missing", 7));
        store.SetString("keep", "x");
        store.DeleteKey("user-coin");
        store.Save();
        var back = new FilePreferenceStore(PrefsPath);
        Assert.False(back.HasKey("user-coin"));
        Assert.True(back.HasKey("keep"));
        back.DeleteAll();
        back.Save();
        Assert.False(new FilePreferenceStore(PrefsPath).HasKey("keep"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"values\": {\"k\": {\"t\": \"q\"}}}")]
    [InlineData("")]
    [InlineData("{\"values\": {\"k\": 5}}")]
    [InlineData("{\"values\": {\"k\": {\"t\": \"i\"}}}")]
    [InlineData("{\"values\": {\"k\": {\"t\": 5, \"v\": 1}}}")]
    [InlineData("{\"values\": {\"k\": {\"t\": \"f\", \"bits\": \"x\"}}}")]
    [InlineData("{\"values\": {\"k\": {\"t\": \"s\", \"v\": 3}}}")]
    public void An_unreadable_file_is_moved_aside_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = new LogCapture();
        var clock = new ManualClock(new DateTime(2026, 12, 26, 4, 0, 0, DateTimeKind.Utc));
        var store = new FilePreferenceStore(PrefsPath, clock);
        Assert.False(store.HasKey("k"));
        Assert.False(File.Exists(PrefsPath));
        Assert.True(File.Exists(PrefsPath + ".corrupt-20261226T040000Z"));
        Assert.Single(log.Errors);
        store.SetInt("k", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("k"));
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_last_good_file()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("map-level", 4);
        store.Save();
        store.SetInt("map-level", 5);
        store.AfterTempWritten = () => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Save);
        Assert.Equal(4, new FilePreferenceStore(PrefsPath).GetInt("map-level"));
    }

    [Fact]
    public void The_test_double_tells_saved_from_unsaved_values_and_counts_saves()
    {
        var mem = new MemoryPreferenceStore();
        var host = new HeadlessHost(prefs: mem);
        PlayerPrefs.SetInt("user-coin", 10);
        Assert.True(mem.HasUnsavedChanges);
        Assert.Null(mem.SavedValue("user-coin"));
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("user-coin", 20);
        Assert.Equal(1, mem.SaveCount);
        Assert.Equal(10, mem.SavedValue("user-coin"));
        Assert.Equal(20, mem.CurrentValue("user-coin"));
        Assert.Equal(10, mem.Reopen().GetInt("user-coin"));
    }
}
