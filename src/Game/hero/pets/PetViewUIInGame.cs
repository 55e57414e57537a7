using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The pet panels' animator: flies pet icons from a pickup into a panel and slides panels in and out.</summary>
public class PetViewUIInGame : CollectIconAnimator
{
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

    protected override string? MainIconAddress => PetModel.config?.mainPetIcon;
    protected override string MainIconSource => $"{PetConfigObject.FileName}: PetConfigObject: mainPetIcon";

    public void PlayCollectIconAnimation(int quantity, Vector3 startPos, Image targetIcon, Action? action)
        => DelayCallUpdateQuantity(FlyIcons(targetIcon, startPos, quantity), action);

    public void DelayCallUpdateQuantity(float timeDelay, Action? action) => StartCoroutine(IDelay(timeDelay, action));

    private static IEnumerator IDelay(float timeDelay, Action? action)
    {
        yield return new WaitForSeconds(timeDelay);
        action?.Invoke();
    }
}
