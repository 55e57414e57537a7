using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A save point: the hero walking into it (any collider tagged "Player") makes it the level's revive place,
/// one unit above it, once per level; it may heal him, and when he is later revived here it puts the objects
/// it lists back where they were when the level started. Only the save point reached last restores; an
/// earlier one falls silent when a later one is reached. An invisible save point does all this unseen and
/// unheard. The elevators and moveable grounds it lists may reset themselves on a revive.
/// </summary>
public sealed class ObjectSavePoint : Behaviour, IFieldCheck
{
    public const float SoundDistance = 5f;
    /// <summary>The hero is revived this far above the save point.</summary>
    public static readonly Vector2 ReviveOffset = new(0f, 1f);
    public const string AnimIdle = "idle", AnimOn = "on", AnimOnLoop = "on_loop";
    /// <summary>Frames between the hero's arrival and the crystal's flash.</summary>
    public const int FramesBeforeOn = 3;

    /// <summary>Where a listed object was when the level started: world position and rotation, local scale.</summary>
    public sealed class ObjectCache
    {
        public Vector3 position;
        public float rotation;
        public Vector3 scale;
    }

    /// <summary>Objects put back on a revive; empty entries are allowed and skipped.</summary>
    public List<GameObject?> m_resetObjects = new();
    public SkeletonRenderer? m_skeleton;
    /// <summary>Shown when the save point is reached.</summary>
    public GameObject? m_effect;
    /// <summary>The label shown when the save point is reached.</summary>
    public GameObject? m_text;
    public AudioClip? m_audio;
    /// <summary>Health a healing pickup gives on arrival; 0 or less gives none.</summary>
    public int m_healValue;
    public ObjectHeal? m_objectHeal;
    public bool m_invisible;

    [NonSerialized] private bool m_saved;
    [NonSerialized] private bool m_active;
    [NonSerialized] private List<ObjectCache?> m_cache = new();
    [NonSerialized] private bool _ready;

    public bool Saved => m_saved;
    public bool Active => m_active;
    public bool Ready => _ready;
    public IReadOnlyList<ObjectCache?> Cache => m_cache;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        GameController.checkedPointEvent += OnChecked;
        GameController.loadSavePointEvent += OnLoadCheckPoint;
    }

    protected override void OnDestroy()
    {
        GameController.checkedPointEvent -= OnChecked;
        GameController.loadSavePointEvent -= OnLoadCheckPoint;
    }

    protected override void Start() => StartCoroutine(SetUp());

    /// <summary>One frame late, so every object of the level has been set up first.</summary>
    private IEnumerator SetUp()
    {
        yield return null;
        m_skeleton?.AnimationState?.SetAnimation(0, AnimIdle, true);
        m_cache = new List<ObjectCache?>(m_resetObjects.Count);
        foreach (var go in m_resetObjects)
        {
            if (go is null || !go)
            {
                // Record i always belongs to entry i.
                m_cache.Add(null);
                continue;
            }
            if (go.GetComponent<ObjectMoveableGround>() is { } ground) ground.canReset = true;
            else if (go.GetComponent<ObjectElevatorPath>() is { } elevator) elevator.canReset = true;
            var t = go.transform;
            m_cache.Add(new ObjectCache { position = t.position, rotation = t.rotation, scale = t.localScale });
        }
        if (m_invisible) HideEverything();
        _ready = true;
    }

    private void HideEverything()
    {
        var clear = new Color(1f, 1f, 1f, 0f);
        if (m_skeleton?.Skeleton is { } skeleton) skeleton.Color = clear;
        if (m_effect is { } effect && effect)
            foreach (var r in effect.GetComponentsInChildren<Renderer>(true))
            {
                if (r is ParticleSystem particles) particles.main.startColor = clear;
                else r.color = clear;
            }
        if (m_text is { } text && text)
            foreach (var label in text.GetComponentsInChildren<TextMesh>(true)) label.color = clear;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_saved || other is null || !other || !other.gameObject.CompareTag(LevelObjects.TagPlayer)) return;
        var p = transform.position;
        if (!m_invisible) SoundManager.PlaySound3D(m_audio, SoundDistance, false, new Vector2(p.X, p.Y));
        if (m_skeleton is { } skeleton && skeleton) StartCoroutine(LightUp(skeleton));
        if (m_effect is { } effect && effect) effect.SetActive(true);
        if (m_text is { } text && text) text.SetActive(true);
        // The save points reached before this one fall silent; this one is not marked yet.
        GameController.SavePoint(new Vector2(p.X, p.Y) + ReviveOffset);
        m_saved = true;
        m_active = true;
        if (m_healValue > 0) Heal(other.transform);
    }

    private IEnumerator LightUp(SkeletonRenderer skeleton)
    {
        for (int i = 0; i < FramesBeforeOn; i++) yield return null;
        if (!skeleton || skeleton.AnimationState is not { } state) yield break;
        var on = state.SetAnimation(0, AnimOn, false);
        if (on is not null) on.Complete += _ => state.SetAnimation(0, AnimOnLoop, true);
    }

    private void Heal(Transform target)
    {
        if (m_objectHeal is not { } template || !template)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectSavePoint.m_objectHeal: is not set; the heal of {m_healValue} is lost.");
            return;
        }
        var p = transform.position;
        var heal = Instantiate(template.gameObject, p + new Vector3(0f, 1f, 0f), 0f, transform.parent);
        heal.GetComponent<ObjectHeal>()!.Init(m_healValue, p, target);
    }

    /// <summary>A later save point was reached: this one no longer restores.</summary>
    public void OnChecked()
    {
        if (m_saved) m_active = false;
    }

    /// <summary>The revive: the save point reached last puts its objects back (the position it carries is not used).</summary>
    public void OnLoadCheckPoint(Vector2? savePoint)
    {
        if (!m_active) return;
        for (int i = 0; i < m_resetObjects.Count && i < m_cache.Count; i++)
        {
            if (m_resetObjects[i] is not { } go || !go || m_cache[i] is not { } record) continue;
            // A platform taken back lets go of its riders first, so they stay where they are.
            if (go.GetComponent<STPlatformCatcher>() is { } catcher) catcher.ReleaseAll();
            var t = go.transform;
            t.position = record.position;
            t.rotation = record.rotation;
            t.localScale = record.scale;
            if (go.GetComponent<Rigidbody2D>() is { } body && body.bodyType == RigidbodyType2D.Kinematic)
                body.MovePosition(new Vector2(record.position.X, record.position.Y)); // no move still asked of it takes it away again
        }
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_effect, nameof(m_effect), "nothing shows the save point was reached");
        report.Required(m_text, nameof(m_text), "no label shows the save point was reached");
        if (m_audio is null && !m_invisible) report.Error(nameof(m_audio), "is not set; the save point is reached in silence");
        if (m_healValue > 0 && (m_objectHeal is null || !m_objectHeal))
            report.Error(nameof(m_objectHeal), $"is not set while m_healValue is {m_healValue}; the heal can never be given");
        bool trigger = false;
        foreach (var c in report.Component.GetComponents<Collider2D>()) trigger |= c.isTrigger;
        if (!trigger) report.Error("(Collider2D)", "the save point has no trigger area; the hero can never reach it");
    }
}
