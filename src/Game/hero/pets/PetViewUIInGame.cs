using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The pet panels' animator: flies pet icons from a pickup into a panel and slides panels in and out.</summary>
public class PetViewUIInGame : Behaviour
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
    public float m_slideOffset = -500f;
    public float m_slideTime = 0.35f;
    public Ease m_slideInType = Ease.OutQuart;
    public Ease m_slideOutType = Ease.InQuart;

    /// <summary>A sequence moving the panel's anchored x to <paramref name="slideOffset"/>.</summary>
    public virtual Sequence SlidingInAnimation(float slideOffset, Ease slideType, RectTransform targetUI)
    {
        var seq = Tween.Sequence().SetTarget(targetUI);
        seq.Append(Tween.To(() => targetUI.anchoredPosition.X, x => targetUI.anchoredPosition = new Vector2(x, targetUI.anchoredPosition.Y), slideOffset, m_slideTime).SetEase(slideType));
        return seq;
    }

    public void PlayCollectIconAnimation(int quantity, Vector3 startPos, Image targetIcon, Action? action)
    {
        float shortest = m_iconRandomMoveTime.Y;
        var target = ((RectTransform)targetIcon.transform).anchoredPosition;
        for (int i = 0; i < Math.Min(quantity, m_maxIconShow); i++)
        {
            var copy = Instantiate(targetIcon.gameObject, targetIcon.transform.parent, false);
            copy.transform.position = startPos;
            var image = copy.GetComponent<Image>()!;
            image.color = new Color(1f, 1f, 1f, 1f);
            if (PetModel.config?.mainPetIcon is { Length: > 0 } main)
            {
                if (GameSprites.Find(main) is { } sprite) image.sprite = sprite;
                else Log.Error($"{PetConfigObject.FileName}: PetConfigObject: mainPetIcon: no sprite has the address \"{main}\".");
            }
            image.material = null;
            ModuleUtils.SetAlphaColor(image, m_iconStartAlpha);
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
            shortest = Math.Min(shortest, d);
        }
        DelayCallUpdateQuantity(shortest + m_iconFirstRelaxTime + m_iconMovingTime, action);
    }

    public void DelayCallUpdateQuantity(float timeDelay, Action? action) => StartCoroutine(IDelay(timeDelay, action));

    private static IEnumerator IDelay(float timeDelay, Action? action)
    {
        yield return new WaitForSeconds(timeDelay);
        action?.Invoke();
    }
}
