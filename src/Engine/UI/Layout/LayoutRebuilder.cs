namespace Bladebound.Engine;

/// <summary>
/// Rebuilds layout in the order that lets wrapped text know its width: for the horizontal axis and then the
/// vertical one, sizes are gathered bottom-up and then set top-down (self-fitting rects before groups).
/// Each frame only the subtrees that hold layout controllers are looked at, each from its layout root (the
/// rect of a chain of groups below its canvas), and a root is rebuilt only when its
/// <see cref="LayoutSignature"/> shows something it reads has changed since its last rebuild: a still
/// screen costs a walk that reads values, not a layout. Nothing here allocates in a still frame.
/// </summary>
public static class LayoutRebuilder
{
    private static int _stamp;

    /// <summary>Layout roots rebuilt since start-up (a cost check for tests).</summary>
    internal static int Rebuilds { get; private set; }

    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        root.SyncTree();
        Rebuild(root);
    }

    /// <summary>Rebuilds the layout roots, under the root canvas <paramref name="canvas"/>, whose signature changed.</summary>
    internal static void RebuildRoots(IReadOnlyList<Component> controllers, Canvas canvas)
    {
        int stamp = ++_stamp;
        var canvasRect = canvas.rectTransform;
        var roots = _roots;
        roots.Clear();
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (!Usable(c) || c.RawGameObject is not { ActiveInHierarchyCached: true } go || go.RawTransform is not RectTransform rt) continue;
            var root = LayoutRoot(rt, canvasRect, out int depth);
            if (root is null || root.LayoutStamp == stamp) continue;
            root.LayoutStamp = stamp;
            // Outer roots first: one rebuilt lays out the roots inside it too, which then find nothing to do.
            int at = roots.Count;
            roots.Add((root, depth));
            while (at > 0 && roots[at - 1].Depth > depth) { roots[at] = roots[at - 1]; at--; }
            roots[at] = (root, depth);
        }
        foreach (var (root, _) in roots)
        {
            var signature = root.LayoutInputs ??= new LayoutSignature();
            signature.BeginCompare();
            Sign(root, signature, canvas);
            if (signature.MatchesKept()) continue;
            Rebuild(root);
            signature.BeginRecord();
            Sign(root, signature, canvas);
            signature.Keep();
        }
        roots.Clear(); // drop the references
    }

    private static readonly List<(RectTransform Root, int Depth)> _roots = new();

    private static void Sign(RectTransform root, LayoutSignature s, Canvas canvas)
    {
        // The root's own place is not the layout's business; its size and its parent's size (fitters read it) are.
        s.Add(root.rect.size);
        s.Add(root.parentRect?.rect.size ?? Vector2.Zero);
        s.Add(canvas.referencePixelsPerUnit);
        // The root's scale on the screen: with the scales inside the subtree it makes every text's pixel size.
        var m = root.localToWorldMatrix;
        s.Add(new Vector2(m.M21, m.M22));
        s.Add(canvas.PixelsPerWorldUnit);
        SignNode(root, s, isRoot: true);
    }

    private static void SignNode(Transform t, LayoutSignature s, bool isRoot)
    {
        var go = t.RawGameObject!;
        s.Add(t.InstanceId);
        bool active = go.ActiveInHierarchyCached;
        s.Add(active);
        if (!active) return;
        s.Add(go.ComponentsVersion);
        if (!isRoot && t is RectTransform rt) rt.AddLayoutState(s);
        var comps = go.Components;
        bool group = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not (ILayoutElement or ILayoutController or ILayoutIgnorer)) continue;
            bool usable = Usable(c);
            s.Add(usable);
            if (usable && c is ILayoutController and not ILayoutSelfController) group = true;
            if (c is ILayoutInputs inputs) inputs.AddLayoutInputs(s);
            else s.Unknown();
        }
        // Only a group reads its children; below anything else a controller is a layout root of its own.
        if (!group) return;
        var children = t.Children;
        s.Add(children.Count);
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsAlive) SignNode(children[i], s, isRoot: false);
    }

    /// <summary>
    /// The layout root of a controller's rect: up from it while the parent holds a group (a group lays out its
    /// children, so they are laid out with it), below <paramref name="canvas"/>. Null when the rect is not
    /// under that canvas. <paramref name="depth"/> is how far below the canvas the root is.
    /// </summary>
    private static RectTransform? LayoutRoot(RectTransform rt, RectTransform canvas, out int depth)
    {
        var root = rt;
        bool chained = true;
        depth = 0;
        for (Transform? t = rt.RawParent; t is not null; t = t.RawParent)
        {
            if (ReferenceEquals(t, canvas)) return root;
            if (chained)
            {
                if (t is RectTransform r && t.RawGameObject is { } go && HasGroup(go)) root = r;
                else chained = false;
            }
            if (!chained) depth++;
        }
        return ReferenceEquals(rt, canvas) ? rt : null;
    }

    /// <summary>A controller of its children (a group), not only of its own rect (a fitter).</summary>
    private static bool HasGroup(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController and not ILayoutSelfController && Usable(comps[i])) return true;
        return false;
    }

    private static void Rebuild(RectTransform root)
    {
        Rebuilds++;
        for (int axis = 0; axis < 2; axis++)
        {
            Gather(root, axis);
            Apply(root, axis);
        }
    }

    private static void Gather(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsAlive) Gather(children[i], axis);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || !Usable(c)) continue;
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Exception(ex, $"Layout of {c.GetType().Name} on '{go.name}'"); }
        }
    }

    private static void Apply(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        // Controllers of their own rect first, then groups placing their children.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not ILayoutController l || (c is ILayoutSelfController) != (pass == 0) || !Usable(c)) continue;
                try
                {
                    if (axis == 0) l.SetLayoutHorizontal(); else l.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex, $"Layout of {c.GetType().Name} on '{go.name}'"); }
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsAlive) Apply(children[i], axis);
    }

    private static bool Usable(Component c) => c.IsAlive && !c.PendingRemoval && c is not Behaviour { enabled: false };
}
