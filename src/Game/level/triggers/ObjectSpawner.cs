using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Keeps up to <see cref="m_maxAmount"/> copies of a template alive, making one at each period (no key) or
/// at each raise of its key with true. A timed spawner's clock restarts at every attempt, made or not, so a
/// freed place is refilled only at the next period. Copies leave the count when they die as monsters or
/// reach the spawner's destroyer; a copy destroyed any other way keeps its place.
/// </summary>
public sealed class ObjectSpawner : Behaviour, IFieldCheck
{
    public string m_key = "";
    public int m_maxAmount = 3;
    public float m_spawnDuration = 5f;
    public GameObject? m_objectToSpawn;
    public Transform? m_spawnPoint;
    [NonSerialized] public float m_timer;
    [NonSerialized] public List<GameObject> m_spawnedObjects = new();

    public List<GameObject> SpawnedObjectList
    {
        get => m_spawnedObjects;
        set => m_spawnedObjects = value;
    }

    private bool Timed => m_key.Length == 0;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_spawnedObjects.Clear();
        // The template is the level's choice, so a lone spawner template has none: it is asked for once placed.
        if (m_objectToSpawn is null || !m_objectToSpawn)
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectSpawner.m_objectToSpawn: is not set; the spawner makes nothing.");
        GameController.triggerEvent += OnTrigger;
        GameController.monsterDeadEvent += OnMonsterDead;
    }

    protected override void OnDestroy()
    {
        GameController.triggerEvent -= OnTrigger;
        GameController.monsterDeadEvent -= OnMonsterDead;
    }

    protected override void Update()
    {
        if (!Timed) return;
        m_timer += Time.deltaTime;
        if (m_timer < m_spawnDuration) return;
        m_timer = 0f;
        SpawnObject();
    }

    private void OnTrigger(string key, bool state, GameObject? source)
    {
        if (!Timed && state && key == m_key) SpawnObject();
    }

    private void OnMonsterDead(GameObject monster) => m_spawnedObjects.Remove(monster);

    public void SpawnObject()
    {
        if (m_spawnedObjects.Count >= m_maxAmount || m_objectToSpawn is not { } template || !template) return;
        var at = m_spawnPoint is { } point && point ? point.position : transform.position;
        var copy = Instantiate(template, at, 0f, transform.parent);
        copy.SetActive(true);
        m_spawnedObjects.Add(copy);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_spawnPoint, nameof(m_spawnPoint), "copies would have no place to appear");
        if (m_maxAmount < 0) report.Error(nameof(m_maxAmount), $"is {m_maxAmount}; a count of copies cannot be negative");
        if (Timed && !(m_spawnDuration > 0f)) report.Error(nameof(m_spawnDuration), $"is {m_spawnDuration}; a timed spawner needs a period above 0");
    }
}

/// <summary>
/// Destroys copies of its spawner (on its own object or the nearest one above) that reach it; the older
/// monsters, which carry <see cref="ObjectBase"/>, pass and keep their place until they die.
/// </summary>
public sealed class ObjectSpawnerDestroyer : Behaviour
{
    [NonSerialized] public ObjectSpawner? m_spawner;

    protected override void Awake()
    {
        m_spawner = GetComponentInParent<ObjectSpawner>(true);
        if (m_spawner is null) Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectSpawnerDestroyer: no ObjectSpawner on the object or above it; nothing is destroyed here.");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_spawner is not { } spawner || !spawner || other is null || !other) return;
        var go = other.attachedRigidbody is { } body && body ? body.gameObject : other.gameObject;
        if (go.GetComponent<ObjectBase>() is not null || !spawner.m_spawnedObjects.Remove(go)) return;
        Destroy(go);
    }
}
