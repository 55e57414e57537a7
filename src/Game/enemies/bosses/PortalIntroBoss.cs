using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A boss that comes in through a portal: hidden at its creation, its intro camera comes on, the portal opens,
/// the boss grows to its own size and idles once, the portal closes and the camera hands back, and two seconds
/// later the fight is ready. The tweens it starts are kept so that its removal can stop them.
/// </summary>
public abstract class PortalIntroBoss : STObjectBoss
{
    public const string ANIM_INTRO_IDLE = "idle";

    public GameObject? m_portal;
    public GameObject? m_virtualCamera;

    [NonSerialized] public Vector2 m_portalScale;
    [NonSerialized] protected readonly List<Tween> m_tweens = new();

    /// <summary>Keeps the portal's and the figure's own sizes, then hides both until the intro.</summary>
    protected void HideForIntro()
    {
        if (m_portal is { } portal && portal) m_portalScale = new Vector2(portal.transform.localScale.X, portal.transform.localScale.Y);
        KeepSkeletonScale();
        if (SkeletonObject is { } hidden) hidden.transform.localScale = Vector3.Zero;
        if (m_portal is { } p && p) p.transform.localScale = Vector3.Zero;
    }

    public override void OnAppear() => StartCoroutine(IVisible());

    private IEnumerator IVisible()
    {
        m_virtualCamera?.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (m_portal is { } portal && portal) m_tweens.Add(portal.transform.DOScale(new Vector3(m_portalScale, 0f), 0.5f).SetTarget(portal));
        yield return new WaitForSeconds(1f);
        yield return IDelayStart();
    }

    private IEnumerator IDelayStart()
    {
        if (SkeletonObject is { } skeleton) skeleton.transform.localScale = new Vector3(m_skeletonScale, 0f);
        var idle = Play(ANIM_INTRO_IDLE, false);
        yield return WaitLength(idle);
        if (m_portal is { } portal && portal)
            m_tweens.Add(portal.transform.DOScale(Vector3.Zero, 0.5f).SetTarget(portal).OnComplete(() => { if (portal) portal.SetActive(false); }));
        yield return HandOverToFight(m_virtualCamera, ANIM_INTRO_IDLE, 2f);
    }
}
