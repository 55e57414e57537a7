using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A star: one point of the level's score for the hero's own collider (an object tagged "Player" that
/// carries the hero's controller). Its "500" floats up under the star's parent (or the parent's parent when
/// the parent has no sorting group) and the star goes. Every star is tagged "star", so the level counts them.
/// </summary>
public sealed class STObjectStar : Behaviour, IFieldCheck
{
    public const string Points = "500";
    public const float TextRise = 0.5f;

    public GameObject? m_text;
    public AudioClip? m_audio;
    [NonSerialized] public bool m_stop;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => m_stop = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || !LevelObjects.IsPlayer(other) || other.gameObject.GetComponent<STPlayerController>() is not { } hero) return;
        if (m_audio is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
        m_stop = true;
        var at = transform.position;
        DoTrigger();
        GameController.UpdatePoint(1, at, hero.transform.localScale.X > 0 ? 1 : -1);
    }

    /// <summary>Shows the floating points and removes the star.</summary>
    public void DoTrigger()
    {
        FloatingText.Float(m_text, Points, TextParent(transform), transform.position.Y + TextRise, FieldChecks.PathOf(gameObject));
        Destroy(gameObject);
    }

    /// <summary>The star's parent, or its grandparent when the parent sorts without a group of its own.</summary>
    public static Transform? TextParent(Transform star)
    {
        var parent = star.parent;
        if (parent is null) return null;
        return parent.GetComponent<SortingGroup>() is null ? parent.parent : parent;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_text, nameof(m_text), "the star shows no points");
        if (m_text is { } t && t.IsAlive && t.GetComponent<TextMesh>() is null) report.Error(nameof(m_text), $"'{t.name}' has no TextMesh");
        report.Required(m_audio, nameof(m_audio), "the star is taken in silence");
        if (!gameObject.CompareTag(LevelObjects.TagStar)) report.Error("(tag)", $"is \"{gameObject.tag}\"; a star must be tagged \"{LevelObjects.TagStar}\" or the level does not count it");
    }
}
