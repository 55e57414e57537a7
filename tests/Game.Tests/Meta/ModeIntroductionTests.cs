/*
 * Checks how new play modes are introduced on the home view. Modes raised through
 * MainController.IntroduceNewMode wait in the queue of ModeIntroduction; the first shows at once,
 * flies to the mode button, switches on the hand there and leaves the queue, and then the next
 * begins. ConfigLoader supplies the lists of played and introduced modes, in which the progress is
 * recorded.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The home view's mode introduction: queued modes, each popped in, flown into the mode button and recorded.</summary>
public class ModeIntroductionTests
{
    private const string Panel = "mode-introduction/panel";
    private const string Icon = Panel + "/icon-boss";

    private static HomeGame Launch()
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(ConfigLoader.KeyWorldLevel, 1);
            // Both modes start out as played, so the removal of Boss can be seen while Normal
            // stays.
            s.SetString(ConfigLoader.KeyModePlayed, "Boss,Normal");
        });
        return home;
    }

    [Fact]
    public void Hidden_until_a_mode_is_raised()
    {
        using var home = Launch();
        home.Run(1f);
        Assert.False(home.Shown(Panel));
        Assert.False(home.Need("mode-introduction").GetComponent<ModeIntroduction>()!.Showing);
    }

    [Fact]
    public void Two_modes_one_raised_twice_are_introduced_one_after_the_other_with_their_timings()
    {
        using var home = Launch();
        var intro = home.Need("mode-introduction").GetComponent<ModeIntroduction>()!;
        var hands = new List<PopupType>();
        Action<PopupType, bool> onHand = (t, on) => { if (on) hands.Add(t); };
        MainController.activeHandOnButtonEvent += onHand;
        try
        {
            var icon = intro.m_objectToShow!;
            MainController.IntroduceNewMode(PlayMode.Boss, true);
            MainController.IntroduceNewMode(PlayMode.Normal, true);
            MainController.IntroduceNewMode(PlayMode.Boss, true);
            // The mode being shown stays at the head until its flight is over, and a duplicate is
            // queued like the rest.
            Assert.Equal([PlayMode.Boss, PlayMode.Normal, PlayMode.Boss], intro.Queue);
            Assert.True(intro.Showing);
            Assert.True(home.Shown(Icon));
            Assert.Equal(0.6f, home.Need(Panel).GetComponent<Image>()!.color.a, 3);
            // The first mode leaves the played list when its introduction starts.
            Assert.Equal([PlayMode.Normal], ConfigLoader.instance!.LoadPlayedModes());

            // The runs add up to 1.98 s with the icon at rest, 2.48 s with it shrinking in flight,
            // 3.08 s with the mask gone, and 4.08 s with the first mode landed and the second
            // already popped in.
            home.Run(1.98f);
            Assert.Equal(1f, icon.localScale.X, 2);
            Assert.True(icon.anchoredPosition.Length() < 40f, $"the icon rests near the centre: {icon.anchoredPosition}");
            home.Run(0.5f);
            Assert.InRange(icon.localScale.X, 0.4f, 0.9f);
            home.Run(0.6f);
            // The mask fades over 0.8 s while the icon still flies.
            Assert.Equal(0f, home.Need(Panel).GetComponent<Image>()!.color.a, 3);
            Assert.Empty(hands);
            home.Run(1f);
            Assert.Equal([PopupType.ModeSelection], hands);
            Assert.Equal([PlayMode.Normal, PlayMode.Boss], intro.Queue);
            Assert.True(intro.Showing);
            Assert.True(home.Shown(Icon));
            Assert.Equal(1f, icon.localScale.X, 2);

            home.Run(8.2f);
            // Three hands for three queue entries, the repeated Boss included, while the
            // introduced list names Boss once.
            Assert.Equal([PopupType.ModeSelection, PopupType.ModeSelection, PopupType.ModeSelection], hands);
            Assert.Empty(intro.Queue);
            Assert.False(intro.Showing);
            Assert.False(home.Shown(Panel));
            Assert.Equal([PlayMode.Boss, PlayMode.Normal], ConfigLoader.instance!.LoadIntroducedModes());
        }
        finally { MainController.activeHandOnButtonEvent -= onHand; }
    }
}
