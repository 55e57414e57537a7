using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The no-internet panel: polls reachability every 5 s of real time and stops the game clock while offline.</summary>
public sealed class InternetUI : Behaviour
{
    public const float PollSeconds = 5f;

    public GameObject? m_panel;

    // One wait for every poll: a new one each time would be the level's only garbage.
    private static readonly WaitForSecondsRealtime PollWait = new(PollSeconds);

    protected override void Start() => StartCoroutine(Poll());

    private System.Collections.IEnumerator Poll()
    {
        while (true)
        {
            Check();
            yield return PollWait;
        }
    }

    private void Check()
    {
        if (m_panel is not { } panel) return;
        bool online = Application.internetReachability != NetworkReachability.NotReachable;
        if (online)
        {
            if (!panel.activeSelf) return;
            panel.SetActive(false);
            if (!MainModel.paused) Time.timeScale = 1f;
        }
        else if (RemoteConfig.showNoInternet && MainModel.readyToCheckInternet)
        {
            Time.timeScale = 0f;
            panel.SetActive(true);
        }
    }
}
