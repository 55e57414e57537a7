/*
 * Plays the shipped game and checks the skill button and its charge counter against SkillModel
 * after counted frames. Play seeds the saved charges and the first-owned flag before launch, then
 * returns the button. A press goes through the button and spends a charge; grants go through
 * SkillController, either plainly or from a place in the level, which sends icons flying first.
 * The model changes at once in both cases, while the shown text may lag until the count-up ends,
 * so tests compare the two separately.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Skills;

/// <summary>
/// The skill button and its charge counter on the shipped Game view's HUD: a press, the cooldown ring on the
/// game clock, the first-owned rule, and the counter's icon flights, count-ups and floating grants.
/// </summary>
public class ButtonTests : IDisposable
{
    private const int Fps = 60;
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private SkillViewUIInGame Play(int charges, bool firstOwned = true)
    {
        _game.Launch(level: "demo_hero", seed: s =>
        {
            s.SetInt(SkillModel.KEY_SKILL_COUNTS, charges);
            // The flag is saved as 1 or 0. It is separate from the count, so a player may have no
            // charges and still see the button.
            s.SetInt(SkillModel.KEY_SKILL_FIRST_OWNED, firstOwned ? 1 : 0);
        });
        _game.RunUntilPlaying();
        _game.Run(2);
        return Button;
    }

    private static SkillViewUIInGame Button => EngineObject.FindObjectOfType<SkillViewUIInGame>()!;
    private static SkillViewUIQuantityInGame Counter => EngineObject.FindObjectOfType<SkillViewUIQuantityInGame>()!;
    private static string Shown => Counter.ShownText;
    private void Seconds(float s) => _game.Run((int)MathF.Round(s * Fps));

    /// <summary>Icons in flight: copies of the button's icon beside it.</summary>
    private static int FlyingIcons => Button.m_currentSkillIcon!.transform.parent!.Children().Count(c => c.name.StartsWith("icon", StringComparison.Ordinal)) - 1;

    [Fact]
    public void A_press_with_one_charge_fires_spends_it_greys_the_button_refills_the_ring_over_the_cooldown_and_ends_locked()
    {
        var button = Play(1);
        Assert.Equal(SkillViewUIInGame.SkillState.CanUse, button.m_currentSkillState);
        Assert.True(button.m_skillButton!.gameObject.activeSelf);
        var used = new List<SkillType>();
        Action<SkillType> onUse = used.Add;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive this test.
        SkillController.usingSkillEvent += onUse;
        try { _game.TapOn(button.m_skillButton.gameObject); }
        finally { SkillController.usingSkillEvent -= onUse; }
        Assert.Equal([SkillType.ThunderStorm], used);
        Assert.NotNull(EngineObject.FindObjectOfType<SkillThunderStormView>());
        Assert.Equal(0, SkillModel.GetSkillCount());
        // The fallback -1 would show if nothing were stored, so a result of 0 means the spent
        // charge was saved.
        Assert.Equal(0, _game.Host.Context.Prefs.GetInt(SkillModel.KEY_SKILL_COUNTS, -1));
        Assert.Equal(SkillViewUIInGame.SkillState.Cooldown, button.m_currentSkillState);
        Assert.Same(button.m_materialGray, button.m_currentSkillIcon!.material);
        Assert.False(button.m_skillButton.interactable);
        Assert.InRange(button.m_cooldownBar!.fill, 0f, 0.01f);
        Seconds(5f);
        // Half of the 10 s cooldown has gone, so the ring is near 0.5, with a little room for
        // whole frames.
        Assert.InRange(button.m_cooldownBar.fill, 0.48f, 0.52f);
        Assert.Equal(button.m_fakeCooldownBar!.fillAmount, button.m_cooldownBar.fill);
        // 5 + 5.1 = 10.1 s, just past the cooldown. With no charge left the state goes to Lock and
        // not to CanUse.
        Seconds(5.1f);
        Assert.Equal(1f, button.m_cooldownBar.fill);
        Assert.Equal(SkillViewUIInGame.SkillState.Lock, button.m_currentSkillState);
        Assert.False(button.m_skillButton.interactable);
    }

    [Fact]
    public void A_pause_halts_the_ring_and_the_button_is_usable_again_after_ten_seconds_of_game_time()
    {
        var button = Play(3);
        button.SkillOnClick();
        Seconds(3f);
        float before = button.m_cooldownBar!.fill;
        Time.timeScale = 0f;
        Seconds(5f);
        // An exact comparison works here because a halted ring does not move at all.
        Assert.Equal(before, button.m_cooldownBar.fill);
        Assert.Equal(SkillViewUIInGame.SkillState.Cooldown, button.m_currentSkillState);
        Time.timeScale = 1f;
        // 3 + 6.8 = 9.8 s of game time, still short of 10; the next 0.4 s makes 10.2. The 5 s of
        // pause do not count.
        Seconds(6.8f);
        Assert.Equal(SkillViewUIInGame.SkillState.Cooldown, button.m_currentSkillState);
        Seconds(0.4f);
        Assert.Equal(SkillViewUIInGame.SkillState.CanUse, button.m_currentSkillState);
        Assert.Equal(2, SkillModel.GetSkillCount());
    }

    [Fact]
    public void The_button_is_hidden_until_a_charge_is_first_owned()
    {
        var button = Play(0, firstOwned: false);
        Assert.False(button.m_skillButton!.gameObject.activeSelf);
        Assert.Equal(SkillViewUIInGame.SkillState.Lock, button.m_currentSkillState);
        // A grant shows and unlocks the button within the call; no frame is run before the checks.
        SkillController.UpdateSkillCount(3);
        Assert.True(button.m_skillButton.gameObject.activeSelf);
        Assert.Equal(SkillViewUIInGame.SkillState.CanUse, button.m_currentSkillState);
    }

    [Fact]
    public void A_pickup_of_3_while_5_are_owned_keeps_showing_5_flies_3_icons_and_counts_up_to_8_from_the_first_arrival()
    {
        Play(5);
        float start = Time.time;
        SkillController.UpdateSkillCountByObjectInGame(3, _game.Hero!.transform.position);
        // The model holds 5 + 3 = 8 at once, while the text waits for the icons.
        Assert.Equal(8, SkillModel.GetSkillCount());
        Assert.Equal("5", Shown);
        Assert.Equal(3, FlyingIcons);
        var shown = new List<string>();
        float? countStart = null, ended = null;
        // Ends when the count-up's tween is cleared, or after 4 s so that a count-up that never
        // comes fails the checks below instead of hanging.
        for (int i = 0; i < 4 * Fps && ended is null; i++)
        {
            _game.Run(1);
            if (countStart is null && Counter.m_quantityTween is not null) countStart = Time.time - start;
            // Only changes are recorded, and before the end is tested, so the last number is in
            // the list too.
            if (shown.Count == 0 || shown[^1] != Shown) shown.Add(Shown);
            if (countStart is not null && Counter.m_quantityTween is null) ended = Time.time - start;
        }
        // The first icon arrives after its scatter (0.3 to 0.5 s), a rest of 0.25 s and a flight of 0.5 s.
        Assert.NotNull(countStart);
        // The parts add up to 1.05 to 1.25 s; the range is slightly wider because events fall on
        // whole frames.
        Assert.InRange(countStart!.Value, 1.04f, 1.27f);
        // The count-up takes 2 s.
        Assert.NotNull(ended);
        Assert.InRange(ended!.Value - countStart.Value, 1.95f, 2.05f);
        Assert.Equal(["5", "6", "7", "8"], shown);
        Assert.Equal(0, FlyingIcons);
    }

    [Fact]
    public void A_pickup_of_12_flies_7_icons()
    {
        Play(0);
        SkillController.UpdateSkillCountByObjectInGame(12, _game.Hero!.transform.position);
        // Three charges send three icons but twelve send only seven, so the icon count does not
        // tell the size of the grant.
        Assert.Equal(7, FlyingIcons);
        // Covers the latest first arrival, 1.25 s, plus the 2 s count-up.
        Seconds(3.5f);
        Assert.Equal("12", Shown);
    }

    [Fact]
    public void A_press_during_the_icon_flight_lowers_the_shown_number_at_once_and_the_count_up_then_runs_to_the_model()
    {
        var button = Play(5);
        SkillController.UpdateSkillCountByObjectInGame(3, _game.Hero!.transform.position);
        // Well before the earliest arrival at 1.05 s, so the three granted charges are still
        // hidden.
        Seconds(0.2f);
        button.SkillOnClick();
        Assert.Equal(7, SkillModel.GetSkillCount());
        // The text drops from 5 to 4 while the model goes from 8 to 7: the gap of 3 is what the
        // icons still carry.
        Assert.Equal("4", Shown);
        Seconds(3.5f);
        Assert.Equal("7", Shown);
    }

    [Fact]
    public void A_grant_during_a_count_up_restarts_the_count_up_toward_the_new_count_and_floats_nothing()
    {
        Play(5);
        SkillController.UpdateSkillCountByObjectInGame(3, _game.Hero!.transform.position);
        // Waiting for 6 makes sure the count-up from 5 to 8 is under way and not finished.
        _game.RunUntil(() => Shown == "6", "the count-up");
        var counter = Counter;
        int texts = counter.transform.Children().Count();
        SkillController.UpdateSkillCount(3);
        // A plain grant would add a floating text as a child of the counter, so an unchanged
        // number of children means none was made.
        Assert.Equal(texts, counter.transform.Children().Count());
        // The restarted count-up gets its full 2 s from this grant, and ends at 8 + 3 = 11.
        Seconds(2.1f);
        Assert.Equal("11", Shown);
    }

    [Fact]
    public void A_plain_grant_floats_a_coloured_plus_that_rises_225_in_1_25_s_and_goes()
    {
        Play(2);
        var counter = Counter;
        SkillController.UpdateSkillCount(3);
        Assert.Equal("5", Shown);
        // The newest child is the floating text. It is fetched right after the grant, as it later
        // destroys itself.
        var floating = counter.transform.Children().Last();
        Assert.True(floating.gameObject.activeSelf);
        Assert.Equal(" +<color=#FFFF00FF>3</color>", floating.GetComponent<Text>()!.text);
        var rect = (RectTransform)floating;
        float y0 = rect.anchoredPosition.Y;
        Seconds(1.2f);
        // At an even pace 1.2 s of 1.25 s gives 216 of the 225 units, inside the range.
        Assert.InRange(rect.anchoredPosition.Y - y0, 200f, 225f);
        // 1.4 s in all, past the 1.25 s life of the text.
        Seconds(0.2f);
        Assert.False(floating, "the floating text stayed");
    }

    [Fact]
    public void A_count_of_a_thousand_or_more_shows_grouped_digits_only_while_counting_up()
    {
        Play(1500);
        Assert.Equal("1500", Shown);
        SkillController.UpdateSkillCountByObjectInGame(3, _game.Hero!.transform.position);
        _game.RunUntil(() => Counter.m_quantityTween is not null, "the count-up");
        // One frame moves a count-up of 3 over 2 s by very little, so the number is still 1500 and
        // only its format has changed.
        _game.Run(1);
        Assert.Equal(GameUtils.CoinToString(1500), Shown);
        // Guards the check above, which would prove nothing if CoinToString gave plain digits.
        Assert.NotEqual("1500", Shown);
        Seconds(2.2f);
        // The grouped form stays on screen after the count-up has ended, until another change
        // writes the text.
        Assert.Equal(GameUtils.CoinToString(1503), Shown);
        // A plain change afterwards shows plain digits again.
        SkillController.UpdateSkillCount(-1);
        Assert.Equal("1502", Shown);
    }
}
