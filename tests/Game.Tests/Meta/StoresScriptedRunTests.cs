using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>
/// The stores, the wardrobe and the boss list played end to end over the shipped game, only through fingers
/// on the buttons' screen positions, the pad and the game's keys, with the shops' demo level in place of the
/// progress's level (as --level demo_shop), where the hero walks up to the merchant, who opens his shop; then a
/// relaunch finds everything as saved.
/// </summary>
public class StoresScriptedRunTests
{
    private const string Store = "UI/popups/PopupShopHeart(Clone)/panel/";
    private const string Wardrobe = "UI/popups/PopupSkinComboSelection(Clone)/panel/";
    private const string Bosses = "UI/popups/PopupBossCollection(Clone)/panel/list/";
    private const string Shop = "UI/popups/PopupShopIngame(Clone)/panel/";

    [Fact]
    public void Stores_wardrobe_bosses_and_the_level_shop_then_a_relaunch_finds_everything_as_saved()
    {
        var interstitials = new List<string>();
        var previous = PopupShopIngame.s_requestInterstitial;
        PopupShopIngame.s_requestInterstitial = (location, then) =>
        {
            interstitials.Add(location);
            previous(location, then);
        };
        try
        {
            using var home = new HomeGame();
            home.Launch(s =>
            {
                HomeGame.ClaimedToday(s, HomeGame.Start);
                // Past the first world (the scarecrow boss passed), with the pause button and a way home from a level.
                s.SetInt(ConfigLoader.KeyWorldLevel, 1);
                s.SetInt(ConfigLoader.KeyMapLevel, 2);
                s.SetInt(MainModel.KeyCoin, 600);
                s.SetInt(MainModel.KeyHeart, 5);
                s.SetString(MainModel.KeyUnlockSkins, "1,2");
                s.SetString(MainModel.KeyUnlockWeapons, "w1,w2");
                s.SetInt("SHOW_BUTTON_PAUSE_AT_LEVEL", 0);
                s.SetInt("NOT_BACK_TO_MAIN", 0);
            }, level: "demo_shop", atHome: true);
            var game = home.Game;
            Assert.Equal(5, MainModel.totalHeart);

            // The heart store: short of the coin pack's price, the coins-for-an-ad offer opens on top.
            home.Tap("main-panel/button-heart-store");
            home.WaitForPopup(PopupType.HeartStore);
            home.Tap(Store + "packs/pack-0/buy");
            home.WaitForPopup(PopupType.WatchAds);
            home.Tap("UI/popups/PopupWatchAds(Clone)/panel/ok");
            game.RunUntil(() => MainModel.totalCoin == 1100, "the ad paid 500 coins");
            home.WaitUntilClosed(PopupType.WatchAds);
            home.Tap(Store + "packs/pack-0/buy");
            Assert.Equal((100, 7), (MainModel.totalCoin, MainModel.totalHeart));
            home.Run(1.2f);
            var pack = home.Need(Store + "packs/pack-2").GetComponent<HeartItemUI>()!;
            for (int ad = 1; ad <= 3; ad++)
            {
                home.Tap(Store + "packs/pack-2/buy");
                game.RunUntil(() => pack.AdsCounter == ad, $"heart ad {ad}");
                home.Run(1.1f);
            }
            Assert.Equal(17, MainModel.totalHeart);
            home.Tap(Store + "close");
            home.WaitUntilClosed(PopupType.HeartStore);

            // The wardrobe: a preview, then skin 2 and the windy sword made current.
            home.Tap("main-panel/button-skin");
            home.WaitForPopup(PopupType.SkinSelection);
            home.Tap(Wardrobe + "skins/list/2");
            home.Tap(Wardrobe + "weapons/list/w2");
            Assert.Equal(("1", "w1"), (MainModel.currentSkin, MainModel.currentWeapon));
            home.Tap(Wardrobe + "skins/select");
            home.Tap(Wardrobe + "weapons/select");
            Assert.Equal(("2", "w2"), (MainModel.currentSkin, MainModel.currentWeapon));
            home.Tap(Wardrobe + "close");
            home.WaitUntilClosed(PopupType.SkinSelection);

            // The boss list: the scarecrow is passed; playing it, then quitting, brings the list back by itself.
            Assert.True(home.Shown("main-panel/button-bosses"));
            home.Tap("main-panel/button-bosses");
            home.WaitForPopup(PopupType.BossCollection);
            game.RunUntil(() => home.Find(Bosses + "BossScarecrow/button-play") is { activeInHierarchy: true }, "the scarecrow's entry");
            Assert.False(home.Shown(Bosses + "BossGoldhorn/button-play"));
            home.Tap(Bosses + "BossScarecrow/button-play");
            game.RunUntilPlaying("the boss level started");
            Assert.Equal(PlayMode.Boss, MainModel.gameInfo.playMode);
            game.PressKey(KeyCode.Escape);
            game.Run(20);
            home.Opened.Clear();
            home.Tap("UI/popups/PopupPause(Clone)/panel/home");
            home.RunUntilHomeReady("back home from the boss");
            home.WaitForPopup(PopupType.BossCollection);
            Assert.Equal((1, 2), (ConfigLoader.instance!.worldLevel, ConfigLoader.instance.mapLevel));
            home.Run(0.5f);
            home.Tap("UI/popups/PopupBossCollection(Clone)/panel/close");
            home.WaitUntilClosed(PopupType.BossCollection);

            // Play: the shops' demo level; the merchant's shop, the heal and the weapon for coins, the hearts and the skill by ads.
            MainModel.UpdateTotalCoin(5400);
            home.Tap("main-panel/button-play");
            game.RunUntilPlaying("the shops' demo level started");
            Assert.Equal("demo_shop", game.Levels!.m_levelName);
            int skills = SkillModel.GetSkillCount();
            STGameModel.m_hp = 20;
            int walk = game.Press("right");
            home.WaitForPopup(PopupType.ShopIngame);
            game.Lift(walk, "right");
            var merchant = EngineObject.FindObjectOfType<ObjectNPCSaler>()!;
            Assert.True(merchant.isActived, "the merchant did not greet the hero");
            home.Tap(Shop + "items/item-heal/buy");
            home.Tap(Shop + "items/item-weapon/buy");
            Assert.Equal(0, MainModel.totalCoin);
            Assert.Equal("w3", MainModel.currentWeapon);
            Assert.True(STGameModel.m_hp > 20);
            foreach (var (item, ads) in new[] { ("item-hearts", 2), ("skill-offer", 2) })
                for (int ad = 1; ad <= ads; ad++)
                {
                    int shown = game.Presenter.Shown.Count;
                    home.Tap(Shop + "items/" + item + "/buy");
                    game.RunUntil(() => game.Presenter.Shown.Count > shown && game.Presenter.Current is null, $"{item} ad {ad}");
                    home.Run(1.2f);
                }
            Assert.Equal(20, MainModel.totalHeart);
            Assert.Equal(skills + 3, SkillModel.GetSkillCount());
            home.Tap(Shop + "close");
            home.WaitUntilClosed(PopupType.ShopIngame);
            Assert.Empty(interstitials);
            game.Run(2);
            Assert.False(merchant, "the merchant stayed after his shop closed");

            // Right to the goal.
            game.Press("right");
            game.RunUntil(() => game.ReadyViews[^1] == SceneType.Home, "the level was won");
            Assert.True(MainModel.levelResult.isComplete);

            // Relaunch: everything as saved; the heart store starts afresh.
            int coins = MainModel.totalCoin;
            home.Launch(level: "demo_shop", atHome: true);
            Assert.Equal((coins, 20), (MainModel.totalCoin, MainModel.totalHeart));
            Assert.Equal(("2", "w3"), (MainModel.currentSkin, MainModel.currentWeapon));
            Assert.Contains("w3", MainModel.unlockedWeapons);
            Assert.Equal(skills + 3, SkillModel.GetSkillCount());
            Assert.Equal(3, SavedValues.GetInt(PlayerPrefController.KeyHeartItemPrefix + "2", 0));
            home.Tap("main-panel/button-heart-store");
            var store = home.WaitForPopup(PopupType.HeartStore).GetComponent<PopupShopHeart>()!;
            home.Run(0.1f);
            Assert.All(store.m_items, i => Assert.Equal(0, i.AdsCounter));
            Assert.Equal([-1], store.SoldOutList);
        }
        finally { PopupShopIngame.s_requestInterstitial = previous; }
    }
}
