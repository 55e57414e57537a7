namespace Bladebound.Engine;

/// <summary>
/// Rebuilds layout in the order that lets wrapped text know its width: for the horizontal axis and then the
/// vertical one, sizes are gathered bottom-up and then set top-down (self-fitting rects before groups).
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root) => RebuildTree(root);

    internal static void RebuildTree(RectTransform root)
    {
        root.SyncTree();
        if (!HasLayout(root)) return;
        for (int axis = 0; axis < 2; axis++)
        {
            Gather(root, axis);
            Apply(root, axis);
        }
    }

    private static bool HasLayout(Transform t)
    {
        foreach (var c in t.gameObject.Components) if (c is ILayoutController) return true;
        foreach (var child in t.Children) if (child.IsAlive && HasLayout(child)) return true;
        return false;
    }

    private static void Gather(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var child in t.Children.ToArray()) if (child.IsAlive) Gather(child, axis);
        foreach (var c in t.gameObject.Components.ToArray())
        {
            if (c is not ILayoutElement e || !Usable(c)) continue;
            Run(() => { if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical(); }, c);
        }
    }

    private static void Apply(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.Components.ToArray();
        foreach (var c in comps)
            if (c is ILayoutSelfController s && Usable(c)) Run(() => Set(s, axis), c);
        foreach (var c in comps)
            if (c is ILayoutController l && c is not ILayoutSelfController && Usable(c)) Run(() => Set(l, axis), c);
        foreach (var child in t.Children.ToArray()) if (child.IsAlive) Apply(child, axis);
    }

    private static void Set(ILayoutController c, int axis)
    {
        if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
    }

    private static bool Usable(Component c) => c.IsAlive && !c.PendingRemoval && c is not Behaviour { enabled: false };

    private static void Run(Action a, Component c)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"Layout of {c.GetType().Name} on '{c.gameObject.name}'"); }
    }
}
