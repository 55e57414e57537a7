/*
 * Launches the shipped game on a hand-set clock and reads the pet panels and the pet model back
 * after counted frames. Tests that need the game go through Play first, which seeds the saved
 * values before launch, since the panels take their opening state from them. Time then moves in
 * two ways: Seconds runs frames at 60 a second, and _clock.Advance shifts the wall clock alone.
 * Changes come in either through PetController or by walking the hero into a pickup built by
 * Pickup.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Pets;

/// <summary>
/// The pet panels on the shipped HUD: the life-time panel's real-time countdown, its expiry that ends the
/// pet, the count panel's slides and count-up, and the pet pickups that feed them.
/// </summary>
public class PanelTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
    private const int Fps = 60;
    private readonly ShippedGame _game = new();
    private readonly ManualClock _clock = new(Start);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With no petStart the start-time key is left unwritten, so the game opens without a life
    /// running, while the count is written even when it is 0. The two extra frames let the HUD
    /// settle before a test reads it.
    /// </summary>
    private void Play(DateTime? petStart = null, int pets = 0)
    {
        _game.Launch(level: "demo_hero", clock: _clock, seed: s =>
        {
            if (petStart is { } t) s.SetString(PetModel.KEY_PET_START_LIFE_TIME, PetLifeTime.ToText(t));
            s.SetInt(PetModel.KEY_PET_COUNTS, pets);
        });
        _game.RunUntilPlaying();
        _game.Run(2);
    }

    private static PetViewUIInGameLifeTime Life => EngineObject.FindObjectOfType<PetViewUIInGameLifeTime>()!;
    private static PetViewUIInGameCounting Count => EngineObject.FindObjectOfType<PetViewUIInGameCounting>()!;
    /// <summary>
    /// Rounds to whole frames: 3.05 s becomes 183 frames.
    /// </summary>
    private void Seconds(float s) => _game.Run((int)MathF.Round(s * Fps));

    [Fact]
    public void A_life_of_7_5_minutes_begun_130_s_ago_shows_05_21_and_321_of_450_and_counts_on_while_the_game_is_paused()
    {
        // 450 s less 130 s is 320 s, and the panel reads one second more: 321 s, or 05:21.
        Play(Start.AddSeconds(-130));
        var life = Life;
        Assert.Equal("05:21", life.m_timeText!.text);
        Assert.Equal(321f / 450f, life.m_timeSlider!.value, 5);
        Assert.True(life.m_timeContent!.activeSelf);
        Assert.NotNull(EngineObject.FindObjectOfType<PetScoutView>());
        // With the time scale at 0 the game clock stands still, so a countdown tied to it would
        // stay at 05:21.
        Time.timeScale = 0f;
        Seconds(3.05f);
        Assert.Equal("05:18", life.m_timeText.text);
        // One second is 1/450, about 0.0022, of the slider, so three decimals still tell 318 from
        // 317 or 319.
        Assert.Equal(318f / 450f, life.m_timeSlider.value, 3);
    }

    [Theory]
    [InlineData(321.0, "05:21")]
    [InlineData(74 * 60 + 30.0, "14:30")]
    [InlineData(59.4, "00:59")]
    public void The_time_left_reads_minutes_and_seconds_without_hours(double seconds, string text)
        => Assert.Equal(text, PetViewUIInGameLifeTime.FormatTime(seconds));

    [Theory]
    [InlineData(321.0, 450.0, 321f / 450f)]
    [InlineData(320.96, 450.0, 321f / 450f)]
    [InlineData(320.94, 450.0, 320f / 450f)]
    [InlineData(5.0, 0.0, 0f)]
    [InlineData(5.0, -30.0, 0f)]
    public void The_slider_is_whole_seconds_left_over_a_whole_life_and_empty_for_a_life_of_no_length(double counter, double max, float value)
        => Assert.Equal(value, PetViewUIInGameLifeTime.CalculateTimeSliderValue(counter, max), 5);

    [Fact]
    public void A_life_that_has_run_out_is_forgotten_the_panel_slides_out_and_no_pet_flies()
    {
        // Ten minutes ago is past the 7.5-minute life, so it has ended before the level opens.
        Play(Start.AddMinutes(-10));
        Assert.Equal("", PetModel.GetPetStartLifeTime());
        // The fallback "x" would come back if the key were absent, so this also shows that the key
        // is still stored.
        Assert.Equal("", _game.Host.Context.Prefs.GetString(PetModel.KEY_PET_START_LIFE_TIME, "x"));
        Seconds(0.5f);
        Assert.False(Life.m_timeContent!.activeSelf);
        Assert.Null(EngineObject.FindObjectOfType<PetScoutView>());
    }

    [Fact]
    public void A_life_of_no_length_is_over_at_once()
    {
        Play();
        // The bonus cancels the configured minutes, which makes the sum 0. It has to be set before
        // the life starts.
        RemoteConfig.petLifeTimeBonus = -PetModel.config!.lifeTimeMinutes;
        PetController.UpdatePetStartLifeTime(PetLifeTime.Now());
        _game.Run(2);
        Assert.Equal("", PetModel.GetPetStartLifeTime());
        Assert.Equal(0f, Life.m_timeSlider!.value);
    }

    [Fact]
    public void The_count_panel_starts_out_slides_in_on_a_change_counts_up_and_slides_out_again()
    {
        Play(pets: 2);
        var count = Count;
        var layout = count.m_contentLayout!;
        Seconds(0.5f);
        Assert.False(count.m_countContent!.activeSelf);
        Assert.Equal(-500f, layout.anchoredPosition.X, 1);
        // The argument is added to the count, 2 + 3 = 5, and the content is switched on within the
        // call, before another frame runs.
        PetController.UpdatePetCount(3);
        Assert.True(count.m_countContent.activeSelf);
        Seconds(0.4f);
        Assert.Equal(count.baseAnchorPosX, layout.anchoredPosition.X, 1);
        // At 0.4 s the slide is done but the number is still the old one; the count-up shows only
        // after the panel is in place.
        Assert.Equal("2", count.m_quantityText!.text);
        Seconds(1.4f);
        Assert.Equal("5", count.m_quantityText.text);
        Seconds(1f);
        Assert.False(count.m_countContent.activeSelf);
    }

    private PetObjectAds Pickup(PetObjectAds.UpdatePetType type, bool free = true, float ahead = 2.5f)
    {
        var hero = _game.Hero!;
        // The pickup is placed beside the hero in the level and its type set before frames run.
        // SyncTransforms moves its collider to the new position at once. Keep ahead large enough
        // that the hero does not touch it yet, and different for pickups that share a level.
        var h = Engine.Assets.InstantiateAsync("objects/pickups/pet-ads", hero.transform.parent, false);
        Assert.True(h.WaitForCompletion());
        var pickup = h.Result!.GetComponent<PetObjectAds>()!;
        pickup.m_updatePetType = type;
        pickup.m_isFree = free;
        pickup.transform.position = hero.transform.position + new Vector3(ahead, 0f, 0f);
        Physics2D.SyncTransforms();
        _game.Run(2);
        return pickup;
    }

    private void Walk(float seconds)
    {
        int finger = _game.Press("right");
        _game.Run((int)(seconds * Fps));
        _game.Lift(finger, "right");
        _game.Run(2);
    }

    [Fact]
    public void A_pet_pickup_shows_its_life_or_its_count_and_five_minutes_without_a_configuration()
    {
        Play();
        Assert.Equal("07:30", Pickup(PetObjectAds.UpdatePetType.LifeTime).m_quantityText!.text);
        Assert.Equal("+3", Pickup(PetObjectAds.UpdatePetType.Counting, ahead: 4f).m_quantityText!.text);
        var kept = PetModel.config;
        // The configuration is static, so the finally block must put it back for the code that
        // runs afterwards.
        PetModel.config = null;
        try { Assert.Equal("05:00", Pickup(PetObjectAds.UpdatePetType.LifeTime, ahead: 6f).UpdateQuantityTextBy(PetObjectAds.UpdatePetType.LifeTime)); }
        finally { PetModel.config = kept; }
    }

    [Fact]
    public void A_life_pickup_flies_one_icon_into_the_panel_and_the_pet_starts_as_it_arrives()
    {
        Play();
        var pickup = Pickup(PetObjectAds.UpdatePetType.LifeTime);
        var life = Life;
        var icons = life.m_petLifeTimeIcon!.transform.parent!;
        int before = icons.childCount;
        Walk(0.8f);
        Assert.False(pickup, "the pickup stayed");
        Assert.Equal(before + 1, icons.childCount);
        // The pickup is gone and its icon is flying, yet no pet exists: the life begins on
        // arrival.
        Assert.Null(EngineObject.FindObjectOfType<PetScoutView>());
        // Moving the clock during the flight tells the two moments apart: a start time taken at
        // the touch would be 2 s too old.
        _clock.Advance(TimeSpan.FromSeconds(2));
        _game.RunUntil(() => EngineObject.FindObjectOfType<PetScoutView>() is not null, "the pet", maxFrames: 120);
        Assert.Equal(PetLifeTime.ToText(_clock.UtcNow), PetModel.GetPetStartLifeTime());
        Assert.Equal("07:31", life.m_timeText!.text);
    }

    [Fact]
    public void A_count_pickup_of_3_raises_the_pet_count_by_3()
    {
        Play(pets: 1);
        Pickup(PetObjectAds.UpdatePetType.Counting);
        Walk(0.8f);
        // The model has 1 + 3 = 4 straight after the walk; the text needs the slide and count-up
        // to reach it.
        Assert.Equal(4, PetModel.GetPetCount());
        Seconds(2.5f);
        Assert.Equal("4", Count.m_quantityText!.text);
    }
}
