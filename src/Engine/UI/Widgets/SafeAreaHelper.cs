namespace Bladebound.Engine;

/// <summary>
/// Keeps a stretched panel clear of the screen's left inset, once, on its first frame: the anchored x
/// becomes half the inset and the size-delta x minus the inset, so the left edge moves right by the inset
/// and the right edge stays. The inset is used in screen pixels as it comes; later changes are not followed.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class SafeAreaHelper : Behaviour
{
    protected internal override void Start()
    {
        var rt = (RectTransform)transform;
        float inset = UISystem.Current.SafeArea().x;
        rt.anchoredPosition = new Vector2(inset * 0.5f, rt.anchoredPosition.Y);
        rt.sizeDelta = new Vector2(-inset, rt.sizeDelta.Y);
    }
}
