/*
 * Brings a list of objects into the level when a matching key event arrives. Awake hides the
 * objects and subscribes to the controller's static event; OnTrigger filters that event and hands
 * each object to Appear, either in one loop or through a coroutine. Appear activates the object
 * and records its tween, so that OnDestroy can unsubscribe and stop whatever is still moving.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Hidden objects brought into the level by a key (true), once: all in one frame or one after another,
/// each growing from nothing or hopping into place.
/// </summary>
public sealed class ObjectActivation : Behaviour, IFieldCheck
{
    public enum ActivationType { Immediate = 0, Continuous = 1 }
    public enum ChildAppearance { ScaleUp = 0, MoveUp = 1 }

    public string m_key = "";
    public ActivationType m_activationType = ActivationType.Immediate;
    public ChildAppearance m_childAppearance = ChildAppearance.ScaleUp;
    public List<GameObject?> m_objects = new();
    public Ease m_ease = Ease.OutBack;
    public float m_delaySpawnTime = 0.05f;
    public float m_childAppearanceTime = 0.25f;
    public float m_childJumpHeight = 2f;
    [NonSerialized] public bool m_actived;

    private readonly List<Tween> _tweens = new();

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        // With nothing to reveal, it never subscribes; the unsubscribe in OnDestroy then simply
        // removes nothing.
        if (m_objects.Count == 0) return;
        foreach (var o in m_objects) if (o is { } go && go) go.SetActive(false);
        GameController.triggerEvent += OnTrigger;
    }

    protected override void OnDestroy()
    {
        GameController.triggerEvent -= OnTrigger;
        foreach (var t in _tweens) t.Kill();
    }

    public void OnTrigger(string key, bool state, GameObject? source)
    {
        // Only a true state with the exact, non-empty key passes. The flag is set before any
        // object appears, so a repeated key is ignored even while the coroutine is still running.
        if (!state || m_actived || m_key.Length == 0 || key != m_key) return;
        m_actived = true;
        if (m_activationType == ActivationType.Immediate)
            foreach (var o in m_objects) Appear(o);
        else StartCoroutine(OneAfterAnother());
    }

    private IEnumerator OneAfterAnother()
    {
        for (int i = 0; i < m_objects.Count; i++)
        {
            // The wait comes before every object but the first: at 0.05 s, three objects start at
            // about 0, 0.05 and 0.10 s. An empty slot still uses up its delay.
            if (i > 0) yield return new WaitForSeconds(m_delaySpawnTime);
            Appear(m_objects[i]);
        }
    }

    private void Appear(GameObject? o)
    {
        if (o is not { } go || !go) return;
        go.SetActive(true);
        var t = go.transform;
        if (m_childAppearance == ChildAppearance.ScaleUp)
        {
            // The scale must be read before it is zeroed, because it is the tween's target.
            var scale = t.localScale;
            t.localScale = Vector3.Zero;
            _tweens.Add(t.DOScale(new Vector3(scale.X, scale.Y, 0f), m_childAppearanceTime).SetEase(m_ease));
        }
        else _tweens.Add(t.DOJump(t.position, m_childJumpHeight, 1, m_childAppearanceTime).SetEase(m_ease));
    }

    public void CheckFields(FieldReport report)
    {
        for (int i = 0; i < m_objects.Count; i++)
            if (m_objects[i] is null) report.Error($"{nameof(m_objects)}[{i}]", "is not set; that object would never come in");
        if (m_objects.Count > 0 && m_key.Length == 0) report.Error(nameof(m_key), "is empty; nothing would ever bring the objects in");
        // Written as a negated comparison so that NaN is reported too.
        if (!(m_delaySpawnTime >= 0f)) report.Error(nameof(m_delaySpawnTime), $"is {m_delaySpawnTime}; a delay cannot be negative");
        if (!(m_childAppearanceTime >= 0f)) report.Error(nameof(m_childAppearanceTime), $"is {m_childAppearanceTime}; an appearance cannot take negative time");
    }
}
