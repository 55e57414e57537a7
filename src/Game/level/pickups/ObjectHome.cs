using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The goal house at the end of a level. The hero coming near (its outer area, <see cref="ObjectHomeChild"/>)
/// opens it ("open", then "open2" looping with the wheel's sound); going away again closes it ("close").
/// The hero reaching the house itself ends the level: the wheel stops and the level is handed to its
/// finish walk, from <see cref="m_startFinishPont"/> to <see cref="m_finishPoint"/>. From then on the outer
/// area changes nothing.
/// </summary>
public sealed class ObjectHome : Behaviour, IFieldCheck, ILevelGoal
{
    public const string AnimIdle = "idle", AnimOpen = "open", AnimOpen2 = "open2", AnimClose = "close";

    public Transform? m_finishPoint;
    public Transform? m_startFinishPont;
    public SkeletonRenderer? m_skeletonAnimation;
    public AudioClip? m_audioOpen;
    public AudioClip? m_audioWheel;

    [NonSerialized] public bool m_stop;
    [NonSerialized] public GameObject? m_soundWheel;

    [NonSerialized] private AnimationState? _listened;

    public bool IsLevelGoal => true;
    public Vector2 GoalPosition => new(transform.position.X, transform.position.Y);

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_stop = false;
    }

    // The house's figure may sit below this object, and wakes after it: its animation state exists by now.
    protected override void Start()
    {
        _listened = m_skeletonAnimation?.AnimationState;
        if (_listened is not null) _listened.Complete += OnOpenComplete;
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        if (_listened is not null) _listened.Complete -= OnOpenComplete;
        StopWheel();
    }

    public void EnterArea()
    {
        if (!m_stop) Open();
    }

    public void ExitArea()
    {
        if (!m_stop) Close();
    }

    public void Open()
    {
        SoundManager.PlaySound3D(m_audioOpen, LevelObjects.FarSound, false, LevelObjects.Flat(transform.position));
        m_skeletonAnimation?.AnimationState?.SetAnimation(0, AnimOpen, false);
    }

    public void Close() => m_skeletonAnimation?.AnimationState?.SetAnimation(0, AnimClose, false);

    /// <summary>A track finished: after "open" the house stands open with its wheel turning.</summary>
    public void OnOpenComplete(TrackEntry entry)
    {
        if (!string.Equals(entry.Animation.Name, AnimOpen, StringComparison.Ordinal)) return;
        StopWheel();
        m_soundWheel = SoundManager.PlaySound3D(m_audioWheel, LevelObjects.FarSound, true, LevelObjects.Flat(transform.position));
        m_skeletonAnimation?.AnimationState?.SetAnimation(0, AnimOpen2, true);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || !LevelObjects.IsPlayer(other)) return;
        StopWheel();
        m_stop = true;
        var start = m_startFinishPont is { } s && s ? s.position : transform.position;
        var finish = m_finishPoint is { } f && f ? f.position : transform.position;
        GameController.Finish(start, finish);
    }

    private void StopWheel() => LevelObjects.StopSound(ref m_soundWheel);

    public void CheckFields(FieldReport report)
    {
        report.Required(m_finishPoint, nameof(m_finishPoint), "the hero has nowhere to walk to at the end");
        report.Required(m_startFinishPont, nameof(m_startFinishPont), "the hero's finishing walk has no start");
        report.Required(m_skeletonAnimation, nameof(m_skeletonAnimation), "the house never opens");
        report.Required(m_audioOpen, nameof(m_audioOpen), "the house opens in silence");
        report.Required(m_audioWheel, nameof(m_audioWheel), "the house's wheel turns in silence");
        if (GetComponent<Collider2D>() is null) report.Error("(Collider2D)", "the house has no trigger area; the level can never be finished there");
    }
}

/// <summary>
/// The larger area round the goal house: the hero coming in opens the house, going out closes it. The
/// hero's colliders are counted, so its feet and body arriving together open the house once.
/// </summary>
public sealed class ObjectHomeChild : Behaviour, IFieldCheck
{
    public ObjectHome? m_home;

    [NonSerialized] private readonly HashSet<Collider2D> _inside = new();

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!LevelObjects.IsPlayer(other) || !_inside.Add(other) || _inside.Count > 1) return;
        m_home?.EnterArea();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!_inside.Remove(other) || _inside.Count > 0) return;
        m_home?.ExitArea();
    }

    public void CheckFields(FieldReport report) => report.Required(m_home, nameof(m_home), "the area opens no house");
}

/// <summary>
/// An orb that gives the hero's dash back in mid-air: the hero's body (not its feet) touching it renews the
/// dash, dashes at once as if the button were pressed, shakes the camera, and the orb is spent for
/// <see cref="m_duration"/> seconds. It tells the hero when it starts that the level has such orbs.
/// </summary>
public sealed class ObjectDashCollectible : Behaviour, IFieldCheck
{
    public float m_duration = 5f;
    public GameObject? m_ui;

    [NonSerialized] public bool m_ready;
    [NonSerialized] public GameObject? m_player;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_ready = true;
        m_ui?.SetActive(true);
        m_player = FindObjectOfType<STPlayerController>()?.gameObject;
        m_player?.SendMessage("OnActivateDash", true);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_ready || !LevelObjects.IsHeroBody(other)) return;
        var hero = m_player is { } p && p ? p : other.gameObject;
        hero.SendMessage("RenewDash");
        hero.SendMessage("OnDashContinue");
        GameController.ShakeCamera();
        InputController.dashAction?.Invoke();
        StartCoroutine(ICoolDown());
    }

    private System.Collections.IEnumerator ICoolDown()
    {
        m_ready = false;
        m_ui?.SetActive(false);
        yield return new WaitForSeconds(m_duration);
        m_ready = true;
        m_ui?.SetActive(true);
    }

    public void CheckFields(FieldReport report) => report.Required(m_ui, nameof(m_ui), "the orb shows nothing, ready or spent");
}

/// <summary>
/// The dragon egg: the first body to touch it claims it, completing the quest objective its
/// <see cref="QuestCompletion"/> names, and it goes. Which bodies can touch it is the layers' business.
/// </summary>
public sealed class ObjectDragonEgg : Behaviour
{
    [NonSerialized] public bool m_claimed;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_claimed) return;
        m_claimed = true;
        GetComponent<QuestCompletion>()?.CompleteObjective();
        Destroy(gameObject);
    }
}
