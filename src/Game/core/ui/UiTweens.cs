/*
 * Extends rects, images and graphics with tweens that read the current value through a getter and
 * write each step back through a setter. A write rebuilds the value around whatever the other
 * parts hold at that moment, so a width, x or colour changed meanwhile is kept. Each tween carries
 * its component as target.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Tweens on user-interface values the tween library has no shortcut for.</summary>
public static class UiTweens
{
    /// <summary>The rect's height (its size along y), keeping its width.</summary>
    public static Tweener DOHeight(this RectTransform rect, float height, float duration)
        => Tween.To(() => rect.sizeDelta.Y, h => rect.sizeDelta = new Vector2(rect.sizeDelta.X, h), height, duration).SetTarget(rect);

    public static Tweener DOAnchorPosY(this RectTransform rect, float y, float duration)
        => Tween.To(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), y, duration).SetTarget(rect);

    public static Tweener DOFill(this Image image, float fill, float duration)
        => Tween.To(() => image.fillAmount, v => image.fillAmount = v, fill, duration).SetTarget(image);

    public static Tweener DOAlpha(this Graphic graphic, float alpha, float duration)
        => Tween.To(() => graphic.color.a, a => { var c = graphic.color; graphic.color = new Color(c.r, c.g, c.b, a); }, alpha, duration).SetTarget(graphic);

    /// <summary>
    /// Applies at once and stops no tween: a running DOAlpha overwrites it at its next step.
    /// </summary>
    public static void SetAlpha(this Graphic graphic, float alpha)
    {
        var c = graphic.color;
        graphic.color = new Color(c.r, c.g, c.b, alpha);
    }
}
