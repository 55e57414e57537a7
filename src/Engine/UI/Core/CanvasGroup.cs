namespace Bladebound.Engine;

/// <summary>
/// Fades and gates a whole subtree: alphas of nested groups multiply, and interactable / blocksRaycasts are
/// off when any group on the way up has them off, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float m_Alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha { get => m_Alpha; set => m_Alpha = Mathf.Clamp01(float.IsFinite(value) ? value : 1f); }

    /// <summary>The product of the alphas of the enabled groups above and on <paramref name="t"/>.</summary>
    public static float EffectiveAlpha(Transform t) => Walk(t, Ask.Alpha);

    public static bool IsInteractable(Transform t) => Walk(t, Ask.Interactable) > 0;

    public static bool BlocksRaycasts(Transform t) => Walk(t, Ask.BlocksRaycasts) > 0;

    private enum Ask { Alpha, Interactable, BlocksRaycasts }

    // Visits enabled groups from t upwards, up to a group that ignores its parents: the alphas multiplied, or
    // 1 / 0 for whether every group allows it. Asked by every control every frame, so no delegate is made.
    private static float Walk(Transform t, Ask ask)
    {
        float alpha = 1f;
        for (Transform? x = t; x is not null; x = x.RawParent)
        {
            var go = x.gameObject;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsAlive || !g.enabled || g.PendingRemoval) continue;
                switch (ask)
                {
                    case Ask.Alpha: alpha *= g.m_Alpha; break;
                    case Ask.Interactable when !g.interactable: return 0f;
                    case Ask.BlocksRaycasts when !g.blocksRaycasts: return 0f;
                }
                if (g.ignoreParentGroups) return alpha;
            }
            if (x.RawGameObject?.GetComponent<Canvas>() is { } cv && cv.isRootCanvas) return alpha;
        }
        return alpha;
    }
}
