using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A sliding door that every trigger of its key toggles (the state is not looked at), while its object is
/// active. Opening waits a frame, slides the leaf up to <see cref="m_distance"/> over <see cref="m_time"/>
/// and only then lets the hero through; closing blocks at once and slides the leaf down. A grinding loop
/// plays while the leaf moves. With <see cref="m_activeCamera"/> the first toggle shows the door through
/// its own camera, with the controls off, for the move and half a second more.
/// </summary>
public sealed class ObjectDoor : Behaviour, IFieldCheck
{
    public const float ShowExtraSeconds = 0.5f;

    public string m_key = "";
    public float m_time = 1f;
    public float m_distance = 4f;
    public bool m_activeCamera;
    public SpriteMaskInteraction m_maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
    public Transform? m_door;
    public BoxCollider2D? m_collider;
    public SpriteRenderer? m_sprite;
    public GameObject? m_virtualCamera;
    public bool m_openFirst;
    public AudioClip? m_audioOpen;

    [NonSerialized] public bool m_state;
    [NonSerialized] public GameObject? m_sound;
    [NonSerialized] public bool m_first;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_state = m_openFirst;
        GameController.triggerEvent += OnTrigger;
        if (m_door is { } leaf) leaf.localPosition = new Vector3(leaf.localPosition.X, m_openFirst ? m_distance : 0f, 0f);
        // A door that starts open lets the hero through, as one that has finished opening does.
        if (m_openFirst && m_collider is { } c) c.enabled = false;
        if (m_sprite is { } sprite) sprite.maskInteraction = m_maskInteraction;
    }

    protected override void OnDestroy()
    {
        GameController.triggerEvent -= OnTrigger;
        if (m_door is { } leaf && leaf) Tween.Kill(leaf);
        StopSound();
    }

    public void OnTrigger(string key, bool state, GameObject? triggerSource)
    {
        if (!string.Equals(key, m_key, StringComparison.Ordinal) || !gameObject.activeInHierarchy) return;
        if (m_state) Close();
        else Open();
        m_state = !m_state;
        if (m_activeCamera && !m_first) StartCoroutine(IShowCamera());
    }

    public void Open()
    {
        StartSound();
        StartCoroutine(IOpen());
    }

    private IEnumerator IOpen()
    {
        yield return null;
        // Closed again within the frame it waited: the leaf stays where closing sends it.
        if (!m_state || m_door is not { } leaf) yield break;
        Tween.Kill(leaf);
        leaf.DOLocalMoveY(m_distance, m_time).OnComplete(() =>
        {
            if (!this) return;
            if (m_collider is { } c && c) c.enabled = false;
            StopSound();
        });
    }

    public void Close()
    {
        StartSound();
        if (m_collider is { } c) c.enabled = true;
        if (m_door is not { } leaf) return;
        Tween.Kill(leaf);
        leaf.DOLocalMoveY(0f, m_time).OnComplete(() => { if (this) StopSound(); });
    }

    private IEnumerator IShowCamera()
    {
        m_first = true;
        GameController.ActiveInput(false);
        m_virtualCamera?.SetActive(true);
        yield return new WaitForSeconds(m_time + ShowExtraSeconds);
        if (!MainModel.inCutscene) GameController.ActiveInput(true);
        m_virtualCamera?.SetActive(false);
    }

    private void StartSound()
    {
        if (m_sound is { } s && s) return;
        m_sound = SoundManager.PlaySound3D(m_audioOpen, LevelObjects.FarSound, true, LevelObjects.Flat(transform.position));
    }

    private void StopSound() => LevelObjects.StopSound(ref m_sound);

    public void CheckFields(FieldReport report)
    {
        report.Required(m_door, nameof(m_door), "the door has no leaf to move");
        report.Required(m_collider, nameof(m_collider), "the door blocks nothing");
        report.Required(m_sprite, nameof(m_sprite), "the leaf's picture cannot be masked");
        report.Required(m_audioOpen, nameof(m_audioOpen), "the door moves in silence");
        if (m_activeCamera) report.Required(m_virtualCamera, nameof(m_virtualCamera), "the door's camera show has no camera");
        if (m_time <= 0) report.Error(nameof(m_time), $"is {m_time}; a move takes some time");
    }
}

/// <summary>
/// A two-part lock: the hero bringing its key hands the key in (the key flies into the lock), and any
/// trigger of its key then opens it once and for good: the halves slide apart over half a second.
/// </summary>
public sealed class ObjectDoorKey : Behaviour, IFieldCheck
{
    public const float Apart = 2.5f, OpenSeconds = 0.5f;

