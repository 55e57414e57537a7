namespace Bladebound.Engine;

/// <summary>
/// Rebuilds layout in the order that lets wrapped text know its width: for the horizontal axis and then the
/// vertical one, sizes are gathered bottom-up and then set top-down (self-fitting rects before groups).
/// Each frame only the subtrees that hold layout controllers are looked at, each from its layout root (the
/// topmost rect holding a controller below its canvas), and a root is rebuilt only when its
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

    /// <summary>Rebuilds every layout root of the enabled controllers under <paramref name="canvasRoot"/> (all when null).</summary>
    internal static void RebuildRoots(IReadOnlyList<Component> controllers, RectTransform? canvasRoot)
    {
        int stamp = ++_stamp;
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (!Usable(c) || c.RawGameObject is not { ActiveInHierarchyCached: true } go || go.RawTransform is not RectTransform rt) continue;
            var root = LayoutRoot(rt, out var canvas);
            if (canvas is null || canvasRoot is not null && !ReferenceEquals(canvas, canvasRoot)) continue;
            if (root.LayoutStamp == stamp) continue;
            root.LayoutStamp = stamp;
            var signature = root.LayoutInputs ??= new LayoutSignature();
            Sign(root, signature, canvas);
            if (signature.MatchesKept()) continue;
            Rebuild(root);
            Sign(root, signature, canvas);
            signature.Keep();
        }
    }

    private static void Sign(RectTransform root, LayoutSignature s, RectTransform canvas)
    {
        s.Begin();
        // The root's own place is not the layout's business; its size and its parent's size (fitters read it) are.
        s.Add(root.rect.size);
        s.Add(root.parentRect?.rect.size ?? Vector2.Zero);
        s.Add(canvas.RawGameObject!.GetComponent<Canvas>()!.referencePixelsPerUnit);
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
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not (ILayoutElement or ILayoutController or ILayoutIgnorer)) continue;
            s.Add(Usable(c));
            if (c is ILayoutInputs inputs) inputs.AddLayoutInputs(s);
            else s.Unknown();
        }
        var children = t.Children;
        s.Add(children.Count);
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsAlive) SignNode(children[i], s, isRoot: false);
    }

    /// <summary>
    /// The topmost rect above (or at) <paramref name="rt"/> that holds a layout controller, below its root
    /// canvas; the canvas's rect comes back too (null when the rect is on no active canvas).
    /// </summary>
    private static RectTransform LayoutRoot(RectTransform rt, out RectTransform? canvas)
    {
        var root = rt;
        canvas = null;
        for (Transform? t = rt; t is not null; t = t.RawParent)
        {
            var go = t.RawGameObject;
            if (go is null) break;
            if (t is RectTransform r && HasController(go)) root = r;
            if (go.GetComponent<Canvas>() is { } cv && cv.isActiveAndEnabled && cv.isRootCanvas) { canvas = (RectTransform)t; break; }
        }
        return root;
    }

    private static bool HasController(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && Usable(comps[i])) return true;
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
