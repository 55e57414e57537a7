using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A choice point inside a cut-scene's timeline: a signal arms it and opens the board; the answer resumes
/// the timeline, switches to the branch's track groups (or, when the timeline kept running, speeds it up
/// until the branch's end signal), or begins the finish. Several may sit in one timeline: only the armed
/// one takes an answer.
/// </summary>
public sealed class CutSceneBoardTrigger : Behaviour
{
    public enum ActionType { Continue = 0, ActiveGroup = 1, Stop = 2 }

    /// <summary>How fast a timeline that kept running plays a chosen branch until its end signal.</summary>
    public const float FastSpeed = 3f;

    public string mesage = "";
    public string textOk = "OK";
    public string textCancel = "CANCEL";
    public ActionType m_okAction = ActionType.Continue;
    public ActionType m_cancelAction = ActionType.Stop;
    public bool m_showAds;
    public int m_timeWaiting = -1;
    public bool m_hasToPause = true;
    public List<string> okGroups = new();
    public List<string> cancelGroup = new();

    [NonSerialized] public bool m_trigger;
    [NonSerialized] public bool m_result;

    protected override void Awake() => CutSceneController.boardResultEvent += OnBoardResult;

    protected override void OnDestroy() => CutSceneController.boardResultEvent -= OnBoardResult;

    protected override void Start() => StartCoroutine(MuteBranches());

    /// <summary>A frame after it starts (the timeline is bound by then), both branches go quiet.</summary>
    private System.Collections.IEnumerator MuteBranches()
    {
        yield return null;
        CutSceneController.ActiveGroups(false, okGroups);
        CutSceneController.ActiveGroups(false, cancelGroup);
    }

    /// <summary>Target of the timeline's signal: arm and show the board.</summary>
    public void OnTrigger()
    {
        m_trigger = true;
        CutSceneController.PauseCutScene(m_hasToPause);
        CutSceneController.ActiveBoard(mesage, textOk, textCancel, m_showAds, m_timeWaiting, m_hasToPause);
    }

    /// <summary>Target of the signal where a sped-up branch ends: back to speed 1 with the branch's groups on.</summary>
    public void OnFastEnd()
    {
        if (m_hasToPause) return;
        CutSceneController.UpdateCutsceneSpeed(1f);
        CutSceneController.ActiveGroups(true, m_result ? okGroups : cancelGroup);
    }

    private void OnBoardResult(bool isOk)
    {
        if (!m_trigger) return;
        switch (isOk ? m_okAction : m_cancelAction)
        {
            case ActionType.Stop:
                CutSceneController.BeginFinish();
                break;
            case ActionType.ActiveGroup:
                m_result = isOk;
                if (m_hasToPause)
                {
                    CutSceneController.ActiveGroups(true, isOk ? okGroups : cancelGroup);
                    CutSceneController.PauseCutScene(false);
                    if (isOk) ReportSave();
                }
                else if (isOk)
                {
                    CutSceneController.UpdateCutsceneSpeed(FastSpeed);
                    ReportSave();
                }
                break;
            case ActionType.Continue:
                CutSceneController.PauseCutScene(false);
                break;
        }
        m_trigger = false;
    }

    private static void ReportSave()
    {
        var info = MainModel.gameInfo;
        TrackingManager.CutsceneBoardSave(info.level, info.world);
    }
}
