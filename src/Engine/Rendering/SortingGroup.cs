namespace Bladebound.Engine;

/// <summary>
/// Makes every renderer below this object sort as one unit at the group's layer and order (a background
/// layer or a character made of several pictures); inside the group they sort by their own values.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    [SerializeField] private string m_sortingLayerName = "Default";
    [SerializeField] private int m_sortingOrder;

    public string sortingLayerName { get => m_sortingLayerName; set { m_sortingLayerName = value ?? "Default"; SortingChanges.Bump(); } }
    public int sortingLayerID => SortingLayers.IndexOf(m_sortingLayerName);
    public int sortingOrder { get => m_sortingOrder; set { m_sortingOrder = value; SortingChanges.Bump(); } }

    // Renderers keep their sort keys until something they depend on changes; a group coming or going is such a change.
    protected internal override void OnEnable() => SortingChanges.Bump();
    protected internal override void OnDisable() => SortingChanges.Bump();

    /// <summary>The nearest enabled group on the renderer's object or above it, or null.</summary>
    public static SortingGroup? Of(Component c)
    {
        for (var t = c.transform; t is not null; t = t.RawParent)
        {
            var g = t.gameObject.GetComponent<SortingGroup>();
            if (g is not null && g.isActiveAndEnabled) return g;
        }
        return null;
    }
}
