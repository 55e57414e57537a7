using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One button of the level's sequence: only the button whose priority is the turn shows; the hero's press
/// raises its key (true, no source) at once, and when its "down" has played the turn moves to the next
/// priority (back to 0 after the last) and the buttons are told. A delayed button hands the turn over two
/// seconds later and then raises its key false, so the sequence never stops at it.
/// </summary>
public sealed class ObjectPressGroup : Behaviour, IFieldCheck
{
    public const string AnimDown = "down", AnimUp = "up";
    public const float DelaySeconds = 2f;

    public static event Action? updateEvt;
    public static int m_turn;
    public static int m_total;

    public string m_key = "";
    public int m_priority;
    public bool m_delayExcute;
    public SkeletonRenderer? m_button;
    public AudioClip? m_audio;

    /// <summary>Busy: pressed, or still rising.</summary>
    [NonSerialized] public bool m_on;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        if (m_priority == 0)
        {
            m_turn = 0;
            m_total = FindObjectsOfType<ObjectPressGroup>().Length;
        }
        updateEvt += OnUpdate;
    }

    protected override void OnDestroy() => updateEvt -= OnUpdate;

    protected override void OnEnable() => Rise();

    protected override void Start()
    {
        if (m_priority != m_turn) gameObject.SetActive(false);
    }

    private void Rise()
    {
        m_on = true;
        StartCoroutine(IRise());
    }

    private IEnumerator IRise()
    {
        yield return null;
        var entry = m_button?.AnimationState?.SetAnimation(0, AnimUp, false);
        if (entry is null)
        {
            m_on = false;
            yield break;
        }
        entry.Complete += _ => m_on = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_priority != m_turn || m_on || !LevelObjects.IsPlayer(other)) return;
        SoundManager.PlaySound3D(m_audio, LevelObjects.NearSound, false, LevelObjects.Flat(transform.position));
        m_on = true;
        var entry = m_button?.AnimationState?.SetAnimation(0, AnimDown, false);
        GameController.DoTrigger(m_key, true, null);
        if (entry is null) Pressed();
        else entry.Complete += _ => Pressed();
    }

    /// <summary>"down" has played: the turn moves on.</summary>
    private void Pressed()
    {
        m_turn = m_turn + 1 >= m_total ? 0 : m_turn + 1;
        if (!m_delayExcute) updateEvt?.Invoke();
        else if (this && isActiveAndEnabled) StartCoroutine(IDelaySwitch());
    }

    private IEnumerator IDelaySwitch()
    {
        yield return new WaitForSeconds(DelaySeconds);
        updateEvt?.Invoke();
        GameController.DoTrigger(m_key, false, null);
    }

    private void OnUpdate()
    {
        if (!this) return;
        bool turn = m_priority == m_turn;
        gameObject.SetActive(turn);
        if (turn) Rise();
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_button, nameof(m_button), "the button never goes down, so the turn never moves");
        report.Required(m_audio, nameof(m_audio), "the button is pressed in silence");
        if (m_priority < 0) report.Error(nameof(m_priority), $"is {m_priority}; priorities run 0, 1, 2 …");
    }
}
