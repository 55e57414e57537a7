using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The flight of collected icons the skill counter and the pet panels share: copies of the panel's icon,
/// shown with the module's configured picture, start where the pickup lay, scatter, rest, fly to the icon,
/// grow and fade, then go.
/// </summary>
public abstract class CollectIconAnimator : Behaviour
{
    public float m_iconStartAlpha = 0.8f;
    public int m_maxIconShow = 7;
    public Vector2 m_iconRandomPosX = new(-120f, 120f);
    public Vector2 m_iconRandomPosY = new(-120f, 120f);
    public Vector2 m_iconRandomMoveTime = new(0.3f, 0.5f);
    public float m_iconFirstRelaxTime = 0.25f;
    public float m_iconMovingTime = 0.5f;
    public float m_iconScaleRate = 1.75f;
    public float m_iconScalingTime = 0.5f;
    public float m_iconFadingTime = 0.5f;

    /// <summary>The module's configured icon: its sprite address, and where a wrong address is reported.</summary>
    protected abstract string? MainIconAddress { get; }
    protected abstract string MainIconSource { get; }

    /// <summary>
    /// Flies up to <see cref="m_maxIconShow"/> copies of <paramref name="targetIcon"/> from
    /// <paramref name="startPos"/> into it; returns the seconds until the first copy arrives.
    /// </summary>
    protected float FlyIcons(Image targetIcon, Vector3 startPos, int quantity)
    {
        float shortest = m_iconRandomMoveTime.Y;
        var target = ((RectTransform)targetIcon.transform).anchoredPosition;
        var sprite = MainIconSprite();
        for (int i = 0; i < Math.Min(quantity, m_maxIconShow); i++)
        {
            var copy = Instantiate(targetIcon.gameObject, targetIcon.transform.parent, false);
            copy.transform.position = startPos;
            var image = copy.GetComponent<Image>()!;
            image.color = new Color(1f, 1f, 1f, 1f);
            if (sprite is not null) image.sprite = sprite;
            image.material = null;
            ModuleUtils.SetAlphaColor(image, m_iconStartAlpha);
            shortest = Math.Min(shortest, FlyIcon(copy, image, target));
        }
        return shortest + m_iconFirstRelaxTime + m_iconMovingTime;
    }

    private Sprite? MainIconSprite()
    {
        if (MainIconAddress is not { Length: > 0 } main) return null;
        if (GameSprites.Find(main) is { } sprite) return sprite;
        Log.Error($"{MainIconSource}: no sprite has the address \"{main}\".");
        return null;
    }

    /// <summary>Scatter, rest, fly to the icon, grow and fade, then go; the scatter's length is returned.</summary>
    private float FlyIcon(GameObject copy, Image image, Vector2 target)
    {
        var rect = (RectTransform)copy.transform;
        var from = rect.anchoredPosition;
        var scatter = new Vector2(from.X + RandomValue.Range(m_iconRandomPosX.X, m_iconRandomPosX.Y), from.Y + RandomValue.Range(m_iconRandomPosY.X, m_iconRandomPosY.Y));
        float d = RandomValue.Range(m_iconRandomMoveTime.X, m_iconRandomMoveTime.Y);
        var scale = rect.localScale;
        var seq = Tween.Sequence().SetTarget(copy);
        seq.Append(Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, scatter, d).SetEase(Ease.Linear));
        seq.AppendInterval(m_iconFirstRelaxTime);
        seq.Append(Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, target, m_iconMovingTime).SetEase(Ease.Linear));
        seq.Append(rect.DOScale(new Vector3(scale.X * m_iconScaleRate, scale.Y * m_iconScaleRate, scale.Z), m_iconScalingTime).SetEase(Ease.Linear));
        seq.Join(image.DOFade(0f, m_iconFadingTime).SetEase(Ease.Linear));
        seq.AppendCallback(() => Destroy(copy));
        return d;
    }
}
