/*
 * Checks the preference store by writing through one FilePreferenceStore and reading through a new
 * one on the same path, so that what reached the disk is what counts. Other tests damage the file,
 * make writes fail, or go through PlayerPrefs and a HeadlessHost to see when the host writes.
 * xunit makes a new instance of the class for each case, so each case gets its own folder, which
 * Dispose deletes. The last test covers the in-memory store that other tests can use instead.
 */
namespace Bladebound.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart, so none reads a prefs.json left by another. The constructor
    /// creates the folder but no file, and a store must cope with that.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bb-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Picked to trip a careless writer: the empty string, separators, quotes, both kinds of line
    /// end, characters beyond 16 bits, text that is JSON itself, backslashes and a NUL.
    /// </summary>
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
        // Compares bit patterns because -0 equals 0 as a number, so a lost sign would pass unseen.
        // It also holds NaN to its exact bits.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.GetFloat("f")));
        Assert.Equal(int.MinValue, back.GetInt("i"));
    }

    [Fact]
    public void A_key_holds_one_kind_defaults_fill_the_rest_and_deletes_persist()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("user-coin", 50);
        // The key holds an integer, so reading it as a string gives the caller's default and does
        // not turn 50 into text.
        Assert.Equal("none", store.GetString("user-coin", "none"));
        Assert.Equal(7, store.GetInt("missing", 7));
        store.SetString("keep", "x");
        store.DeleteKey("user-coin");
        store.Save();
        var back = new FilePreferenceStore(PrefsPath);
        Assert.False(back.HasKey("user-coin"));
        Assert.True(back.HasKey("keep"));
        // "keep" is already on disk at this point, so the deletion must itself count as a change
        // for Save to write.
        back.DeleteAll();
        back.Save();
        Assert.False(new FilePreferenceStore(PrefsPath).HasKey("keep"));
    }

    /// <summary>
    /// The rows go from text that is not JSON, over a wrong root, to entries with an unknown kind,
    /// a missing value or a value of the wrong type. One bad entry is enough to reject the file.
    /// </summary>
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
        // The name of the moved file carries the UTC time, so a fixed clock makes it predictable:
        // 04:00:00 becomes 040000Z.
        var clock = new ManualClock(new DateTime(2026, 12, 26, 4, 0, 0, DateTimeKind.Utc));
        var store = new FilePreferenceStore(PrefsPath, clock);
        Assert.False(store.HasKey("k"));
        Assert.False(File.Exists(PrefsPath));
        Assert.True(File.Exists(PrefsPath + ".corrupt-20261226T040000Z"));
        Assert.Single(log.Errors);
        // The store stays usable after the rejection, and the next save creates a fresh file under
        // the normal name.
        store.SetInt("k", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("k"));
    }

    [Fact]
    public void A_failed_write_keeps_the_last_good_file_is_logged_once_and_the_next_save_tries_again()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("map-level", 4);
        store.Save();
        store.SetInt("map-level", 5);
        // The hook throws after the temporary file is written and before the real one is replaced,
        // so 4 must still be readable afterwards.
        store.AfterTempWritten = () => throw new IOException("power cut");
        using var log = new LogCapture();
        store.Save();   // never throws into the game
        store.SetInt("map-level", 6);
        store.Save();
        // Two saves failed but one error is logged, so a lasting fault does not fill the log.
        Assert.Single(log.Errors);
        // Staying dirty is what makes the later Save write again; a cleared flag would lose the 6.
        Assert.True(store.IsDirty);
        Assert.Equal(4, new FilePreferenceStore(PrefsPath).GetInt("map-level"));

        store.AfterTempWritten = null;
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(6, new FilePreferenceStore(PrefsPath).GetInt("map-level"));
        // The first success after a failure is reported in the log as well.
        Assert.True(log.Contains("saved to"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_values_in_memory_until_it_can()
    {
        // A file where the folder should be: no permission trick, so it holds even for the superuser.
        var blocker = Path.Combine(_dir, "data");
        File.WriteAllText(blocker, "in the way");
        var path = Path.Combine(blocker, "prefs.json");
        var host = new HeadlessHost(prefs: new FilePreferenceStore(path));
        using var log = new LogCapture();
        PlayerPrefs.SetInt("user-coin", 70);
        PlayerPrefs.Save();
        host.Step();
        Assert.Contains(log.Errors, e => e.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(70, PlayerPrefs.GetInt("user-coin"));

        // With the blocker gone, the store must create the missing folder itself. No Save is
        // called this time: the changed value is enough for the write during Step.
        File.Delete(blocker);
        PlayerPrefs.SetInt("user-coin", 80);
        host.Step();
        Assert.Equal(80, new FilePreferenceStore(path).GetInt("user-coin"));
    }

    private sealed class Writer : Behaviour
    {
        public int Writes;
        protected internal override void Update()
        {
            // Leaves 999 as the last value when Writes is 1000. Writes then drops to 0, so later
            // frames save nothing.
            for (int i = 0; i < Writes; i++)
            {
                PlayerPrefs.SetInt("map-level", i);
                PlayerPrefs.Save();
            }
            Writes = 0;
        }
    }

    [Fact]
    public void A_frame_that_saves_a_thousand_times_writes_the_file_once_at_its_end()
    {
        var store = new FilePreferenceStore(PrefsPath);
        var host = new HeadlessHost(prefs: store);
        var writer = new GameObject("writer").AddComponent<Writer>();
        writer.Writes = 1000;
        host.Step();
        // Under the host the thousand Save calls end in a single write, which holds the last
        // value.
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(999, new FilePreferenceStore(PrefsPath).GetInt("map-level"));
        host.Run(10);
        Assert.Equal(1, store.WriteCount); // nothing changed: nothing written
        // A change without a call to Save is still written by the next frame, which brings the
        // count to 2.
        PlayerPrefs.SetInt("unsaved-but-changed", 1);
        host.Step();
        Assert.Equal(2, store.WriteCount);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Focus_loss_pause_and_quit_write_at_once(string how)
    {
        var store = new FilePreferenceStore(PrefsPath);
        var host = new HeadlessHost(prefs: store);
        PlayerPrefs.SetString("current-skin", "4");
        // No frame is stepped after the change, so the write can come from nothing but the
        // notification.
        switch (how)
        {
            case "focus": host.Context.NotifyFocus(false); break;
            case "pause": host.Context.NotifyPause(true); break;
            default: host.Context.NotifyQuit(); break;
        }
        Assert.Equal((1, "4"), (store.WriteCount, new FilePreferenceStore(PrefsPath).GetString("current-skin")));
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_is_read_as_saved()
    {
        var text = "{\"version\": 1, \"values\": {\"user-coin\": {\"t\": \"i\", \"v\": 420}}}";
        // The mark is put in front by hand because File.WriteAllText writes UTF-8 without one.
        File.WriteAllBytes(PrefsPath, [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(text)]);
        using var log = new LogCapture();
        Assert.Equal(420, new FilePreferenceStore(PrefsPath).GetInt("user-coin"));
        Assert.Empty(log.Errors);
        // The file is still in place, so it was not taken for a corrupt one and moved aside.
        Assert.True(File.Exists(PrefsPath));
    }

    [Theory]
    [InlineData(true, 2)]   // the backup holds the save before the last one
    [InlineData(false, 0)]  // a broken backup too: defaults
    public void A_corrupt_main_file_falls_back_to_the_backup_before_defaults(bool backupGood, int expected)
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("map-level", 2);
        store.Save();
        store.SetInt("map-level", 3);
        // The second save turns the previous file into the backup: the main file holds 3 and the
        // .bak file holds 2. That is why recovery gives 2 and not 3.
        store.Save();
        File.WriteAllText(PrefsPath, "{ torn");
        // An empty file counts as unreadable, so both copies are now bad and GetInt falls back to
        // 0.
        if (!backupGood) File.WriteAllText(PrefsPath + ".bak", "");
        using var log = new LogCapture();
        var back = new FilePreferenceStore(PrefsPath);
        Assert.Equal(expected, back.GetInt("map-level"));
        Assert.Single(log.Errors);
        Assert.Contains(backupGood ? "from the backup" : "from defaults", log.Errors.Single().Message, StringComparison.Ordinal);
        // Writes the recovered state out, so that another start reads the same value from the
        // disk.
        back.Flush();
        Assert.Equal(expected, new FilePreferenceStore(PrefsPath).GetInt("map-level"));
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
        // Reopen shows what a restart would find: the saved 10, without the 20 that was set after
        // the save.
        Assert.Equal(10, mem.Reopen().GetInt("user-coin"));
    }
}
