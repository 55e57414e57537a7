using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The in-level bus: every component of a running level finds the others through these static events
/// instead of holding references. Listeners subscribe when created and unsubscribe when destroyed; they run
/// synchronously in subscription order, and a raise with no listener does nothing. The class is partial:
/// the level flow adds the methods that change the running level's state before they raise.
/// </summary>
public static partial class GameController
{
    // Several events are raised only by the level flow's state-changing methods, which live in the other
    // half of this class; until that half is compiled in, the compiler sees them as unused.
#pragma warning disable CS0067
    // Camera
    public static event Action<float>? updateTargetYCameraEvent;
    public static event Action<Vector3>? updateRevivalCameraEvent;
    public static event Action<float, float>? zoomCameraEvent;
    public static event Action? shakeCameraEvent;
    public static event Action<float>? vibrateCameraEvent;
    public static event Action? vibrateCameraYEvent;
    public static event Action<Vector3, float>? vibrateCustomEvent;
    public static event Action? shakeCameraWeakEvent;
    public static event Action<float>? shakeCameraLoopEvent;
    public static event Action<float>? updateBlendTimeEvent;
    public static event Action<Season, float>? changeBackgroundEvent;
    /// <summary>The camera-offset zone and whether it is entered (true) or left (false).</summary>
    public static event Action<ObjectChangeCameraOffset, bool>? changeCameraOffsetEvent;
    public static event Action<Weather>? updateWeatherEvent;

    // Hero and input
    public static event Action<bool>? stopPlayerEvent;
    public static event Action? resumePlayerEvent;
    public static event Action<string>? changeSkinEvent;
    public static event Action<string, string>? showCollectWeaponEffectEvent;
    public static event Action<bool>? activeInputEvent;
    public static event Action<InputTutorialType, InputTutorialTarget, bool>? activateInputTutorialEvent;
    public static event Action? activeMagnetEvent;

    // Level flow
    public static event Action? showProgressLevelEvent;
    public static event Action? levelLoadedEvent;
    public static event Action? readyEvent;
    public static event Action? readyPlayEvent;
    public static event Action<Vector2, Vector2>? finishEvent;
    public static event Action? loadMapEvent;
    public static event Action<int>? initUIEvent;
    public static event Action<QuitGameReason, bool>? quitEvent;
    public static event Action<bool>? activateUIGameSceneEvent;

    // Counters
    public static event Action<int, Vector3?>? updateHeartEvent;
    public static event Action<int, Vector3?, int>? updatePointEvent;
    public static event Action<int>? updateHealthEvent;
    public static event Action<int, Vector3?, int>? updateTreasureKeyEvent;
    public static event Action? updateLevelCoinEvent;
    public static event Action<int, Vector3?>? getCoinAdsEvent;
    public static event Action? eatItemEvent;

    // Save points and revive
    public static event Action<Vector2?>? loadSavePointEvent;
    public static event Action? checkedPointEvent;
    public static event Action<Vector2>? buffHeartEvent;
    public static event Action<bool>? ballHurtEvent;

    // Triggers, keys, objects
    public static event Action<string, bool, GameObject?>? triggerEvent;
    public static event Action<int>? keyPickupEvent;
    public static event Action<string, Vector2>? keyActiveEvent;
    public static event Action<GameObject>? monsterDeadEvent;
    public static event Action<GameObject>? objectDestroyedEvent;

    // Bosses
    public static event Action<int, int>? updateBossHpEvent;
    public static event Action? bossReadyEvent;
    public static event Action? bossAppearEvent;

    // Teleport and cut-scenes
    public static event Action<Vector3>? teleportEvent;
    public static event Action<Vector3>? maskTeleClosedEvent;
    public static event Action? skipCutsceneEvent;
    public static event Action? maskSkipCutsceneClosedEvent;
#pragma warning restore CS0067

