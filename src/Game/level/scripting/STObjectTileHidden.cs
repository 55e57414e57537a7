using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A secret passage: while the hero is inside, the tiles drawn over it fade out, and they fade back when it
/// leaves, each way over a second from wherever the last fade left them.
/// </summary>
public sealed class STObjectTileHidden : Behaviour
{
    public const float FadeSeconds = 1f;

    public Tilemap? m_tile;
    [NonSerialized] public Tweener? m_tweener;

    protected override void Start()
    {
        // The layer is a link into the level, so a lone template has none: it is asked for once placed.
        if (m_tile is null || !m_tile)
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STObjectTileHidden.m_tile: is not set; the passage is never uncovered.");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsHero(other)) Fade(0f);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsHero(other)) Fade(1f);
    }

    protected override void OnDestroy() => m_tweener?.Kill();

    private static bool IsHero(Collider2D other) => LevelObjects.IsPlayer(other) && other.gameObject.GetComponent<STPlayerController>() is not null;

    private void Fade(float alpha)
    {
        m_tweener?.Kill();
        m_tweener = null;
        if (m_tile is not { } tile || !tile) return;
        m_tweener = Tween.To(() => tile.color.a, a => tile.color = new Color(1f, 1f, 1f, a), alpha, FadeSeconds)
            .SetEase(Ease.Linear).SetTarget(this);
    }
}
