/*
 * Covers the cheat window: how its two text fields are parsed, and what pressing OK does to the
 * loader's world and level, the heart total and the saved preferences. MakeWindow builds a loader
 * and a window with both fields filled; a test then calls OkOnclick and reads the results. The
 * last test runs the press inside a frame over a real preference file to count its writes.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

public class CheatWindowTests : GameTestBase
{
    /// <summary>
    /// Spaces and trailing letters are refused, as is 2147483648, one above the largest int. The
    /// smallest int does parse, but its magnitude does not fit, so it is capped at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("-7", true, 7)]
    [InlineData("12", true, 12)]
    [InlineData("12a", false, 0)]
    [InlineData(" 3", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("-2147483648", true, int.MaxValue)]
    public void Fields_are_32_bit_decimal_integers_taken_by_magnitude(string text, bool parses, int magnitude)
    {
        Assert.Equal(parses, PopupCheat.TryParse(text, out var value));
        if (parses) Assert.Equal(magnitude, PopupCheat.Magnitude(value));
    }

    /// <summary>
    /// The loader is returned too, because the jump shows in its worldLevel and mapLevel.
    /// </summary>
    private (PopupCheat cheat, ConfigLoader loader) MakeWindow(string level, string world)
    {
        var loader = MakeLoaderOfSizes(3, 4);
        var cheat = Make<PopupCheat>("cheat");
        cheat.m_inputLevel = Make<InputField>("level");
        cheat.m_inputWorld = Make<InputField>("world");
        cheat.m_inputLevel.text = level;
        cheat.m_inputWorld.text = world;
        return (cheat, loader);
    }

    [Fact]
    public void The_window_jumps_to_the_typed_world_and_level_and_closes_towards_home()
    {
        var (cheat, loader) = MakeWindow("-2", "1");
        bool curtainClosed = false;
        // The event passes open as false when the curtain closes, hence the negation.
        void OnTransition(bool open, Action? cb) => curtainClosed = !open;
        MainController.sceneTransitionEvent += OnTransition;
        try { cheat.OkOnclick(); }
        finally { MainController.sceneTransitionEvent -= OnTransition; }
        // The typed level "-2" counts as 2, since fields are taken by magnitude.
        Assert.Equal((1, 2), (loader.worldLevel, loader.mapLevel));
        Assert.False(cheat.gameObject.activeSelf);
        Assert.True(curtainClosed);
    }

    [Fact]
    public void Text_that_is_not_a_number_changes_nothing()
    {
        var (cheat, loader) = MakeWindow("12a", "1");
        cheat.OkOnclick();
        Assert.Equal((0, 0), (loader.worldLevel, loader.mapLevel));
        Assert.True(cheat.gameObject.activeSelf);
    }

    /// <summary>
    /// The code is compared as text: leaving out a leading zero gives the same number but no
    /// hearts.
    /// </summary>
    [Theory]
    [InlineData("0391826458", "0391826458", 100)]
    [InlineData("391826458", "0391826458", 0)]
    [InlineData("1234", "1234", 100)]
    [InlineData("0391826458", "", 0)]
    public void The_access_code_setting_grants_hearts_and_is_never_logged(string typed, string code, int hearts)
    {
        var (cheat, _) = MakeWindow(typed, "0");
        cheat.m_accessCode = code;
        // totalHeart is static, so the test compares against its value beforehand and does not
        // assume zero.
        int before = MainModel.totalHeart;
        using var log = new LogCapture();
        cheat.OkOnclick();
        Assert.Equal(before + hearts, MainModel.totalHeart);
        Assert.DoesNotContain(log.Entries, e => code.Length > 0 && e.Message.Contains(code, StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_world_number_is_capped_so_the_jump_ends()
    {
        var (cheat, loader) = MakeWindow("0", "2147483647");
        cheat.OkOnclick();
        Assert.Equal(PopupCheat.MaxWorld, loader.worldLevel);
    }

    /// <summary>
    /// Presses OK from Update and then clears Cheat, so the press happens once, inside a frame.
    /// </summary>
    private sealed class ClickOk : Behaviour
    {
        public PopupCheat? Cheat;
        protected override void Update()
        {
            Cheat?.OkOnclick();
            Cheat = null;
        }
    }

    [Fact]
    public void Jumping_ninety_nine_worlds_writes_the_preference_file_once()
    {
        var dir = Directory.CreateTempSubdirectory("bladebound-cheat").FullName;
        try
        {
            var file = new FilePreferenceStore(Path.Combine(dir, "prefs.json"));
            // Has to be set before the loader and window are used, so their saves go to this file.
            Host.Context.Prefs = file;
            // Nine levels a world, as the shipped worlds have: a few hundred saved level records.
            var loader = MakeLoaderOfSizes(9, 9, 9, 9, 9, 9, 9, 9);
            var cheat = Make<PopupCheat>("cheat");
            cheat.m_inputLevel = Make<InputField>("level");
            cheat.m_inputWorld = Make<InputField>("world");
            cheat.m_inputLevel.text = "0";
            cheat.m_inputWorld.text = "99";
            Make<ClickOk>("click").Cheat = cheat;
            // The whole jump runs in this one frame. Its many saved records must reach the disk as
            // a single write.
            Host.Step();
            Assert.Equal(PopupCheat.MaxWorld, loader.worldLevel);
            Assert.Equal(1, file.WriteCount);
            // A new store reads the file again, which shows that the one write held the final
            // world and not an earlier one.
            Assert.Equal(PopupCheat.MaxWorld, new FilePreferenceStore(file.FilePath).GetInt("world-level", -1));
        }
        finally { Directory.Delete(dir, true); }
    }
}
