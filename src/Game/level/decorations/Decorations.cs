using System.Collections;
using System.Text;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Reports that the player got here (any contact), at most once: it is gone after the first touch.</summary>
public sealed class ObjectTrackingIngame : Behaviour
{
    public string m_keyTracking = "";
    [NonSerialized] private bool m_reported;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_reported) return;
        m_reported = true;
        if (m_keyTracking.Length > 0) TrackingManager.IngameAction(m_keyTracking);
        Destroy(gameObject);
    }
}

/// <summary>A hint shown while the hero stands near it, once its delay after the start has passed.</summary>
public sealed class ObjectHint : Behaviour, IFieldCheck
{
    public float m_time;
    public GameObject? m_anim;
    [NonSerialized] public bool m_active;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_anim?.SetActive(false);
        StartCoroutine(Delay());
    }

    private IEnumerator Delay()
    {
        yield return new WaitForSeconds(m_time);
        m_active = true;
    }

    /// <summary>The hint is showing.</summary>
    public bool Shown => m_anim is { } a && a && a.activeSelf;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (m_active && !Shown && LevelObjects.IsPlayer(other)) m_anim?.SetActive(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (m_active && LevelObjects.IsPlayer(other)) m_anim?.SetActive(false);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_anim, nameof(m_anim), "the hint has nothing to show");
        if (!(m_time >= 0f)) report.Error(nameof(m_time), $"is {m_time}; a delay cannot be negative");
    }
}

/// <summary>A designer's note written on the level: hidden when the level plays.</summary>
public sealed class ObjectNote : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);

    public void UpdateText(string text)
    {
        if (GetComponent<TextMesh>() is { } mesh) mesh.text = text;
    }

    /// <summary>Each line followed by a line break, the last one too.</summary>
    public void UpdateText(IEnumerable<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append('\n');
        UpdateText(text.ToString());
    }
}

/// <summary>A label naming the running level: "Boss", "Bonus", "Level N" or "Tutorial".</summary>
public sealed class ObjectLevel : Behaviour, IFieldCheck
{
    public const string LevelPrefix = "Level ", BossLabel = "Boss", BonusLabel = "Bonus";

    public TextMesh? m_text;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (Label(MainModel.gameInfo) is { } label && m_text is { } text) text.text = label;
    }

    /// <summary>What the label reads for the running level; null leaves it as it is.</summary>
    public static string? Label(GameInfo info) => info.playMode switch
    {
        PlayMode.Boss => BossLabel,
        PlayMode.Normal when ConfigLoader.IsBonusLevel(ConfigLoader.instance?.GetLevel(info.world, info.level, PlayMode.Normal)?.levelPath ?? "") => BonusLabel,
        PlayMode.Normal => ConfigLoader.GetLevelString(info.world, info.level, LevelPrefix),
        _ => null,
    };

    public void CheckFields(FieldReport report) => report.Required(m_text, nameof(m_text), "the level's name is never shown");
}

/// <summary>Leaves a replacement where it stood when it is destroyed during play, never while the level is being left.</summary>
public sealed class ObjectDummy : Behaviour, IFieldCheck
{
    public GameObject? dummyObject;
    [NonSerialized] public bool m_isQuitting;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        GameController.quitEvent += OnQuit;
    }

    private void OnQuit(QuitGameReason reason, bool force) => m_isQuitting = true;

    protected override void OnApplicationQuit() => m_isQuitting = true;

    protected override void OnDestroy()
    {
        GameController.quitEvent -= OnQuit;
        if (m_isQuitting || dummyObject is not { } template || !template) return;
        var copy = Instantiate(template, transform.parent, false);
        copy.transform.position = transform.position;
        copy.SetActive(true);
    }

    public void CheckFields(FieldReport report) => report.Required(dummyObject, nameof(dummyObject), "nothing is left where the object is destroyed");
}

/// <summary>A beam stretched between two moving points; it goes when either end does.</summary>
public sealed class ObjectMagicTrail : Behaviour, IFieldCheck
{
    public const float TurnSpeed = 700f;

