using System.Globalization;
using Bladebound.Engine;
using Bladebound.Engine.Services;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Brings the home screen into one state worth a picture, for the documentation's screenshots: it seeds the
/// saved data a player in that state would have, then presses the screen's buttons through the game's own
/// input (fingers on the buttons' screen positions, the run along the demo level on the pad). Modes, with
/// BLADEBOUND_SHOWCASE: home-first-launch, home-keep-combo, home-upgrade-introduction, popup-daily-reward,
/// popup-unlock-skin, popup-upgrade-stats, popup-watch-ads, popup-update (on the home view); home-level-complete and
/// hud-idle-chest play a level first (run with --level demo_home), home-level-failed dies in one (--level demo_play).
/// </summary>
public sealed class HomeShowcase : ShowcaseDriver
{
    public static readonly string[] Modes =
    [
        "home-first-launch", "home-level-complete", "home-level-failed", "home-keep-combo", "home-upgrade-introduction",
        "popup-daily-reward", "popup-unlock-skin", "popup-upgrade-stats", "popup-watch-ads", "popup-update", "hud-idle-chest",
    ];

    private static readonly string[] LevelModes = ["home-level-complete", "home-level-failed", "hud-idle-chest"];
    protected override string Title => "Home showcase";
    protected override int Finger => 11;
    protected override bool InLevel => LevelModes.Contains(Mode);

    public static void InstallFromEnvironment()
    {
        var driver = Install<HomeShowcase>(Modes, "home-showcase");
        // The store reports a newer version before the loading screen asks it.
        if (driver?.Mode == "popup-update" && EngineContext.Current.GetService<LocalServices>() is { } services) services.Settings.Update.UpdateAvailable = true;
    }

    private static void ClaimedToday(int count)
    {
        SavedValues.SetInt(PopupDailyReward.KeyCount, count);
        SavedValues.SetString(PopupDailyReward.KeyTime, WallClock.Now.ToString(PopupDailyReward.DateFormat, CultureInfo.InvariantCulture));
    }

    private static void Offer(bool introduced)
    {
        SavedValues.SetString(MainModel.KeyAvailableSkin, "3");
        SavedValues.SetString(MainModel.KeyAvailableWeapon, "w2");
        SavedValues.SetBool(MainModel.KeyKeepComboIntroduced, introduced);
        // An offer tried an hour and a half ago.
        SavedValues.SetString(MainModel.KeyKeepSkinStart, SavedCountdown.Write(SavedCountdown.Now - 5400));
    }

