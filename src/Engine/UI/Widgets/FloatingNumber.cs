using System.Globalization;

namespace Bladebound.Engine;

/// <summary>
/// A number that rises and fades where something was hit. It is built from two texts, reachable as the
/// children "prefix" (for example "-" or "+") and "number", under a holder that moves and fades as one.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class FloatingNumber : Behaviour
{
    public float riseDistance = 120f;
    public float lifetime = 1f;
    /// <summary>Fraction of the lifetime before the fade starts.</summary>
    public float fadeStart = 0.5f;
    public bool useRealTime;

    private float _age;
    private Vector2 _start;
    private CanvasGroup? _group;

    public Text? prefix;
    public Text? number;

    protected internal override void Start()
    {
        _start = ((RectTransform)transform).anchoredPosition;
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
        _group.interactable = false;
    }

    protected internal override void Update()
    {
        _age += useRealTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = lifetime > 0 ? Mathf.Clamp01(_age / lifetime) : 1f;
        // Fast at first, easing out as it nears the top.
        float eased = 1 - (1 - t) * (1 - t);
        ((RectTransform)transform).anchoredPosition = _start + new Vector2(0, riseDistance * eased);
        if (_group is not null)
            _group.alpha = t <= fadeStart ? 1f : 1f - Mathf.InverseLerp(fadeStart, 1f, t);
        if (t >= 1f) Destroy(gameObject);
    }

    /// <summary>
    /// Spawns a number over a world point seen by <paramref name="worldCamera"/> (null: the point is already
    /// in the canvas's world) under <paramref name="parent"/>, a rect on a canvas.
    /// </summary>
    public static FloatingNumber Spawn(RectTransform parent, Vector3 worldPosition, Camera? worldCamera, int value,
        string prefixText = "", Color? color = null, int fontSize = 48)
    {
        var canvas = parent.gameObject.GetComponentInParent<Canvas>();
        var local = RectTransformUtility.WorldToLocalPointInRectangle(parent, worldPosition, worldCamera, canvas?.eventCamera);

        var go = new GameObject("floating-number");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(400, fontSize * 1.5f);
        var number = go.AddComponent<FloatingNumber>();
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = false;

        number.prefix = MakeText(rt, "prefix", prefixText, color ?? Color.white, fontSize);
        number.number = MakeText(rt, "number", value.ToString(CultureInfo.InvariantCulture), color ?? Color.white, fontSize);
        rt.anchorMin = rt.anchorMax = parent.pivot;
        rt.anchoredPosition = local;
        return number;
    }

    private static Text MakeText(RectTransform parent, string name, string text, Color color, int size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.color = color;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }
}
