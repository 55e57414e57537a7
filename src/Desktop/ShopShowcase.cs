using System.Globalization;
using Bladebound.Engine;
using Bladebound.Engine.Services;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Brings the stores, the wardrobe, the boss list and the mode introduction into one state worth a picture,
/// for the documentation's screenshots, the way <see cref="HomeShowcase"/> does for the rest of the home
/// screen: saved data seeded, then the buttons pressed through the game's own input. Modes, with
/// BLADEBOUND_SHOWCASE: popup-heart-store, popup-skin-selection, popup-boss-collection, home-mode-introduction
/// and home-pet-panels (on the home view); popup-shop-ingame opens the shop in a level (run with --level demo_shop).
/// </summary>
public sealed class ShopShowcase : ShowcaseDriver
{
    public static readonly string[] Modes = ["popup-heart-store", "popup-skin-selection", "popup-boss-collection", "home-mode-introduction", "popup-shop-ingame", "home-pet-panels"];

    protected override string Title => "Shop showcase";
    protected override int Finger => 21;
    protected override bool InLevel => Mode == "popup-shop-ingame";

    public static void InstallFromEnvironment() => Install<ShopShowcase>(Modes, "shop-showcase");

    protected override void Seed()
    {
        // The day's reward is taken, so it does not open over the picture.
        SavedValues.SetInt(PopupDailyReward.KeyCount, 1);
        SavedValues.SetString(PopupDailyReward.KeyTime, WallClock.Now.ToString(PopupDailyReward.DateFormat, CultureInfo.InvariantCulture));
        switch (Mode)
        {
            case "popup-heart-store":
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 6);
                SavedValues.SetInt(MainModel.KeyCoin, 1400);
                break;
            case "popup-skin-selection":
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 6);
                SavedValues.SetString(MainModel.KeyUnlockSkins, "1,3,2,5");
                SavedValues.SetString(MainModel.KeyUnlockWeapons, "w1,w2,w4,w6");
                break;
            case "popup-boss-collection":
                // Two worlds passed: the first two bosses can be replayed.
                SavedValues.SetInt(ConfigLoader.KeyWorldLevel, 2);
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 0);
                break;
            case "home-mode-introduction":
                SavedValues.SetInt(ConfigLoader.KeyWorldLevel, 1);
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 2);
                break;
            case "home-pet-panels":
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 6);
                SavedValues.SetInt(PetModel.KEY_PET_COUNTS, 2);
                // A pet that came two minutes ago.
                SavedValues.SetString(PetModel.KEY_PET_START_LIFE_TIME, PetLifeTime.ToText(WallClock.UtcNow.AddMinutes(-2)));
                break;
            case "popup-shop-ingame":
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 4);
                SavedValues.SetInt(MainModel.KeyCoin, 800);
                break;
        }
        SavedValues.Save();
    }

    protected override void OnReady(SceneType type)
    {
        Log.Info($"Shop showcase '{Mode}': {type} ready.");
        if (type == SceneType.Home && !InLevel)
        {
            MainController.readySceneEvent -= OnReady;
            StartCoroutine(OnHome());
        }
        else if (type == SceneType.Game && InLevel)
        {
            MainController.readySceneEvent -= OnReady;
            StartCoroutine(InGame());
        }
    }

    private System.Collections.IEnumerator OnHome()
    {
        yield return Frames(30);
        switch (Mode)
        {
            case "popup-heart-store":
                yield return Tap("main-panel/button-heart-store");
                yield return new WaitForSeconds(0.8f);
                yield return Tap("UI/popups/PopupShopHeart(Clone)/panel/packs/pack-0/buy");
                yield return new WaitForSeconds(1.6f);
                yield return Until(() => AdsManager.api is { m_ready: true } && EngineContext.Current.GetService<IAdMediation>() is { IsRewardedVideoAvailable: true });
                yield return Tap("UI/popups/PopupShopHeart(Clone)/panel/packs/pack-2/buy");
                yield return Until(() => FindObjectOfType<PopupShopHeart>() is { } store && store.m_items[2].AdsCounter > 0);
                yield return new WaitForSeconds(0.45f);
                break;
            case "popup-skin-selection":
                yield return Tap("main-panel/button-skin");
                yield return new WaitForSeconds(0.8f);
                yield return Tap("UI/popups/PopupSkinComboSelection(Clone)/panel/skins/list/2");
                yield return Tap("UI/popups/PopupSkinComboSelection(Clone)/panel/weapons/list/w4");
                yield return new WaitForSeconds(0.6f);
                break;
            case "popup-boss-collection":
                yield return Tap("main-panel/button-bosses");
                yield return new WaitForSeconds(1.2f);
                break;
            case "home-mode-introduction":
                // Nothing in the game raises a new mode yet; the picture raises one.
                MainController.IntroduceNewMode(PlayMode.Boss, true);
                yield return new WaitForSeconds(1.4f);
                break;
            case "home-pet-panels":
                // A third pet counted: the count panel slides up beside the life-time panel.
                PetController.UpdatePetCount(1);
                yield return new WaitForSeconds(1.6f);
                break;
        }
        Log.Info($"Shop showcase '{Mode}': done at frame {Time.frameCount}.");
        Application.Quit();
    }

    /// <summary>In the level: the shop opened as the merchant would open it, and the skill offer's first ad watched.</summary>
    private System.Collections.IEnumerator InGame()
    {
        yield return Frames(60);
        MainController.OpenPopup(PopupType.ShopIngame, true);
        yield return new WaitForSeconds(0.8f);
        yield return Until(() => AdsManager.api is { m_ready: true } && EngineContext.Current.GetService<IAdMediation>() is { IsRewardedVideoAvailable: true });
        yield return Tap("UI/popups/PopupShopIngame(Clone)/panel/items/skill-offer/buy");
        yield return Until(() => FindObjectOfType<SkillItemShopHome>() is { AdsCounter: > 0 });
        yield return new WaitForSeconds(1.3f);
        Log.Info($"Shop showcase '{Mode}': done at frame {Time.frameCount}.");
        Application.Quit();
    }
}
