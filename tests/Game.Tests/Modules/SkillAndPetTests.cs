/*
 * Checks skill charges and pets: their counts, events, saved values and the pet's life on the wall
 * clock. Controllers change the models and raise the events, models hold and store the values, and
 * ModuleBridge forwards to the controllers. Events and models are static, so each test that
 * subscribes registers its unsubscribing with AtEnd. A model is initialised from a config after
 * the store has been prepared, because Init reads the saved values.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class SkillAndPetTests : ServiceTestBase
{
    /// <summary>
    /// Repeated kinds are kept as separate rows, which is what gives a kind more weight in the
    /// draw. Called without arguments it gives a config with no skills.
    /// </summary>
    private static SkillConfigObject Skills(params SkillType[] rows) => new() { skillInfos = rows.Select(t => new SkillInfo { type = t }).ToList() };

    [Fact]
    public void Spending_below_zero_leaves_zero_saved_and_reports_the_requested_change()
    {
        var changes = new List<int>();
        Action<int> onChange = changes.Add;
        SkillController.updateSkillCountEvent += onChange;
        AtEnd(() => SkillController.updateSkillCountEvent -= onChange);
        SkillModel.Init(Skills(SkillType.ThunderStorm));
        SkillController.UpdateSkillCount(-1);
        Assert.Equal(0, SkillModel.GetSkillCount());
        // The fallback -5 differs from the expected 0, so the check passes only if zero was really
        // stored.
        Assert.Equal(0, Store.GetInt(SkillModel.KEY_SKILL_COUNTS, -5));
        // Listeners hear the requested -1 even though the count stayed at 0, so they cannot add up
        // these values to get the count.
        Assert.Equal([-1], changes);
    }

    [Fact]
    public void Charges_granted_by_a_pickup_are_counted_flagged_and_survive_a_relaunch()
    {
        SkillModel.Init(Skills(SkillType.ThunderStorm));
        var seen = new List<(int, Vector3)>();
        int plain = 0;
        Action<int, Vector3> onObject = (v, p) => seen.Add((v, p));
        Action<int> onPlain = _ => plain++;
        SkillController.updateSkillCountByObjectInGameEvent += onObject;
        SkillController.updateSkillCountEvent += onPlain;
        AtEnd(() => { SkillController.updateSkillCountByObjectInGameEvent -= onObject; SkillController.updateSkillCountEvent -= onPlain; });

        SkillController.UpdateSkillCountByObjectInGame(3, new Vector3(1, 2, 0));
        // The pickup above raises only the by-object event and this call only the plain one, hence
        // one entry in each. The count is 3 - 1 = 2.
        SkillController.UpdateSkillCount(-1);

        Assert.Equal([(3, new Vector3(1, 2, 0))], seen);
        Assert.Equal(1, plain);
        Relaunch();
        // The static model outlives the relaunch; without this reset the check could pass on
        // values left in memory and not on the saved ones.
        SkillModel.ResetToClassDefaults();
        SkillModel.Init(Skills(SkillType.ThunderStorm));
        Assert.Equal((2, true), (SkillModel.GetSkillCount(), SkillModel.GetSkillFirstOwned()));
    }

    /// <summary>
    /// Four charges without a flag set it to 1. A stored 2 is not 1, so it reads as not owned and
    /// stays untouched. With neither charges nor flag, nothing is granted.
    /// </summary>
    [Theory]
    [InlineData(4, null, 1)]
    [InlineData(0, 2, 2)]
    [InlineData(0, null, 0)]
    public void Start_up_reads_the_first_owned_flag_only_as_1_and_grants_it_to_holders(int count, int? storedFlag, int flagAfter)
    {
        Store.SetInt(SkillModel.KEY_SKILL_COUNTS, count);
        if (storedFlag is { } f) Store.SetInt(SkillModel.KEY_SKILL_FIRST_OWNED, f);
        SkillModel.Init(Skills());
        Assert.Equal(count > 0, SkillModel.GetSkillFirstOwned());
        Assert.Equal(flagAfter, Store.GetInt(SkillModel.KEY_SKILL_FIRST_OWNED, 0));
    }

    [Fact]
    public void A_kind_listed_twice_is_drawn_twice_as_often()
    {
        // The fixed seed makes the draws repeatable. Two of three rows are ThunderStorm, so about
        // 2000 of 3000 draws are expected, with 150 allowed either way.
        Host.Context.Random.Reseed(7);
        SkillModel.Init(Skills(SkillType.ThunderStorm, SkillType.ThunderStorm, SkillType.Tornado));
        SkillController.InitSkillTypeList();
        int thunder = Enumerable.Range(0, 3000).Count(_ => SkillModel.GetRandomSkillAvailable() == SkillType.ThunderStorm);
        Assert.InRange(thunder, 1850, 2150);
        // An emptied list must give None and not fail on the draw.
        SkillModel.m_skillTypeList.Clear();
        Assert.Equal(SkillType.None, SkillModel.GetRandomSkillAvailable());
    }

    [Fact]
    public void Pet_counts_by_object_tell_only_the_by_object_listeners()
    {
        int plain = 0;
        var byObject = new List<int>();
        Action onPlain = () => plain++;
        Action<int, Vector3> onObject = (v, _) => byObject.Add(v);
        PetController.updatePetCountEvent += onPlain;
        PetController.updatePetCountByObjectInGameEvent += onObject;
        AtEnd(() => { PetController.updatePetCountEvent -= onPlain; PetController.updatePetCountByObjectInGameEvent -= onObject; });
        PetController.UpdatePetCountByObjectInGame(3, Vector3.Zero);
        // 3 - 5 is held at 0. Only this call reaches the plain listener, and the fallback -1 below
        // shows that the zero was saved.
        PetController.UpdatePetCount(-5);
        Assert.Equal((0, 1, 0), (PetModel.GetPetCount(), plain, Store.GetInt(PetModel.KEY_PET_COUNTS, -1)));
        Assert.Equal([3], byObject);
    }

    /// <summary>A pet lives on the wall clock for the configured minutes plus the remote bonus; its start is stored as decimal file time.</summary>
    [Fact]
    public void Pet_life_is_timed_on_the_real_clock_and_stored()
    {
        // A hand-driven clock replaces the real one, so minutes pass without waiting and the
        // expected file time is exact.
        var clock = new ManualClock(new DateTime(2025, 5, 2, 9, 30, 0, DateTimeKind.Utc));
        Host.Context.Clock = clock;
        PetModel.Init(new PetConfigObject { lifeTimeMinutes = 5 });
        RemoteConfig.petLifeTimeBonus = 2.5f;
        // 5 configured minutes plus the 2.5 remote bonus; the remaining-time checks below rest on
        // this total.
        Assert.Equal(7.5f, PetBridge.GetTotalMinutesLifeTime());
        var heard = new List<string>();
        Action<string> onLife = heard.Add;
        PetController.updatePetLifeTimeEvent += onLife;
        AtEnd(() => PetController.updatePetLifeTimeEvent -= onLife);

        ModuleBridge.UpdatePetStartLifeTime(PetLifeTime.Now());
        var stored = Store.GetString(PetModel.KEY_PET_START_LIFE_TIME, "");
        Assert.Equal(clock.UtcNow.ToFileTimeUtc().ToString(System.Globalization.CultureInfo.InvariantCulture), stored);
        // The saved text is plain ASCII digits, with no sign or separator that another culture
        // might read differently.
        Assert.All(stored, c => Assert.True(char.IsAsciiDigit(c)));

        // 7 of 7.5 minutes leave 30 seconds; the further 31 seconds pass the end by one.
        clock.Advance(TimeSpan.FromMinutes(7));
        Assert.Equal(TimeSpan.FromSeconds(30), PetLifeTime.Remaining(PetModel.GetPetStartLifeTime(), clock.UtcNow));
        Assert.True(PetLifeTime.HasLivingPet());
        clock.Advance(TimeSpan.FromSeconds(31));
        Assert.False(PetLifeTime.HasLivingPet());

        // A blank start time is passed on to listeners like any other and leaves no life to
        // measure, so Remaining returns null.
        PetController.UpdatePetStartLifeTime("");
        Assert.Equal([stored, ""], heard);
        Assert.Null(PetLifeTime.Remaining(PetModel.GetPetStartLifeTime(), clock.UtcNow));
    }

    /// <summary>A damaged saved start time means "no pet", logged; it never stops the game.</summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    [InlineData("9223372036854775807")]
    [InlineData(" 1234")]
    public void A_start_time_that_is_not_a_file_time_in_range_means_no_pet(string stored)
    {
        // The cases fail at different points: a word, a sign, a number too large for 64 bits, one
        // that fits but lies beyond the file time range, and a leading space.
        Store.SetString(PetModel.KEY_PET_START_LIFE_TIME, stored);
        PetModel.Init(new PetConfigObject { lifeTimeMinutes = 5 });
        // Capturing starts after Init, so the warning must come from using the start time and not
        // from loading it.
        using var log = new LogCapture();
        // The damaged text is handed back unchanged; it is judged only when a lifetime is worked
        // out from it.
        Assert.Equal(stored, PetModel.GetPetStartLifeTime());
        Assert.False(PetLifeTime.HasLivingPet());
        Assert.Null(PetLifeTime.Remaining(stored, WallClock.UtcNow));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Module_bridge_forwards_the_debug_counters()
    {
        SkillModel.Init(Skills(SkillType.ThunderStorm));
        int used = 0;
        Action onUse = () => used++;
        SkillController.usingCurrentSkillEvent += onUse;
        AtEnd(() => SkillController.usingCurrentSkillEvent -= onUse);
        ModuleBridge.UpdateSkillCount(3);
        ModuleBridge.UpdatePetCount(1);
        ModuleBridge.UsingCurrentSkill();
        // Using the skill only raises the event here: the charges still read 3.
        Assert.Equal((3, 1, 1), (SkillModel.GetSkillCount(), PetModel.GetPetCount(), used));
    }
}