    public string m_key = "";
    public Transform? m_top, m_bot;
    public BoxCollider2D? m_topCollider, m_botCollider;
    public AudioClip? m_audioOpen;

    [NonSerialized] public bool m_stop;
    [NonSerialized] public bool m_trigger;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] private GameObject? _sound;
    [NonSerialized] private bool _listening;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_stop = false;
        m_trigger = false;
        m_collider = GetComponent<BoxCollider2D>();
        GameController.triggerEvent += OnOpen;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) GameController.triggerEvent -= OnOpen;
        if (m_top is { } t && t) Tween.Kill(t);
        if (m_bot is { } b && b) Tween.Kill(b);
        LevelObjects.StopSound(ref _sound);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || m_trigger || !MainModel.gameInfo.HasKey(m_key) || !LevelObjects.IsPlayer(other)) return;
        m_trigger = true;
        GameController.ActiveKey(m_key, LevelObjects.Flat(transform.position));
    }

    public void OnOpen(string key, bool state, GameObject? triggerSource)
    {
        if (!string.Equals(key, m_key, StringComparison.Ordinal) || m_stop) return;
        _sound = SoundManager.PlaySound3D(m_audioOpen, LevelObjects.FarSound, true, LevelObjects.Flat(transform.position));
        m_stop = true;
        m_top?.DOLocalMoveY(Apart, OpenSeconds).OnComplete(() =>
        {
            if (!this) return;
            if (m_topCollider is { } c && c) c.enabled = false;
            LevelObjects.StopSound(ref _sound);
        });
        m_bot?.DOLocalMoveY(-Apart, OpenSeconds).OnComplete(() =>
        {
            if (!this) return;
            if (m_botCollider is { } c && c) c.enabled = false;
            if (m_collider is { } own && own) own.enabled = false;
        });
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_top, nameof(m_top), "the lock's upper half cannot open");
        report.Required(m_bot, nameof(m_bot), "the lock's lower half cannot open");
        report.Required(m_topCollider, nameof(m_topCollider), "the upper half blocks nothing");
        report.Required(m_botCollider, nameof(m_botCollider), "the lower half blocks nothing");
        report.Required(m_audioOpen, nameof(m_audioOpen), "the lock opens in silence");
        if (GetComponent<BoxCollider2D>() is null) report.Error("(BoxCollider2D)", "the lock has no box trigger area; the hero can never hand a key in");
        if (m_key.Length == 0) report.Error(nameof(m_key), "is empty; no key opens it");
    }
}

/// <summary>
/// A door the hero cuts down: hits wear down its hit points through its bar, and when they are gone its
/// key (if any) is raised, the breaking effect is thrown away from the striker and the door disappears.
/// </summary>
public sealed class ObjectBreakableDoor : STObjectInteractive, IFieldCheck
{
    public GameObject? m_effectBroken;
    public Transform? m_effectSpawnPos;
    [NonSerialized] public DamageDealerInfo? m_damageDealer;
    [NonSerialized] public BoxCollider2D? m_collider;

    protected override void OnCreate()
    {
        base.OnCreate();
        FieldChecks.LogFaults(this);
        m_collider = GetComponent<BoxCollider2D>();
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        m_damageDealer = attackerInfor;
        base.OnHit(attackerInfor);
    }

    public override void Dead()
    {
        base.Dead();
        InitEffectBroken();
        gameObject.SetActive(false);
    }

    public override void OnDeadFinish() => Destroy(gameObject);

    public void InitEffectBroken()
    {
        if (m_effectBroken is not { } template) return;
        var at = m_effectSpawnPos is { } spawn && spawn ? spawn.position : transform.position;
        var fx = Instantiate(template, transform.parent, false);
        fx.transform.position = at;
        fx.transform.localRotation = 0f;
        bool fromLeft = m_damageDealer?.attacker is { } a && a && a.position.X < transform.position.X;
        fx.transform.localScale = fromLeft ? Vector3.One : new Vector3(-1f, 1f, 1f);
        fx.SetActive(true);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(healthProgress, nameof(healthProgress), "the door has no hit-point bar, and only the bar's update lets it die");
        report.Required(m_effectBroken, nameof(m_effectBroken), "the door breaks without an effect");
        if (GetComponent<BoxCollider2D>() is null) report.Error("(BoxCollider2D)", "the door has no box collider for the sword to strike");
    }
}
