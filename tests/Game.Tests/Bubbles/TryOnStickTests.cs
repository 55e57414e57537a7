/*
 * Covers the weapon, skin and combo sticks, which put an outfit on trial when the hero's body
 * touches them. Stick places a template configured before activation, the hero is then moved into
 * it, and the outcome is read from MainModel, the collect effect event and the sounds heard. Free
 * sticks grant at the touch, while paid ones need a rewarded video and grant after their wings
 * have closed. The trial outfit, the ad count and the game events are static, so the constructor
 * subscribes recorders and Dispose removes them and resets the editor setting.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Hazards;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bubbles;

/// <summary>
/// The try-on sticks from their shipped templates, touched by a stand-in hero: the look each draws, the
/// claim through a video (the editor's at-once reward) or for free, the outfit tried for the level and,
/// for the combo stick, the keep offer.
/// </summary>
public sealed class TryOnStickTests : IDisposable
{
    private readonly MonsterWorld _m = new(seed: 3);
    /// <summary>
    /// Holds the skin and weapon pairs passed to the collect effect, so tests can check both the
    /// values and that the effect came once.
    /// </summary>
    private readonly List<(string Skin, string Weapon)> _effects = new();
    private readonly List<string> _order = new();
    private readonly Action<string, string> _onEffect;
    private readonly Action _onResume;
    private ObjectWorld W => _m.W;

    /// <summary>
    /// The handlers are kept in fields because Dispose must unsubscribe the same delegates from
    /// static events. The fresh level result gives the keep offer an empty skin and weapon to start
    /// from.
    /// </summary>
    public TryOnStickTests()
    {
        MainModel.levelResult = new LevelResult();
        _onEffect = (s, w) => _effects.Add((s, w));
        _onResume = () => _order.Add("resume");
        GameController.showCollectWeaponEffectEvent += _onEffect;
        GameController.resumePlayerEvent += _onResume;
    }

    public void Dispose()
    {
        GameController.showCollectWeaponEffectEvent -= _onEffect;
        GameController.resumePlayerEvent -= _onResume;
        W.Host.Context.Settings.IsEditor = false;
        _m.Dispose();
    }

    /// <summary>
    /// Setup writes its values while the object is inactive, so the price, skin and weapon are
    /// known when the stick draws itself on activation. Two steps then run before the caller sees
    /// it, which also counts towards timed animations.
    /// </summary>
    private T Stick<T>(string template, Action<T>? setup = null) where T : TryOnStick
    {
        var go = W.Template("objects/bubbles/" + template, new Vector2(0f, 1.2f));
        go.SetActive(false);
        var stick = go.GetComponent<T>()!;
        setup?.Invoke(stick);
        go.SetActive(true);
        _m.Step(2);
        return stick;
    }

    private static WeaponAndAnim Look(WeaponName weapon, string anim) => new() { weapon = weapon, weaponSkin = anim + "-skin", animation = anim };

    /// <summary>
    /// The cases fix the order of choice: the last of several matches, the first entry when nothing
    /// matches, and null for an empty list.
    /// </summary>
    public static TheoryData<WeaponAndAnim[], WeaponName, string?> Looks => new()
    {
        { [Look(WeaponName.Sword, "a"), Look(WeaponName.Bow, "b")], WeaponName.Bow, "b" },
        { [Look(WeaponName.Bow, "a"), Look(WeaponName.Sword, "b"), Look(WeaponName.Bow, "c")], WeaponName.Bow, "c" }, // the last match wins
        { [Look(WeaponName.Sword, "a"), Look(WeaponName.Bow, "b")], WeaponName.KratosAxe, "a" },                       // none: the first
        { [], WeaponName.Sword, null },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_stick_draws_the_last_look_for_its_weapon_or_else_the_first(WeaponAndAnim[] list, WeaponName weapon, string? chosen)
        => Assert.Equal(chosen, WeaponLookStick.Choose(list, weapon)?.animation);

    [Fact]
    public void A_paid_weapon_stick_answers_only_the_heros_body_and_grants_after_the_wings_close()
    {
        var stick = Stick<ObjectAdsWeaponStick>("weapon-stick");
        Assert.Equal("showcase-w3", HazardRig.Playing(stick.m_skeletonAnimation!));
        Assert.Equal("Try-form", HazardRig.Playing(stick.m_background!));
        Assert.True(stick.m_adsTokenIcon!.activeSelf);
        // From here a video is rewarded at once, so a touch that is refused below is refused
        // because of the collider and not for want of a video.
        W.Host.Context.Settings.IsEditor = true;

        var hero = W.Hero(new Vector2(0f, 1.6f));  // feet inside, body above the stick's box
        _m.Step(2);
        Assert.False(stick.Claimed, "the hero's feet claimed the stick");
        // Moving out and back in gives a new contact, this time with the body inside the stick's
        // box.
        hero.MoveTo(new Vector2(5f, 0f));
        _m.Step(2);
        hero.MoveTo(new Vector2(0f, 0f));
        _m.Step(2);
        Assert.True(stick.Claimed);
        // The player is resumed once, already at the claim, before the weapon is granted.
        Assert.Equal(["resume"], _order);
        Assert.Equal("close-wings", HazardRig.Playing(stick.m_background!));
        // With the collider off, the hero still standing there cannot claim the stick a second
        // time during the closing animation.
        Assert.False(stick.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal("", MainModel.tryWeapon); // granted when the wings have closed
        _m.StepUntil(() => !stick, "the stick went");
        Assert.Equal("w3", MainModel.tryWeapon);
        Assert.Equal([(MainModel.currentSkin, "w3")], _effects);
        Assert.Equal(1, W.Heard("reward"));
    }

    [Theory]
    [InlineData("", "1")]  // no skin on trial: the player's own
    [InlineData("5", "5")]
    public void The_collect_effect_of_a_tried_weapon_shows_the_skin_being_tried_if_any(string trying, string shown)
    {
        // The effect shows trySkin when it is not empty and currentSkin otherwise: an empty trial
        // gives 1, a trial of 5 gives 5. The weapon is w3 in both cases.
        MainModel.currentSkin = "1";
        MainModel.trySkin = trying;
        Stick<ObjectAdsWeaponStick>("weapon-stick", s => s.m_isFree = true);
        W.Hero(new Vector2(0f, 0f));
        _m.Step(2);
        Assert.Equal([(shown, "w3")], _effects);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_combo_stick_dresses_the_hero_and_only_with_keeping_sets_the_offer_and_clears_the_count(bool keep)
    {
        // Starting from 2 makes the reset visible: keeping writes the offer into the level result
        // and drops the count to 0, while without keeping the count stays at 2 and the offer stays
        // empty.
        MainModel.availableComboAdsWatched = 2;
        var stick = Stick<ObjectAdsComboStick>("combo-stick", s => { s.m_isFree = true; s.m_canKeepSkin = keep; s.m_skinID = 4; s.m_weapon = WeaponName.Bow; });
        // Skin ID 4 becomes the skin name "4", and Bow resolves to the configured weapon w4, which
        // also picks the show-off animation.
        Assert.Equal("4", stick.m_skeletonAnimation!.initialSkinName);
        Assert.Equal("showcase-w4", stick.m_animation);
        W.Hero(new Vector2(0f, 0f));
        _m.Step(2);
        Assert.False(stick);
        Assert.Equal(("4", "w4"), (MainModel.trySkin, MainModel.tryWeapon));
        Assert.Equal([("4", "w4")], _effects);
        Assert.Equal(keep ? ("4", "w4") : ("", ""), (MainModel.levelResult.skin, MainModel.levelResult.weapon));
        Assert.Equal(keep ? 0 : 2, MainModel.availableComboAdsWatched);
    }

    [Fact]
    public void A_kept_combo_whose_weapon_has_no_configuration_keeps_the_skin_logs_and_skips_the_weapon()
    {
        MainModel.availableComboAdsWatched = 2;
        var stick = Stick<ObjectAdsComboStick>("combo-stick", s => { s.m_isFree = true; s.m_canKeepSkin = true; s.m_skinID = 6; });
        // The weapons are cleared only after the stick has been placed, so the lookup at the claim
        // is the one that fails. The skin offer and the count reset must go through regardless,
        // and the error names the field to correct.
        ConfigLoader.instance!.config!.m_weapons.Clear();
        W.Hero(new Vector2(0f, 0f));
        _m.Step(2);
        Assert.False(stick);
        Assert.Equal("6", MainModel.levelResult.skin);
        Assert.Equal("", MainModel.levelResult.weapon);
        Assert.Equal(0, MainModel.availableComboAdsWatched);
        Assert.Contains(W.Errors, e => e.Contains("ObjectAdsComboStick.m_weapon", StringComparison.Ordinal));
    }

    [Fact]
    public void The_combo_figure_idles_and_shows_off_every_three_seconds()
    {
        var stick = Stick<ObjectAdsComboStick>("combo-stick");
        var figure = stick.m_skeletonAnimation!;
        Assert.Equal("idle", HazardRig.Playing(figure));
        // The two placing steps and 2.9 s stay just under the 3 s interval, and another 0.2 s goes
        // past it. The show-off then plays to its end and hands back to idle.
        _m.Seconds(2.9f);
        Assert.Equal("idle", HazardRig.Playing(figure));
        _m.Seconds(0.2f);
        Assert.Equal("showcase-w2", HazardRig.Playing(figure));
        _m.StepUntil(() => HazardRig.Playing(figure) == "idle", "the figure idled again");
        // Idle must loop again, or the figure would freeze until its next show-off.
        Assert.True(figure.AnimationState!.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void A_free_skin_stick_touched_by_two_body_colliders_in_one_step_grants_once()
    {
        int changes = 0;
        Action<string> onSkin = _ => changes++;
        GameController.changeSkinEvent += onSkin;
        try
        {
            var stick = Stick<ObjectAdsSkinStick>("skin-stick", s => s.m_isFree = true);
            Assert.False(stick.m_adsTokenIcon!.activeSelf);
            Assert.False(stick.m_iconAds!.activeSelf);
            var hero = W.Hero(new Vector2(0f, 0f));
            // A second collider on the hero's own object makes two body contacts arrive in one
            // step. The claim has to be guarded on the first, since destroying the stick would not
            // by itself stop the second from granting again.
            var second = hero.Object.AddComponent<BoxCollider2D>();
            second.size = new Vector2(0.5f, 0.5f);
            second.offset = new Vector2(0f, 1.4f);
            _m.Step(2);
            Assert.False(stick);
            Assert.Equal("2", MainModel.trySkin);
            Assert.Equal(1, changes);
            Assert.Equal(1, W.Heard("reward"));
            // One explosion, like the single skin change and reward sound, shows that the whole
            // grant ran once. Inactive children are included in the search.
            Assert.Single(W.Level.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("fx-explosion", StringComparison.Ordinal));
        }
        finally { GameController.changeSkinEvent -= onSkin; }
    }

    [Fact]
    public void A_paid_stick_with_no_video_stays_and_grants_nothing()
    {
        var stick = Stick<ObjectAdsSkinStick>("skin-stick");
        W.Hero(new Vector2(0f, 0f));
        // The editor setting is left alone here, so the touch brings no rewarded video. The stick
        // must remain unclaimed, which keeps it available for a later try.
        _m.Step(3);
        Assert.True(stick);
        Assert.False(stick.Claimed);
        Assert.Equal("", MainModel.trySkin);
        Assert.Equal(0, W.Heard("reward"));
    }
}
