using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The home view's one pointing hand and the upgrade introduction: after the daily reward closes, while no
/// upgrade was ever bought, a dark mask with an opening and the hand sit on the stat-upgrade button until it
/// is pressed; the upgrade screen borrows the hand for its first row; the bus can point it at the boss list.
/// </summary>
public sealed partial class MainScene
{
    public const string HandAnimation = "click1";
    public static readonly Vector2 MaskPosition = new(1780f, -1240f);
    public const float MaskCircleSeconds = 2f;

    /// <summary>Anchored position, rotation and scale of each place the hand points from.</summary>
    public static readonly (Vector2 Position, float Rotation, float Scale) HandOnUpgradeButton = (new Vector2(0f, -100f), 45f, 70f);
    public static readonly (Vector2 Position, float Rotation, float Scale) HandOnStatRow = (new Vector2(874f, -20f), 45f, 40f);
    public const float HandOnBossButtonScale = 80f;

    [NonSerialized] private Coroutine? _maskCircle;

    private void OnHandActivate(PopupType target, bool show)
    {
        if (m_hand is not { } hand) return;
        if (!show)
        {
            Wiring.SetActive(hand, false);
            return;
        }
        Wiring.SetActive(hand, true);
        hand.AnimationState?.SetAnimation(0, HandAnimation, true);
        if (target == PopupType.ModeSelection && m_buttonModeSelection is { } boss)
        {
            hand.transform.SetParent(boss.transform, true);
            var spine = boss.transform.Find("spine") as RectTransform;
            Place(hand, spine?.anchoredPosition ?? Vector2.Zero, 45f, HandOnBossButtonScale);
        }
        else Wiring.SetActive(hand, false);
    }

    private void IntroduceUpgradeStats(bool show)
    {
        if (!show)
        {
            Wiring.SetActive(m_hand, false);
            Wiring.SetActive(m_maskIntroduceUpgrade, false);
            return;
        }
        if (m_hand is not { } hand || m_buttonUpgradeStats is not { } button || m_maskIntroduceUpgrade is not { } mask) return;
        hand.transform.SetParent(button.transform, true);
        Wiring.SetActive(hand, true);
        Wiring.SetActive(mask, true);
        if (mask.transform is RectTransform maskRect) maskRect.anchoredPosition = MaskPosition;
        // In front of everything under its parent: out to the button and straight back makes it the last child.
        var parent = mask.transform.parent;
        mask.transform.SetParent(button.transform, true);
        mask.transform.SetParent(parent, true);
        if (_maskCircle is not null) StopCoroutine(_maskCircle);
        _maskCircle = StartCoroutine(ScaleMaskCircle());
        Place(hand, HandOnUpgradeButton.Position, HandOnUpgradeButton.Rotation, HandOnUpgradeButton.Scale);
    }

    /// <summary>The opening closes in toward scale 1 over two seconds, each frame a fraction of the way left.</summary>
    private IEnumerator ScaleMaskCircle()
    {
        if (m_maskCircle is not { } circle) yield break;
        float elapsed = 0f;
        while (elapsed < MaskCircleSeconds)
        {
            float f = Math.Clamp(elapsed / MaskCircleSeconds, 0f, 1f);
            var s = circle.localScale;
            circle.localScale = new Vector3(s.X + (1 - s.X) * f, s.Y + (1 - s.Y) * f, s.Z + (1 - s.Z) * f);
            yield return null;
            elapsed += Time.deltaTime;
        }
        circle.localScale = Vector3.One;
        _maskCircle = null;
    }

    private void OnGuideSelectUpgrade(bool show, Transform? parent)
    {
        if (m_hand is not { } hand) return;
        if (!show || parent is null)
        {
            PutHandAway();
            return;
        }
        Wiring.SetActive(hand, true);
        hand.transform.SetParent(parent, true);
        Place(hand, HandOnStatRow.Position, HandOnStatRow.Rotation, HandOnStatRow.Scale);
    }

    private void PutHandAway()
    {
        if (m_hand is not { } hand) return;
        hand.transform.SetParent(transform, true);
        Wiring.SetActive(hand, false);
    }

    private static void Place(SkeletonGraphic hand, Vector2 anchored, float rotation, float scale)
    {
        hand.rectTransform.anchoredPosition = anchored;
        hand.transform.localRotation = rotation;
        hand.transform.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Where the hand is now, for tests and the scripted run.</summary>
    public SkeletonGraphic? Hand => m_hand;
}
