using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A figure placed in a level: it idles, now and then plays a funny animation, and can say a row of speech
/// bubbles. What asks for those is the level data (a timeline signal, a zone's relay, an animation event).
/// The figure is the child named "skeleton"; its animations play on track 0.
/// </summary>
public class ObjectNPC : Behaviour, IFieldCheck
{
    public const string SkeletonChild = "skeleton";

    public float chatDuration = 2f;
    public float m_chatScaleTime = 1.5f;
    public string animIdle = "idle";
    public List<string> funnyAnimations = new();
    public List<GameObject?> chatBubbles = new();

    [NonSerialized] public BoxCollider2D? activationRange;
    [NonSerialized] public SkeletonRenderer? skeleton;
    [NonSerialized] public bool isActived;

    private Coroutine? _chat;
    private Tween? _grow;

    protected override void Awake() => Create();

    /// <summary>The creation step: the figure, the area and the bubbles hidden.</summary>
    protected virtual void Create()
    {
        FieldChecks.LogFaults(this);
        skeleton = transform.Find(SkeletonChild)?.GetComponent<SkeletonRenderer>();
        activationRange = GetComponent<BoxCollider2D>();
        isActived = false;
        foreach (var bubble in chatBubbles) if (bubble is { } b && b) b.SetActive(false);
    }

    protected override void Start() => PlayIdle();

    protected override void OnDestroy() => _grow?.Kill();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other)) PlayerIn();
    }

    /// <summary>The hero came into the area (every entry of a collider of his).</summary>
    public virtual void PlayerIn() { }

    /// <summary>One of the funny animations, picked at random, when the figure is idling; then idle again.</summary>
    public virtual void PlayFunnyAnim()
    {
        if (funnyAnimations.Count == 0 || skeleton?.AnimationState is not { } state) return;
        if (state.GetCurrent(0)?.Animation.Name != animIdle) return;
        PlayOnceThenIdle(funnyAnimations[RandomValue.Range(0, funnyAnimations.Count)]);
    }

    /// <summary>Says the bubbles in order; each grows, stays its time from when it showed, and goes.</summary>
    public virtual void StartChat()
    {
        if (chatBubbles.Count == 0) return;
        if (_chat is not null) StopCoroutine(_chat);
        _chat = StartCoroutine(IChat());
    }

    private IEnumerator IChat()
    {
        foreach (var bubble in chatBubbles)
        {
            if (bubble is not { } b || !b) continue;
            b.transform.localScale = new Vector3(0f, 0f, 1f);
            b.SetActive(true);
            _grow?.Kill();
            _grow = b.transform.DOScale(1f, m_chatScaleTime);
            yield return new WaitForSeconds(chatDuration);
            if (b) b.SetActive(false);
        }
        yield return null;
        _chat = null;
        AllChatComplete();
    }

    /// <summary>After the last bubble; for kinds that go on from there.</summary>
    public virtual void AllChatComplete() { }

    protected void PlayIdle() => skeleton?.AnimationState?.SetAnimation(0, animIdle, true);

    protected void PlayOnceThenIdle(string animation)
    {
        var entry = skeleton?.AnimationState?.SetAnimation(0, animation, false);
        if (entry is not null) entry.Complete += _ => PlayIdle();
    }

    public virtual void CheckFields(FieldReport report)
    {
        if (transform.Find(SkeletonChild)?.GetComponent<SkeletonRenderer>() is null)
            report.Error("skeleton", $"no child '{SkeletonChild}' with a SkeletonRenderer; the figure cannot animate");
        if (animIdle.Length == 0) report.Error(nameof(animIdle), "is empty; the figure would stand unposed");
        for (int i = 0; i < chatBubbles.Count; i++)
            if (chatBubbles[i] is null) report.Error($"{nameof(chatBubbles)}[{i}]", "is not set; that line would never be said");
        if (!(chatDuration >= 0f)) report.Error(nameof(chatDuration), $"is {chatDuration}; a bubble cannot stay for negative time");
        if (!(m_chatScaleTime >= 0f)) report.Error(nameof(m_chatScaleTime), $"is {m_chatScaleTime}; a bubble cannot grow in negative time");
    }
}