    public static void ChangeSkin(string skin) => changeSkinEvent?.Invoke(skin);
    public static void ActivateInputTutorial(InputTutorialType type, InputTutorialTarget target, bool toActive) => activateInputTutorialEvent?.Invoke(type, target, toActive);
    public static void StopPlayer(bool isFinish) => stopPlayerEvent?.Invoke(isFinish);
    public static void ResumePlayer() => resumePlayerEvent?.Invoke();
    public static void ActiveInput(bool active) => activeInputEvent?.Invoke(active);
    public static void ReadyPlay() => readyPlayEvent?.Invoke();
    public static void ShowProgressLevel() => showProgressLevelEvent?.Invoke();
    public static void Quit(QuitGameReason reason, bool force) => quitEvent?.Invoke(reason, force);

    /// <summary>
    /// The trigger bus: reaches every subscribed level object; each acts only when the key equals its own
    /// (exact, case-sensitive). Nothing is remembered, so a trigger raised before a listener exists is lost.
    /// </summary>
    public static void DoTrigger(string key, bool state, GameObject? triggerSource) => triggerEvent?.Invoke(key, state, triggerSource);

    public static void UpdateBossHp(int max, int current) => updateBossHpEvent?.Invoke(max, current);
    /// <summary>Display only: the caller credits the coins itself.</summary>
    public static void GetCoinAdsIngame(int value, Vector3? objAdsPos) => getCoinAdsEvent?.Invoke(value, objAdsPos);
    public static void ActiveMagnet() => activeMagnetEvent?.Invoke();
    public static void EatItem() => eatItemEvent?.Invoke();
    public static void MonsterDead(GameObject monster) => monsterDeadEvent?.Invoke(monster);
    public static void ObjectDestroyed(GameObject obj) => objectDestroyedEvent?.Invoke(obj);
    public static void ShowCollectWeaponEffect(string skin, string weapon) => showCollectWeaponEffectEvent?.Invoke(skin, weapon);
    public static void ActivateUI(bool toActive) => activateUIGameSceneEvent?.Invoke(toActive);
    /// <summary>Announces a heart total the caller has already stored (the idle chest's payment); no position shows it at once.</summary>
    public static void RaiseUpdateHeart(int totalHeart, Vector3? itemPos) => updateHeartEvent?.Invoke(totalHeart, itemPos);
    public static void UpdateWeather(Weather weather) => updateWeatherEvent?.Invoke(weather);
    public static void ChangeBackground(Season targetSeason, float fadeTime) => changeBackgroundEvent?.Invoke(targetSeason, fadeTime);
    public static void ChangeCameraOffset(ObjectChangeCameraOffset objectChangeCameraOffset, bool change) => changeCameraOffsetEvent?.Invoke(objectChangeCameraOffset, change);
    public static void Teleport(Vector3 destination) => teleportEvent?.Invoke(destination);
    public static void MaskTeleClosed(Vector3 destination) => maskTeleClosedEvent?.Invoke(destination);
    public static void SkipCutscene() => skipCutsceneEvent?.Invoke();
    public static void MaskSkipCutsceneClosed() => maskSkipCutsceneClosedEvent?.Invoke();
    public static void UpdateTargetYCamera(float y) => updateTargetYCameraEvent?.Invoke(y);
    public static void ZoomCamera(float ratio, float time) => zoomCameraEvent?.Invoke(ratio, time);
    public static void UpdateBlendTime(float time) => updateBlendTimeEvent?.Invoke(time);
    public static void ShakeCamera() => shakeCameraEvent?.Invoke();
    public static void ShakeCameraWeak() => shakeCameraWeakEvent?.Invoke();
    public static void ShakeCameraLoop(float time) => shakeCameraLoopEvent?.Invoke(time);
    public static void VibrateCamera(float force) => vibrateCameraEvent?.Invoke(force);
    public static void VibrateCameraY() => vibrateCameraYEvent?.Invoke();
    public static void VibrateCustom(Vector3 vibration, float duration) => vibrateCustomEvent?.Invoke(vibration, duration);
}
