using System.Collections;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>
/// Plays the decorations' demo level (level-demo_decor) through the game's own keyboard input, the way a
/// player would: past the sign and the marker, waiting by the hint until it shows, the sword at the crate
/// that leaves a stump, under the beam, through the three try-on sticks (the paid one bought with the test
/// video), after the coin bubble as it flees twice until it is caught, into the gold potion, into the
/// teleport bubble and on to the goal. <see cref="m_holdAt"/> stops the game clock at one of its moments
/// for a picture.
/// </summary>
public sealed class DecorCourse : LevelCourse
{
    public const string HoldHint = "hint", HoldSticks = "sticks", HoldFlight = "flight", HoldPotion = "potion";

    /// <summary>What the run saw on the way, for its tests.</summary>
    [NonSerialized] public string label = "", skinAfterSkinStick = "", weaponAfterWeaponStick = "";
    [NonSerialized] public int flights, coinsBeforeBubble;
    [NonSerialized] public bool hintShown, stumpLeft, cameraShownInFlight, waveGrew;

    private static bool Grounded => Hero is { IsGrounded: true };

    private static IEnumerator WalkTo(float x)
    {
        var key = X < x ? KeyCode.RightArrow : KeyCode.LeftArrow;
        bool right = key == KeyCode.RightArrow;
        yield return HoldUntil(key, () => right ? X >= x : X <= x);
    }

    /// <summary>
    /// Holds an arrow until the condition holds, pressing it again whenever the pad has let go of it (an
    /// ad drops the held keys, and a key pressed while the pad is stopped is never seen), as a player would.
    /// </summary>
    private static IEnumerator HoldUntil(KeyCode key, Func<bool> condition)
    {
        bool right = key == KeyCode.RightArrow;
        Press(key);
        while (!condition())
        {
            if (FindObjectOfType<InputController>() is { Stopped: false } pad && !(right ? pad.RightHeld : pad.LeftHeld))
            {
                yield return Release(key);
                Press(key);
            }
            yield return null;
        }
        yield return Release(key);
    }

    protected override IEnumerator Play()
    {
        stage = "label";
        label = Find<ObjectLevel>("label")?.m_text?.text ?? "";

        stage = "hint";
        yield return WalkTo(11.6f);
        yield return Until(() => Find<ObjectHint>("hint") is { Shown: true });
        hintShown = true;
        if (m_holdAt == HoldHint) yield return Hold();

        stage = "crate";
        yield return WalkTo(19.9f);
        for (int i = 0; i < 12 && Find<ObjectDummy>("crate") is not null; i++)
        {
            yield return Tap(KeyCode.J);
            yield return Wait(0.35f);
        }
        yield return Until(() => Find<ObjectDummy>("crate") is null);
        yield return null;
        stumpLeft = LevelRoot.Current is { } level && level.GetComponentsInChildren<Transform>(false).Any(t => t.name.StartsWith("stump", StringComparison.Ordinal) && MathF.Abs(t.position.X - 21f) < 0.5f);

        stage = "skin-stick";
        yield return WalkTo(36.6f);
        yield return Until(() => MainModel.trySkin.Length > 0);
        skinAfterSkinStick = MainModel.trySkin;

        stage = "weapon-stick";
        // The paid stick asks for a video: the test ads are loaded a few seconds after the start.
        yield return WalkTo(39f);
        yield return Until(() => AdsManager.api is { m_ready: true } && EngineContext.Current.GetService<IAdMediation>() is { IsRewardedVideoAvailable: true });
        yield return HoldUntil(KeyCode.RightArrow, () => MainModel.tryWeapon.Length > 0);
        weaponAfterWeaponStick = MainModel.tryWeapon;
        if (m_holdAt == HoldSticks)
        {
            yield return Wait(0.6f);
            yield return Hold();
        }
        yield return Until(() => FindObjectOfType<InputController>() is { Stopped: false } && AdsManager.api is not { IsShowingFullScreen: true });
        yield return Wait(0.3f);

        stage = "combo-stick";
        yield return WalkTo(44.6f);
        yield return Until(() => Find<ObjectAdsComboStick>("combo-stick") is null);

        stage = "bubble";
        var bubble = Find<ObjectAdsPath>("coin-bubble");
        coinsBeforeBubble = MainModel.gameInfo.levelCoin;
        for (int point = 0; point < 2 && bubble is not null; point++)
        {
            yield return WalkTo(point == 0 ? 48.4f : 54.4f);
            yield return Until(() => bubble.Flying);
            flights++;
            yield return Wait(1.3f);
            cameraShownInFlight |= bubble.m_virtualCam is { activeSelf: true };
            if (m_holdAt == HoldFlight) yield return Hold();
            yield return Until(() => !bubble.Flying);
        }
        yield return WalkTo(63.2f);
        yield return Until(() => Find<ObjectAdsPath>("coin-bubble") is null);

        stage = "potion";
        var potion = Find<ObjectGoldPotion>("potion");
        yield return WalkTo(69.4f);
        yield return Until(() => potion is null || potion.Spreading);
        yield return Wait(1.5f);
        waveGrew = potion is not null && potion && potion.m_effColiider is { radius: > 1f };
        if (m_holdAt == HoldPotion) yield return Hold();
        yield return Until(() => Find<ObjectGoldPotion>("potion") is null);

        stage = "teleport";
        yield return HoldUntil(KeyCode.RightArrow, () => X > 80f);
        yield return Until(() => Grounded && FindObjectOfType<InputController>() is { Stopped: false });

        stage = "goal";
        yield return HoldUntil(KeyCode.RightArrow, () => FindObjectOfType<ObjectHome>() is { m_stop: true });
        stage = "home";
    }
}
