using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// An in-level cut-scene: its timeline starts when the hero walks into the zone or the scene's key is
/// raised; the controls go, the bars close and open to a letterbox, the timeline plays, and its
/// "cutscene-finish" signal (bound in the level data to <see cref="OnFinish"/>) ends the scene and gives the
/// controls back. A scene seen before and marked skippable offers the hold-to-skip button, which jumps to
/// just before that signal. Every scene of a level hears the cut-scene events; each acts by its own state.
/// </summary>
public sealed class ObjectActions : Behaviour, IFieldCheck
{
    public enum State { None = 0, Begin = 1, BeginFinish = 2, Finish = 3 }

    public const string SignalFinish = "cutscene-finish";
    /// <summary>A skip lands this far before the finish signal, so the signal fires on the next frame.</summary>
    public const double SkipLead = 0.1;

    public string triggerKey = "";
    public float transitionDuration = 2f;
    public bool activeBeginTransition = true;
    public bool activeFinishTransition = true;
    public bool stopMusic = true;
    public bool m_canSkip;

    [NonSerialized] public TimelinePlayer? m_playable;
    [NonSerialized] public State m_state = State.None;
    [NonSerialized] public bool m_ballDead;
    [NonSerialized] public bool m_ending;
    [NonSerialized] public bool m_actived;

    /// <summary>The name the scene is stored under in "played-cutscene".</summary>
    public string TimelineName => m_playable?.timeline?.Name ?? "";

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_playable = GetComponent<TimelinePlayer>();
        if (TimelineName.Contains(','))
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectActions.m_playable: timeline name '{TimelineName}' holds a ','; the scene is never stored as seen.");
        GameController.triggerEvent += OnTrigger;
        GameController.ballHurtEvent += OnBallHurt;
        GameController.maskSkipCutsceneClosedEvent += OnSkip;
        CutSceneController.nextActionEvent += OnNextAction;
        CutSceneController.pauseEvent += OnPause;
        CutSceneController.activeGroupEvent += OnActiveGroups;
        CutSceneController.beginFinishEvent += OnBeginFinish;
        CutSceneController.updateSpeedEvent += OnUpdateSpeed;
    }

    protected override void OnDestroy()
    {
        GameController.triggerEvent -= OnTrigger;
        GameController.ballHurtEvent -= OnBallHurt;
        GameController.maskSkipCutsceneClosedEvent -= OnSkip;
        CutSceneController.nextActionEvent -= OnNextAction;
        CutSceneController.pauseEvent -= OnPause;
        CutSceneController.activeGroupEvent -= OnActiveGroups;
        CutSceneController.beginFinishEvent -= OnBeginFinish;
        CutSceneController.updateSpeedEvent -= OnUpdateSpeed;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_actived || !LevelObjects.IsPlayer(other)) return;
        m_actived = true;
        StartCoroutine(IBegin());
    }

    /// <summary>Either state of the key begins the scene, again on every raise while the hero lives.</summary>
    public void OnTrigger(string key, bool state, GameObject? source)
    {
        if (m_ballDead || triggerKey.Length == 0 || key != triggerKey) return;
        StartCoroutine(IBegin());
    }

    private IEnumerator IBegin()
    {
        yield return null;
        MainModel.inCutscene = true;
        m_ending = false;
        if (m_canSkip && PlayerPrefController.GetAllPlayedCutscene().Contains(TimelineName))
            CutSceneController.ActivateFastForward(true);
        m_state = State.Begin;
        foreach (var area in GetComponents<Collider2D>()) area.enabled = false;
        GameController.ActiveInput(false);
        CutSceneController.DoCutSceneTransition(activeBeginTransition, transitionDuration, false);
        if (stopMusic) SoundManager.MuteMusic(true, false);
    }

    public void OnNextAction()
    {
        switch (m_state)
        {
            case State.Begin:
                m_playable?.Play();
                break;
            case State.BeginFinish:
                CutSceneController.PauseCutScene(false);
                break;
            case State.Finish:
                Destroy(gameObject);
                GameController.ActiveInput(true);
                GameController.ActivateUI(true);
                if (stopMusic) SoundManager.MuteMusic(false, false);
                break;
        }
    }

    /// <summary>
    /// A board answer that ends the scene: it plays on at speed 1 behind a closing transition. A scene that
    /// never began has nothing to end (the answer was for another one).
    /// </summary>
    public void OnBeginFinish()
    {
        if (m_state == State.None) return;
        m_ending = true;
        if (m_playable is { } p) p.speed = 1;
        m_state = State.BeginFinish;
        CutSceneController.PauseCutScene(true);
        CutSceneController.DoCutSceneTransition(activeFinishTransition, transitionDuration, true);
    }

    /// <summary>Target of the timeline's "cutscene-finish" signal.</summary>
    public void OnFinish()
    {
        m_state = State.Finish;
        GameController.ActiveInput(true);
        CutSceneController.Finish();
        CutSceneController.ActivateFastForward(false);
        var name = TimelineName;
        // A name with the list's separator would store two names that were never played.
        if (name.Length > 0 && !name.Contains(',')) PlayerPrefController.SaveAllPlayedCutscene(name);
    }

    /// <summary>
    /// The skip curtain closed: the timeline jumps to just before its finish signal and plays. A scene that
    /// never began ignores it, or an idle scene of the level would jump to its end and play.
    /// </summary>
    public void OnSkip()
    {
        if (m_state == State.None || m_ending || m_playable is not { } p) return;
        double t = GetCutsceneFinishTime();
        if (t < 0) return;
        p.Pause();
        p.time = t - SkipLead;
        p.Play();
    }

    public double GetCutsceneFinishTime() => m_playable?.FindSignalTime(SignalFinish) ?? -1;

    public void OnPause(bool pause)
    {
        if (m_state == State.None || m_playable is not { } p) return;
        if (pause) p.Pause();
        else p.Resume();
    }

    public void OnUpdateSpeed(float value)
    {
        if (m_playable is { } p) p.speed = value;
    }

    public void OnActiveGroups(bool active, List<string> groups)
    {
        if (m_playable is { timeline: not null } p) p.SetGroupsActive(active, groups);
    }

    public void OnBallHurt(bool dead)
    {
        m_ballDead = dead;
        if (MainModel.inCutscene) m_playable?.Stop();
    }

    public void CheckFields(FieldReport report)
    {
        var player = GetComponent<TimelinePlayer>();
        if (player is null) report.Error("m_playable", "the object has no TimelinePlayer; the scene has nothing to play");
        else if (player.timelineAddress.Length == 0 && player.timeline is null)
            report.Error("m_playable", "its TimelinePlayer names no timeline; the scene has nothing to play");
        else if (player.timeline is { } data && data.Name.Contains(','))
            report.Error("m_playable", $"timeline name '{data.Name}' holds a ',', which would split it in \"{PlayerPrefController.KeyPlayedCutscene}\"");
        if (!(transitionDuration >= 0f)) report.Error(nameof(transitionDuration), $"is {transitionDuration}; a transition cannot take negative time");
    }
}
