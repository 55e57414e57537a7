/*
 * Checks the two pet panels on the home view, the pet count and the remaining life time, by their
 * position and by whether their content is active. Each test launches a home game, fetches a panel
 * by its path and drives it directly or through PetController. A hidden panel rests at y -500 with
 * its content inactive, and a shown one slides to the 20 its layout gives. The slides need game
 * time, so the tests run the game before reading a position.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The home view's pet panels: they slide up and down to the height their layout gives them.</summary>
public class HomePetPanelsTests
{
    private static HomeGame Launch(Action<IPreferenceStore>? seed = null)
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            seed?.Invoke(s);
        });
        return home;
    }

    private static PetViewUIInHomeCounting Count(HomeGame home) => home.Need("pet/count").GetComponent<PetViewUIInHomeCounting>()!;
    private static PetViewUIInHomeLifeTime Life(HomeGame home) => home.Need("pet/life-time").GetComponent<PetViewUIInHomeLifeTime>()!;

    [Fact]
    public void The_count_panel_waits_its_delay_then_slides_up_to_the_layouts_height_and_the_same_state_again_does_nothing()
    {
        using var home = Launch();
        var count = Count(home);
        var layout = count.m_contentLayout!;
        home.Run(0.5f);
        // Out of view at the start: slid down and hidden.
        Assert.Equal(-500f, layout.anchoredPosition.Y, 2);
        Assert.False(count.m_countContent!.activeSelf);
        // The layout puts the panel at x 12, y 20: it rests at its own height, not at a height equal to its x.
        Assert.Equal(20f, count.RestY);

        // The content becomes active at once, but the panel stays at -500 until the 0.5 s delay is
        // over.
        count.SetActiveTimeCountDown(true, 0.5f);
        Assert.True(count.m_countContent.activeSelf);
        var sliding = count.slidingSequence;
        home.Run(0.45f);
        Assert.Equal(-500f, layout.anchoredPosition.Y, 2);
        // Repeating the state 0.45 s into the delay must keep the running sequence. Had it
        // restarted the delay, the panel would still be at -500 after the next 0.45 s instead of
        // at 20.
        count.SetActiveTimeCountDown(true, 0.5f);
        Assert.Same(sliding, count.slidingSequence);
        home.Run(0.45f);
        Assert.Equal(20f, layout.anchoredPosition.Y, 1);
        Assert.Equal(12f, layout.anchoredPosition.X, 2);

        count.SetActiveTimeCountDown(false, 0f);
        home.Run(0.4f);
        Assert.Equal(-500f, layout.anchoredPosition.Y, 2);
        Assert.False(count.m_countContent.activeSelf);
    }

    [Fact]
    public void The_count_panel_follows_the_count_but_not_a_pickup_in_a_level()
    {
        using var home = Launch();
        var count = Count(home);
        home.Run(0.5f);
        // The pickup counts without showing the panel. It adds 1, and the 2 added below make the
        // "3" read at the end.
        PetController.UpdatePetCountByObjectInGame(1, Vector3.Zero);
        home.Run(0.5f);
        Assert.False(count.m_countContent!.activeSelf);
        PetController.UpdatePetCount(2);
        home.Run(0.3f);
        Assert.True(count.m_countContent.activeSelf);
        home.Run(1.2f);
        Assert.Equal("3", count.m_quantityText!.text);
    }

    /// <summary>The shipped pet's life: 5 minutes and the remote bonus's default of 2.5.</summary>
    private const double LifeMinutes = 7.5;

    [Fact]
    public void A_living_pet_shows_its_time_at_home_and_its_end_there_clears_it()
    {
        // The pet started 7.5 minutes ago less 3 seconds, so 3 seconds of life remain at launch;
        // moving the clock by 5 seconds goes past its end.
        using var home = Launch(s => s.SetString(PetModel.KEY_PET_START_LIFE_TIME, PetLifeTime.ToText(HomeGame.Start.AddMinutes(-LifeMinutes).AddSeconds(3))));
        var life = Life(home);
        home.Run(0.5f);
        Assert.True(life.m_timeContent!.activeSelf);
        Assert.Equal(20f, life.m_contentLayout!.anchoredPosition.Y, 1);
        int done = 0;
        Action onDone = () => done++;
        // The event is static and would keep the handler after this test, hence the removal in the
        // finally block.
        PetController.doneCurrentPetEvent += onDone;
        try
        {
            home.Clock.Advance(TimeSpan.FromSeconds(5));
            home.Run(4f);
            Assert.Equal("", PetModel.GetPetStartLifeTime());
            Assert.True(done >= 1);
            Assert.False(life.m_timeContent.activeSelf);
            Assert.Equal(-500f, life.m_contentLayout.anchoredPosition.Y, 2);
        }
        finally { PetController.doneCurrentPetEvent -= onDone; }
    }
}
