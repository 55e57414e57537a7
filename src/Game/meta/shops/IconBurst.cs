using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The claim's burst shared by the stores' packs and the skill offer: one copy of the icon per unit thrown to
/// a random point around its owner, then flown under the popup to the popup's destination, swollen and
/// faded there, and removed.
/// </summary>
public static class IconBurst
{
    public const int Range = 200;

    /// <summary>Starts the burst; <paramref name="landed"/> runs as each copy is removed.</summary>
    public static void Fly(Transform owner, Image? icon, int count, Transform? flightParent, Func<Vector3> destination, Action? started = null, Action? landed = null)
    {
        if (count <= 0 || icon is null || !icon) return;
        var random = EngineContext.Current.Random;
        for (int i = 0; i < count; i++)
        {
            int x = random.Range(-Range, Range), y = random.Range(-Range, Range);
            float d = random.Range(0.5f, 1.5f);
            var clone = EngineObject.Instantiate(icon.gameObject, owner, false);
            clone.name = icon.gameObject.name + "-fly";
            clone.SetActive(true);
            var rect = (RectTransform)clone.transform;
            rect.localScale = Vector3.One;
            rect.anchoredPosition = Vector2.Zero;
            var image = clone.GetComponent<Image>()!;
            image.color = Color.white;
            started?.Invoke();
            Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, new Vector2(x, y), d).SetTarget(rect).OnComplete(() =>
            {
                if (!clone) return;
                if (flightParent is { } parent && parent) rect.SetParent(parent, true);
                rect.DOMove(destination(), 1f).SetTarget(rect).OnComplete(() =>
                {
                    if (!clone) return;
                    rect.DOScale(new Vector3(1.5f, 1.5f, 1f), 0.5f).SetTarget(rect);
                    image.DOAlpha(0f, 0.5f).OnComplete(() =>
                    {
                        landed?.Invoke();
                        if (clone) EngineObject.Destroy(clone);
                    });
                });
            });
        }
    }
}
