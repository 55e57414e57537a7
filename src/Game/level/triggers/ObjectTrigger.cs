using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A one-shot zone: the hero's first touch raises its key with its value (no source); then the zone is
/// destroyed, or, when persistent, switched off and made ready to fire again if it is switched on again.
/// </summary>
public sealed class ObjectTrigger : Behaviour
{
    public string m_key = "";
    public bool m_value = true;
    public bool m_persistent;
    [NonSerialized] public bool m_stop;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_stop || !LevelObjects.IsPlayer(other)) return;
        m_stop = true;
        GameController.DoTrigger(m_key, m_value, null);
        if (m_persistent)
        {
            gameObject.SetActive(false);
            m_stop = false;
        }
        else Destroy(gameObject);
    }
}

/// <summary>
/// Raises its key (true, no source) once every object it watches has been reported destroyed through the
/// bus; an object destroyed without that report is never struck off. An empty key raises nothing.
/// </summary>
public sealed class ObjectTriggerByChild : Behaviour, IFieldCheck
{
    public string m_key = "";
    public List<GameObject?> m_childs = new();

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        GameController.objectDestroyedEvent += OnObjectDestroyed;
    }

    protected override void OnDestroy() => GameController.objectDestroyedEvent -= OnObjectDestroyed;

    private void OnObjectDestroyed(GameObject obj)
    {
        if (!m_childs.Remove(obj)) return;
        if (m_childs.Count == 0 && m_key.Length > 0) GameController.DoTrigger(m_key, true, null);
    }

    public void CheckFields(FieldReport report)
    {
        for (int i = 0; i < m_childs.Count; i++)
            if (m_childs[i] is null) report.Error($"{nameof(m_childs)}[{i}]", "is not set; the watcher would wait for it for ever");
    }
}
