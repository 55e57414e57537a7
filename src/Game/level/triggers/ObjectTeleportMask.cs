using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Sends the hero to a fixed place behind the closing curtain. A one-use zone is then gone; a reusable one
/// stays off until 2 seconds after the next curtain close, so the hero arriving back on it is not sent again.
/// </summary>
public sealed class ObjectTeleportMask : Behaviour
{
    public const float RearmSeconds = 2f;

    public Vector3 m_destination;
    public bool m_hasDestroy = true;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] private Coroutine? m_reactiveRoutine;

    protected override void Start()
    {
        m_collider = GetComponent<BoxCollider2D>();
        if (m_collider is null) Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectTeleportMask: no BoxCollider2D on the zone; it cannot be switched off during a teleport.");
        GameController.maskTeleClosedEvent += OnMaskClosed;
    }

    protected override void OnDestroy() => GameController.maskTeleClosedEvent -= OnMaskClosed;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The hero's body and feet enter in one step: only the first sends it.
        if (!LevelObjects.IsPlayer(other) || m_collider is { enabled: false }) return;
        if (m_collider is { } box) box.enabled = false;
        GameController.Teleport(m_destination);
        if (m_hasDestroy) Destroy(gameObject);
    }

    private void OnMaskClosed(Vector3 destination)
    {
        if (!gameObject.activeInHierarchy) return;
        StopCoroutine(m_reactiveRoutine);
        m_reactiveRoutine = StartCoroutine(Rearm());
    }

    private IEnumerator Rearm()
    {
        yield return new WaitForSeconds(RearmSeconds);
        m_reactiveRoutine = null;
        if (m_collider is { } box && box) box.enabled = true;
    }

    public void UpdateDestination(Vector3 destination) => m_destination = destination;

    public Vector3 GetDestination() => m_destination;
}