    public Transform? m_start;
    public Transform? m_end;
    [NonSerialized] public float m_baseScaleY = 1f;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_baseScaleY = transform.localScale.Y;
    }

    protected override void Start()
    {
        if (m_start is { } s && s) transform.position = s.position;
    }

    /// <summary>The beam's horizontal scale for ends that far apart.</summary>
    public static float ScaleX(float distance) => distance * 2f - 1f;

    /// <summary>The angle the beam points at, degrees about z, for the vector from its start to its end.</summary>
    public static float AngleOf(Vector2 d) => 90f - MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    /// <summary>One step of the turn: at most <paramref name="maxStep"/> degrees, and onto the target once within a hair of it.</summary>
    public static float Turn(float current, float target, float maxStep)
    {
        float delta = DeltaAngle(current, target);
        // As a dot of the two rotations above 0.999999: the half-angle's cosine.
        if (MathF.Cos(delta * MathF.PI / 360f) > 0.999999f) return target;
        return current + Math.Clamp(delta, -maxStep, maxStep);
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    protected override void Update()
    {
        if (m_start is not { } s || !s || m_end is not { } e || !e)
        {
            Destroy(gameObject);
            return;
        }
        var from = s.position;
        var d = LevelObjects.Flat(e.position - from);
        transform.position = from;
        transform.localScale = new Vector3(ScaleX(d.Length()), m_baseScaleY, 1f);
        transform.rotation = Turn(transform.rotation, AngleOf(d), TurnSpeed * Time.deltaTime);
    }

    public void CheckFields(FieldReport report)
    {
        // The ends are other objects of the level: a template leaves them open, a placed beam must have both.
        if (!IsInLevel(report.Component)) return;
        report.Required(m_start, nameof(m_start), "the beam has no start");
        report.Required(m_end, nameof(m_end), "the beam has no end");
    }

    /// <summary>Whether the component stands in a level (its root is a level's template, "level-…").</summary>
    public static bool IsInLevel(Component c)
    {
        var t = c.transform;
        while (t.parent is { } p) t = p;
        return t.name.StartsWith(LevelPrefix, StringComparison.Ordinal);
    }

    private const string LevelPrefix = "level-";
}

/// <summary>A sign arrow whose direction the designer sets.</summary>
public class ObjectArrow : Behaviour
{
    public float m_angle;
    public Transform? m_arrow;

    /// <summary>Designer-time: turns the arrow to <see cref="m_angle"/> degrees about z.</summary>
    public void UpdateAngle()
    {
        if (m_arrow is { } a) a.localRotation = m_angle;
    }
}

/// <summary>A sign arrow that also shows what it points at.</summary>
public sealed class ObjectArrowTarget : ObjectArrow
{
    public enum Target { BossNeo = 0, BossNeoHurt = 1, SaveBall = 2 }

    public Target m_target;
    public SpriteRenderer? m_rendererTarget;
    public Sprite?[] m_spriteTargets = [];

    /// <summary>Designer-time: shows the picture of the target kind.</summary>
    public void UpdateTarget()
    {
        int i = (int)m_target;
        if (m_rendererTarget is { } r && i < m_spriteTargets.Length) r.sprite = m_spriteTargets[i];
    }
}

/// <summary>A lamp: a light whose cone opens almost all the way round is made a full circle.</summary>
public sealed class ObjectLampDummy : Behaviour
{
    public const float FullCircleAbove = 350f;

    [NonSerialized] public Light2D? m_light;

    protected override void Awake()
    {
        m_light = GetComponentInChildren<Light2D>();
        if (m_light is null)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectLampDummy.m_light: the lamp carries no Light2D; it gives no light.");
            return;
        }
        CloseCircle(m_light);
    }

    /// <summary>An outer angle above 350 degrees becomes a full circle, the inner angle with it.</summary>
    public static void CloseCircle(Light2D light)
    {
        if (light.pointLightOuterAngle <= FullCircleAbove) return;
        light.pointLightOuterAngle = 360f;
        light.pointLightInnerAngle = 360f;
    }
}