    protected override void Seed()
    {
        switch (Mode)
        {
            case "home-level-complete":
            case "home-level-failed":
                ClaimedToday(2);
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 4);
                SavedValues.SetInt(MainModel.KeyCoin, 1250);
                if (Mode == "home-level-failed") SavedValues.SetInt(MainModel.KeyHeart, 0);
                break;
            case "home-keep-combo":
                ClaimedToday(1);
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 6);
                SavedValues.SetInt(MainModel.KeyCoin, 3400);
                Offer(introduced: true);
                break;
            case "popup-daily-reward":
                SavedValues.SetInt(PopupDailyReward.KeyCount, 2);
                SavedValues.SetString(PopupDailyReward.KeyTime, WallClock.Now.AddDays(-1).ToString(PopupDailyReward.DateFormat, CultureInfo.InvariantCulture));
                SavedValues.SetInt(MainModel.KeyCoin, 1000);
                break;
            case "popup-unlock-skin":
            case "popup-watch-ads":
                ClaimedToday(1);
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 6);
                SavedValues.SetInt(MainModel.KeyCoin, Mode == "popup-watch-ads" ? 19999 : 3400);
                SavedValues.SetInt(PlayerPrefController.KeyComboPrefix + "Wind Dancer", 1);
                Offer(introduced: true);
                break;
            case "popup-upgrade-stats":
                ClaimedToday(0);
                SavedValues.SetInt(MainModel.KeyCoin, 700);
                SavedValues.SetString(UpgradeModel.KeyStatsLevel, "Damage-6,Max HP-2,Armor-1");
                break;
            case "hud-idle-chest":
                ClaimedToday(2);
                SavedValues.SetInt(ConfigLoader.KeyMapLevel, 4);
                // The first chest's minute is over.
                SavedValues.SetString(DataKey.CHEST_START_TIME, SavedCountdown.Write(SavedCountdown.Now - 120));
                break;
        }
        SavedValues.Save();
    }

    protected override void OnReady(SceneType type)
    {
        Log.Info($"Home showcase '{Mode}': {type} ready.");
        MainController.readySceneEvent -= OnReady;
        if (type == SceneType.Home) StartCoroutine(OnHome());
        else if (InLevel) StartCoroutine(InGame());
        else MainController.readySceneEvent += OnReady;
    }

    private System.Collections.IEnumerator OnHome()
    {
        MainController.readySceneEvent -= OnReady;
        yield return Frames(30);
        switch (Mode)
        {
            case "home-first-launch":
            case "home-keep-combo":
                yield return new WaitForSeconds(1f);
                break;
            case "home-upgrade-introduction":
                yield return Tap("UI/popups/PopupDailyReward(Clone)/panel/close");
                yield return new WaitForSeconds(2.5f);
                break;
            case "popup-update":
                // The store is asked a second after the first home view; its answer is offered when the popups are done.
                yield return new WaitForSeconds(2f);
                yield return Tap("UI/popups/PopupDailyReward(Clone)/panel/close");
                yield return Until(() => GameObject.Find("UI/popups/PopupUpdate(Clone)") is not null);
                yield return new WaitForSeconds(0.6f);
                break;
            case "popup-daily-reward":
                yield return Tap("UI/popups/PopupDailyReward(Clone)/panel/claim");
                yield return new WaitForSeconds(2.5f);
                break;
            case "popup-unlock-skin":
            case "popup-watch-ads":
                yield return Tap("main-panel/button-keep-combo");
                yield return new WaitForSeconds(Mode == "popup-watch-ads" ? 3.5f : 4.5f);
                if (Mode == "popup-watch-ads")
                {
                    yield return Tap("UI/popups/PopupUnlockSkin(Clone)/panel/buy-coin");
                    yield return new WaitForSeconds(0.6f);
                }
                break;
            case "popup-upgrade-stats":
                yield return Tap("main-panel/button-upgrade");
                yield return new WaitForSeconds(1f);
                yield return Tap("UI/popups/PopupUpgradeStats(Clone)/panel/view/rows/UpgradeStatsRow(Clone)/button");
                yield return new WaitForSeconds(0.4f);
                break;
            case "home-level-complete":
                // The combo tried in the level is offered first; declined, the win is presented.
                yield return Until(() => GameObject.Find("UI/popups/PopupUnlockSkin(Clone)/panel/nothanks") is not null);
                yield return Tap("UI/popups/PopupUnlockSkin(Clone)/panel/nothanks");
                yield return Until(() => FindObjectOfType<MainScene>() is { RainCoins.Count: > 0 });
                Log.Info($"Home showcase: the coin rain began at frame {Time.frameCount}.");
                yield return new WaitForSeconds(0.75f);
                break;
            case "home-level-failed":
                yield return new WaitForSeconds(1f);
                break;
        }
        Log.Info($"Home showcase '{Mode}': done at frame {Time.frameCount}.");
        Application.Quit();
    }

    /// <summary>In the level: run right to the goal, into the hazard, or tap the ready chest.</summary>
    private System.Collections.IEnumerator InGame()
    {
        yield return Frames(20);
        switch (Mode)
        {
            case "hud-idle-chest":
                yield return Frames(40);
                yield return Tap("hud/idle-chest");
                yield return Until(() => FindObjectOfType<IdleChestManager>() is { Paying: true });
                yield return new WaitForSeconds(0.5f);
                Application.Quit();
                break;
            case "home-level-failed":
                // No heart left: the hero walks into the demo level's hit hazard, and back in each time its knockback
                // throws him out, until he dies; the revive panel gives up after its countdown.
                GameController.UpdateHeart(-MainModel.totalHeart);
                yield return PaceOver(HitHazardX, () => FindObjectOfType<STPlayerController>() is not { } hero || hero.IsDead);
                break;
            default:
                // The combo stick asks for a rewarded ad: the test ads come a few seconds after the start.
                yield return Until(() => AdsManager.api is { m_ready: true } && EngineContext.Current.GetService<IAdMediation>() is { IsRewardedVideoAvailable: true });
                yield return Hold("right", () => MainModel.levelResult.isComplete);
                break;
        }
        Log.Info($"Home showcase '{Mode}': the level part is done at frame {Time.frameCount} (tried \"{MainModel.trySkin}\", offer \"{MainModel.availableSkinToUnlock}\").");
        if (Mode != "hud-idle-chest") MainController.readySceneEvent += OnReady;
    }

    /// <summary>Where demo_play's hit hazard stands.</summary>
    private const float HitHazardX = 30f;

    /// <summary>Walks toward <paramref name="x"/> from whichever side the hero is on, turning each time he passes it, until the condition holds.</summary>
    private System.Collections.IEnumerator PaceOver(float x, Func<bool> until)
    {
        for (int turns = 0; turns < 40 && !until(); turns++)
        {
            bool right = FindObjectOfType<STPlayerController>() is { } hero && hero.transform.position.X < x;
            yield return Hold(right ? "right" : "left", () => until()
                || FindObjectOfType<STPlayerController>() is not { } h
                || (right ? h.transform.position.X >= x + 0.5f : h.transform.position.X <= x - 0.5f));
        }
    }
}
