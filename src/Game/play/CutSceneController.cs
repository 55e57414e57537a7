using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The cut-scene hub between the runner placed in a level, the curtain, the choice board, the HUD, the
/// idle chest and the boss that reacts to cut-scenes. Each operation raises its event when someone
/// listens and does nothing else, except <see cref="Finish"/>.
/// </summary>
public static class CutSceneController
{
    public static event Action<bool, float, bool>? transitionEvent;
    public static event Action? nextActionEvent;
    public static event Action<bool>? pauseEvent;
    public static event Action<bool, List<string>>? activeGroupEvent;
    public static event Action<string, string, string, bool, int, bool>? boardEvent;
    public static event Action<bool>? boardResultEvent;
    public static event Action? beginFinishEvent;
    public static event Action? finishEvent;
    public static event Action<float>? updateSpeedEvent;
    public static event Action<bool>? activateFastForwardEvent;

    public static void DoCutSceneTransition(bool isFull, float duration, bool finish) => transitionEvent?.Invoke(isFull, duration, finish);
    public static void NextCutSceneAction() => nextActionEvent?.Invoke();
    public static void PauseCutScene(bool pause) => pauseEvent?.Invoke(pause);
    public static void ActiveGroups(bool active, List<string> groups) => activeGroupEvent?.Invoke(active, groups);

    public static void ActiveBoard(string message, string textOk, string textCancel, bool showAds, int timeWait, bool hasToPause)
        => boardEvent?.Invoke(message, textOk, textCancel, showAds, timeWait, hasToPause);

    public static void DoBoardResult(bool isOk) => boardResultEvent?.Invoke(isOk);
    public static void BeginFinish() => beginFinishEvent?.Invoke();
    public static void UpdateCutsceneSpeed(float value) => updateSpeedEvent?.Invoke(value);
    public static void ActivateFastForward(bool toActive) => activateFastForwardEvent?.Invoke(toActive);

    /// <summary>Ends the cut-scene; at the first level of a world it also reports the in-game action.</summary>
    public static void Finish()
    {
        MainModel.inCutscene = false;
        finishEvent?.Invoke();
        var loader = ConfigLoader.instance;
        if (loader is null || loader.mapLevel != 0) return;
        var info = MainModel.gameInfo;
        TrackingManager.IngameAction(loader.GetFakeLevelIndex(info.level, info.world).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_0");
    }
}
