using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The copies of one bullet template a thrower keeps for its throws: a bullet that bursts, times out or
/// falls off the screen comes back here hidden instead of being destroyed, and the next volley takes it
/// again, so a thrower that fires for a whole level copies its template only as often as it ever has
/// bullets in the air at once. Once the thrower is gone the reserve is closed: its spare copies are
/// destroyed and a bullet still in flight is destroyed when it ends, as an unkept one is.
/// </summary>
public sealed class BulletReserve
{
    private readonly List<STEnemyBullet> _spare = new();

    public bool Closed { get; private set; }

    /// <summary>Hidden copies waiting for the next volley.</summary>
    public int SpareCount => _spare.Count;

    /// <summary>
    /// A copy of <paramref name="template"/> at <paramref name="at"/> under <paramref name="parent"/>, active,
    /// at rest and kept by this reserve: a spare one when there is one, else a new copy.
    /// </summary>
    public GameObject Take(GameObject template, Vector3 at, Transform parent)
    {
        while (_spare.Count > 0)
        {
            var bullet = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            if (!bullet) continue;
            bullet.Rearm(at, parent);
            return bullet.gameObject;
        }
        var copy = EngineObject.Instantiate(template, at, 0f, parent);
        copy.SetActive(true);
        if (copy.GetComponent<STEnemyBullet>() is { } kept) kept.m_reserve = this;
        return copy;
    }

    /// <summary>Takes back a spent, already hidden bullet; a closed reserve destroys it instead.</summary>
    public void Return(STEnemyBullet bullet)
    {
        if (Closed) { EngineObject.Destroy(bullet.gameObject); return; }
        _spare.Add(bullet);
    }

    public void Close()
    {
        Closed = true;
        foreach (var b in _spare) if (b) EngineObject.Destroy(b.gameObject);
        _spare.Clear();
    }
}
