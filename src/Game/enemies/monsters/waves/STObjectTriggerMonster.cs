using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Holds a wave of monsters placed in the level, hidden until its key: then each comes in through a portal
/// at its middle (portal growing the first half of the appearance, the monster the second), starts, and
/// when the last of them has died the next-wave key is raised once, which can release the next wave or open
/// a door. The wave is hidden at creation, before any of its monsters has run a frame, whatever the order of
/// the objects in the level; a monster whose creation has not run yet is paused only once it has.
/// </summary>
public sealed class STObjectTriggerMonster : Behaviour, IFieldCheck
{
    public const float PortalLinger = 0.2f;
    public const float PortalSoundDistance = 15f;

    public string m_key = "";
    public string m_nextWaveKey = "";
    public float m_readySpawnTime = 2f;
    public List<GameObject?> m_monsters = new();
    public GameObject? m_portalPrefab;
    /// <summary>Played at each portal as it opens (the portal's picture is silent).</summary>
    public AudioClip? m_audioPortal;
    [NonSerialized] public bool m_actived;
    [NonSerialized] public List<GameObject> m_portals = new();
    [NonSerialized] public List<GameObject> m_realMonsters = new();
    [NonSerialized] private bool m_listening;

    protected override void Awake()
    {
        if (m_monsters.Count == 0) return;
        m_realMonsters.Clear();
        m_portals.Clear();
        foreach (var go in m_monsters)
        {
            if (go is null || !go) continue;
            go.SetActive(false);
            if (go.GetComponent<STObjectMonster>() is not null) m_realMonsters.Add(go);
        }
        GameController.triggerEvent += OnTrigger;
        GameController.monsterDeadEvent += OnMonsterDead;
        m_listening = true;
    }

    protected override void OnDestroy()
    {
        if (!m_listening) return;
        GameController.triggerEvent -= OnTrigger;
        GameController.monsterDeadEvent -= OnMonsterDead;
        m_listening = false;
    }

    private void OnTrigger(string key, bool state, GameObject? source)
    {
        if (!this || m_actived || !state || !string.Equals(key, m_key, StringComparison.Ordinal)) return;
        m_actived = true;
        float half = m_readySpawnTime / 2f;
        foreach (var go in m_monsters.ToList())
        {
            if (go is null || !go) continue;
            if (go.GetComponent<STObjectMonster>() is not { } monster)
            {
                go.SetActive(true);
                continue;
            }
            if (monster.IsCreated) monster.PauseBehaviour();
            var at = monster.center is { } c ? c.position : go.transform.position;
            if (m_portalPrefab is not { } template) { Log.Error($"{FieldChecks.PathOf(gameObject)}: STObjectTriggerMonster.m_portalPrefab is not set; the wave comes without portals."); }
            else
            {
                var portal = Instantiate(template, new Vector3(at.X, at.Y, 0f), 0f, transform.parent);
                portal.transform.localScale = Vector3.Zero;
                portal.SetActive(true);
                m_portals.Add(portal);
                if (m_audioPortal is not null) SoundManager.PlaySound3D(m_audioPortal, PortalSoundDistance, false, new Vector2(at.X, at.Y));
                portal.transform.DOScale(1f, half).SetTarget(this).OnComplete(() => GrowIn(monster, half));
                continue;
            }
            GrowIn(monster, half);
        }
        StartCoroutine(IDestroyPortals());
    }

    private void GrowIn(STObjectMonster monster, float seconds)
    {
        if (!this || !monster) return;
        var go = monster.gameObject;
        var scale = go.transform.localScale;
        go.transform.localScale = Vector3.Zero;
        go.SetActive(true);
        // Its creation may only just have run: paused now, before its first frame.
        monster.PauseBehaviour();
        go.transform.DOScale(scale, seconds).OnComplete(() =>
        {
            if (monster) monster.StartBehaviour();
        });
    }

    private IEnumerator IDestroyPortals()
    {
        yield return new WaitForSeconds(m_readySpawnTime + PortalLinger);
        foreach (var p in m_portals) if (p) Destroy(p);
        m_portals.Clear();
    }

    private void OnMonsterDead(GameObject monster)
    {
        if (!this || !m_realMonsters.Contains(monster)) return;
        m_monsters.Remove(monster);
        m_realMonsters.Remove(monster);
        if (m_realMonsters.Count == 0) GameController.DoTrigger(m_nextWaveKey, true, null);
    }

    public void CheckFields(FieldReport report)
    {
        if (m_monsters.Count == 0) return;
        if (m_key.Length == 0) report.Error(nameof(m_key), "is empty; no key would ever release the wave");
        report.Required(m_portalPrefab, nameof(m_portalPrefab), "each monster comes through a copy of it");
        for (int i = 0; i < m_monsters.Count; i++)
            if (m_monsters[i] is null) report.Error($"{nameof(m_monsters)}[{i}]", "is not set");
    }
}
