namespace Bladebound.Engine;

/// <summary>
/// Draws a canvas tree in hierarchy order (later siblings on top): canvas groups fade their subtree,
/// masks clip it, and each object's graphics draw before its children.
/// </summary>
internal static class CanvasDrawer
{
    public static void Draw(Canvas canvas, IRenderContext context)
    {
        var dc = canvas.DrawContextFor(context);
        Visit(canvas.rectTransform, dc, 1f);
    }

    private static void Visit(Transform t, UIDrawContext dc, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { enabled: true } g && g.IsAlive)
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        if (alpha <= 0f) return;

        dc.Alpha = alpha;
        int clips = 0;
        // Walked by index over the count at the start: a graphic that adds a component while drawing
        // (nothing should) cannot upset the walk, and drawing allocates nothing.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.PendingRemoval || !c.IsAlive) continue;
            if (c is Graphic gr && gr.enabled)
            {
                try { gr.Draw(dc); }
                catch (Exception e) { Log.Exception(e, $"Drawing {gr.GetType().Name} on '{go.name}'"); }
            }
        }
        for (int i = 0; i < count && i < comps.Count; i++)
            if (comps[i] is IUIDrawOverlay o && comps[i] is Behaviour { enabled: true } && comps[i].IsAlive)
            {
                try { o.DrawOver(dc); }
                catch (Exception e) { Log.Exception(e, $"Drawing over '{go.name}'"); }
            }
        for (int i = 0; i < count && i < comps.Count; i++)
            if (comps[i] is IClipper clip && comps[i] is Behaviour { enabled: true } && comps[i].IsAlive && clip.ClipsChildren)
            {
                var rt = clip.ClipRect;
                dc.Context.PushClip(rt.rect, rt.localToWorldMatrix);
                clips++;
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].IsAlive) continue;
            Visit(children[i], dc, alpha);
            dc.Alpha = alpha;
        }
        for (int i = 0; i < clips; i++) dc.Context.PopClip();
    }
}
