using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// How a boss brings a monster in: the monster is made inactive and paused, a portal opens over it in a
/// second, then the monster shows, grows from nothing to its own size in a second and starts. Summons and
/// portals live in lists the bosses never empty, so removing them skips the ones already gone.
/// </summary>
public static class BossSummons
{
    public const float PortalSeconds = 1f, GrowSeconds = 1f, PortalLifetime = 2.2f;

    /// <summary>
    /// Makes one summon of <paramref name="template"/> at <paramref name="at"/> under the boss's parent, with its
    /// portal at <paramref name="portalAt"/> (none without a portal template: the monster then never shows).
    /// The tweens are added to <paramref name="tweens"/> so that the boss's death can stop them.
    /// </summary>
    public static (GameObject Monster, GameObject? Portal) Summon(STObjectBoss boss, GameObject template, Vector2 at,
        GameObject? portalTemplate, Vector2 portalAt, List<Tween> tweens)
    {
        var parent = boss.transform.parent;
        var monster = EngineObject.Instantiate(template, parent, false);
        monster.transform.position = new Vector3(at, 0f);
        monster.transform.rotation = 0f;
        monster.SetActive(false);
        monster.GetComponent<STObjectMonster>()?.PauseBehaviour();
        if (portalTemplate is not { } pt || !pt) return (monster, null);
        var portal = EngineObject.Instantiate(pt, parent, false);
        portal.transform.position = new Vector3(portalAt, 0f);
        portal.transform.rotation = 0f;
        portal.SetActive(true);
        portal.transform.localScale = Vector3.Zero;
        tweens.Add(portal.transform.DOScale(Vector3.One, PortalSeconds).SetTarget(portal).OnComplete(() =>
        {
            if (!monster || !boss || boss.isDead) return;
            monster.SetActive(true);
            var own = monster.transform.localScale;
            monster.transform.localScale = Vector3.Zero;
            tweens.Add(monster.transform.DOScale(own, GrowSeconds).SetTarget(monster).OnComplete(() =>
            {
                if (monster && monster.GetComponent<STObjectMonster>() is { } m) m.StartBehaviour();
            }));
        }));
        return (monster, portal);
    }

    /// <summary>Destroys what is left of a list (entries destroyed earlier are skipped: destroying them again throws).</summary>
    public static void DestroyAll(IEnumerable<GameObject?> objects)
    {
        foreach (var o in objects)
            if (o is { } alive && alive) EngineObject.Destroy(alive);
    }

    public static void KillAll(List<Tween> tweens)
    {
        foreach (var t in tweens) t.Kill();
        tweens.Clear();
    }
}
